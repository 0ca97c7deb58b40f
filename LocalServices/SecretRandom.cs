using System.Security.Cryptography;

namespace Easel.LocalServices;

/// <summary>
/// Random keys and ids for the stand-ins, from the kernel's cryptographic generator. The platform's
/// generator would load OpenSSL (about 5 MB resident for the whole run) for a few dozen bytes at
/// start-up; it is only the fallback where the kernel's device cannot be read.
/// </summary>
public static class SecretRandom
{
    private const string KernelDevice = "/dev/urandom";
    private const string HexDigits = "0123456789abcdef";

    public static void Fill(Span<byte> bytes)
    {
        try
        {
            using var device = new FileStream(KernelDevice, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            device.ReadExactly(bytes);
            return;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Not Linux, or a sandbox without the device.
        }
        RandomNumberGenerator.Fill(bytes);
    }

    /// <summary><paramref name="length"/> characters drawn evenly from <paramref name="alphabet"/> (at most 256 of them).</summary>
    public static string Text(string alphabet, int length)
    {
        ArgumentOutOfRangeException.ThrowIfZero(alphabet.Length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(alphabet.Length, 256);
        // A byte at or above this would favour the alphabet's first characters.
        var fair = 256 - 256 % alphabet.Length;
        var text = new char[length];
        Span<byte> pool = stackalloc byte[64];
        var used = pool.Length;
        for (var i = 0; i < length;)
        {
            if (used == pool.Length)
            {
                Fill(pool);
                used = 0;
            }
            var value = pool[used++];
            if (value < fair)
                text[i++] = alphabet[value % alphabet.Length];
        }
        return new string(text);
    }

    /// <summary><paramref name="length"/> lower-case hexadecimal digits.</summary>
    public static string Hex(int length) => Text(HexDigits, length);
}
