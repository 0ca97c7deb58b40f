namespace Easel.Engine.Lifetime;

/// <summary>Something the engine can destroy; a destroyed thing counts as absent.</summary>
public interface IExists
{
    /// <summary>True once the engine has destroyed this thing.</summary>
    bool IsDestroyed { get; }
}
