/*
 * Ties the shared model screen to one model's web address path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration22() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/ChiliConCarne");
