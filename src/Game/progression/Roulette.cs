using System.Globalization;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Cues;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Progression;

/// <summary>The win screen's multiplier: 0 until the needle first sets it, then 2, 3 or 5.</summary>
public class Roulette : Behaviour
{
    [field: RuntimeState] public int X { get; private set; }

    public event Action<int>? ChangedX;

    public void SetX2() => Change(2);

    public void SetX3() => Change(3);

    public void SetX5() => Change(5);

    private void Change(int x)
    {
        X = x;
        ChangedX?.Invoke(x);
    }
}

/// <summary>The multiplied reward on the win screen: the level reward times the roulette's multiplier, followed live.</summary>
public class RouletteMoney : Behaviour
{
    private Text _text = null!;
    private Roulette _roulette = null!;

    [RuntimeState] private int _originalCount;
    [RuntimeState] private bool _frozen;

    [field: RuntimeState] public int Count { get; private set; }

    /// <summary>The number on the label.</summary>
    [field: RuntimeState] public int Shown { get; private set; }

    /// <summary>The level reward the multiplier is applied to.</summary>
    public int OriginalCount => _originalCount;

    /// <summary>The roulette followed, and the label that shows the amount.</summary>
    public void Bind(Roulette roulette, Text text)
    {
        _roulette = roulette;
        _text = text;
    }

    internal Roulette Roulette => _roulette;

    internal Text Label => _text;

    protected override void Awake()
    {
        Binding.Require(_roulette, this);
        Binding.Require(_text, this);
    }

    public void Init(int count)
    {
        _originalCount = count;
        SetCount(_roulette.X);
    }

    protected override void OnEnable() => _roulette.ChangedX += SetCount;

    protected override void OnDisable() => _roulette.ChangedX -= SetCount;

    /// <summary>A way out is taken: the label shows what it pays and follows the roulette no more.</summary>
    public void ShowPaid(int amount)
    {
        _frozen = true;
        Write(amount);
    }

    private void SetCount(int x)
    {
        if (_frozen) return;
        Count = x * _originalCount;
        Write(Count);
    }

    private void Write(int amount)
    {
        Shown = amount;
        _text.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Drives the roulette: a needle sweeps to and fro along a bar of multiplier segments and sets the roulette's
/// multiplier as it enters each one. <see cref="Stop"/> holds it where it is, so the multiplier on show stays.
/// </summary>
public class RouletteNeedle : Behaviour
{
    /// <summary>The segments along the bar, left to right; each is as wide as the others.</summary>
    public static readonly int[] Segments = [2, 3, 5, 3, 2];

    private Roulette _roulette = null!;
    private RectTransform _needle = null!;

    /// <summary>The bar's width in canvas units; the needle's x runs from -width/2 to width/2.</summary>
    public float _width = 500f;

    /// <summary>Sweeps (one end to the other) per second.</summary>
    public float _sweepsPerSecond = 0.9f;

    [RuntimeState] private float _phase;
    [RuntimeState] private int _segment = -1;
    [RuntimeState] private bool _stopped;

    public bool Stopped => _stopped;

    /// <summary>The roulette it sets, and the needle it moves along the bar.</summary>
    public void Bind(Roulette roulette, RectTransform needle)
    {
        _roulette = roulette;
        _needle = needle;
    }

    protected override void Awake()
    {
        Binding.Require(_roulette, this);
        Binding.Require(_needle, this);
    }

    /// <summary>The needle's place along the bar, 0 at the left end and 1 at the right.</summary>
    public float Position => _phase <= 1f ? _phase : 2f - _phase;

    /// <summary>The segment under the needle.</summary>
    public int Segment => SegmentAt(Position);

    public static int SegmentAt(float position) => Math.Clamp((int)(position * Segments.Length), 0, Segments.Length - 1);

    /// <summary>Holds the needle where it is; the first stop tells its multiplier.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        GameCues.For(Runtime).Raise(Cue.RouletteStop, GameObject, Segments[Segment], isPlayer: true);
    }

    /// <summary>Sets the needle at a place along the bar (0 to 1), as if it had swept there.</summary>
    public void MoveTo(float position)
    {
        _phase = Math.Clamp(position, 0f, 1f);
        Show();
    }

    // The multiplier is set from the first frame on, before any button can be pressed.
    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (_stopped) return;
        _phase = (_phase + Time.DeltaTime * _sweepsPerSecond) % 2f;
        Show();
    }

    private void Show()
    {
        var p = _needle.AnchoredPosition;
        _needle.AnchoredPosition = new System.Numerics.Vector2((Position - 0.5f) * _width, p.Y);
        var segment = Segment;
        if (segment == _segment) return;
        if (_segment >= 0) GameCues.For(Runtime).Raise(Cue.RouletteTick, GameObject, Segments[segment], isPlayer: true);
        _segment = segment;
        switch (Segments[segment])
        {
            case 2:
                _roulette.SetX2();
                break;
            case 3:
                _roulette.SetX3();
                break;
            default:
                _roulette.SetX5();
                break;
        }
    }
}
