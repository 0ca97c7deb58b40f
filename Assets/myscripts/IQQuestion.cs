/*
 * Asks for a number linked to three random odd digits and marks what the user types.
 * GenerateQuestion runs at set-up and stores the result in currentAnswer, which CheckAnswer
 * compares with the input. A check leaves the question in place, so the user may try again.
 */
using System.Globalization;

namespace Easel.Assets;

public sealed class IQQuestion : Behaviour
{
    public Label questionText = null!;
    public TextField answerInput = null!;
    public Label resultText = null!;
    public Label correctAnswerText = null!;
    private int currentAnswer;

    protected override void OnSetUp() => GenerateQuestion();

    public void CheckAnswer()
    {
        // Blank text, letters, decimals and numbers beyond the int range all fail to parse and get
        // the prompt, not "Wrong answer."
        if (!int.TryParse(answerInput.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var answer))
            resultText.Text = "Please enter a number.";
        else if (answer == currentAnswer)
            resultText.Text = "Correct!";
        else
            resultText.Text = "Wrong answer.";
    }

    private void GenerateQuestion()
    {
        var a = NextOdd();
        var b = NextOdd();
        var c = NextOdd();
        int answer;
        // Equal steps are tested before equal quotients, so 3, 3, 3 takes this branch. 1, 3, 5
        // gives 5 + 2 = 7; 1, 3, 9 fails here, has quotients 3 and 3, and gives 3 * 9 = 27. The
        // divisors are odd, so never zero.
        if (b - a == c - b)
            answer = c + (b - a);
        else if (b / a == c / b)
            answer = b / a * c;
        else
            answer = c + World.Rng.Range(1, 10);
        var question = string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}, ?, {3}", a, b, c, answer);
        currentAnswer = answer;
        questionText.Text = question;
        correctAnswerText.Text = "Correct Answer: " + answer.ToString(CultureInfo.InvariantCulture);
        resultText.Text = "";
        answerInput.Text = "";
        answerInput.Activate();
    }

    private int NextOdd()
    {
        // Range excludes its upper bound, so redrawing the even numbers leaves 1, 3, 5, 7 or 9.
        while (true)
        {
            var drawn = World.Rng.Range(1, 10);
            if (drawn % 2 == 1)
                return drawn;
        }
    }
}
