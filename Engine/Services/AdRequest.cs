namespace Easel.Engine.Services;

/// <summary>A request for an advert; it carries no options.</summary>
public sealed class AdRequest;
