using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(TerraRace.Bench.FrameLoopBenchmarks).Assembly).Run(args);
