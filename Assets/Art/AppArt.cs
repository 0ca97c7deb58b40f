namespace Easel.Assets.Art;

/// <summary>The pictures the app draws itself and scene data names.</summary>
public static class AppArt
{
    /// <summary>The pause button's picture while the app runs: a pause symbol.</summary>
    public const string PausePlaying = "pause.playing";

    /// <summary>The pause button's picture while the app is paused: a play symbol.</summary>
    public const string PausePaused = "pause.paused";

    /// <summary>The tilt toy's ball.</summary>
    public const string ToyBall = "toy.ball";

    /// <summary>Registers the app's sprites in <paramref name="world"/>; each is drawn on first use.</summary>
    public static void Install(World world)
    {
        world.Sprites.Add(PausePlaying, static () => Sprite.Whole(PauseSymbols.Draw(PauseSymbols.Pause)));
        world.Sprites.Add(PausePaused, static () => Sprite.Whole(PauseSymbols.Draw(PauseSymbols.Play)));
        world.Sprites.Add(ToyBall, static () => Sprite.Whole(Ball.Draw()));
    }
}
