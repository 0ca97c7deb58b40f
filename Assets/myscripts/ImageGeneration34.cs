/*
 * Ties the shared model screen to a single web address path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration34() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/InsaneRealisticCVAE");
