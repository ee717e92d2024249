/*
 * Picks a run by the first argument and returns its result as the exit code. With no argument or
 * an unlisted one, the whole argument list goes to BenchmarkDotNet's switcher over this assembly's
 * benchmark classes, and the exit code is 0.
 */
using BenchmarkDotNet.Running;
using TerraRace.Bench;

if (args.Length > 0 && args[0] == "alloc") return AllocProbe.Run();
if (args.Length > 0 && args[0] == "alloc-switching") return SwitchingAllocProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : RenderRun.DefaultFrames);
if (args.Length > 0 && args[0] == "spikes") return SpikesRun.Run(args);
if (args.Length > 0 && args[0] == "render") return RenderRun.Run(args);
if (args.Length > 0 && args[0] == "faults") return FaultsRun.Run(args);
if (args.Length > 0 && args[0] == "startup") return StartupRun.Run(args);
if (args.Length > 0 && args[0] == "figures") return FiguresRun.Run(args);
if (args.Length > 0 && args[0] == "fuzz-save") return SaveFuzzRun.Run(SaveFuzzRun.Parse(args, 1, 100_000), SaveFuzzRun.Parse(args, 2, 1));
// The "or" belongs to the pattern, so the length check guards both names. Without a count,
// preferences get 10,000 cases and content 1,000.
if (args.Length > 0 && args[0] is "fuzz-prefs" or "fuzz-content")
{
    var cases = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : args[0] == "fuzz-prefs" ? 10_000 : 1_000;
    return args[0] == "fuzz-prefs" ? FuzzRun.Prefs(cases) : FuzzRun.Content(cases);
}
if (args.Length > 0 && args[0] == "soak")
    return SoakRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200);

BenchmarkSwitcher.FromAssembly(typeof(FrameLoopBenchmarks).Assembly).Run(args);
return 0;
