/*
 * Prints what parsing produced, then runs the report only if options came back.
 */
using CatapultKeep.Balance;

var (options, exitCode, output, error) = BalanceOptions.Parse(args);
Console.Out.Write(output);
Console.Error.Write(error);
return options is null ? exitCode : BalanceReport.Run(options.Levels, options.FirstSeed, options.Seeds, options.ReportPath);
