/*
 * Points ModelScreen at the web address endpoint with one model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration30() : ModelScreen(ModelEndpoint.WebAddress, "/digiplay/RealCartoon3D_v6");
