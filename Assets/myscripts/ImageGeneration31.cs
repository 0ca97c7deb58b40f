/*
 * Supplies the shared model screen with a web address model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration31() : ModelScreen(ModelEndpoint.WebAddress, "/digiplay/MeinaMix_v11");
