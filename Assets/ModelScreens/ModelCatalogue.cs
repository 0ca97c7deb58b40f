namespace Easel.Assets.ModelScreens;

/// <summary>One model screen: its number, its class (which is also its scene's name) and its model.</summary>
public sealed record CatalogueEntry(int Number, Type ScreenType, string Model)
{
    public string Scene => ScreenType.Name;
}

/// <summary>Every model screen class of the app, in number order, read from the classes themselves.</summary>
public static class ModelCatalogue
{
    private static readonly Lazy<IReadOnlyList<CatalogueEntry>> All = new(Read);

    public static IReadOnlyList<CatalogueEntry> Entries => All.Value;

    public static CatalogueEntry? ByScene(string scene) => Entries.FirstOrDefault(entry => entry.Scene == scene);

    // The lowest-numbered screen of the model: two screens may share one.
    public static CatalogueEntry? ByModel(string model) => Entries.FirstOrDefault(entry => entry.Model == model);

    private static List<CatalogueEntry> Read() =>
    [
        .. typeof(ModelScreen).Assembly.GetTypes()
            .Where(type => type.IsSubclassOf(typeof(ModelScreen)) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null && type != typeof(FoundModelScreen))
            .Select(type => new CatalogueEntry(NumberOf(type.Name), type, ((ModelScreen)Activator.CreateInstance(type)!).Model))
            .OrderBy(entry => entry.Number),
    ];

    private static int NumberOf(string className)
    {
        var digits = new string([.. className.SkipWhile(ch => !char.IsAsciiDigit(ch))]);
        return digits.Length == 0 ? 1 : int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
    }
}
