/*
 * Ties ModelScreen to the inference API and one model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration4() : ModelScreen(ModelEndpoint.InferenceApi, "/models/Ojimi/anime-kawai-diffusion");
