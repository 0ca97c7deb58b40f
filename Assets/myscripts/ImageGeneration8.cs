/*
 * Supplies ModelScreen with one model's path under the inference API.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration8() : ModelScreen(ModelEndpoint.InferenceApi, "/models/Yntec/realistic-vision-v12");
