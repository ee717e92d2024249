/*
 * Plays one race in a real window and judges the picture by counting pixels in the saved
 * screenshots. The test picks the output folder and hands the work to Play, which builds the
 * runtime, the content and the scene in that order, because each is built from the one before.
 * Play then starts the race, steps it frame by frame through RunUntil, and compares regions of the
 * screenshots with the screen rectangles of live UI elements. GameStatus and LevelController keep
 * static state, so they are cleared both before and after the run.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Fonts;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;
using TerraRace.Engine.Window;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Screens;

/// <summary>
/// The game scene drawn in a real window with stand-in rides: the transport icons rendered from the models, the
/// racer's marker and the help hand. Needs an X display (the test script runs under xvfb-run); set
/// TERRARACE_SHOTS to a folder to keep the screenshots.
/// </summary>
[Trait("Category", "Window")]
public sealed class RaceWindowTests
{
    /// <summary>
    /// The runner never switches ride in this test, so the Heli piece, which lists Helicopter and
    /// Deltaplan but not Human, is where he gets stuck. Of those two the level offers only the
    /// Helicopter, which makes it the button the help hand must point at.
    /// </summary>
    private static readonly TestPiece[] Track =
    [
        new(EObstacleType.Road, 10f, 10f, ETransportType.Car, ETransportType.Human),
        new(EObstacleType.Heli, 20f, 20f, ETransportType.Helicopter, ETransportType.Deltaplan),
        new(EObstacleType.Road, 40f, 60f, ETransportType.Car, ETransportType.Human),
    ];

    [Fact]
    public void The_race_screen_shows_each_transport_model_on_its_button_the_player_marker_and_the_hand_when_stuck()
    {
        Display.Require();
        var keep = Environment.GetEnvironmentVariable("TERRARACE_SHOTS");
        // The random suffix keeps runs that share the temp folder apart. A folder named in the
        // environment variable is used as it stands.
        var dir = keep ?? Path.Combine(Path.GetTempPath(), "terrarace-race-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            WindowThread.Run(() => Play(dir));
        }
        finally
        {
            // Runs after a failed assertion too, so only a folder named by the caller keeps its
            // screenshots.
            if (keep is null) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Compares byte channels (0 to 255) with float channels (0 to 1) scaled by 255, each channel
    /// on its own and without alpha. A wanted 0.5 with tolerance 40 accepts 88 to 167.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, Engine.Rendering.Color want, int tolerance) =>
        Math.Abs(c.R - want.R * 255f) <= tolerance && Math.Abs(c.G - want.G * 255f) <= tolerance && Math.Abs(c.B - want.B * 255f) <= tolerance;

    private static void Play(string dir)
    {
        GameStatus.Reset();
        LevelController.ClearInstance();
        using var window = GameWindow.Open(new WindowSettings { Resizable = false });
        var runtime = new Runtime(new RuntimeOptions { DataDirectory = Path.Combine(dir, "data"), Seed = 1, Headless = false, LogToStandardError = false, CaptureLog = true });
        try
        {
            // The fonts come from the repository's data folder; the 3D world first, so the UI draws on top.
            _ = runtime.Graphics;
            runtime.AddSystem(new UiSystem(runtime, new FontAtlas([.. UiSystem.DefaultFontFiles.Select(f => Path.Combine(RepoContent.Root, f))], FontAtlas.DefaultBaseSize, runtime.Log)));
            runtime.Prefs.SetInt(LevelController.CurrentLevelKey, 9); // level 10: Human, Car, Helicopter
            var content = GameContent.Load(runtime, RepoContent.Root);
            foreach (var type in Enum.GetValues<ETransportType>()) content.Converter.SetTransport(type, StandInContent.MakeRide(runtime, type, null));
            // Without bots the player is the only racer, so Members[0] below is the player's
            // marker.
            content.BotCount = 0;
            GameSceneParts? parts = null;
            Module.GeneralSDK.SdkStartup.Register(runtime);
            // The callback runs when the scene loads, so parts stays null until LoadSceneNow has
            // returned.
            runtime.RegisterScene(GameScene.Name, scene =>
            {
                var (terrains, finish, start) = StandInContent.BuildTrack(scene, Track, 90f);
                parts = GameScene.Build(scene, content);
                StandInContent.SetAsideOtherTracks(runtime, [start, finish.GameObject, .. terrains.Select(t => t.GameObject)]);
            });
            runtime.LoadSceneNow(GameScene.Name);
            var screens = parts!.Screens!;
            window.Run(runtime, 3, Path.Combine(dir, "menu.png"));

            InputSystem.For(runtime).Script.ClickElement(screens.StartButton!.GetComponent<RectTransform>()!);
            Assert.True(RunUntil(window, runtime, () => GameStatus.Status == EGameStatus.Game), "the race did not start");
            RunUntil(window, runtime, () => runtime.Time.Now > 0 && parts.Player!.Transport!.Transform.Position.Z > 8f);
            var racing = Path.Combine(dir, "race.png");
            window.Run(runtime, 1, racing);

            using (var shot = new Shot(racing))
            {
                foreach (var button in screens.Buttons!.Get())
                {
                    var icon = Pixels(button._icon!.RectTransform!.ScreenRect);
                    var colours = shot.Distinct(icon);
                    // A flat tile has only a few colours, while a shaded model spreads over many,
                    // so the count tells the two apart.
                    Assert.True(colours >= 12, $"the {button.Transport!.Type} button shows {colours} colours: no rendered model on it");
                }
                // The icons are in the racer's colours, and the ridden transport's button wears the ring.
                var paint = GameRacersBuilder.RacerSlots[0].Color;
                foreach (var button in screens.Buttons.Get())
                {
                    var painted = shot.Count(Pixels(button._icon!.RectTransform!.ScreenRect), c => Near(c, paint, 40));
                    Assert.True(painted > 40, $"the {button.Transport!.Type} icon shows {painted} pixels in the racer's colour");
                }
                // Single also fails the test when no button or more than one is selected.
                var ridden = screens.Buttons.Get().Single(b => b.IsSelected);
                var tile = ridden.RectTransform!.ScreenRect;
                // A strip 5 pixels high that starts 6 above the tile and reaches 6 past it on both
                // sides. For a tile at x 100, y 600 and 80 wide it covers x 94 to 186 and y 594 to
                // 599, and more than 184 matching pixels, over two full rows, must be found.
                var ring = Pixels(new Rect(tile.X - 6f, tile.Y - 6f, tile.Width + 12f, 5f));
                Assert.True(shot.Count(ring, c => Near(c, TransformationButton.SelectedRing, 30)) > ring.Width * 2, "no ring over the ridden transport's button");
                var marker = screens.Members[0].Icon!.ScreenRect;
                Assert.True(shot.Near(marker.Center, GameRacersBuilder.RacerSlots[0].Color, 40), $"the player's marker is {shot.At(marker.Center)}");
            }

            Assert.True(RunUntil(window, runtime, () => screens.Help!.IsShown, 1200), "the stuck runner got no help");
            window.Run(runtime, 20, Path.Combine(dir, "stuck.png"));
            using (var shot = new Shot(Path.Combine(dir, "stuck.png")))
            {
                Assert.Equal(ETransportType.Helicopter, screens.Help!.PointedButton!.Transport!.Type);
                var hand = Pixels(screens.Help.Hand!.RectTransform!.ScreenRect);
                // Picks light yellow pixels: white fails on its high blue value, and dark colours
                // fail on red.
                Assert.True(shot.Count(hand, c => c.R > 200 && c.G > 180 && c.B < 160) > 200, "the hand glyph is not drawn");
            }

            GameStatus.Set(EGameStatus.Fail);
            window.Run(runtime, 3, Path.Combine(dir, "fail.png"));
            // The log covers the whole run, so an error logged at any earlier step fails here,
            // with its message in the output.
            Assert.Empty(runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        }
        finally
        {
            // This block runs before the window's using declaration is disposed, so the runtime
            // goes while the window still exists.
            runtime.Dispose();
            GameStatus.Reset();
            LevelController.ClearInstance();
        }
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame, and once
    /// more after the last, so that frame's effect still counts.
    /// </summary>
    private static bool RunUntil(GameWindow window, Runtime runtime, Func<bool> condition, int frames = 600)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            window.Run(runtime, 1);
        }
        return condition();
    }

    /// <summary>
    /// Rounds position and size separately to whole pixels, with halves going to the even number:
    /// 10.5 becomes 10 and 11.5 becomes 12.
    /// </summary>
    private static Rect Pixels(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}
