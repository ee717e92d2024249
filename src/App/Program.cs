using TerraRace.App;
using TerraRace.Engine;
using TerraRace.Game;
using TerraRace.Engine.Window;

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
        return RunWindow(options);
}

static int RunWindow(AppOptions options)
{
    var screenshot = options.Mode == AppMode.Screenshot;
    using var runtime = new Runtime(new RuntimeOptions { DataDirectory = options.DataDirectory, Seed = options.Seed, Headless = false });
    GameWindow window;
    try
    {
        // A screenshot is always 1280x720.
        window = GameWindow.Open(new WindowSettings { Resizable = !screenshot });
    }
    catch (WindowException e)
    {
        Console.Error.WriteLine($"TerraRace: {e.Message}");
        return 1;
    }
    using (window)
    {
        if (options.Demo)
        {
            DemoScene.Register(runtime);
            runtime.LoadSceneNow(DemoScene.Name);
        }
        else
        {
            GameScene.Register(runtime, GameContent.Load(runtime));
            runtime.LoadSceneNow(GameScene.Name);
        }
        if (!screenshot)
        {
            window.Run(runtime);
            return 0;
        }
        var file = Path.GetFullPath(options.ScreenshotFile!);
        try
        {
            window.Run(runtime, options.Frames, file);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"TerraRace: {e.Message}");
            return 1;
        }
        Console.WriteLine($"Saved {file} after {options.Frames} frames.");
    }
    return 0;
}
