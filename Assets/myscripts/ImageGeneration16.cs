/*
 * Opens ModelScreen on a web address path with SampleQuery.B appended.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration16() : ModelScreen(ModelEndpoint.WebAddress, "/Yntec/Dreamsphere" + SampleQuery.B);
