/*
 * Gives ModelScreen the inference API and the model path to use.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration12() : ModelScreen(ModelEndpoint.InferenceApi, "/models/Yntec/Reanimate");
