/*
 * Points the shared model screen at one model path on the inference API.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration() : ModelScreen(ModelEndpoint.InferenceApi, "/models/stablediffusionapi/anything-v5");
