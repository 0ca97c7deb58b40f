using System.Text.Json.Nodes;
using Easel.Assets.ServiceSettings;
using Easel.Assets.Settings;
using Easel.Engine.Settings;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Microsoft.Extensions.Configuration;

namespace Easel.App.Tests;

// Every key the settings class reads, the Services page shows and the stand-ins fill is the table's,
// and the shipped file holds exactly the table's keys.
[Collection(ClassWideStateCollection.Name)]
public class SettingsTableTests
{
    [Fact]
    public void TheSettingsClassReadsEveryKeyOfTheTableAndNoOther()
    {
        // Ordinal comparison makes a key read in a different letter case count as a different key.
        var read = new HashSet<string>(StringComparer.Ordinal);
        var settings = new EaselSettings(new ConfigurationBuilder().Add(new RecordingSource(read)).Build(), table: AppSettings.Table);

        // Reading a property runs its getter, which is what makes the configuration lookups
        // happen. Indexers are left out because GetValue without index arguments would throw on
        // them.
        foreach (var property in typeof(EaselSettings).GetProperties().Where(p => p.GetIndexParameters().Length == 0))
            property.GetValue(settings);
        // The app's own members over the settings.
        foreach (var getter in typeof(ServiceValues).GetMethods().Where(m => m.IsStatic && m.Name.StartsWith("get_", StringComparison.Ordinal) && m.GetParameters() is [{ ParameterType: var type }] && type == typeof(EaselSettings)))
            getter.Invoke(null, [settings]);
        // AdUnit takes an argument, so the property loop can't reach it and its units are asked
        // for one by one.
        foreach (var unit in Enumerable.Range(1, 6))
            settings.AdUnit(unit);
        // ToList walks each sequence to its end, so keys looked up only during enumeration are
        // recorded too.
        _ = settings.Problems().ToList();
        _ = settings.SecretValues().ToList();

        // Both sides are sorted, so the order of reading doesn't matter. The set holds a key once
        // however often it is read, so a key listed twice in the table would fail here.
        Assert.Equal(AppSettings.All.Select(s => s.Key).Order(StringComparer.Ordinal), read.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheServicesPageShowsEachServiceOfTheTableWithItsCaptionsAndMasksExactlyTheSecrets()
    {
        using var app = ShippedScenes.Harness();
        app.Load("Services");
        app.Step();
        var page = app.World.Scenes.Objects.SelectMany(o => o.Components).OfType<ServiceSettingsPage>().Single();

        foreach (var (service, index) in AppSettings.Services.Select((service, index) => (service, index)))
        {
            // Show counts from 0 and the heading from 1: index 0 must read "(1 of N)". The step
            // lets the page update before its labels are read.
            page.Show(index);
            app.Step();

            Assert.Equal($"{service.Name} ({index + 1} of {AppSettings.Services.Count})", app.Label("ServiceName"));
            // The scene lays out rows for the longest service; the rest stay hidden.
            Assert.False(app.World.Scenes.Find($"SettingCaption{service.Settings.Count}") is { IsActive: true });
            foreach (var (setting, row) in service.Settings.Select((setting, row) => (setting, row)))
            {
                var caption = app.Label($"SettingCaption{row}");
                // A secret's caption must go on after ": ", and that further text is not compared;
                // a plain setting's caption must match exactly.
                Assert.True(setting.IsSecret ? caption.StartsWith(setting.Caption + ": ", StringComparison.Ordinal) : caption == setting.Caption, $"{setting.Key}: {caption}");
                Assert.Equal(setting.IsSecret, app.Get<TextField>($"SettingField{row}").Masked);
            }
        }
    }

    [Fact]
    public async Task EachStandInFillsTheKeysTheTableGivesItAndNamesItsBasesInItsNotice()
    {
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(new EaselSettings(new ConfigurationBuilder().Build()));

        // Enum.GetValues returns values in numeric order, so Kinds must hold one entry per service
        // in that same order, without None.
        Assert.Equal(Enum.GetValues<StandInService>().Where(s => s != StandInService.None), OfflineServices.Kinds.Select(kind => kind.Serves));
        Assert.Equal(OfflineServices.Kinds.Count, offline!.Values.Count);
        foreach (var (kind, served, notice) in OfflineServices.Kinds.Zip(offline.Values, offline.Notices))
        {
            var fromTable = AppSettings.All.Where(s => s.ServedBy == kind.Serves.ToString()).Select(s => s.Key).Order(StringComparer.Ordinal);
            Assert.Equal(fromTable, served.Values.Keys.Order(StringComparer.Ordinal));
            Assert.Equal(AppSettings.BasesServedBy(kind.Serves), served.Bases);
            Assert.All(served.Bases, b => Assert.Contains(b.BaseKey, notice, StringComparison.Ordinal));
        }
        Assert.All(offline.Values.SelectMany(v => v.Values.Keys), key => Assert.Contains(AppSettings.All, s => s.Key == key));
    }

    [Fact]
    public void TheShippedFileHoldsTheTablesKeysInOrderWithTheNumbersDefaults()
    {
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "appsettings.json")))!.AsObject();
        // Flattens two levels into configuration keys in file order: {"A":{"B":1}} gives "A:B"
        // with the text "1". A top-level entry that isn't an object makes AsObject throw.
        var values = shipped.SelectMany(section => section.Value!.AsObject().Select(pair => (Key: $"{section.Key}:{pair.Key}", Value: pair.Value!.ToString()))).ToList();

        // Neither side is sorted, so a key in the wrong place fails as well as a missing one.
        Assert.Equal(AppSettings.All.Select(s => s.Key), values.Select(v => v.Key));
        Assert.All(AppSettings.All.Where(s => s.Range is not null), s => Assert.Equal(s.Default, values.Single(v => v.Key == s.Key).Value));
        Assert.All(AppSettings.All.Where(s => s.IsSecret), s => Assert.Equal("", values.Single(v => v.Key == s.Key).Value));
    }

    // Records every key asked of it and holds no value.
    private sealed class RecordingSource(HashSet<string> read) : IConfigurationSource
    {
        public IConfigurationProvider Build(IConfigurationBuilder builder) => new Provider(read);

        private sealed class Provider(HashSet<string> read) : ConfigurationProvider
        {
            /// <summary>
            /// Returning false makes the configuration treat the key as unset, so the settings
            /// class runs on no values at all.
            /// </summary>
            public override bool TryGet(string key, out string? value)
            {
                read.Add(key);
                value = null;
                return false;
            }
        }
    }
}
