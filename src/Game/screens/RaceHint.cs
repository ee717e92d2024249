using TerraRace.Engine;
using TerraRace.Engine.UI;

namespace TerraRace.Game;

/// <summary>
/// The line above the button bar: "get ready" while the buttons shuffle in, then what to do during the race. It
/// makes way while the help overlay points at a button.
/// </summary>
public class RaceHint : Behaviour
{
    // Set in the scene.
    internal Text? _text;
    internal Image? _back;
    internal HelpMenu? _helpMenu;

    protected override void Update()
    {
        if (_text is null) return;
        var shown = _helpMenu is not { IsShown: true };
        _text.Enabled = shown;
        if (_back is not null) _back.Enabled = shown;
        var value = GameStatus.Status == EGameStatus.Game ? ScreenTexts.RaceHint : ScreenTexts.GetReady;
        if (!ReferenceEquals(_text.Value, value)) _text.Value = value;
    }
}
