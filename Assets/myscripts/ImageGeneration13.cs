/*
 * Ties the shared model screen to one model on the inference API.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration13() : ModelScreen(ModelEndpoint.InferenceApi, "/models/Yntec/LAMEanime");
