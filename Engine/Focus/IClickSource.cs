namespace Easel.Engine.Focus;

/// <summary>A component whose clicks run listeners; the scene loader adds the listeners a scene names.</summary>
public interface IClickSource
{
    /// <summary>Adds a listener; it runs after those added before it.</summary>
    void AddClickListener(Action listener);
}
