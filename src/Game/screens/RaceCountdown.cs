using System.Collections;
using System.Globalization;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Models;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;

namespace TerraRace.Game.Screens;

/// <summary>
/// 3, 2, 1, GO over the start lights once the buttons have shuffled in. The racers stand until GO; the bar keeps
/// the presses made before it. Every race starts <see cref="Seconds"/> later than the shuffle's end, in the window
/// and headless alike.
/// </summary>
public class RaceCountdown : Behaviour
{
    /// <summary>The first number, and game seconds each number stays.</summary>
    public const int From = 3;
    public const float StepSeconds = 1f;

    /// <summary>Game seconds from the first number to GO: how much later than the shuffle's end every race starts.</summary>
    public const float Seconds = From * StepSeconds;

    /// <summary>Game seconds GO stays on screen once the racers are off.</summary>
    public const float GoSeconds = 0.8f;

    /// <summary>Canvas units kept free at the top of the screen for the top panel.</summary>
    public const float TopMargin = 90f;

    public static readonly Color NumberColor = Color.FromHex("#FFD23F");
    public static readonly Color GoColor = Color.FromHex("#4CD964");

    private RaceCountdownParts _parts = null!;

    public void Bind(RaceCountdownParts parts) => _parts = parts;

    protected override void Awake() => Binding.Require(_parts, this);

    public static readonly Color LampOff = Color.FromHex("#2B2F36");
    public static readonly Color LampRed = Color.FromHex("#FF3B3B");
    public static readonly Color LampGreen = Color.FromHex("#3DFF6A");

    [RuntimeState] private int _number;
    [RuntimeState] private GameObject? _lamps;
    [RuntimeState] private Material[] _lampPaint = [];
    [RuntimeState] private bool _counting;
    [RuntimeState] private bool _shown;

    /// <summary>The number on screen (3, 2, 1) while counting; 0 before the first and from GO on.</summary>
    public int Number => _number;

    /// <summary>Between the first number and GO.</summary>
    public bool Counting => _counting;

    /// <summary>The countdown's text is on screen (a number or GO).</summary>
    public bool Shown => _shown;

    /// <summary>What the countdown shows; empty when nothing.</summary>
    public string Caption => _shown ? _parts.Number.Value : "";

    /// <summary>Counts down, then starts the race: <paramref name="go"/> runs on GO, before the bar lets its kept press go.</summary>
    public void Begin(Action go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (_counting) return;
        StartRoutine(Count(go));
    }

    private IEnumerator Count(Action go)
    {
        _counting = true;
        var cues = GameCues.For(Runtime);
        HangLamps();
        for (var n = From; n >= 1; n--)
        {
            _number = n;
            LightLamps(From - n + 1, go: false);
            Show(n.ToString(CultureInfo.InvariantCulture), NumberColor);
            _parts.Bar.ShowCountdown(n);
            cues.Raise(Cue.CountdownTick, value: n);
            yield return new WaitForSeconds(StepSeconds);
        }
        _number = 0;
        _counting = false;
        Show(ScreenTexts.Go, GoColor);
        LightLamps(0, go: true);
        cues.Raise(Cue.Go);
        go();
        _parts.Bar.Go();
        yield return new WaitForSeconds(GoSeconds);
        Hide();
        // The gantry's own lights stay; the counting ones go with the number.
        if (_lamps is not null) Destroy(_lamps);
        _lamps = null;
    }

    /// <summary>How many of the gantry's red lamps are lit (0 to 3), and whether the green one is.</summary>
    public (int Red, bool Green) Lamps
    {
        get
        {
            var red = 0;
            for (var i = 0; i < _lampPaint.Length - 1; i++) red += _lampPaint[i].Color == LampRed ? 1 : 0;
            return (red, _lampPaint.Length > 0 && _lampPaint[^1].Color == LampGreen);
        }
    }

    /// <summary>Lamps over the start gantry's lights, dark until the count lights them one by one.</summary>
    private void HangLamps()
    {
        if (_parts.Track.StartLocation is not { } start) return;
        _lamps = start.GameObject.CreateChild("Countdown lamps");
        var mesh = MeshBuilder.Sphere(0.3f, 12, 6, name: "Countdown lamp");
        var at = PieceShapes.StartLights(start.Length);
        _lampPaint = new Material[PieceShapes.StartLightCount];
        for (var i = 0; i < _lampPaint.Length; i++)
        {
            var lamp = _lamps.CreateChild($"Lamp {i + 1}");
            // Just in front of the gantry's own light, so it covers it.
            lamp.Transform.LocalPosition = at with { X = PieceShapes.StartLightX(i), Z = at.Z - 0.08f };
            var paint = _lampPaint[i] = new Material($"Countdown lamp {i + 1}", LampOff) { Unlit = true };
            lamp.AddComponent<MeshFilter>(f => f.Mesh = mesh);
            lamp.AddComponent<MeshRenderer>(r => r.Material = paint);
        }
    }

    private void LightLamps(int red, bool go)
    {
        for (var i = 0; i < _lampPaint.Length; i++)
        {
            var green = i == _lampPaint.Length - 1;
            _lampPaint[i].Color = green ? (go ? LampGreen : LampOff) : (!go && i < red ? LampRed : LampOff);
        }
    }

    private void Show(string caption, Color color)
    {
        _shown = true;
        _parts.Number.Value = caption;
        _parts.Number.Color = color;
        _parts.Shadow.Value = caption;
        _parts.Panel.SetActive(true);
        Follow();
    }

    private void Hide()
    {
        _shown = false;
        _parts.Panel.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_shown) Follow();
    }

    /// <summary>Keeps the number just over the start lights, within the screen and under the top panel.</summary>
    private void Follow()
    {
        if (_parts.Panel.GetComponent<RectTransform>() is not { } rect || _parts.Layer.Rect.Height <= 0f) return;
        var anchor = new Vector2(0.5f, 0.62f);
        if (_parts.Track.StartLocation is { } start && Runtime.Graphics.MainCamera is { } camera)
        {
            var lights = start.Transform.TransformPoint(PieceShapes.StartLights(start.Length));
            var v = camera.WorldToViewportPoint(lights);
            if (v.Z > 0f) anchor = new Vector2(v.X, v.Y);
        }
        var half = rect.SizeDelta * 0.5f;
        var area = _parts.Layer.Rect;
        var top = 1f - (TopMargin + half.Y) / area.Height;
        var bottom = (TransformationButtonsHeight + half.Y) / area.Height;
        anchor = new Vector2(
            Math.Clamp(anchor.X, half.X / area.Width, 1f - half.X / area.Width),
            Math.Clamp(anchor.Y, MathF.Min(bottom, top), top));
        rect.Place(anchor, Vector2.Zero, rect.SizeDelta, new Vector2(0.5f, 0.5f));
    }

    /// <summary>Canvas units at the bottom taken by the button bar and the hint above it.</summary>
    private const float TransformationButtonsHeight = 240f;
}

/// <summary>The countdown's text with its shadow on their panel, the layer they move in, the track with the start lights and the bar it holds.</summary>
public sealed record RaceCountdownParts
{
    public required GameObject Panel { get; init; }
    public required Text Number { get; init; }
    public required Text Shadow { get; init; }
    public required RectTransform Layer { get; init; }
    public required LocationSpawner Track { get; init; }
    public required TransformationButtons Bar { get; init; }
}
