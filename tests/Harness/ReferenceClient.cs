using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Easel.Testing;

/// <summary>
/// One text-to-image call of the model hub's own client. Its calls to the hub's router go to
/// <paramref name="RouterBase"/> and those to the hub to <paramref name="HubBase"/>; both may be the
/// same loopback server. Any other address off this machine is refused, so a test never goes online.
/// </summary>
/// <param name="Provider">The provider's name as the hub spells it: "together", "fal-ai", "hf-inference", ...</param>
/// <param name="Model">The hub's model id, "owner/name".</param>
/// <param name="Inputs">The prompt.</param>
/// <param name="RouterBase">Scheme, address and port that stand in for the router, e.g. "http://127.0.0.1:40123".</param>
/// <param name="HubBase">Scheme, address and port that stand in for the hub (its model mapping).</param>
public sealed record ReferenceCall(string Provider, string Model, string Inputs, string RouterBase, string HubBase)
{
    /// <summary>The call's parameters (num_inference_steps, width, ...); null sends none.</summary>
    public JsonObject? Parameters { get; init; }

    /// <summary>The client routes through the router only for a token that starts with "hf_"; any other goes to the provider directly.</summary>
    public string AccessToken { get; init; } = "hf_reference_test_token";
}

/// <summary>What the client's call came to.</summary>
/// <param name="Ok">Whether the client returned a picture.</param>
/// <param name="Bytes">The picture's size in bytes; 0 when not <paramref name="Ok"/>.</param>
/// <param name="Type">The picture's MIME type as the client labels it (its own guess for base64 answers); null when not <paramref name="Ok"/>.</param>
/// <param name="Error">The client's error message, on one line; null when <paramref name="Ok"/>.</param>
/// <param name="StandardError">What the script wrote to stderr (the client's warnings), for diagnosis.</param>
public sealed record ReferenceResult(bool Ok, long Bytes, string? Type, string? Error, string StandardError);

/// <summary>
/// Runs the model hub's own JavaScript client (tests/ReferenceClient), to compare the app's wire
/// formats with the reference's. The package is installed once per lock file, outside the source
/// tree, under the system's temporary folder; see <see cref="UnavailableReason"/>.
/// </summary>
public static partial class ReferenceClient
{
    private const int OldestNode = 18;
    private static readonly TimeSpan InstallLimit = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan LockWait = TimeSpan.FromMinutes(3);
    private static readonly TimeSpan DefaultCallLimit = TimeSpan.FromSeconds(60);
    private static readonly string[] Sources = ["package.json", "package-lock.json", "text-to-image.mjs"];
    private static readonly Lazy<Installation> Installed = new(Install, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Why the client cannot run here, in one line (no node, no npm, the install failed), or null when
    /// it can. The first read installs the package (at most a few minutes); later reads are cached.
    /// </summary>
    public static string? UnavailableReason => Installed.Value.Reason;

    /// <summary>The folder the package is installed in, or null when unavailable.</summary>
    public static string? InstallFolder => Installed.Value.Folder;

    /// <summary>
    /// Runs the client's <c>textToImage</c> for <paramref name="call"/> in a node process of its own,
    /// killed after <paramref name="timeLimit"/> (60 s unless given).
    /// </summary>
    /// <exception cref="InvalidOperationException">The client is unavailable, or the script broke (no result line, a non-zero exit).</exception>
    /// <exception cref="TimeoutException">The script did not finish in time; it was killed.</exception>
    public static async Task<ReferenceResult> TextToImageAsync(ReferenceCall call, TimeSpan? timeLimit = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(call);
        var installed = Installed.Value;
        if (installed.Reason is { } reason)
            throw new InvalidOperationException($"The reference client is unavailable: {reason}.");
        var limit = timeLimit ?? DefaultCallLimit;
        var run = await RunAsync(installed.Node!, [installed.Script!], installed.Folder!, Input(call), limit, cancellationToken).ConfigureAwait(false);
        if (run.TimedOut)
            throw new TimeoutException($"The reference client did not finish in {limit.TotalSeconds:0} s and was killed. stderr:\n{run.Stderr}");
        var line = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        if (run.ExitCode != 0 || line is null)
            throw new InvalidOperationException($"The reference client's script failed (exit code {run.ExitCode}). stdout:\n{run.Stdout}\nstderr:\n{run.Stderr}");
        using var result = JsonDocument.Parse(line);
        var root = result.RootElement;
        return root.GetProperty("ok").GetBoolean()
            ? new ReferenceResult(true, root.GetProperty("bytes").GetInt64(), root.GetProperty("type").GetString(), null, run.Stderr)
            : new ReferenceResult(false, 0, null, root.GetProperty("error").GetString(), run.Stderr);
    }

    private static string Input(ReferenceCall call)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("provider", call.Provider);
            writer.WriteString("model", call.Model);
            writer.WriteString("inputs", call.Inputs);
            if (call.Parameters is { } parameters)
            {
                writer.WritePropertyName("parameters");
                parameters.WriteTo(writer);
            }
            writer.WriteString("accessToken", call.AccessToken);
            writer.WriteString("routerBase", call.RouterBase);
            writer.WriteString("hubBase", call.HubBase);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private sealed record Installation(string? Reason, string? Node = null, string? Folder = null, string? Script = null);

    private static Installation Install()
    {
        var sources = Path.Combine(AppContext.BaseDirectory, "ReferenceClient");
        if (Sources.FirstOrDefault(name => !File.Exists(Path.Combine(sources, name))) is { } missing)
            return new($"{missing} is not in {sources} (the test harness copies it there at build)");
        if (OnPath("node") is not { } node)
            return new($"node is not on PATH (install Node.js {OldestNode} or later)");
        if (OnPath("npm") is not { } npm)
            return new("npm is not on PATH (it comes with Node.js)");
        if (NodeTooOld(node) is { } old)
            return new(old);

        // Keyed by the lock file, so that a changed lock installs afresh beside the old install.
        var key = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(sources, "package-lock.json"))))[..16];
        var root = Path.Combine(Path.GetTempPath(), "easel-reference-client");
        var folder = Path.Combine(root, key);
        try
        {
            Directory.CreateDirectory(root);
            using (var held = TakeLock(Path.Combine(root, key + ".lock")))
            {
                if (held is null)
                    return new($"another test run held the install lock for more than {LockWait.TotalMinutes:0} minutes");
                if (!IsInstalled(folder) && NpmCi(npm, sources, root, folder) is { } failed)
                    return new(failed);
            }
            return new(null, node, folder, PlaceScript(sources, folder));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return new($"could not install under {root}: {error.Message}");
        }
    }

    private static bool IsInstalled(string folder) =>
        File.Exists(Path.Combine(folder, "node_modules", "@huggingface", "inference", "package.json"));

    /// <summary>Installs into a fresh folder and moves it into place whole, so a killed install never looks done.</summary>
    private static string? NpmCi(string npm, string sources, string root, string folder)
    {
        foreach (var stale in Directory.EnumerateDirectories(root, Path.GetFileName(folder) + ".part-*"))
            Directory.Delete(stale, recursive: true);
        var part = $"{folder}.part-{Environment.ProcessId}";
        Directory.CreateDirectory(part);
        foreach (var name in new[] { "package.json", "package-lock.json" })
            File.Copy(Path.Combine(sources, name), Path.Combine(part, name));
        // Short network retries: without a registry this fails in seconds, not after npm's own minutes.
        string[] arguments = ["ci", "--no-audit", "--no-fund", "--ignore-scripts", "--fetch-retries=1", "--fetch-retry-mintimeout=1000", "--fetch-retry-maxtimeout=5000", "--fetch-timeout=30000"];
        var run = RunAsync(npm, arguments, part, null, InstallLimit, CancellationToken.None).GetAwaiter().GetResult();
        var failed = run.TimedOut ? $"`npm ci` did not finish in {InstallLimit.TotalSeconds:0} s"
            : run.ExitCode != 0 || !IsInstalled(part) ? $"`npm ci` failed: {NpmError(run)}"
            : null;
        if (failed is not null)
        {
            Directory.Delete(part, recursive: true);
            return failed;
        }
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.Move(part, folder);
        return null;
    }

    /// <summary>npm's most telling error line: the first "npm error" line that is more than a label ("code ENOTFOUND") or the log's place.</summary>
    private static string NpmError(Run run)
    {
        var lines = (run.Stderr + "\n" + run.Stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var errors = lines.Where(l => l.StartsWith("npm error", StringComparison.Ordinal) || l.StartsWith("npm ERR!", StringComparison.Ordinal))
            .Select(l => l[(l.StartsWith("npm error", StringComparison.Ordinal) ? "npm error".Length : "npm ERR!".Length)..].Trim())
            .Where(l => l.Length > 0).ToList();
        return errors.FirstOrDefault(l => !LabelOnly().IsMatch(l) && !l.Contains("complete log", StringComparison.Ordinal))
            ?? errors.FirstOrDefault()
            ?? lines.LastOrDefault()
            ?? $"exit code {run.ExitCode}";
    }

    [GeneratedRegex(@"^(code|errno|syscall) \S+$")]
    private static partial Regex LabelOnly();

    /// <summary>The script goes beside the installed package (node finds packages from the script's folder), named by its content so that two checkouts never overwrite each other's.</summary>
    private static string PlaceScript(string sources, string folder)
    {
        var text = File.ReadAllBytes(Path.Combine(sources, "text-to-image.mjs"));
        var script = Path.Combine(folder, $"text-to-image.{Convert.ToHexStringLower(SHA256.HashData(text))[..16]}.mjs");
        if (!File.Exists(script))
        {
            var part = $"{script}.{Environment.ProcessId}.part";
            File.WriteAllBytes(part, text);
            File.Move(part, script, overwrite: true);
        }
        return script;
    }

    /// <summary>An exclusive lock between test processes (the file itself stays), or null when not had in time.</summary>
    private static FileStream? TakeLock(string path)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < LockWait)
            {
                Thread.Sleep(250);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }

    private static string? NodeTooOld(string node)
    {
        var run = RunAsync(node, ["--version"], Path.GetTempPath(), null, TimeSpan.FromSeconds(20), CancellationToken.None).GetAwaiter().GetResult();
        var version = run.Stdout.Trim();
        if (run.TimedOut || run.ExitCode != 0)
            return $"`node --version` did not answer ({(run.TimedOut ? "timed out" : $"exit code {run.ExitCode}")})";
        var major = version.TrimStart('v').Split('.')[0];
        return int.TryParse(major, out var number) && number >= OldestNode
            ? null
            : $"node {version} is older than {OldestNode}, which the client needs";
    }

    private static string? OnPath(string program)
    {
        string[] names = OperatingSystem.IsWindows() ? [program + ".exe", program + ".cmd"] : [program];
        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(folder => names.Select(name => Path.Combine(folder, name)))
            .FirstOrDefault(File.Exists);
    }

    private sealed record Run(int ExitCode, string Stdout, string Stderr, bool TimedOut);

    private static async Task<Run> RunAsync(string program, IReadOnlyList<string> arguments, string folder, string? input, TimeSpan limit, CancellationToken cancellationToken)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = new Process { StartInfo = start };
        try
        {
            process.Start();
        }
        catch (System.ComponentModel.Win32Exception error)
        {
            return new Run(-1, "", $"could not start {program}: {error.Message}", false);
        }
        var stdout = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
        var stderr = process.StandardError.ReadToEndAsync(CancellationToken.None);
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(limit);
        var timedOut = false;
        try
        {
            try
            {
                if (input is not null)
                    await process.StandardInput.WriteAsync(input.AsMemory(), timer.Token).ConfigureAwait(false);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The program closed its stdin early; its exit code and output tell why.
            }
            await process.WaitForExitAsync(timer.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            timedOut = !cancellationToken.IsCancellationRequested;
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It exited just now.
            }
            await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
            cancellationToken.ThrowIfCancellationRequested();
        }
        return new Run(timedOut ? -1 : process.ExitCode, await stdout.ConfigureAwait(false), await stderr.ConfigureAwait(false), timedOut);
    }
}
