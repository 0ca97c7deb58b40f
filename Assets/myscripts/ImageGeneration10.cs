/*
 * Supplies ModelScreen with its inference API endpoint and model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration10() : ModelScreen(ModelEndpoint.InferenceApi, "/models/Yntec/Deliberate2");
