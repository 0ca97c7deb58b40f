/*
 * Gives ModelScreen the web address endpoint and the model path to use.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration21() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/ArcticFowl");
