/*
 * Runs the shared model screen against one inference API model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration11() : ModelScreen(ModelEndpoint.InferenceApi, "/models/Yntec/ReVAnimated");
