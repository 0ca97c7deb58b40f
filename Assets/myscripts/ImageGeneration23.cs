/*
 * Selects the web address endpoint and one model path for ModelScreen.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration23() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/dreamlike-photoreal-remix");
