/*
 * Gives the shared model screen its web address endpoint and path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration33() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/CetusRemix");
