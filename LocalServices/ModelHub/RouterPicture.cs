namespace Easel.LocalServices.ModelHub;

// A provider's PNG of a hub model: the provider is part of the key, so that each provider's picture
// of a model differs visibly, as pictures of different hosts would.
internal static class RouterPicture
{
    public static byte[] Draw(string provider, string model, HubTask task) =>
        ModelPicture.Encode($"{model} by {provider}", task, PictureFormat.Png);
}
