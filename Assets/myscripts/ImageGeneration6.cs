/*
 * Points ModelScreen at the inference API with one model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration6() : ModelScreen(ModelEndpoint.InferenceApi, "/models/Yntec/epiCPhotoGasm");
