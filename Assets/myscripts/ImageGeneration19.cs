/*
 * Supplies ModelScreen with the web address endpoint and a plain model path.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration19() : ModelScreen(ModelEndpoint.WebAddress, "/digiplay/MixTape_RocknRoll_v3punk_bake_fp16");
