using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;
using Image = TerraRace.Engine.UI.Image;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Engine.Tests.UI;

/// <summary>A headless runtime with its UI and input systems, and helpers to build canvases and elements.</summary>
public sealed class UiFixture : IDisposable
{
    private readonly TempFolder _dir = new("ui");

    public UiFixture(float screenWidth = 1280, float screenHeight = 720, string? resourcesRoot = null, bool headless = true)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = _dir.Path,
            Seed = 1,
            Headless = headless,
            LogToStandardError = false,
            CaptureLog = true,
            ResourcesRoot = resourcesRoot,
        });
        Ui = UiSystem.For(Runtime);
        if (headless) Ui.ScreenSize = new Vector2(screenWidth, screenHeight);
    }

    public Runtime Runtime { get; }

    public UiSystem Ui { get; }

    public InputSystem Input => Ui.Input;

    public InputScript Script => Input.Script;

    /// <summary>A canvas scaled against 1280x720 by the smaller ratio.</summary>
    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = Runtime.CreateObject(name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<CanvasScaler>();
        return obj.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
    }

    /// <summary>A child element placed at a point anchor (canvas units, y up), pivot at its lower left corner.</summary>
    public static RectTransform Element(Component parent, string name, float x, float y, float width, float height)
    {
        var obj = parent.GameObject.CreateChild(name);
        return obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);
    }

    public static Image ImageOn(RectTransform element, Color? color = null) => element.GameObject.AddComponent<Image>(i => i.Color = color ?? Color.White);

    /// <summary>A button with an image, counting its clicks into <paramref name="clicks"/> under its name.</summary>
    public static Button ButtonAt(Component parent, string name, float x, float y, float width, float height, List<string> clicks)
    {
        var rt = Element(parent, name, x, y, width, height);
        ImageOn(rt);
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Window position of a canvas point at the 1280x720 reference (y up).</summary>
    public Vector2 ScreenPoint(float canvasX, float canvasY)
    {
        var f = Ui.ScreenSize.Y / 720f;
        return new Vector2(canvasX * f, Ui.ScreenSize.Y - canvasY * f);
    }

    public void Tick(int frames = 1) => Runtime.RunFrames(frames);

    public void Dispose()
    {
        Runtime.Dispose();
        _dir.Dispose();
    }

    /// <summary>The data folder of the repository (fonts live in data/fonts).</summary>
    public static string RepositoryData()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data");
            if (File.Exists(Path.Combine(candidate, "fonts", "DejaVuSans.ttf"))) return candidate;
        }
        throw new DirectoryNotFoundException("data/fonts not found above " + AppContext.BaseDirectory);
    }
}
