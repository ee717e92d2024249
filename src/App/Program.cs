using TerraRace.App;
using TerraRace.Engine;
using TerraRace.Game;

AppOptions options;
try
{
    options = CommandLine.Parse(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"TerraRace: {e.Message}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

switch (options.Mode)
{
    case AppMode.Help:
        Console.WriteLine(CommandLine.Usage);
        return 0;
    case AppMode.Headless:
        using (var runtime = new Runtime(new RuntimeOptions { DataDirectory = options.DataDirectory, Seed = options.Seed }))
        {
            runtime.RegisterScene("Empty", _ => { });
            runtime.LoadSceneNow("Empty");
            runtime.RunFrames(options.Frames!.Value);
            Console.WriteLine($"Ran {options.Frames} headless frames ({runtime.Time.Now:0.###} s of game time).");
        }
        return 0;
    case AppMode.ValidateContent:
        {
            var root = options.ContentDirectory ?? ContentPaths.DefaultRoot;
            if (!Directory.Exists(root))
            {
                Console.Error.WriteLine($"TerraRace: content folder \"{root}\" not found.");
                return 1;
            }
            var report = ContentValidator.ValidateAll(root);
            foreach (var fault in report.Faults) Console.WriteLine(fault);
            Console.WriteLine(report.Summary);
            return report.IsClean ? 0 : 1;
        }
    default:
        Console.Error.WriteLine("TerraRace: the game window is not built yet; try --headless --frames N.");
        return 1;
}
