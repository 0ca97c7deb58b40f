/*
 * Runs ModelScreen on one model's path under the web address endpoint.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration43() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/FotoPhoto");
