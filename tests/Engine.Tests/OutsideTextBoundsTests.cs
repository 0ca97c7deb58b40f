/*
 * Feeds oversized or secret-bearing text into the log, a web request and the PNG note reader, and
 * checks what each one keeps. The log tests compare the kept lines with the limits that Log itself
 * publishes, so they follow a change of those constants. A secret has to be registered with Redact
 * before the line is written. The web test runs a one-answer server on the loopback address, and
 * the note test builds its own compressed chunks with Deflate.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Easel.Engine.Data;
using Easel.Engine.Graphics;
using Easel.Engine.Net;

namespace Easel.Engine.Tests;

// Text that comes from outside is cut before it is kept, and a secret is masked in every form it travels.
public class OutsideTextBoundsTests
{
    [Fact]
    public void AHugeLineIsCutKeepingItsStartAndSayingHowMuchWentOut()
    {
        var log = new Log();
        var answer = new string('x', 50_000_000);

        log.Info("Response: " + answer);

        var kept = Assert.Single(log.Lines).Text;
        Assert.StartsWith("Response: xxx", kept, StringComparison.Ordinal);
        // The count covers the whole line, head included: 10 + 50,000,000 characters less the
        // limit.
        Assert.EndsWith($"… ({"Response: ".Length + answer.Length - Log.MaxLineChars} more characters)", kept, StringComparison.Ordinal);
        // The tail takes at most 28 characters here: 3 to open, up to 8 digits and 17 for the
        // words. 40 leaves a little room.
        Assert.True(kept.Length < Log.MaxLineChars + 40);
    }

    // A line written from a head and a long rest (text or UTF-8 bytes) reads only the rest's start,
    // yet keeps what the whole text would: a secret across the cut, a character split by it, masks
    // so many that the start no longer fills the line.
    public static TheoryData<string> LongRests =>
        new("short", "plain long", "secret across the cut", "pair across the cut", "many secrets in the start", "not UTF-8");

    [Theory]
    [MemberData(nameof(LongRests))]
    public void ALineOfAHeadAndALongRestKeepsWhatTheWholeTextWould(string shape)
    {
        const string secret = "Key0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUV";
        var head = "Response: ";
        // How many characters of the rest still fit on the line after the head; the shapes below
        // place their awkward spot relative to it.
        var cut = Log.MaxLineChars - head.Length;
        // With cut - 20 fillers and a space, the 61-character secret starts at cut - 19, so 19 of
        // its characters lie before the cut and 42 after it. The fox is a surrogate pair whose
        // first half takes the last place before the cut. The repeated secrets make 124,000
        // characters that shrink to short masks, so the line has to be filled from further along.
        var rest = shape switch
        {
            "short" => "a short answer " + secret,
            "secret across the cut" => new string('x', cut - 20) + " " + secret + " " + new string('y', 300_000),
            "pair across the cut" => new string('x', cut - 1) + "\U0001F98A" + new string('y', 300_000),
            "many secrets in the start" => string.Concat(Enumerable.Repeat(secret + " ", 2_000)) + new string('y', 300_000),
            _ => new string('x', 300_000),
        };
        // 0xE2 0x82 opens a three-byte UTF-8 character that the zero after it cannot complete, and
        // it begins at the last place before the cut.
        var bytes = shape == "not UTF-8" ? [.. Encoding.UTF8.GetBytes(new string('x', cut - 1)), 0xE2, 0x82, .. new byte[300_000]] : Encoding.UTF8.GetBytes(rest);
        // A new log for each way of writing, so that Assert.Single sees one line, with the secret
        // registered before anything is written.
        Log Fresh()
        {
            var log = new Log();
            log.Redact(secret);
            return log;
        }
        var whole = Fresh();
        // The reference line is decoded from the same bytes, so malformed input has already become
        // replacement characters here and the three logs are given equal text.
        whole.Info(head + Encoding.UTF8.GetString(bytes));
        var fromText = Fresh();
        fromText.Info(head, Encoding.UTF8.GetString(bytes));
        var fromBytes = Fresh();
        fromBytes.Info(head, bytes);

        var expected = Assert.Single(whole.Lines).Text;
        Assert.Equal(expected, Assert.Single(fromText.Lines).Text);
        Assert.Equal(expected, Assert.Single(fromBytes.Lines).Text);
        // Equality alone would also hold if the three lines leaked the secret alike.
        Assert.DoesNotContain(secret, expected, StringComparison.Ordinal);
    }

    [Fact]
    public void TheOldestLinesGoWhenTheKeptTextPassesItsBudgetAndTheNewestStays()
    {
        var log = new Log();
        // Each line is longer than MaxLineChars because of its number, so the line limit and the
        // total budget are both at work.
        for (var i = 0; i < 1000; i++)
            log.Info($"{i} " + new string('y', Log.MaxLineChars));

        var lines = log.Lines;
        // Summed as long so that the total cannot overflow an int.
        Assert.True(lines.Sum(line => (long)line.Text.Length) <= Log.MaxKeptChars);
        Assert.StartsWith("999 ", lines[^1].Text, StringComparison.Ordinal);
        // Written counts the lines ever logged, including those dropped since.
        Assert.Equal(1000, log.Written);
    }

    public static TheoryData<string, Func<string, string>> SecretForms => new()
    {
        { "raw", s => s },
        { "JSON-escaped by hand", JsonString.Escape },
        { "JSON-escaped by the serializer", s => JsonSerializer.Serialize(s)[1..^1] },
        { "form-encoded", FormEncoding.Encode },
        { "address-escaped", Uri.EscapeDataString },
    };

    [Theory]
    [MemberData(nameof(SecretForms))]
    public void ASecretHoldingQuotesAndBackslashesIsMaskedInEachForm(string form, Func<string, string> travel)
    {
        var log = new Log();
        // Quote, backslash, space and plus are the characters that the encodings change: address
        // escaping, for one, makes them %22, %5C, %20 and %2B.
        const string Secret = "sk-a\"b\\c d+e";
        log.Redact(Secret);

        log.Error($"The service answered {{\"echo\":\"{travel(Secret)}\"}}");

        var line = Assert.Single(log.Lines).Text;
        Assert.True(line.Contains("***", StringComparison.Ordinal), form);
        // The start of the secret holds nothing that JSON or address escaping alters, so one
        // search finds a leak in those forms too.
        Assert.DoesNotContain("sk-a", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AVeryLongReasonPhraseIsCutInTheErrorText()
    {
        // Port 0 lets the system pick a free port, which the address below reads back from
        // LocalEndpoint.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            // Waits for the first bytes of the request before answering; a peer that closes early
            // ends the read instead of throwing.
            await stream.ReadAtLeastAsync(new byte[4096], 1, throwOnEndOfStream: false);
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 500 {new string('r', 60_000)}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
        });
        using var app = new AppHarness(new SceneLibrary());

        var request = app.World.Web.Create("GET", $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/x");
        request.Send();
        app.StepUntil(() => request.IsDone);
        // Awaiting the server task brings any exception thrown in it into the test.
        await serve;

        Assert.Equal(WebResult.ProtocolError, request.Result);
        // The limit applies to the reason phrase alone; the version, the status and the ellipsis
        // come on top of it.
        Assert.Equal($"HTTP/1.1 500 {new string('r', Web.MaxReasonChars)}…", request.Error);
    }

    [Fact]
    public void ACompressedNoteThatInflatesPastItsCapIsRefusedWithOneLineAndTheOthersAreRead()
    {
        // One byte over the cap, against a note below that inflates to exactly the cap and must be
        // accepted.
        var bomb = Deflate(new byte[PngText.MaxNoteBytes + 1]);
        var fits = Deflate(Encoding.Latin1.GetBytes(new string('a', PngText.MaxNoteBytes)));
        // WithChunk inserts right after the header, so "Bomb", added last, comes before "Fits" in
        // the file. Finding "Fits" therefore shows that reading goes on after a refusal. The two
        // zeros end the keyword and name the zlib method.
        var png = ChunkReader.WithChunk(ChunkReader.WithChunk(Pictures.Png(2, 2), "zTXt", [.. "Fits"u8, 0, 0, .. fits]), "zTXt", [.. "Bomb"u8, 0, 0, .. bomb]);
        var refused = new List<string>();

        var notes = PngText.Read(png, refused.Add);

        Assert.Equal(["Fits"], notes.Select(note => note.Key));
        Assert.Equal(PngText.MaxNoteBytes, notes[0].Value.Length);
        Assert.Contains("'Bomb'", Assert.Single(refused), StringComparison.Ordinal);
    }

    private static byte[] Deflate(byte[] bytes)
    {
        using var output = new MemoryStream();
        // The inner block closes the compressor, which writes the end of the stream, before the
        // bytes are taken.
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal))
            zlib.Write(bytes);
        return output.ToArray();
    }
}
