/*
 * Runs the shared model screen against one web address model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration20() : ModelScreen(ModelEndpoint.WebAddress, "/digiplay/Sudachi_diffusers");
