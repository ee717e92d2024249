using TerraRace.Engine;
using TerraRace.Engine.UI;

namespace TerraRace.Game;

/// <summary>The line above the button bar: "get ready" while the buttons shuffle in, then what to do during the race.</summary>
public class RaceHint : Behaviour
{
    // Set in the scene.
    internal Text? _text;
    internal HelpMenu? _helpMenu;

    protected override void Update()
    {
        if (_text is null) return;
        var value = GameStatus.Status != EGameStatus.Game ? ScreenTexts.GetReady
            : _helpMenu is { IsShown: true } ? (Time.TimeScale == 0f ? ScreenTexts.Lesson : ScreenTexts.Stuck)
            : ScreenTexts.RaceHint;
        if (!ReferenceEquals(_text.Value, value)) _text.Value = value;
    }
}
