using System.Text;
using Easel.Engine.Data;

namespace Easel.Testing;

/// <summary>Writes a settings file as a person's editor would leave it, for a test to start from.</summary>
public static class SettingsFileWriter
{
    /// <summary>Replaces <paramref name="path"/> (making its folder) with <paramref name="json"/>, readable and writable by its owner only.</summary>
    public static void Write(string path, string json) =>
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(json), OperatingSystem.IsWindows() ? null : UnixFileMode.UserRead | UnixFileMode.UserWrite);
}
