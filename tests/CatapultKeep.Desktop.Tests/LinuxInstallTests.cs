/*
 * Installs a stub build with the real install.sh into a temporary home, reads the menu entry it
 * writes, then removes it again. The test copies the packaging files beside the stub, and Run
 * starts the script with HOME pointing at that folder. ExecArguments then decodes the entry's Exec
 * line the way a launcher would, so the check is on the path that would be started and not on how
 * it was escaped. The install must come before the --remove run, which works on what the first
 * left in the same home.
 */
using System.Diagnostics;
using System.Text;

namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// packaging/linux/install.sh, run as a player would beside a build, into a home folder of the
/// test's own: the menu entry must start the installed game whatever the home folder is called.
/// </summary>
public sealed class LinuxInstallTests
{
    [Theory]
    [InlineData("player")]
    [InlineData("a b&c\"d$e%f\\g`h")]
    public void The_menu_entry_names_the_installed_game_by_its_path_and_remove_takes_it_out(string homeName)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var root = Directory.CreateTempSubdirectory("ck-install-");
        try
        {
            string build = Directory.CreateDirectory(Path.Combine(root.FullName, "build")).FullName;
            string home = Directory.CreateDirectory(Path.Combine(root.FullName, homeName)).FullName;
            string packaging = Path.Combine(Repository.Root(), "packaging", "linux");
            foreach (var name in new[] { "install.sh", "catapult-keep.desktop", "catapult-keep.metainfo.xml" })
            {
                File.Copy(Path.Combine(packaging, name), Path.Combine(build, name));
            }

            File.WriteAllText(Path.Combine(build, "CatapultKeep"), "#!/bin/sh\n");
            File.WriteAllBytes(Path.Combine(build, "catapult-keep.png"), [0x89, 0x50, 0x4E, 0x47]);

            Run(build, home);
            string entry = Path.Combine(home, ".local", "share", "applications", "catapult-keep.desktop");
            string exec = Assert.Single(File.ReadAllLines(entry), l => l.StartsWith("Exec=", StringComparison.Ordinal));
            string game = Path.Combine(home, ".local", "bin", "CatapultKeep");
            // The whole list is compared, so a space in the home name that was left unquoted would
            // fail here by splitting the path into two arguments.
            Assert.Equal([game], ExecArguments(exec["Exec=".Length..]));
            Assert.True(File.Exists(game));

            Run(build, home, "--remove");
            Assert.False(File.Exists(game));
            Assert.False(File.Exists(entry));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    private static void Run(string build, string home, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(build, "install.sh"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["HOME"] = home;
        // An inherited XDG_DATA_HOME could send the entry outside the test's home, while the test
        // looks under .local/share.
        start.Environment.Remove("XDG_DATA_HOME");
        using var process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"install.sh {string.Join(' ', args)} exited {process.ExitCode}: {error}");
    }

    /// <summary>
    /// An Exec value as a launcher reads it: the file's own escapes first (\\ \s \n \t \r), then
    /// the arguments, split at spaces outside double quotes, with \" \` \$ \\ inside them; %% is %.
    /// </summary>
    private static List<string> ExecArguments(string value)
    {
        // Two passes, because the two layers of escaping nest: \\$ in the file becomes \$ here and
        // $ in the quoted pass below, and a single backslash in a path is written as four.
        var unescaped = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                char next = value[++i];
                // Any other escaped character stands for itself, so \\ gives one backslash. A lone
                // backslash at the very end has no partner and is kept by the else branch.
                unescaped.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next });
            }
            else
            {
                unescaped.Append(value[i]);
            }
        }

        var args = new List<string>();
        var current = new StringBuilder();
        bool quoted = false;
        // Tells an argument that has begun from a gap between arguments: a pair of empty quotes
        // still yields an empty argument, while a run of spaces yields none.
        bool any = false;
        string text = unescaped.ToString();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted && c == '\\' && i + 1 < text.Length && "\"`$\\".Contains(text[i + 1], StringComparison.Ordinal))
            {
                current.Append(text[++i]);
            }
            else if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (c == ' ' && !quoted)
            {
                if (any)
                {
                    args.Add(current.ToString());
                }

                current.Clear();
                any = false;
            }
            else if (c == '%' && i + 1 < text.Length && text[i + 1] == '%')
            {
                // Applies inside and outside quotes alike. A % without a second one after it falls
                // through to the last branch and is kept as it is.
                current.Append('%');
                i++;
                any = true;
            }
            else
            {
                current.Append(c);
                any = true;
            }
        }

        // The last argument has no space after it to close it, so it is added here.
        if (any)
        {
            args.Add(current.ToString());
        }

        return args;
    }
}
