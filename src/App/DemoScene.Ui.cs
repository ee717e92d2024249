/*
 * Builds the demo's HUD in code: a canvas holding an upgrade button with a looping bar, and a
 * panel whose buttons call the SDK sample component. BuildUi makes the canvas and passes it to
 * BuildSdkExample, so both groups sit under one root. Two small behaviours, FillOverTime and
 * PauseStatus, then rewrite a fill amount and a text on each update from the game clock. Each has
 * its target set where the component is added, and does nothing while that target is null.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;

namespace TerraRace.App;

internal static partial class DemoScene
{
    static partial void BuildUi(Scene scene)
    {
        var canvas = scene.CreateObject("HUD");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();

        // An upgrade button: label and a bar that fills over time.
        var button = canvas.CreateChild("Upgrade button");
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(520f, 130f), new Vector2(0.5f, 0f));
        var background = button.AddComponent<Image>(i => i.Color = Color.FromHex("#FFB21F"));
        // The button needs its background image as target graphic, so the image is added first and
        // its reference captured.
        button.AddComponent<Button>(b => b.TargetGraphic = background);

        var label = button.CreateChild("Label");
        label.AddComponent<RectTransform>().Stretch(new Vector2(0f, 0.4f), Vector2.One);
        label.AddComponent<Text>(t =>
        {
            t.Value = "等级 最大 +25% 速度";
            t.FontSize = 44f;
            t.Color = Color.FromHex("#3A2200");
            t.Alignment = TextAnchor.MiddleCenter;
        });

        var track = button.CreateChild("Bar");
        // The bar takes 14 % to 32 % of the button's height and the label starts at 40 %, so the
        // two don't overlap.
        track.AddComponent<RectTransform>().Stretch(new Vector2(0.08f, 0.14f), new Vector2(0.92f, 0.32f));
        track.AddComponent<Image>(i => i.Color = Color.FromHex("#8A5A00"));
        var fill = track.CreateChild("Fill");
        fill.AddComponent<RectTransform>().StretchFull();
        var fillImage = fill.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#4CD964");
            i.FillMethod = ImageFillMethod.Horizontal;
            // Starts at the lower end of the range FillOverTime sweeps, so the first update causes
            // no jump.
            i.FillAmount = 0.6f;
        });
        fill.AddComponent<FillOverTime>(f => f.Image = fillImage);

        BuildSdkExample(scene, canvas);
    }

    /// <summary>The SDK's sample component with a button per action, and a line that shows game time and sound standing still under an ad.</summary>
    private static void BuildSdkExample(Scene scene, GameObject canvas)
    {
        // The sample is a scene object of its own, outside the canvas. It has to exist before the
        // action list, whose delegates are bound to this instance.
        var example = scene.CreateObject("PelkoSDKExample").AddComponent<Module.GeneralSDK.PelkoSDKExample>();
        (string Name, Action Act)[] actions =
        [
            ("Interstitial", example.ShowInterstitial),
            ("Rewarded video", example.ShowRewardedVideo),
            ("Banner", example.ShowBanner),
            ("Level start", example.SendLevelStart),
            ("Level failed", example.SendLevelFailed),
            ("Level complete", example.SendLevelComplete),
            ("Level interstitial", example.ShowLevelInterstitial),
        ];
        var panel = canvas.CreateChild("SDK example");
        // The height grows with the list: 72 for the status line and margins plus 64 a row, so 7
        // actions give 72 + 448 = 520.
        panel.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(400f, 72f + actions.Length * 64f), new Vector2(0f, 1f));
        panel.AddComponent<Image>(i => i.Color = new Color(0.07f, 0.09f, 0.16f, 0.72f));
        var status = panel.CreateChild("Status");
        status.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(390f, 48f), new Vector2(0.5f, 1f));
        var statusText = status.AddComponent<Text>(t =>
        {
            t.FontSize = 20f;
            t.Color = Color.White;
            t.Alignment = TextAnchor.MiddleCenter;
        });
        status.AddComponent<PauseStatus>(p => p.Text = statusText);
        for (var i = 0; i < actions.Length; i++)
        {
            // Declared inside the loop, so the lambdas below capture this row's own name and not a
            // variable shared between rows.
            var (name, act) = actions[i];
            var button = panel.CreateChild($"{name} button");
            // Rows are 64 apart, starting 64 down to clear the status line. The seventh (i = 6)
            // starts at 448 and is 54 high, ending at 502 inside the panel's 520.
            button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -64f - i * 64f), new Vector2(300f, 54f), new Vector2(0.5f, 1f));
            var background = button.AddComponent<Image>(img => img.Color = Color.FromHex("#FFFFFF"));
            button.AddComponent<Button>(b => b.TargetGraphic = background).OnClick.AddListener(act);
            var label = button.CreateChild("Label");
            label.AddComponent<RectTransform>().StretchFull();
            label.AddComponent<Text>(t =>
            {
                t.Value = name;
                t.FontSize = 28f;
                t.Color = Color.FromHex("#1D2433");
                t.Alignment = TextAnchor.MiddleCenter;
            });
        }
    }

    /// <summary>Game time and the sound's hold, so an ad's freeze shows.</summary>
    private sealed class PauseStatus : Behaviour
    {
        public Text? Text;

        protected override void Update()
        {
            if (Text is null) return;
            // The invariant culture keeps a decimal point whatever the machine's language. Clock
            // and sound are read separately, so the line can show one held while the other runs.
            Text.Value = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"game time {Time.Now:0.0} s {(Time.IsPaused ? "(held)" : "")}  sound {(Runtime.Audio.IsPaused ? "held" : "on")}");
        }
    }

    /// <summary>Fills the demo bar from 0.6 to 1 and over again.</summary>
    private sealed class FillOverTime : Behaviour
    {
        public Image? Image;

        protected override void Update()
        {
            if (Image is null) return;
            // The remainder is taken before narrowing to float, so a long run doesn't coarsen the
            // motion. At 5 s it is 1, a quarter of the cycle, giving 0.6 + 0.4 * 0.25 = 0.7; at
            // each multiple of 4 s the bar drops back to 0.6.
            Image.FillAmount = 0.6f + 0.4f * (float)(Time.Now % 4.0 / 4.0);
        }
    }
}
