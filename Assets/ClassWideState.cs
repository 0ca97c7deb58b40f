namespace Easel.Assets;

/// <summary>The state the app's components share across scenes and worlds, in one place.</summary>
public static class ClassWideState
{
    /// <summary>Puts every class-wide value back to its app-start value: running, nobody registered, no pause listeners, no surviving controller.</summary>
    public static void ResetForTests()
    {
        pausescript.ResetClassState();
        GameController.ResetClassState();
    }
}
