/*
 * Runs the shared model screen against a single web address path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration38() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/Thriller");
