/*
 * Selects one web address model path for the shared model screen.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration29() : ModelScreen(ModelEndpoint.WebAddress, "/digiplay/GhostMix");
