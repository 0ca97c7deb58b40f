namespace Easel.Assets.FindModels;

/// <summary>How the hub orders its listing, by the hub's own names for the orders.</summary>
public enum ListingOrder
{
    Likes,
    Downloads,
    RecentlyUpdated,
}

/// <summary>
/// The address of the hub's public model listing for a search: text-to-image models only, in the
/// chosen order, a page of <see cref="PageSize"/>; <see cref="ServedBy"/> asks only for models that a
/// provider serves now ("all": any provider, else the one named), each with its providers. The
/// search text is escaped as one query value.
/// </summary>
public sealed record ListingQuery(string Search, ListingOrder Order, string? ServedBy = null)
{
    /// <summary>What <see cref="ServedBy"/> holds for models that any provider serves.</summary>
    public const string AnyProvider = "all";

    public const int PageSize = 7;
    public const int MaxSearchLength = 200;

    public string Url(string webAddressBase)
    {
        var search = Search.Trim();
        if (search.Length > MaxSearchLength)
            search = search[..MaxSearchLength];
        var query = new List<string>();
        if (search.Length > 0)
            query.Add("search=" + Uri.EscapeDataString(search));
        query.Add("pipeline_tag=text-to-image");
        query.Add("sort=" + Order switch
        {
            ListingOrder.Downloads => "downloads",
            ListingOrder.RecentlyUpdated => "lastModified",
            _ => "likes",
        });
        query.Add("limit=" + PageSize);
        if (ServedBy is { } provider)
        {
            // Asked to name each model's providers, the hub answers only the members asked for.
            query.Add("inference_provider=" + Uri.EscapeDataString(provider));
            query.Add("expand[]=likes&expand[]=downloads&expand[]=inferenceProviderMapping");
        }
        return webAddressBase.TrimEnd('/') + "/api/models?" + string.Join('&', query);
    }
}
