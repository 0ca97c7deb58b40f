/*
 * Answers from the message text alone with fixed sentences: empty input and greetings have their
 * own reply, and the rest is quoted back.
 */
namespace Easel.LocalServices.Chat;

/// <summary>The offline assistant's short answer, drawn from the user's message.</summary>
public static class ChatReply
{
    private static readonly string[] Greetings = ["hello", "hi", "hey", "good morning", "good evening", "greetings"];

    /// <summary>A reply of a sentence or two that answers <paramref name="message"/>.</summary>
    public static string To(string message)
    {
        var said = message.Trim();
        if (said.Length == 0)
            return "It looks like your message was empty. What would you like to talk about?";
        var words = said.ToLowerInvariant().TrimEnd('!', '.', '?', ' ');
        // The space or comma after the greeting keeps longer words out: "Hi, Bob" matches,
        // "history" does not.
        if (Greetings.Any(greeting => words == greeting || words.StartsWith(greeting + " ", StringComparison.Ordinal) || words.StartsWith(greeting + ",", StringComparison.Ordinal)))
            return "Hello! How can I help you today?";
        // A cut quote is at most 57 + 3 = 60 characters; the question test below still reads the
        // whole message.
        var quoted = said.Length > 60 ? said[..57].TrimEnd() + "..." : said;
        return said.EndsWith('?')
            ? $"Good question: \"{quoted}\" I am the offline assistant, so I can only say that it deserves a careful answer."
            : $"You said: \"{quoted}\" I am the offline assistant; tell me more and I will keep listening.";
    }
}
