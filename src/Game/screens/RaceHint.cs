using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Screens;

/// <summary>
/// The line above the button bar: "get ready" until GO, then what to do, until the player's first switch to a
/// ride that suits the ground; then it fades. It comes back with the help hand and fades again after the next
/// right switch.
/// </summary>
public class RaceHint : Behaviour
{
    /// <summary>Game seconds the hint takes to fade out.</summary>
    public const float FadeSeconds = 0.6f;

    private Text _text = null!;
    private Image _back = null!;
    private HelpMenu _helpMenu = null!;
    private PlayerTransformationControl? _player;

    /// <summary>The line, its backdrop, the overlay that brings it back and the player whose switches it watches (none: it stays).</summary>
    public void Bind(Text text, Image back, HelpMenu helpMenu, PlayerTransformationControl? player)
    {
        _text = text;
        _back = back;
        _helpMenu = helpMenu;
        _player = player;
    }

    protected override void Awake()
    {
        Binding.Require(_text, this);
        Binding.Require(_back, this);
        Binding.Require(_helpMenu, this);
    }

    [RuntimeState] private float _alpha = 1f;
    [RuntimeState] private bool _done;
    [RuntimeState] private bool _helpSeen;
    [RuntimeState] private Transport? _ride;
    [RuntimeState] private bool _judging;
    [RuntimeState] private bool _raised;

    /// <summary>Canvas units between the top of the screen and the hint while the help hand points into the bar.</summary>
    public const float RaisedTop = GameScreensBuilder.TopBandMargin + GameScreensBuilder.TopBandHeight + 12f;

    /// <summary>The hint has moved up under the top band, out of the help hand's way.</summary>
    public bool Raised => _raised;

    /// <summary>The hint is on screen (fully or fading).</summary>
    public bool Shown => _text.Enabled;

    /// <summary>The player has made the right switch the hint asks for and it has gone (or is going).</summary>
    public bool Done => _done;

    protected override void Update()
    {
        var racing = GameStatus.Status == EGameStatus.Game;
        // Under the pause the race's text stays.
        var value = racing || GameStatus.Status == EGameStatus.Pause ? ScreenTexts.RaceHint : ScreenTexts.GetReady;
        if (!ReferenceEquals(_text.Value, value)) _text.Value = value;
        if (racing) Watch();
        Place(racing && _helpMenu.IsShown && _helpMenu.PointedButton is not null);

        _alpha = _done ? MathF.Max(0f, _alpha - Time.DeltaTime / FadeSeconds) : 1f;
        var shown = _alpha > 0f;
        _text.Enabled = shown;
        _back.Enabled = shown;
        _text.Color = _text.Color.WithAlpha(_alpha);
        _back.Color = _back.Color.WithAlpha(ScreenWidgets.Shade.A * _alpha);
    }

    private void Watch()
    {
        // The help hand brings the hint back until the next right switch.
        var help = _helpMenu.IsShown && _helpMenu.PointedButton is not null;
        if (help && !_helpSeen) _done = false;
        _helpSeen = help;
        if (_player?.Transport is not { } ridden) return;
        if (_ride is not null && ridden != _ride) _judging = true;
        _ride = ridden;
        // A new ride is judged on the ground it reports; the right one ends the hint.
        if (_judging && _player.LastTerrain is { } ground && ground.Alive() && Suits(ground, ridden))
        {
            _judging = false;
            _done = true;
        }
    }

    // While the help hand points into the bar the hint waits at the top, clear of the hand over the buttons.
    private void Place(bool raised)
    {
        if (raised == _raised || GetComponent<RectTransform>() is not { } rect) return;
        _raised = raised;
        _rest ??= (rect.AnchorMin, rect.AnchoredPosition, rect.Pivot);
        var size = rect.SizeDelta;
        if (raised) rect.Place(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0f, -RaisedTop), size, new System.Numerics.Vector2(0.5f, 1f));
        else rect.Place(_rest.Value.Anchor, _rest.Value.Position, size, _rest.Value.Pivot);
    }

    [RuntimeState] private (System.Numerics.Vector2 Anchor, System.Numerics.Vector2 Position, System.Numerics.Vector2 Pivot)? _rest;

    private static bool Suits(Terrain ground, Transport ride) =>
        Array.IndexOf(ground.TransportTypes, ride.Type) >= 0 || ground.CanIRoad(ride);
}
