/*
 * Drives a model screen's options from the panel's fields to the wire and back. Each test starts a
 * ScreenRig on a scene, and SetOptions writes the texts through the open panel. GenerateAndWait
 * then runs the screen, and the asserts read the hub's requests, the app's errors or the picture
 * shown. The position of a name in FieldNames ties the tables to the fields, so the order there,
 * in Bodies and in the range table must change together. The later tests follow the values into a
 * saved picture's notes, the outlines of bad fields, the layout and the keyboard focus.
 */
using Easel.Assets;
using Easel.Assets.Gallery;
using Easel.Assets.ModelScreens;
using Easel.Desktop.Platform;
using Easel.Engine.Core;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// The Options of a model screen: what they put on the wire, what the hub draws, and what a saved
// picture remembers of them.
[Collection(ClassWideStateCollection.Name)]
public class GenerationOptionsTests
{
    // Field object names in the panel's order, for the tables below.
    private static readonly string[] FieldNames = ["NegativePromptField", "WidthField", "HeightField", "StepsField", "GuidanceField", "SeedField"];

    /// <summary>
    /// Texts pair with FieldNames by index: "", "320" blanks the negative prompt and sets the
    /// width. Fields past the last text keep what they hold, and a seventh text would index past
    /// the array. The panel must be closed on entry and is closed again on return.
    /// </summary>
    private static void SetOptions(ScreenRig rig, params string[] texts)
    {
        rig.App.Tap("OptionsButton");
        for (var i = 0; i < texts.Length; i++)
        {
            // Set, not typed: a typed line feed becomes a space, and the wire must show one.
            rig.App.Get<TextField>(FieldNames[i]).Text = texts[i];
        }
        rig.App.Tap("CloseOptions");
    }

    /// <summary>
    /// Each row pairs field texts with the exact body expected, so member order and number form
    /// count as well as the values: 7 must go out as 7 and not 7.0. A blank text leaves its member
    /// out altogether. The seed 4294967295 is the largest 32-bit unsigned value and would overflow
    /// an int.
    /// </summary>
    public static TheoryData<string[], string> Bodies => new()
    {
        { ["no people"], "{\"inputs\":\"a fox\",\"parameters\":{\"negative_prompt\":\"no people\"}}" },
        { ["", "320"], "{\"inputs\":\"a fox\",\"parameters\":{\"width\":320}}" },
        { ["", "", "192"], "{\"inputs\":\"a fox\",\"parameters\":{\"height\":192}}" },
        { ["", "", "", "25"], "{\"inputs\":\"a fox\",\"parameters\":{\"num_inference_steps\":25}}" },
        { ["", "", "", "", "7.5"], "{\"inputs\":\"a fox\",\"parameters\":{\"guidance_scale\":7.5}}" },
        { ["", "", "", "", "", "4294967295"], "{\"inputs\":\"a fox\",\"parameters\":{\"seed\":4294967295}}" },
        { ["blurry, \"text\"\nwatermark", "640", "384", "30", "7", "42"],
            "{\"inputs\":\"a fox\",\"parameters\":{\"negative_prompt\":\"blurry, \\\"text\\\"\\nwatermark\",\"width\":640,\"height\":384,\"num_inference_steps\":30,\"guidance_scale\":7,\"seed\":42}}" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task SetOptionsSendTheTaskFormInJsonHoldingOnlyThoseMembers(string[] options, string body)
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        SetOptions(rig, options);
        rig.GenerateAndWait("a fox");

        var request = Assert.Single(rig.Hub.Requests);
        Assert.Equal(body, request.BodyText);
        Assert.Equal(("/models/Yntec/AbsoluteReality", "application/json", "Bearer " + rig.Token),
            (request.Target, request.Header("Content-Type"), request.Header("Authorization")));
        // A picture on screen and an empty error list show that the hub's answer to the JSON form
        // was usable, beyond the request having the right text.
        Assert.NotNull(rig.Shown);
        Assert.Empty(rig.App.Errors);
    }

    // Spaces or a line feed left in the negative prompt are no option: the screen sends the plain form.
    [Theory]
    [InlineData(" ")]
    [InlineData("\n \t")]
    public async Task ABlankNegativePromptSendsTheFormOfOld(string negative)
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        SetOptions(rig, negative);
        // The caption carries no count, so white space is not counted as a set option; one set
        // option would make it "Options (1)".
        Assert.Equal("Options", rig.App.Get<Button>("OptionsButton").Text);
        rig.GenerateAndWait("a fox");

        var request = Assert.Single(rig.Hub.Requests);
        // The space in the prompt must go out as %20, not as the plus sign that form encoding also
        // allows.
        Assert.Equal(("inputs=a%20fox", "application/x-www-form-urlencoded"), (request.BodyText, request.Header("Content-Type")));
    }

    /// <summary>
    /// A width is set and seen in the caption first, so that clearing has something to remove.
    /// Without that step the final check would pass even if ClearOptions did nothing.
    /// </summary>
    [Fact]
    public async Task ClearedOptionsSendTheFormOfOldAgain()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration20");
        SetOptions(rig, "", "256");
        Assert.Equal("Options (1)", rig.App.Get<Button>("OptionsButton").Text);
        rig.App.Tap("OptionsButton");
        rig.App.Tap("ClearOptions");
        rig.App.Tap("CloseOptions");
        rig.GenerateAndWait("a fox");

        var request = Assert.Single(rig.Hub.Requests);
        Assert.Equal(("inputs=a%20fox", "application/x-www-form-urlencoded"), (request.BodyText, request.Header("Content-Type")));
    }

    /// <summary>
    /// The first number is an index into FieldNames. The size and steps rows sit one step outside
    /// their range, as 63 does below 64. NaN and Infinity parse as floating-point numbers in .NET,
    /// so parsing alone does not refuse them, and NaN also slips past a test written as "below 0 or
    /// above 50" because both comparisons are false.
    /// </summary>
    [Theory]
    [InlineData(1, "63", "Width takes a whole number from 64 to 2048.")]
    [InlineData(2, "2049", "Height takes a whole number from 64 to 2048.")]
    [InlineData(3, "0", "Steps takes a whole number from 1 to 150.")]
    [InlineData(4, "-1", "Guidance takes a number from 0 to 50.")]
    [InlineData(4, "NaN", "Guidance takes a number from 0 to 50.")]
    [InlineData(4, "Infinity", "Guidance takes a number from 0 to 50.")]
    [InlineData(5, "12a", "Seed takes a whole number from 0 to 4294967295, or blank for a random one.")]
    public async Task AnOptionOutOfItsRangeSendsNothingAndSaysWhatTheFieldTakes(int field, string text, string problem)
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        // A new string array holds nulls, so it is filled with blanks before the bad text goes in
        // last. Field 3 with "0" gives "", "", "", "0", which leaves the bad value as the one
        // possible cause of the refusal.
        var texts = new string[field + 1];
        Array.Fill(texts, "");
        texts[field] = text;
        SetOptions(rig, texts);
        rig.GenerateAndWait("a fox");

        Assert.Empty(rig.Hub.Requests);
        Assert.Equal(["Options: " + problem], rig.App.Errors);
    }

    [Fact]
    public async Task TheHubDrawsTheSizeAskedForAndAnotherPictureForAnotherSeed()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        SetOptions(rig, "", "320", "192", "", "", "1");
        rig.GenerateAndWait("a fox");
        // Kept in a local because rig.Shown is read again after the second round, when it must
        // give the new picture.
        var first = rig.Shown!;
        Assert.Equal((320, 192), (first.Width, first.Height));

        rig.App.Tap("OptionsButton");
        // The seed is the one field edited, so the size has to carry over from the first round,
        // and with the same prompt the seed is the one input that differs when the pixels are
        // compared.
        rig.App.Get<TextField>("SeedField").Text = "2";
        rig.App.Tap("CloseOptions");
        rig.GenerateAndWait("a fox");
        Assert.Equal((320, 192), (rig.Shown!.Width, rig.Shown.Height));
        Assert.NotEqual(first.Pixels, rig.Shown.Pixels);
    }

    [Fact]
    public async Task ASavedPictureNotesItsSettingsAndTheGalleryRestoresThem()
    {
        // A FolderGallery is passed in so that saving writes a real PNG, which the test can then
        // read from disk and the Pictures scene can list.
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7", env => new FolderGallery(env));
        SetOptions(rig, "fog", "256", "128", "20", "6.5", "77");
        rig.GenerateAndWait("a boat");
        rig.TapSave();

        // Single fails on no match as well as on two, so this also proves that one save wrote one
        // file somewhere under the app's home.
        var saved = Directory.GetFiles(Path.Combine(rig.App.Home), "generated_image.png", SearchOption.AllDirectories).Single();
        var notes = PngText.Read(File.ReadAllBytes(saved));
        // The "parameters" text is one block: the prompt, the negative prompt on its own line,
        // then the settings in a comma-separated line. Width 256 and height 128 are joined there
        // as 256x128, so restoring them means splitting that pair again.
        Assert.Equal("a boat\nNegative prompt: fog\nSteps: 20, CFG scale: 6.5, Seed: 77, Size: 256x128, Model: Yntec/AbsoluteReality", PngText.Find(notes, "parameters"));
        Assert.Equal(("Yntec/AbsoluteReality", "Easel"), (PngText.Find(notes, "Model"), PngText.Find(notes, "Software")));

        rig.App.Load("Pictures");
        rig.App.Step();
        rig.App.Tap("Thumbnail0");
        // The notes may arrive some frames after the thumbnail is tapped, so the test steps until
        // a prompt is there before it taps the button that uses them.
        rig.App.StepUntil(() => rig.App.Get<PictureShelf>("Shelf").OpenedNotes.Prompt is not null);
        rig.App.Tap("UseTheseSettings");
        rig.App.Step();
        Assert.Equal("ImageGeneration7", rig.App.World.Scenes.Current);
        Assert.Equal("a boat", rig.App.Get<TextField>("PromptInputField").Text);
        Assert.Equal("Options (6)", rig.App.Get<Button>("OptionsButton").Text);
        rig.GenerateAndWait("a boat");
        // The restored fields must work and not merely be displayed, so a second round has to send
        // all six again. The last request is taken because the round before the save is in the
        // list too.
        Assert.Equal("{\"inputs\":\"a boat\",\"parameters\":{\"negative_prompt\":\"fog\",\"width\":256,\"height\":128,\"num_inference_steps\":20,\"guidance_scale\":6.5,\"seed\":77}}",
            rig.Hub.Requests[^1].BodyText);
    }

    [Fact]
    public async Task EveryBadValueIsNamedAtOnceAndEachBadFieldIsOutlinedUntilEdited()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        // The valid height of 512 stands between two bad values, to show that a good field is
        // neither named nor outlined with its neighbours.
        SetOptions(rig, "", "63", "512", "", "", "12a");
        rig.App.Tap("OptionsButton");
        // CountField is not in FieldNames, so SetOptions cannot reach it and the panel is opened a
        // second time for it.
        rig.App.Get<TextField>("CountField").Text = "9";
        rig.App.Tap("CloseOptions");
        rig.GenerateAndWait("a fox");

        // The problems follow the panel's order, joined by single spaces. The same text serves the
        // error list behind "Options: " and the panel's note without that prefix.
        const string Problem = "Width takes a whole number from 64 to 2048. Seed takes a whole number from 0 to 4294967295, or blank for a random one. Pictures takes a whole number from 1 to 4.";
        Assert.Empty(rig.Hub.Requests);
        Assert.Equal(["Options: " + Problem], rig.App.Errors);
        // The refusal opens the panel on its fields.
        Assert.Equal(Problem, rig.App.Label("OptionsNote"));
        string[] all = [.. FieldNames, "CountField"];
        Assert.Equal(["WidthField", "SeedField", "CountField"], all.Where(name => rig.App.Get<TextField>(name).Invalid));

        // One step after the edit lifts the width's outline, with no second Generate; the two
        // fields left alone keep theirs.
        rig.App.Get<TextField>("WidthField").Text = "640";
        rig.App.Step();
        Assert.Equal(["SeedField", "CountField"], all.Where(name => rig.App.Get<TextField>(name).Invalid));
    }

    [Theory]
    [InlineData(Arrangement.Portrait)]
    [InlineData(Arrangement.Wide)]
    public async Task EachFieldKeepsItsLabelInViewAndTheWidePanelStandsBesideThePicture(Arrangement arrangement)
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        rig.App.World.Arrangement = arrangement;
        // SetOptions closes the panel after filling it, so it is opened again to be measured with
        // text in its fields.
        SetOptions(rig, "fog", "320", "192", "20", "7", "1");
        rig.App.Tap("OptionsButton");

        var size = Arrangements.Size(arrangement);
        var picture = rig.App.Object("ImageDisplay").ScreenRect;
        var panel = rig.App.Object("OptionsBackdrop").ScreenRect;
        string[] all = [.. FieldNames, "CountField"];
        foreach (var name in all)
        {
            // The label's object name is derived from the field's, as WidthField gives WidthLabel,
            // so a new field needs a label named to match.
            var (field, label) = (rig.App.Object(name).ScreenRect, rig.App.Object(name.Replace("Field", "Label", StringComparison.Ordinal)).ScreenRect);
            Assert.NotEqual("", rig.App.Label(name.Replace("Field", "Label", StringComparison.Ordinal)));
            // Y grows downwards: the label must end at or above the field's top edge, share its
            // left edge and be at least 16 high.
            Assert.True(label.Bottom <= field.Y && label.X == field.X && label.Height >= 16, $"{name}: label {label} above field {field}");
            Assert.True(Within(label, panel) && Within(field, panel), $"{name} within the panel {panel}");
        }
        foreach (var name in new[] { "OptionsNote", "ClearOptions", "CloseOptions" })
            Assert.True(Within(rig.App.Object(name).ScreenRect, panel), $"{name} within the panel {panel}");
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= size.X && panel.Bottom <= size.Y, $"{panel} inside {size}");
        if (arrangement == Arrangement.Wide)
        {
            // In the right column: clear of the picture and below the title and the Options button.
            Assert.True(panel.X >= picture.X + picture.Width, $"{panel} beside the picture {picture}");
            Assert.True(panel.Y >= rig.App.Object("OptionsButton").ScreenRect.Bottom, $"{panel} under the Options button");
        }
        else
        {
            // In portrait the panel lies over the picture's area instead of beside it, and must
            // not spill out of it.
            Assert.True(Within(panel, picture), $"{panel} over the picture area {picture}");
        }
    }

    [Fact]
    public async Task TheKeyboardAloneFillsThePanelAndEscapeClosesItWithoutPausing()
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        rig.App.Tap("OptionsButton");
        var focused = new List<string>();
        // Seven turns cover the six names and CountField. The focus is noted before each Tab, so
        // the first entry shows where opening the panel put it. Typing on the second turn alone
        // sets the width, hence "Options (1)" at the end.
        for (var i = 0; i < 7; i++)
        {
            focused.Add(((Behaviour)rig.App.World.Controls.Focused!).Object.Name);
            rig.App.World.Input.Type(i == 1 ? "320" : "");
            rig.App.Press(Key.Tab);
        }
        Assert.Equal([.. FieldNames, "CountField"], focused);
        Assert.Equal("ClearOptions", ((Behaviour)rig.App.World.Controls.Focused!).Object.Name);

        rig.App.Press(Key.Escape);
        Assert.False(rig.App.Get<GenerationOptionsPanel>("GenerationOptions").IsOpen);
        Assert.Equal("Options (1)", rig.App.Get<Button>("OptionsButton").Text);
        // The pause status is read from the class itself, not from an instance. It must still be
        // false, since the panel uses the Escape that closes it.
        Assert.False(pausescript.Status);
    }

    /// <summary>
    /// Touching edges count as inside, and 0.01 of slack absorbs float rounding: with an outer X of
    /// 100, an inner X of 99.995 passes and 99.98 fails.
    /// </summary>
    private static bool Within(LayoutRect inner, LayoutRect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.X + inner.Width <= outer.X + outer.Width + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;
}
