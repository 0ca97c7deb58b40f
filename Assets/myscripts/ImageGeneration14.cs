/*
 * Selects the inference API and one model path for ModelScreen.
 */
using Easel.Assets.ModelScreens;

namespace Easel.Assets;

public sealed class ImageGeneration14() : ModelScreen(ModelEndpoint.InferenceApi, "/models/Yntec/DucHaiten-FANCYxFANCY");
