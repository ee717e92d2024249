using TerraRace.Engine.Core;
using TerraRace.Engine.Fonts;
using TerraRace.Engine.UI;
using TerraRace.Engine.Window;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Tests;

/// <summary>
/// A 1280x720 window and a runtime drawing into it, with the UI and the game's fonts, on a scratch data folder; call
/// it on the window's thread (<see cref="WindowThread.Run"/>). Disposing releases the runtime, then the window.
/// </summary>
internal sealed class WindowedRuntime : IDisposable
{
    private readonly TempFolder _folder;

    public WindowedRuntime(string purpose, bool withUi = true, bool captureLog = false)
    {
        GameStatus.Reset();
        _folder = new TempFolder(purpose);
        Window = GameWindow.Open(new WindowSettings { Resizable = false });
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = _folder.Path, Seed = 1, Headless = false, LogToStandardError = false, CaptureLog = captureLog });
        _ = Runtime.Graphics;
        if (withUi) Runtime.AddSystem(new UiSystem(Runtime, new FontAtlas([.. UiSystem.DefaultFontFiles.Select(f => Path.Combine(RepoContent.Root, f))], FontAtlas.DefaultBaseSize, Runtime.Log)));
    }

    public GameWindow Window { get; }

    public Runtime Runtime { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        GameStatus.Reset();
        Window.Dispose();
        _folder.Dispose();
    }
}
