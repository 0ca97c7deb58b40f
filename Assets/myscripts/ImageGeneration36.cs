/*
 * Points the shared model screen at a single web address path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration36() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/edgeOfRealism");
