/*
 * Points ModelScreen at one model's path under the web address endpoint.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration41() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/MeinaAlter");
