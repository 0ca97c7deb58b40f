/*
 * Runs ModelScreen with the web address endpoint and one model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration32() : ModelScreen(ModelEndpoint.WebAddress, "/digiplay/majicMIX_realistic_v6");
