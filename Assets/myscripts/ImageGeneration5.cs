/*
 * Runs ModelScreen with the inference API and one model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration5() : ModelScreen(ModelEndpoint.InferenceApi, "/models/Masagin/Deliberate");
