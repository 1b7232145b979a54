using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(CleanAndCook.Bench.LobbyFrame).Assembly).Run(args);
