/*
 * Logs a numbered run of sample questions at set-up, drawn at random from a fixed list; a count of
 * zero or less logs nothing.
 */
using System.Globalization;

namespace Easel.Assets;

public sealed class IQQuestionGenerator : Behaviour
{
    public int numberOfQuestions;

    private static readonly string[] Questions = ["1, 3, 5, ?", "2, 4, 6, ?", "10, 20, 30, ?"];

    public IQQuestionGenerator() => numberOfQuestions = 10;

    protected override void OnSetUp() => GenerateQuestions();

    private void GenerateQuestions()
    {
        for (var i = 1; i <= numberOfQuestions; i++)
        {
            // The upper bound is exclusive and must match the list's length; draws are
            // independent, so questions can repeat.
            var question = Questions[World.Rng.Range(0, 3)];
            Log.Info("IQ Question " + i.ToString(CultureInfo.InvariantCulture) + ": " + question);
        }
    }
}
