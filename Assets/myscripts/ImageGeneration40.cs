/*
 * Ties ModelScreen to one model's path under the web address endpoint.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration40() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/AnythingRemix");
