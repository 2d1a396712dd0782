/*
 * Checks that BalanceOptions.Parse turns good arguments into an options value, and answers bad
 * ones with null options, the BadUsage code and an error that mentions --help.
 */
using CatapultKeep.Balance;

namespace CatapultKeep.Desktop.Tests;

/// <summary>The developers' balance tool reads its levels, seeds and report path, and refuses bad ones.</summary>
public class BalanceOptionsTests
{
    [Fact]
    public void A_balance_run_reads_its_levels_seeds_and_report()
    {
        var parse = BalanceOptions.Parse(["--levels", "2-5", "--seed", "4", "--seeds", "2", "--report", "out/balance.md"]);

        // The whole value is compared at once, and the relative report path is expected back as a
        // full path.
        Assert.Equal(new BalanceOptions(new LevelRange(2, 5), 4, 2, Path.GetFullPath("out/balance.md")), parse.Options);
        var single = BalanceOptions.Parse(["--levels", "3"]);
        Assert.True(single.Options is not null, single.Error);
        // A lone number is a range of one level: "3" gives 3 to 3.
        Assert.Equal(new LevelRange(3, 3), single.Options!.Levels);
    }

    [Theory]
    [InlineData("levels are required")]
    [InlineData("--levels", "3-1")]
    [InlineData("--levels", "zero")]
    [InlineData("--levels", "-2")]
    [InlineData("--levels", "0-2", "--seeds", "0")]
    [InlineData("--levels", "0-2", "--bogus")]
    public void Bad_options_exit_with_2_and_a_message(params string[] args)
    {
        // A row whose first word lacks "--" is only a label, so it parses an empty argument list.
        var parse = BalanceOptions.Parse(args[0].StartsWith("--", StringComparison.Ordinal) ? args : []);

        Assert.Null(parse.Options);
        Assert.Equal(BalanceOptions.BadUsage, parse.ExitCode);
        Assert.Contains("--help", parse.Error, StringComparison.Ordinal);
    }
}
