using Easel.Engine.Core;
using Easel.LocalServices;

namespace Easel.Desktop;

/// <summary>
/// First-use costs paid on workers once the first frame is shown, so that the first Generate costs
/// about what the later ones do: the built-in stand-ins start their web server and draw a picture,
/// and the exchange path (client, connection, answer, picture decode) runs once against a peer
/// inside this process.
/// Nothing goes to a configured service. A warm-up that fails changes nothing and says nothing.
/// </summary>
internal static class FirstUseWarmUp
{
    public static void After(Task firstFrameShown, World world, OfflineServices? offline) =>
        _ = firstFrameShown
            .ContinueWith(_ =>
            {
                offline?.WarmUp();
                return world.Web.WarmUpAsync();
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
            .Unwrap()
            .ContinueWith(warmUp => _ = warmUp.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
