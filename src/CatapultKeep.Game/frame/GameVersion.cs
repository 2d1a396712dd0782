using System.Reflection;

namespace CatapultKeep.Game;

/// <summary>The version the build was stamped with (a release tag, else the project's version), for the pause menu.</summary>
public static class GameVersion
{
    /// <summary>"1.2.0", or "1.2.0 (abc1234)" when the build knows its commit.</summary>
    public static string Text { get; } = Describe(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string Describe(string? informational)
    {
        if (string.IsNullOrEmpty(informational))
        {
            return "unknown";
        }

        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return informational;
        }

        var commit = informational[(plus + 1)..];
        return $"{informational[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }
}
