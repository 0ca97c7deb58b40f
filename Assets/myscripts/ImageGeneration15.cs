/*
 * Opens ModelScreen on a web address path with SampleQuery.A appended.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration15() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/photoMovieRealistic" + SampleQuery.A);
