/*
 * Runs the shared model screen on one model's web address path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration26() : ModelScreen(ModelEndpoint.WebAddress, "/tensor-diffusion/Dark-Sushi-2.5D");
