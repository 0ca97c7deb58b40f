namespace Easel.Assets.ModelScreens;

// Which of the model hub's two bases a screen's path is appended to.
public enum ModelEndpoint
{
    InferenceApi,
    WebAddress,
}
