/*
 * Checks where the game keeps its progress and its settings, with and without a folder given by
 * the user. Tests of a given folder work on a real temporary directory, since resolving creates
 * what is missing. Tests of the defaults pass a made-up environment and a platform into
 * UserDataRoot and UserConfigRoot, so the rules for Linux, macOS and Windows run on whichever
 * machine hosts the tests.
 */
using System.Runtime.InteropServices;

namespace CatapultKeep.Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_given_folder_is_made_when_missing_and_returned_in_full()
    {
        // Neither nested nor data exists yet, so both levels have to be created.
        var wanted = Path.Combine(_folder.Root, "nested", "data");

        var resolved = DataFolder.Resolve(wanted);

        Assert.Equal(Path.GetFullPath(wanted), resolved);
        Assert.True(Directory.Exists(resolved));
        Assert.Equal(Path.Combine(resolved, "progress.db"), DataFolder.StorePath(resolved));
    }

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("under a file", "could not be created")]
    [InlineData("blank", "is empty")]
    public void A_folder_that_cannot_be_had_gives_a_clear_error(string kind, string message)
    {
        // An ordinary file takes the name, so it can serve both as the path itself and as a parent
        // in which no folder can be made.
        var file = _folder.File("taken");
        File.WriteAllText(file, "");
        // The last arm stands for the blank case: two spaces, which have to count as empty.
        var path = kind switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "data"),
            _ => "  ",
        };

        var error = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(path));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The columns are platform, XDG_DATA_HOME, APPDATA and the expected path. A relative XDG path
    /// is ignored in favour of the home default, and macOS ignores even an absolute one.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Defaults => new()
    {
        { "linux", "/xdg/data", null, "/xdg/data/CatapultKeep" },
        { "linux", null, null, "/home/ann/.local/share/CatapultKeep" },
        { "linux", "relative/data", null, "/home/ann/.local/share/CatapultKeep" },
        { "osx", "/xdg/data", null, "/home/ann/Library/Application Support/CatapultKeep" },
        { "windows", null, "/roaming", "/roaming/CatapultKeep" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Without_a_given_folder_the_users_data_folder_is_used(string platform, string? xdgDataHome, string? appData, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/ann",
            ["XDG_DATA_HOME"] = xdgDataHome,
            ["APPDATA"] = appData,
        };
        var os = platform switch { "linux" => OSPlatform.Linux, "osx" => OSPlatform.OSX, _ => OSPlatform.Windows };

        // The lookup returns null for a name that is absent as well as for one set to null, so
        // both read as an unset variable.
        var root = DataFolder.UserDataRoot(name => environment.GetValueOrDefault(name), os);

        // Path.Combine joins with the separator of the machine running the test, so on Windows the
        // result has a backslash that must be turned round before comparing.
        Assert.Equal(expected, Path.Combine(root, DataFolder.AppFolderName).Replace('\\', '/'));
    }
}

public sealed class ConfigFolderTests
{
    /// <summary>
    /// The columns are platform, XDG_CONFIG_HOME and the expected path. The variable counts on
    /// Linux alone, and there only when it is absolute.
    /// </summary>
    public static TheoryData<string, string?, string> Defaults => new()
    {
        { "linux", "/xdg/config", "/xdg/config/CatapultKeep" },
        { "linux", null, "/home/ann/.config/CatapultKeep" },
        { "linux", "relative/config", "/home/ann/.config/CatapultKeep" },
        { "osx", "/xdg/config", "/home/ann/Library/Application Support/CatapultKeep" },
        { "windows", "/xdg/config", "/roaming/CatapultKeep" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Settings_live_in_the_users_config_folder(string platform, string? xdgConfigHome, string expected)
    {
        // XDG_DATA_HOME is set in all cases as a decoy: a config lookup that read it by mistake
        // would give /xdg/data and fail.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/ann",
            ["XDG_CONFIG_HOME"] = xdgConfigHome,
            ["XDG_DATA_HOME"] = "/xdg/data",
            ["APPDATA"] = "/roaming",
        };
        var os = platform switch { "linux" => OSPlatform.Linux, "osx" => OSPlatform.OSX, _ => OSPlatform.Windows };

        var root = ConfigFolder.UserConfigRoot(name => environment.GetValueOrDefault(name), os);

        Assert.Equal(expected, Path.Combine(root, DataFolder.AppFolderName).Replace('\\', '/'));
    }

    [Fact]
    public void A_given_data_folder_holds_the_settings_too()
    {
        using var folder = new TempFolder();
        var given = Path.Combine(folder.Root, "data");

        // The first call creates the folder, so the second also has to accept one that already
        // exists.
        Assert.Equal(DataFolder.Resolve(given), ConfigFolder.Resolve(given));
    }
}
