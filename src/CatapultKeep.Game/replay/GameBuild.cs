using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// What a replay must match to re-run exactly: the game's version, the build (the compiled
/// assemblies of the game, the engine and the physics library) and the content files.
/// </summary>
public static class GameBuild
{
    private static string? s_build;

    /// <summary>The game's version, as its assembly states it.</summary>
    public static string Version { get; } =
        typeof(Level).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Level).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>A short hash of the compiled assemblies' identities: two builds of the same sources on one machine share it.</summary>
    public static string Build => s_build ??= HashOf(
        typeof(Level).Assembly.ManifestModule.ModuleVersionId.ToString(),
        typeof(Engine).Assembly.ManifestModule.ModuleVersionId.ToString(),
        typeof(Jitter2.World).Assembly.ManifestModule.ModuleVersionId.ToString())[..16];

    /// <summary>The shipped content folder (levels and the stats table).</summary>
    public static string DefaultContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>SHA-256 over every file under <paramref name="directory"/>: its path there and its bytes, in path order.</summary>
    public static string ContentHash(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(directory, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(directory, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        Span<byte> length = stackalloc byte[8];
        foreach (var (relative, full) in files)
        {
            var name = Encoding.UTF8.GetBytes(relative);
            var bytes = File.ReadAllBytes(full);
            BitConverter.TryWriteBytes(length, (long)name.Length);
            hash.AppendData(length);
            hash.AppendData(name);
            BitConverter.TryWriteBytes(length, (long)bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static string HashOf(params string[] parts) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', parts))));
}
