/*
 * Gives ModelScreen a web address path that selects its model.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration27() : ModelScreen(ModelEndpoint.WebAddress, "/digiplay/AingDiffusion9.2");
