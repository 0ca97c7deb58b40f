/*
 * Opens a fixed store link through the platform's URL opener during set-up, without waiting for a
 * press.
 */
namespace Easel.Assets;

public sealed class kelmlink : Behaviour
{
    private const string STORE_LINK = "market://details?id=com.Vantrel.KelmCompanion";

    /// <summary>The link this component opens.</summary>
    internal static string Link => STORE_LINK;

    protected override void OnSetUp() => World.Platform.Urls.Open(STORE_LINK);
}
