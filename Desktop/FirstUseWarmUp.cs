using Easel.Engine.Core;
using Easel.LocalServices;

namespace Easel.Desktop;

/// <summary>
/// First-use costs paid on workers once a screen with a picture area is shown (not on a menu left
/// idle, which so holds about 20 MB less), so that the first Generate costs
/// about what the later ones do: the built-in stand-ins start their web server and draw a picture,
/// and the exchange path (client, connection, answer, picture decode) runs once against a peer
/// inside this process.
/// Nothing goes to a configured service. A warm-up that fails changes nothing and says nothing.
/// </summary>
internal static class FirstUseWarmUp
{
    public static void After(Task pictureScreenShown, World world, OfflineServices? offline) =>
        _ = pictureScreenShown
            .ContinueWith(_ =>
            {
                offline?.WarmUp();
                return world.Web.WarmUpAsync();
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
            .Unwrap()
            .ContinueWith(warmUp => _ = warmUp.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
