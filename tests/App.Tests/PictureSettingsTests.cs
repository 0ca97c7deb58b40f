/*
 * Checks the text form of a picture's settings in both directions, with no app or server.
 * PictureSettings.Write turns prompt, options, model and provider into a note, and
 * PictureSettings.Read parses one back. The first two theories compare the exact note and then the
 * values read from it, so a change to the format has to keep both sides in step. The remaining
 * tests give Read notes written by hand, to fix what it accepts and what it leaves out.
 */
using Easel.Assets.ModelScreens;

namespace Easel.App.Tests;

// The "parameters" note: written from a picture's settings and read back, also from other programs.
public class PictureSettingsTests
{
    private const string Model = "Yntec/AbsoluteReality";

    /// <summary>
    /// Values that aren't set leave no trace in the note, and those that are follow a fixed order:
    /// steps, guidance, seed, size, model. The negative prompt has its own line ahead of them and
    /// may itself contain line breaks. An empty prompt still keeps its line, so that note begins
    /// with a line break.
    /// </summary>
    public static TheoryData<string, GenerationOptions, string> Notes => new()
    {
        { "a fox", GenerationOptions.None, "a fox" },
        { "a fox", new(Seed: 5), "a fox\nSeed: 5, Model: Yntec/AbsoluteReality" },
        { "a fox", new(Steps: 30, Guidance: 7.5), "a fox\nSteps: 30, CFG scale: 7.5, Model: Yntec/AbsoluteReality" },
        { "a fox", new(Width: 640, Height: 384), "a fox\nSize: 640x384, Model: Yntec/AbsoluteReality" },
        { "two\nlines, 夜", new("no \"text\"\nat all"), "two\nlines, 夜\nNegative prompt: no \"text\"\nat all\nModel: Yntec/AbsoluteReality" },
        { "", new("fog", 256, 128, 20, 6.5, 77), "\nNegative prompt: fog\nSteps: 20, CFG scale: 6.5, Seed: 77, Size: 256x128, Model: Yntec/AbsoluteReality" },
    };

    [Theory]
    [MemberData(nameof(Notes))]
    public void TheNoteIsWrittenInTheCommonFormAndReadsBackToTheSameSettings(string prompt, GenerationOptions options, string note)
    {
        var settings = new PictureSettings(prompt, options, Model);
        Assert.Equal(note, settings.Write());
        // With no options set the note is the bare prompt, so the model can't come back and is
        // expected empty, as in the first row.
        Assert.Equal(options.IsEmpty ? settings with { Model = "" } : settings, PictureSettings.Read(note, fromEasel: true));
    }

    /// <summary>
    /// A provider brings the model into the note even when no option is set. The provider's own
    /// model id is quoted when it holds a colon, as owner/name:0abc does, and is left out when it
    /// equals the hub's name for the model.
    /// </summary>
    public static TheoryData<string, string, string, string, string> ProviderNotes => new()
    {
        // Written by a found model's screen and read back whole.
        { "fal-ai", "fal-ai/watercolour-xl", "a fox\nModel: Yntec/AbsoluteReality, Provider: fal-ai, Provider model: fal-ai/watercolour-xl", "fal-ai", "fal-ai/watercolour-xl" },
        { "replicate", "owner/name:0abc", "a fox\nModel: Yntec/AbsoluteReality, Provider: replicate, Provider model: \"owner/name:0abc\"", "replicate", "owner/name:0abc" },
        // The hub's own provider names the model as the hub does: no second name.
        { "hf-inference", Model, "a fox\nModel: Yntec/AbsoluteReality, Provider: hf-inference", "hf-inference", "" },
    };

    [Theory]
    [MemberData(nameof(ProviderNotes))]
    public void APictureFromAProviderNamesItInItsNoteAndReadsItBack(string provider, string providerModel, string note, string readProvider, string readModel)
    {
        var written = new PictureSettings("a fox", GenerationOptions.None, Model, provider, providerModel).Write();
        Assert.Equal(note, written);
        var read = PictureSettings.Read(written, fromEasel: true);
        Assert.Equal((Model, readProvider, readModel), (read.Model, read.Provider, read.ProviderModel));
    }

    [Theory]
    [InlineData("a fox\nModel: a/b, Provider: elsewhere, Provider model: x/y")]
    [InlineData("a fox\nModel: a/b, Provider: fal-ai, Provider model: ../../etc?x=1")]
    public void AProviderEaselCannotAskOrAModelThatCouldReachAnotherPathIsNotTaken(string note)
    {
        var read = PictureSettings.Read(note);
        Assert.Equal("a/b", read.Model);
        Assert.Equal("", read.ProviderModel);
        // Either outcome is accepted for the provider. What matters is that an unknown one never
        // comes through and that the model id is dropped in both cases.
        Assert.True(read.Provider is "" or "fal-ai");
    }

    [Fact]
    public void ANoteWrittenByAnotherProgramInThatFormIsReadTheSameWay()
    {
        // Sampler, hash and version have no place in the expected settings and must not disturb
        // the rest; "Model hash" in particular must not be read as the model. The seed,
        // 3141592653, is larger than a 32-bit int can hold.
        const string note = "a castle on a hill, masterpiece\nNegative prompt: lowres, bad anatomy\n" +
            "Steps: 28, Sampler: DPM++ 2M Karras, CFG scale: 5.5, Seed: 3141592653, Size: 512x768, Model hash: 1a2b3c4d, Model: someone/castles, Version: v1.6.0";

        Assert.Equal(new PictureSettings("a castle on a hill, masterpiece", new("lowres, bad anatomy", 512, 768, 28, 5.5, 3141592653), "someone/castles"), PictureSettings.Read(note));
    }

    /// <summary>
    /// NaN and Infinity are values a double can hold, so parsing alone wouldn't keep them out. The
    /// last row mixes a word, a negative seed and a size of 9x99999, and none of them may set an
    /// option.
    /// </summary>
    [Theory]
    [InlineData("just a prompt, with: a colon")]
    [InlineData("a fox\nCFG scale: NaN, Model: a/b")]
    [InlineData("a fox\nCFG scale: Infinity, Model: a/b")]
    [InlineData("a fox\nSteps: many, Seed: -1, Size: 9x99999")]
    public void TextThatIsNotASettingsLineOrHoldsValuesOutOfBoundsSetsNothing(string note)
    {
        var read = PictureSettings.Read(note);
        Assert.Equal(GenerationOptions.None, read.Options);
        // The prompt may be the whole text or only the part before the settings line, but never
        // words the note doesn't begin with.
        Assert.StartsWith(read.Prompt, note, StringComparison.Ordinal);
    }
}
