/*
 * Supplies the shared model screen with a single web address path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration42() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/FotoPhoto");
