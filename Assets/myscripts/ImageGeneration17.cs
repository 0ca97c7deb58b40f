/*
 * Joins a model path and SampleQuery.A for ModelScreen's web address endpoint.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration17() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/Photosphere" + SampleQuery.A);
