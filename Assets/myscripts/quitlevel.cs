/*
 * Hands quitting to the platform's app object, which on the desktop is the window's lifetime.
 */
namespace Easel.Assets;

public sealed class quitlevel : Behaviour
{
    public void doExitGame() => World.Platform.App.Quit();
}
