/*
 * Supplies ModelScreen with its web address endpoint and model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration25() : ModelScreen(ModelEndpoint.WebAddress, "/digiplay/fantasticmix_v67");
