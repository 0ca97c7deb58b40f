/*
 * Supplies the shared model screen with an inference API model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration2() : ModelScreen(ModelEndpoint.InferenceApi, "/models/stabilityai/stable-diffusion-2-1");
