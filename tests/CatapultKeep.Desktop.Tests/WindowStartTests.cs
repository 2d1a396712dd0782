using Xunit.Abstractions;

namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// A windowed start without a display says so and exits with 1 (it died in native code with 139
/// and nothing logged); with a display, the native libraries' own lines go to game.log with their
/// level instead of the console.
/// </summary>
public sealed class WindowStartTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("ck-window-");

    public void Dispose() => _data.Delete(recursive: true);

    [Theory]
    [InlineData(null, "No display was found")]
    [InlineData(":4711", "The display :4711 could not be opened")]
    public void Without_a_display_the_window_says_so_and_exits_with_1(string? display, string message)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return; // There is always a desktop there.
        }

        using var game = GameProcess.Start(_data.FullName, ["--frames", "5", "--data-dir", _data.FullName], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains(message, game.Error, StringComparison.Ordinal);
        Assert.Contains("--headless", game.Error, StringComparison.Ordinal);
        Assert.Contains("[Error] " + message, File.ReadAllText(Path.Combine(_data.FullName, "game.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_native_libraries_write_to_the_log_not_the_console()
    {
        if (GameProcess.NoWindowReason is { } reason)
        {
            output.WriteLine("not run: " + reason);
            return;
        }

        var (code, stdout, stderr) = GameProcess.RunInWindow(_data.FullName, "--frames", "5", "--data-dir", _data.FullName);

        string console = stdout + stderr;
        Assert.True(code == 0, $"exit code {code}: {console}");
        Assert.DoesNotContain("ALSA lib", console, StringComparison.Ordinal);
        Assert.DoesNotContain("INFO: ", console, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING: ", console, StringComparison.Ordinal);
        Assert.Contains("[Info] raylib: Initializing raylib", File.ReadAllText(Path.Combine(_data.FullName, "game.log")), StringComparison.Ordinal);
    }
}
