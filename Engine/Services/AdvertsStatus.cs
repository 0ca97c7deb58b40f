namespace Easel.Engine.Services;

/// <summary>The outcome that the advertising service reports when it has initialised.</summary>
public sealed record AdvertsStatus(bool Ready);
