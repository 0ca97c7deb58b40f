/*
 * Ties ModelScreen to the web address endpoint and one model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration28() : ModelScreen(ModelEndpoint.WebAddress, "/digiplay/fantexi_v0.9");
