/*
 * Selects a single web address path for the shared model screen.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration45() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/photoMovieXFinal");
