using System.Text.Json;

namespace Easel.Assets.Prompts;

/// <summary>
/// Reads the prompt history's file, <c>{"prompts": ["newest", ...]}</c>, as a stream: each prompt is
/// handed on as it is read, and reading stops as soon as no more are wanted, so that a huge file costs
/// no more memory than the prompts kept and one prompt's text. Other members are passed over, null
/// entries too (as the serializer that writes the file reads them). Safe on any thread.
/// </summary>
internal static class StoredPrompts
{
    // The longest prompt a text field holds, every character written as a six-byte escape, and its quotes.
    private const int MaxPromptBytes = (TextField.MaxLength * 6) + 2;

    private const int ChunkBytes = 64 * 1024;

    /// <summary>
    /// Hands each prompt of <paramref name="stream"/> (the file at <paramref name="path"/>) to
    /// <paramref name="take"/>, newest first, until it answers false or the prompts end. A file read
    /// to its end must be whole JSON; one read only in part is trusted for the part it gave.
    /// </summary>
    /// <exception cref="JsonException">The file is not such an object (as far as it was read).</exception>
    /// <exception cref="RegularFile.TooLargeException">A prompt is longer than any field holds, or <paramref name="maxBytes"/> were read without the prompts ending.</exception>
    public static void Read(Stream stream, string path, long maxBytes, Func<string, bool> take)
    {
        var buffer = new byte[ChunkBytes];
        var filled = 0;
        long read = 0;
        var ended = false;
        var state = new JsonReaderState();
        var shape = new Shape();
        while (true)
        {
            if (!ended)
            {
                var got = stream.Read(buffer, filled, buffer.Length - filled);
                ended = got == 0;
                filled += got;
                read += got;
                if (read > maxBytes)
                    throw new RegularFile.TooLargeException(path, null, maxBytes);
            }
            var reader = new Utf8JsonReader(buffer.AsSpan(0, filled), ended, state);
            while (reader.Read())
            {
                if (shape.Next(ref reader) is { } prompt && !take(prompt))
                    return;
            }
            if (ended)
            {
                if (!shape.Began)
                    throw new JsonException("the file holds no JSON");
                return;
            }
            state = reader.CurrentState;
            var consumed = (int)reader.BytesConsumed;
            buffer.AsSpan(consumed, filled - consumed).CopyTo(buffer);
            filled -= consumed;
            // One token fills the buffer: room for it, up to the longest a prompt can be.
            if (filled == buffer.Length)
            {
                if (buffer.Length >= MaxPromptBytes)
                    throw new RegularFile.TooLargeException(path, null, MaxPromptBytes);
                Array.Resize(ref buffer, Math.Min(MaxPromptBytes, buffer.Length * 2));
            }
        }
    }

    // Where the reader stands in the file's one object; checks each token against it.
    private sealed class Shape
    {
        private bool promptsNext;
        private bool inPrompts;

        public bool Began { get; private set; }

        // The prompt this token is, or null.
        public string? Next(ref Utf8JsonReader reader)
        {
            if (!Began)
            {
                Began = true;
                if (reader.TokenType != JsonTokenType.StartObject)
                    throw new JsonException(reader.TokenType == JsonTokenType.Null ? "the file holds null" : "the file holds no object");
                return null;
            }
            if (inPrompts)
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        return reader.GetString();
                    case JsonTokenType.Null:
                        return null;
                    case JsonTokenType.EndArray:
                        inPrompts = false;
                        return null;
                    default:
                        throw new JsonException($"\"prompts\" holds {reader.TokenType}, not a text");
                }
            }
            if (promptsNext)
            {
                promptsNext = false;
                inPrompts = reader.TokenType switch
                {
                    JsonTokenType.StartArray => true,
                    JsonTokenType.Null => false,
                    _ => throw new JsonException("\"prompts\" is not a list"),
                };
                return null;
            }
            if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1)
                promptsNext = reader.ValueTextEquals("prompts");
            return null;
        }
    }
}
