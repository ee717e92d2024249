/*
 * Builds the demo scene's on-screen layer, a canvas with one upgrade button holding a label and a
 * bar, and attaches a FillOverTime component that moves the bar's fill with the clock.
 */
using System.Numerics;
using TerraRace.Engine;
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
        // Kept in a local because the Button on the next line takes this image as its
        // TargetGraphic, so the image has to exist first.
        var background = button.AddComponent<Image>(i => i.Color = Color.FromHex("#FFB21F"));
        button.AddComponent<Button>(b => b.TargetGraphic = background);

        var label = button.CreateChild("Label");
        // The label spans the heights from 0.4 to 1 and the bar those from 0.14 to 0.32, so the
        // two do not overlap.
        label.AddComponent<RectTransform>().Stretch(new Vector2(0f, 0.4f), Vector2.One);
        label.AddComponent<Text>(t =>
        {
            t.Value = "等级 最大 +25% 速度";
            t.FontSize = 44f;
            t.Color = Color.FromHex("#3A2200");
            t.Alignment = TextAnchor.MiddleCenter;
        });

        var track = button.CreateChild("Bar");
        track.AddComponent<RectTransform>().Stretch(new Vector2(0.08f, 0.14f), new Vector2(0.92f, 0.32f));
        track.AddComponent<Image>(i => i.Color = Color.FromHex("#8A5A00"));
        var fill = track.CreateChild("Fill");
        fill.AddComponent<RectTransform>().StretchFull();
        var fillImage = fill.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#4CD964");
            i.FillMethod = ImageFillMethod.Horizontal;
            i.FillAmount = 0.6f;
        });
        fill.AddComponent<FillOverTime>(f => f.Image = fillImage);
    }

    /// <summary>Fills the demo bar from 0.6 to 1 and over again.</summary>
    private sealed class FillOverTime : Behaviour
    {
        public Image? Image;

        protected override void Update()
        {
            if (Image is null) return;
            // One pass takes 4 seconds of Time.Now: at 1 s the fill is 0.7, at 3 s 0.9, and at 4 s
            // it drops back to 0.6. The remainder is taken in double before the cast to float.
            Image.FillAmount = 0.6f + 0.4f * (float)(Time.Now % 4.0 / 4.0);
        }
    }
}
