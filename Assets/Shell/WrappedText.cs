namespace Easel.Assets.Shell;

/// <summary>
/// Breaks text into lines of at most a number of characters, at spaces where it can and inside a
/// word too long for a line; the text's own line breaks stay. For text that counts its own lines
/// (the chat keeps its newest at the bottom), where a character count is close enough for the font.
/// </summary>
public static class WrappedText
{
    public static List<string> Lines(string text, int lineLength)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.ReplaceLineEndings("\n").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var rest = word;
                while (rest.Length > lineLength)
                {
                    if (line.Length > 0)
                        lines.Add(line);
                    lines.Add(rest[..lineLength]);
                    line = "";
                    rest = rest[lineLength..];
                }
                if (line.Length > 0 && line.Length + 1 + rest.Length > lineLength)
                {
                    lines.Add(line);
                    line = "";
                }
                line = line.Length == 0 ? rest : line + " " + rest;
            }
            lines.Add(line);
        }
        return lines;
    }
}
