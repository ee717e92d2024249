using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Screens;

/// <summary>
/// The line above the button bar: "get ready" while the buttons shuffle in, then what to do during the race. It
/// makes way while the help overlay points at a button.
/// </summary>
public class RaceHint : Behaviour
{
    private Text _text = null!;
    private Image _back = null!;
    private HelpMenu _helpMenu = null!;

    /// <summary>The line, its backdrop, and the overlay it makes way for.</summary>
    public void Bind(Text text, Image back, HelpMenu helpMenu)
    {
        _text = text;
        _back = back;
        _helpMenu = helpMenu;
    }

    protected override void Awake()
    {
        Binding.Require(_text, this);
        Binding.Require(_back, this);
        Binding.Require(_helpMenu, this);
    }

    protected override void Update()
    {
        var shown = !_helpMenu.IsShown;
        _text.Enabled = shown;
        _back.Enabled = shown;
        var value = GameStatus.Status is EGameStatus.Game or EGameStatus.Pause ? ScreenTexts.RaceHint : ScreenTexts.GetReady;
        if (!ReferenceEquals(_text.Value, value)) _text.Value = value;
    }
}
