/*
 * Points the shared model screen at a web address path, without a sample query.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration18() : ModelScreen(ModelEndpoint.WebAddress, "/digiplay/ARRealVX1.1");
