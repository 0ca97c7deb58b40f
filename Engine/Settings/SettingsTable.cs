namespace Easel.Engine.Settings;

/// <summary>
/// The settings an app reads, each once, with the groups its settings page shows: the settings, the
/// page and the stand-ins take keys, kinds, bounds and captions from here. The engine reads whatever
/// table the app gives it.
/// </summary>
public sealed class SettingsTable
{
    /// <summary>
    /// A table of <paramref name="groups"/> (shown on a settings page, in order) and then
    /// <paramref name="others"/>; <see cref="All"/> keeps that order.
    /// </summary>
    public SettingsTable(IReadOnlyList<SettingGroup> groups, IReadOnlyList<Setting> others)
    {
        Groups = groups;
        All = [.. groups.SelectMany(group => group.Settings), .. others];
        SecretKeys = [.. All.Where(setting => setting.IsSecret).Select(setting => setting.Key)];
    }

    /// <summary>The engine's own settings and nothing else: what a host reads before it knows the app.</summary>
    public static SettingsTable Engine { get; } = new([], EngineSettings.All);

    /// <summary>The groups a settings page shows, in its order, each with its settings in the order shown.</summary>
    public IReadOnlyList<SettingGroup> Groups { get; }

    /// <summary>Every setting, in the order of the shipped settings file.</summary>
    public IReadOnlyList<Setting> All { get; }

    /// <summary>The keys whose values are secrets, in table order: never logged, shown or written into scene data.</summary>
    public IReadOnlyList<string> SecretKeys { get; }

    /// <summary>The addresses <paramref name="standIn"/> serves while they are empty, in table order, each with the key sent with it.</summary>
    public IReadOnlyList<StandInBase> BasesServedBy(string standIn) =>
        [.. All.Where(setting => setting.Kind == SettingKind.Address && setting.ServedBy == standIn).Select(address => new StandInBase(address.Key, address.SentWith!.Key))];

    /// <summary>A secret key that the stand-in called <paramref name="servedBy"/> fills while its addresses are empty.</summary>
    public static Setting Key(string key, string caption, string servedBy) =>
        new(key, SettingKind.SecretKey) { Caption = caption, ServedBy = servedBy };

    /// <summary>An address, served by the same stand-in as the key it sends.</summary>
    public static Setting Address(string key, string caption, Setting sentWith) =>
        new(key, SettingKind.Address) { Caption = caption, ServedBy = sentWith.ServedBy, SentWith = sentWith };
}
