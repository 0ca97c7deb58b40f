/*
 * Points the shared model screen at one model's web address path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration24() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/NeverEndingDream768");
