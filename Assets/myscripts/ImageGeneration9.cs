/*
 * Gives the shared model screen its inference API endpoint and path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration9() : ModelScreen(ModelEndpoint.InferenceApi, "/models/Yntec/Dreamshaper8");
