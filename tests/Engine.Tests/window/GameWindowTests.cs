using Raylib_cs;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.Tests.UI;
using TerraRace.Engine.Window;

namespace TerraRace.Engine.Tests.Window;

[Collection(RaylibCollection.Name)]
[Trait("Category", "Window")]
public class GameWindowTests
{
    private static readonly Raylib_cs.Color Red = new(220, 30, 30, 255);

    /// <summary>
    /// A plain Xvfb (no -noreset) resets when its last client leaves. The display check used to close its connection
    /// just before GLFW opened its own, so on a display with no other client GLFW landed in the reset and raylib
    /// crashed, about one start in ten. Each opening here is on a fresh server of that kind.
    /// </summary>
    [Fact]
    public void The_window_opens_every_time_on_a_fresh_display_that_resets_when_its_last_client_leaves()
    {
        var suiteDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        WindowThread.Run(() =>
        {
            try
            {
                for (var i = 0; i < 25; i++)
                {
                    using var server = new XvfbServer();
                    XvfbServer.UseDisplay(server.Display);
                    OpenDrawAndClose(i);
                }
            }
            finally
            {
                XvfbServer.UseDisplay(suiteDisplay);
            }
        });
    }

    [Fact]
    public void The_window_opens_and_closes_many_times_in_one_process()
    {
        Display.Require();
        WindowThread.Run(() =>
        {
            for (var i = 0; i < 25; i++) OpenDrawAndClose(i);
        });
    }

    /// <summary>Opens the window, clears it red and reads the screen back: a window without a working GL context fails here.</summary>
    private static void OpenDrawAndClose(int attempt)
    {
        using var window = GameWindow.Open(new WindowSettings { Width = 320, Height = 180, Resizable = false, Quality = GraphicsQuality.Low, Title = $"TerraRace {attempt}" });
        Assert.True(Raylib.IsWindowReady(), $"opening {attempt}: the window is not ready");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Red);
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var c = Raylib.GetImageColor(shot, shot.Width / 2, shot.Height / 2);
            Assert.True((c.R, c.G, c.B) == (Red.R, Red.G, Red.B), $"opening {attempt}: the screen shows {c.R},{c.G},{c.B}");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
