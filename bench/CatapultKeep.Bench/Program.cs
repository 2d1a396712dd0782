using BenchmarkDotNet.Running;

// Every suite in this assembly: pick with --filter, e.g. `dotnet run -c Release --project bench/CatapultKeep.Bench -- --filter *Physics*`.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
