/*
 * Gives the shared model screen a single web address model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration44() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/Toonify2");
