/*
 * Selects the model path that ModelScreen uses under the web address endpoint.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration35() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/Ninja-Diffusers");
