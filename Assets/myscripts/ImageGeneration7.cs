/*
 * Selects one inference API model path for the shared model screen.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration7() : ModelScreen(ModelEndpoint.InferenceApi, "/models/Yntec/AbsoluteReality");
