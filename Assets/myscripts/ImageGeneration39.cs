/*
 * Gives ModelScreen one model's path under the web address endpoint.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration39() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/CyberRealistic");
