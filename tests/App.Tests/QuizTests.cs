/*
 * Plays the number quiz on its shipped scene with scripted random draws, so that each question and
 * its answer are known beforehand. Open resets the static state, scripts the draws, loads the
 * scene and steps once; the tests then read labels, fill the answer field and tap the check
 * button. Two further tests cover the generator that writes numbered questions to the log.
 */
using Easel.Assets;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// The number quiz on its shipped screen, with the shared generator's draws scripted.
[Collection(ClassWideStateCollection.Name)]
public class QuizTests
{
    /// <summary>
    /// Static, so the shipped scenes are read once and shared by the harnesses of this class.
    /// </summary>
    private static readonly SceneLibrary Library = ShippedScenes.Library();

    // The unit draw that makes Range(1, 10) give n.
    private static double Digit(int n) => (n - 0.5) / 9;

    /// <summary>
    /// The draws must be scripted before loading, since the question is made during set-up. Digit
    /// aims at the middle of a number's share: 3 becomes 2.5 / 9, about 0.278, which is safely
    /// between 2/9 and 3/9.
    /// </summary>
    private static AppHarness Open(params int[] draws)
    {
        ClassWideState.Reset();
        var app = AppScenes.Harness(Library);
        app.World.Rng.Script([.. draws.Select(Digit)]);
        app.Load("NumberQuiz");
        app.Step();
        return app;
    }

    /// <summary>
    /// Even draws are skipped, so 2, 1, 4, 8, 3, 6, 5 leaves 1, 3, 5. Equal differences go on by
    /// adding: 5, 3, 1 gives -1. The next rows fit ratios in whole-number division: 9/7 and 9/9 are
    /// both 1, so 7, 9, 9 gives 9, and 3/9 and 1/3 are both 0, so 9, 3, 1 gives 0. Where neither
    /// holds, a fourth draw is added: 9 + 4 is 13.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3, 5 }, "1, 3, 5, ?, 7", 7)]
    [InlineData(new[] { 1, 3, 9 }, "1, 3, 9, ?, 27", 27)]
    [InlineData(new[] { 9, 3, 1 }, "9, 3, 1, ?, 0", 0)]
    [InlineData(new[] { 5, 3, 1 }, "5, 3, 1, ?, -1", -1)]
    [InlineData(new[] { 7, 9, 9 }, "7, 9, 9, ?, 9", 9)]
    [InlineData(new[] { 3, 7, 9, 4 }, "3, 7, 9, ?, 13", 13)]
    [InlineData(new[] { 3, 7, 9, 9 }, "3, 7, 9, ?, 18", 18)]
    [InlineData(new[] { 5, 5, 5 }, "5, 5, 5, ?, 5", 5)]
    [InlineData(new[] { 2, 1, 4, 8, 3, 6, 5 }, "1, 3, 5, ?, 7", 7)]
    public void TheQuestionComesFromThreeOddDrawsAndTheFirstRuleThatHolds(int[] draws, string question, int answer)
    {
        using var app = Open(draws);

        Assert.Equal(question, app.Label("QuestionText"));
        Assert.Equal("Correct Answer: " + answer.ToString(System.Globalization.CultureInfo.InvariantCulture), app.Label("CorrectAnswerText"));
        Assert.Equal("", app.Label("ResultText"));
        Assert.Equal("", app.Get<TextField>("AnswerInput").Text);
        // The typing below names no field and reaches this one only because it has the focus.
        Assert.True(app.Get<TextField>("AnswerInput").IsFocused);

        app.World.Input.Type(answer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        app.Step();
        app.Tap("CheckButton");
        Assert.Equal("Correct!", app.Label("ResultText"));
    }

    /// <summary>
    /// Surrounding spaces, a plus sign and leading zeros are accepted, a decimal point is not, even
    /// in 7.0. The two long numbers lie one step outside the 32-bit range, and they count as no
    /// number rather than as a wrong answer.
    /// </summary>
    [Theory]
    [InlineData("", "Please enter a number.")]
    [InlineData("seven", "Please enter a number.")]
    [InlineData("1.5", "Please enter a number.")]
    [InlineData("7.0", "Please enter a number.")]
    [InlineData("2147483648", "Please enter a number.")]
    [InlineData("-2147483649", "Please enter a number.")]
    [InlineData("7 7", "Please enter a number.")]
    [InlineData(" 7 ", "Correct!")]
    [InlineData("+7", "Correct!")]
    [InlineData("007", "Correct!")]
    [InlineData("8", "Wrong answer.")]
    [InlineData("-7", "Wrong answer.")]
    public void CheckingParsesTheFieldAsA32BitIntegerAndCanBeRepeated(string typed, string verdict)
    {
        using var app = Open(1, 3, 5);
        var field = app.Get<TextField>("AnswerInput");

        // The second round shows that a check uses up neither the question nor the typed text.
        for (var round = 0; round < 2; round++)
        {
            field.Text = typed;
            app.Tap("CheckButton");
            Assert.Equal(verdict, app.Label("ResultText"));
        }
        Assert.Equal(typed, field.Text);
        Assert.Equal("1, 3, 5, ?, 7", app.Label("QuestionText"));
    }

    /// <summary>
    /// No draws are scripted, so any of the three listed sequences may follow a number; only the
    /// numbering and membership in the list are checked.
    /// </summary>
    [Fact]
    public void TheGeneratorLogsTenQuestionsNumberedOneToTenFromTheFixedList()
    {
        using var app = Open();

        var lines = app.Infos.Where(l => l.StartsWith("IQ Question ", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, lines.Count);
        // The cut ends two characters after the colon's index, so it keeps the colon and the
        // space, and the next check starts exactly there.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"IQ Question {i}: "), lines.Select(l => l[..(l.IndexOf(':', StringComparison.Ordinal) + 2)]));
        Assert.All(lines, l => Assert.Contains(l[(l.IndexOf(':', StringComparison.Ordinal) + 2)..], new[] { "1, 3, 5, ?", "2, 4, 6, ?", "10, 20, 30, ?" }));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(3, 3)]
    public void TheGeneratorWritesAsManyLinesAsAskedAndNoneBelowOne(int asked, int written)
    {
        using var app = AppScenes.Harness(("Quiz", $$"""{ "objects": [ { "name": "Q", "components": [ { "type": "IQQuestionGenerator", "fields": { "numberOfQuestions": {{asked}} } } ] } ] }"""));
        // Over three entries these draws land at 0, 1.5 and 2.97, which picks the first, second
        // and third in turn.
        app.World.Rng.Script(0, 0.5, 0.99);
        app.Load("Quiz");
        app.Step();

        Assert.Equal(written, app.Infos.Count);
        if (written == 3)
            Assert.Equal(["IQ Question 1: 1, 3, 5, ?", "IQ Question 2: 2, 4, 6, ?", "IQ Question 3: 10, 20, 30, ?"], app.Infos);
    }
}
