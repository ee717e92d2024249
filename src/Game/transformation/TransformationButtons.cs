using System.Globalization;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Input;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Transformation;

/// <summary>The bar of transformation buttons, one per transport the level offers, in the level's order.</summary>
public class TransformationButtons : Behaviour
{
    private TransformationButtonsParts _parts = null!;

    public void Bind(TransformationButtonsParts parts) => _parts = parts;

    protected override void Awake() => Binding.Require(_parts, this);

    /// <summary>Width of a button and the gap between two, in canvas units. Set in the scene.</summary>
    internal float _buttonSize = 132f;
    internal float _spacing = 18f;

    [RuntimeState] private TransformationButton[] _transformationButtons = [];
    [RuntimeState] public Action? OnComplete;
    [RuntimeState] private int _completedCount;
    [RuntimeState] private bool _waiting;
    [RuntimeState] private TransformationButton? _queued;
    [RuntimeState] private Text? _countdown;

    /// <summary>Points the bar's countdown number stands in, canvas units.</summary>
    public const float CountdownFontSize = 100f;

    /// <summary>
    /// From <see cref="Init"/> until <see cref="Go"/>: the buttons are dimmed, and a press is kept (the last one
    /// wins) and switched to on the start, as a player who picks the first ride on the starting line expects.
    /// </summary>
    public bool Waiting => _waiting;

    /// <summary>The button pressed before the start, switched to when the race starts; none when no press is kept.</summary>
    public TransformationButton? Queued => _queued;

    /// <summary>What the bar shows over its dimmed buttons while it waits: the countdown number, or nothing.</summary>
    public string CountdownShown => _countdown is { } label && _countdownDisc is { ActiveSelf: true } ? label.Value : "";

    /// <summary>Builds the bar; <paramref name="onComplete"/> runs once every button has ended its shuffle.</summary>
    public void Init(Action? onComplete)
    {
        OnComplete = onComplete;
        _waiting = true;
        _queued = null;
        var data = _parts.LevelController.Data;
        var converter = _parts.LevelController.DataConverter;
        var templates = data is null || converter is null ? [] : converter.GetTransports(data.TransportTypes).OfType<Transport>().ToArray();
        _transformationButtons = new TransformationButton[templates.Length];
        for (var i = 0; i < templates.Length; i++) _transformationButtons[i] = CreateButton(templates[i], i, templates.Length);
        if (templates.Length == 0)
        {
            Log.Error("TransformationButtons: the level offers no transport the converter knows, so the bar stays empty.");
            OnComplete?.Invoke();
        }
    }

    /// <summary>Keeps <paramref name="button"/>'s press for the start; the button of the ride the racer starts on drops a kept press.</summary>
    internal void Queue(TransformationButton button)
    {
        if (!_waiting) return;
        _queued = button.IsSelected ? null : button;
    }

    /// <summary>Shows <paramref name="number"/> over the waiting bar (0: no number).</summary>
    public void ShowCountdown(int number)
    {
        var label = _countdown ??= CreateCountdownLabel();
        label.Value = number.ToString(CultureInfo.InvariantCulture);
        _countdownDisc?.SetActive(_waiting && number > 0);
    }

    /// <summary>The race starts: the buttons light up and a press kept from before is switched to now.</summary>
    public void Go()
    {
        _waiting = false;
        _countdownDisc?.SetActive(false);
        var queued = _queued;
        _queued = null;
        queued?.OnTrasformationClicked();
    }

    private Text CreateCountdownLabel()
    {
        // On a dark disc in the middle of the bar, over the dimmed buttons.
        var disc = GameObject.CreateChild("Countdown");
        disc.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CountdownFontSize, CountdownFontSize));
        disc.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#1D2433").WithAlpha(0.8f);
            i.RaycastTarget = false;
        });
        var label = disc.CreateChild("Number");
        label.AddComponent<RectTransform>().StretchFull();
        _countdownDisc = disc;
        return label.AddComponent<Text>(t =>
        {
            t.FontSize = CountdownFontSize * 0.8f;
            t.Color = Color.FromHex("#FFD23F");
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
    }

    [RuntimeState] private GameObject? _countdownDisc;

    /// <summary>The created buttons, in the level's transport order.</summary>
    public TransformationButton[] Get() => _transformationButtons;

    private TransformationButton CreateButton(Transport transport, int index, int count)
    {
        var button = Instantiate(_parts.Button, Transform);
        // Named by its transport, so a script taps the car's button wherever the shuffle put it.
        button.GameObject.Name = $"Transformation button {transport.Type}";
        // A long bar shrinks its buttons to fit its own width.
        var width = GetComponent<RectTransform>()?.Rect.Width ?? float.PositiveInfinity;
        var size = MathF.Min(_buttonSize, (width - _spacing * (count - 1)) / count);
        var x = (index - (count - 1) * 0.5f) * (size + _spacing);
        button.Place(this, new Vector2(x, 0f), new Vector2(size, size));
        if (index < 9)
        {
            var digit = index + 1;
            if (button.GetComponent<Button>() is { } tap) tap.Shortcut = KeyCodes.ForDigit(digit);
            button.SetKey(digit.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            button.SetKey("");
        }
        if (_parts.PlayerTransformationControl is { } player && _parts.Icons.RacerIcon(transport, player.Material) is { } icon) button.SetIcon(icon);
        button.Completed += Button_Completed;
        button.Init(transport, _parts.PlayerTransformationControl, _parts.LevelController);
        return button;
    }

    private void Button_Completed()
    {
        _completedCount++;
        if (_completedCount == _transformationButtons.Length) OnComplete?.Invoke();
    }
}

/// <summary>The button template the bar is made of, the racer its buttons switch, and the level that lists the transports.</summary>
public sealed record TransformationButtonsParts
{
    public required TransformationButton Button { get; init; }

    /// <summary>None when the level's first transport could not be made; the buttons then switch nothing.</summary>
    public required PlayerTransformationControl? PlayerTransformationControl { get; init; }
    public required LevelController LevelController { get; init; }

    /// <summary>Where the buttons get their icons in the player's colours.</summary>
    public required ScreenTemplates Icons { get; init; }
}
