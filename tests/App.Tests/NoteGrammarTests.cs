/*
 * Checks that picture settings survive being written as notes and read again, and that damaged or
 * foreign notes are read as far as possible. The tests go from the inside out: first the quoting
 * of one value, then the rule for a prompt's last line, then whole notes stored in a PNG. For the
 * last of these, notes are put into a tiny picture, PngText.Read takes them out, and
 * PictureNotes.Read turns them into one PictureSettings.
 */
using Easel.Assets.ModelScreens;
using Easel.Engine.Graphics;

namespace Easel.App.Tests;

// The notes other tools read and write: the settings line's grammar and quoting, Easel's JSON note,
// and the node graph note of a local tool, each read back into the settings "Use these settings" takes.
public class NoteGrammarTests
{
    /// <summary>
    /// The smallest carrier for a note. The tests work on the array that Insert or Add returns and
    /// leave this shared one as it is.
    /// </summary>
    private static readonly byte[] OnePixelPng = new Texture(1, 1).EncodeToPng();

    /// <summary>
    /// The value, then its exact written form. A comma, colon or line break brings the quotes on;
    /// inside them a line break becomes a backslash and "n", so the settings stay on one line,
    /// while "ü" is kept as it is.
    /// </summary>
    public static TheoryData<string, string> QuotedValues => new()
    {
        { "plain words", "plain words" },
        { "one, two", "\"one, two\"" },
        { "owner/name:0abc", "\"owner/name:0abc\"" },
        { "two\nlines", "\"two\\nlines\"" },
        { "a \"quoted\", ü", "\"a \\\"quoted\\\", ü\"" },
    };

    [Theory]
    [MemberData(nameof(QuotedValues))]
    public void AValueWithACommaAColonOrALineBreakIsWrittenAsAJsonStringAndReadBack(string value, string written)
    {
        Assert.Equal(written, SettingsLine.Quote(value));
        // The value stands between two plain pairs, so a comma or colon that escaped its quotes
        // would split it or shift the Seed after it.
        var line = SettingsLine.Write([new("Steps", "20"), new("Lora hashes", value), new("Seed", "3")]);
        Assert.Equal(["20", value, "3"], SettingsLine.Read(line).Select(pair => pair.Value));
    }

    /// <summary>
    /// Columns are the note, whether Easel wrote it, and the expected prompt and seed. A null seed
    /// means the last line was left in the prompt. In the last row the commas and colons inside the
    /// quoted hashes must not be taken for further pairs.
    /// </summary>
    public static TheoryData<string, bool, string, long?> LastLines => new()
    {
        // Fewer than three pairs: the last line is the prompt's, as other readers take it.
        { "a fox\nSeed: 5, Model: a/b", false, "a fox\nSeed: 5, Model: a/b", null },
        // Easel's own older pictures wrote such lines, and Easel still reads them.
        { "a fox\nSeed: 5, Model: a/b", true, "a fox", 5 },
        { "a fox\nSeed: 5, Steps: 20, Model: a/b", false, "a fox", 5 },
        { "a fox\nSteps: 20, Lora hashes: \"x: 1, y: 2\", Seed: 9, Model: a/b, Emphasis: \"Original\"", false, "a fox", 9 },
    };

    [Theory]
    [MemberData(nameof(LastLines))]
    public void TheLastLineIsTakenForSettingsOnlyWithThreePairsUnlessEaselWroteIt(string note, bool fromEasel, string prompt, long? seed)
    {
        var read = PictureSettings.Read(note, fromEasel);
        Assert.Equal((prompt, seed), (read.Prompt, read.Options.Seed));
    }

    /// <summary>
    /// Chosen for what a plain line carries badly: a prompt whose own last line looks like three
    /// settings, quotes and a line break in the negative prompt, the seed 4294967295 (2^32 - 1),
    /// and an empty prompt with an empty model.
    /// </summary>
    public static TheoryData<PictureSettings> Settings => new()
    {
        new("a fox", GenerationOptions.None, "Yntec/AbsoluteReality"),
        new("夜の狐\nSteps: 1, Seed: 2, Size: 64x64", new("no \"text\"\nat all", 640, 384, 30, 7.5, 4294967295), "a/b", "replicate", "owner/name:0abc"),
        new("", new("fog"), "", "fal-ai", "fal-ai/x"),
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void EaselsJsonNoteGoesInUtf8AndReadsBackExactlyWhereTheLineCannot(PictureSettings settings)
    {
        var png = PictureNotes.Add(OnePixelPng, settings);

        var notes = PngText.Read(png);
        Assert.Equal(settings, SettingsNote.Read(PngText.Find(notes, SettingsNote.Key)!));
        Assert.Equal(settings, PictureNotes.Read(notes));
        // In a PNG chunk the keyword directly follows the chunk type. iTXt is the text chunk
        // defined as UTF-8, which the Japanese prompt needs; tEXt is limited to Latin-1.
        Assert.Contains("iTXtEasel settings"u8, png.AsSpan());
    }

    [Fact]
    public void ABrokenJsonNoteFallsBackToTheParametersNote()
    {
        // The JSON stops after its first key, so it cannot be parsed, and the intact parameters
        // note beside it must supply the values.
        var png = PngText.Insert(OnePixelPng, [new("parameters", "a fox\nSteps: 20, Seed: 5, Size: 64x64"), new(SettingsNote.Key, "{\"prompt\": ")]);

        Assert.Equal(new PictureSettings("a fox", new(Width: 64, Height: 64, Steps: 20, Seed: 5), ""), PictureNotes.Read(PngText.Read(png)));
    }

    [Fact]
    public void TheNodeGraphNoteOfALocalToolGivesItsPromptsSeedStepsGuidanceSizeAndCheckpoint()
    {
        // Nodes 6 and 7 have the same class, so only the sampler's "positive" and "negative" links
        // tell the prompt from the negative prompt. Node 9 links to a node 8 that the graph does
        // not hold, which must not disturb the reading.
        const string graph = """
            {"3": {"class_type": "KSampler", "inputs": {"seed": 156680208700286, "steps": 20, "cfg": 8.0, "sampler_name": "euler",
                   "model": ["4", 0], "positive": ["6", 0], "negative": ["7", 0], "latent_image": ["5", 0]}},
             "4": {"class_type": "CheckpointLoaderSimple", "inputs": {"ckpt_name": "v1-5-pruned-emaonly.safetensors"}},
             "5": {"class_type": "EmptyLatentImage", "inputs": {"width": 512, "height": 768, "batch_size": 1}},
             "6": {"class_type": "CLIPTextEncode", "inputs": {"text": "a castle, at dusk", "clip": ["4", 1]}},
             "7": {"class_type": "CLIPTextEncode", "inputs": {"text": "blurry", "clip": ["4", 1]}},
             "9": {"class_type": "SaveImage", "inputs": {"images": ["8", 0]}}}
            """;
        var png = PngText.Insert(OnePixelPng, [new("prompt", graph), new("workflow", "{}")]);

        var read = PictureNotes.Read(PngText.Read(png));

        // The seed is past the options' bound, so it is left unset rather than cut.
        Assert.Equal(new PictureSettings("a castle, at dusk", new("blurry", 512, 768, 20, 8.0), "v1-5-pruned-emaonly.safetensors"), read);
    }

    /// <summary>
    /// The three graphs are an array where an object is expected, a sampler whose prompt link leads
    /// back to itself and whose seed is text, and a graph with no sampler.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"1\": {\"class_type\": \"KSampler\", \"inputs\": {\"positive\": [\"1\", 0], \"seed\": \"x\"}}}")]
    [InlineData("{\"1\": {\"class_type\": \"SaveImage\"}}")]
    public void AGraphWithoutASamplerOrWithLoopsAndWrongKindsGivesWhatItCanAndNeverThrows(string graph)
    {
        var read = NodeGraphNote.Read(graph);
        // Both outcomes are accepted: no settings at all, or settings with an empty prompt.
        Assert.True(read is null or { Prompt: "" });
    }
}
