/*
 * Gives the shared model screen one model path on the inference API.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration3() : ModelScreen(ModelEndpoint.InferenceApi, "/models/hakurei/waifu-diffusion");
