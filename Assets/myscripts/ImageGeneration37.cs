/*
 * Supplies ModelScreen with one model's path under the web address endpoint.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration37() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/nuipenimix2");
