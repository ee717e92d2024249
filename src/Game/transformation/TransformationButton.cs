using System.Collections;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Transformation;

/// <summary>
/// One button of the bar: shuffles through random transport icons, settles on its own transport and from then on
/// switches the player to it when tapped. It shows whether its transport is the one ridden, answers every press
/// with a pop and a flash, and lights up under the mouse.
/// </summary>
public class TransformationButton : Behaviour
{
    /// <summary>Seconds each shuffled icon stays.</summary>
    public const float ShuffleStep = 0.1f;

    /// <summary>How long a press pops the button (real time, so it answers in a frozen lesson too), and by how much.</summary>
    public const float PopSeconds = 0.25f;
    public const float PopGrowth = 0.2f;

    /// <summary>How far the button of the ridden transport stands up out of the bar, canvas units.</summary>
    public const float SelectedLift = 12f;

    /// <summary>How much the mouse over a button grows it.</summary>
    public const float HoverGrowth = 0.06f;

    public static readonly Color TileColor = Color.FromHex("#FFFFFF");
    public static readonly Color HoverColor = Color.FromHex("#FFF2CF");
    public static readonly Color FlashColor = Color.FromHex("#FFD23F");
    public static readonly Color SelectedRing = Color.FromHex("#FFB21F");
    public static readonly Color QueuedRing = Color.FromHex("#4CD964");

    /// <summary>The share of its colour a button keeps while the bar waits for the start.</summary>
    public const float WaitingShade = 0.55f;

    // Set in the template.
    internal Image? _icon;
    internal Text? _keyLabel;
    internal Text? _keyWeight;
    internal Image? _tile;
    internal Image? _ring;

    [RuntimeState] private LevelController? _levelController;
    [RuntimeState] private TransformationControl? _player;
    [RuntimeState] private Transport? _transport;
    [RuntimeState] private bool _completed;
    [RuntimeState] private TransformationButtons? _bar;
    [RuntimeState] private Vector2 _size;
    [RuntimeState] private Vector2 _rest;
    [RuntimeState] private double _pressedAt = double.NegativeInfinity;

    /// <summary>Raised once, when the shuffle ends.</summary>
    public event Action? Completed;

    public Transport? Transport => _transport;

    /// <summary>The shuffle has ended and taps switch the transport.</summary>
    public bool IsCompleted => _completed;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Its transport is the one the player rides.</summary>
    public bool IsSelected => _transport is not null && _player?.Transport is { } ridden && ridden.Type == _transport.Type;

    /// <summary>Pressed before the start and waiting for it.</summary>
    public bool IsQueued => _bar is not null && _bar.Queued == this;

    /// <summary>The bar is waiting for the start: the button is dimmed.</summary>
    public bool IsWaiting => _bar is { Waiting: true };

    /// <summary>A press is still popping the button.</summary>
    public bool IsPopping => Time.UnscaledNow - _pressedAt < PopSeconds;

    /// <summary>The mouse is over the button.</summary>
    public bool IsHovered => RectTransform is { } rect && rect.ScreenRect.Contains(InputSystem.For(Runtime).PointerPosition);

    /// <summary>The tap binding: taps (and the button's shortcut key) come here.</summary>
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnTrasformationClicked);

    /// <summary>Binds the button and starts its shuffle.</summary>
    public void Init(Transport transport, TransformationControl? player, LevelController? levelController)
    {
        _transport = transport;
        _player = player;
        _levelController = levelController;
        StartRoutine(Shuffle(() => Complete(transport.Skin?.Icon)));
    }

    /// <summary>The bar the button sits in, which holds presses made before the start, and where it rests in the bar.</summary>
    internal void Place(TransformationButtons bar, Vector2 position, Vector2 size)
    {
        _bar = bar;
        _rest = position;
        _size = size;
        RectTransform?.Place(new Vector2(0.5f, 0.5f), position, size);
    }

    internal void SetKey(string label)
    {
        if (_keyLabel is not null) _keyLabel.Value = label;
        if (_keyWeight is not null) _keyWeight.Value = label;
        // No key, no badge.
        _keyLabel?.Transform.Parent?.GameObject.SetActive(label.Length > 0);
    }

    /// <summary>Shows <paramref name="sprite"/> as the button's icon from now on (its transport in the racer's colours).</summary>
    internal void SetIcon(ISpriteSource sprite)
    {
        if (_completed) ShowIcon(sprite);
        _ownIcon = sprite;
    }

    [RuntimeState] private ISpriteSource? _ownIcon;

    public void OnTrasformationClicked()
    {
        _pressedAt = Time.UnscaledNow;
        if (_transport is null) return;
        // Before the start the bar keeps the press for the start.
        if (_bar is { Waiting: true } bar)
        {
            bar.Queue(this);
            return;
        }
        if (!_completed) return;
        _player?.ChangeTransport(_transport);
    }

    protected override void Update()
    {
        if (RectTransform is not { } rect || _size == Vector2.Zero) return;
        var pop = IsPopping ? MathF.Sin(MathF.PI * (float)(Time.UnscaledNow - _pressedAt) / PopSeconds) : 0f;
        var hovered = !IsWaiting && IsHovered;
        var grow = 1f + PopGrowth * pop + (hovered ? HoverGrowth : 0f);
        rect.SizeDelta = _size * grow;
        rect.AnchoredPosition = _rest + new Vector2(0f, IsSelected && !IsWaiting ? SelectedLift : 0f);

        var shade = IsWaiting ? WaitingShade : 1f;
        var tile = hovered ? HoverColor : TileColor;
        if (pop > 0f) tile = Color.Lerp(tile, FlashColor, pop);
        if (_tile is not null) _tile.Color = Dim(tile, shade);
        if (_icon is not null) _icon.Color = Dim(Color.White, shade);
        if (_ring is not null)
        {
            var ring = IsQueued ? QueuedRing : SelectedRing;
            _ring.Enabled = IsQueued || (IsSelected && !IsWaiting);
            _ring.Color = ring;
        }
    }

    private static Color Dim(Color color, float shade) => new(color.R * shade, color.G * shade, color.B * shade, color.A);

    private IEnumerator Shuffle(Action complete)
    {
        var all = (_levelController?.DataConverter.GetAllTransports() ?? []).OfType<Transport>().ToArray();
        var shown = _transport;
        for (var i = 0; i < all.Length; i++)
        {
            var pick = all[Random.Range(0, all.Length)];
            if (shown is not null && Array.Exists(all, t => t.Type != shown.Type))
            {
                while (pick.Type == shown.Type) pick = all[Random.Range(0, all.Length)];
            }
            shown = pick;
            ShowIcon(pick.Skin?.Icon);
            yield return new WaitForSeconds(ShuffleStep);
        }
        complete();
    }

    private void Complete(ISpriteSource? sprite)
    {
        _completed = true;
        ShowIcon(_ownIcon ?? sprite);
        Completed?.Invoke();
    }

    private void ShowIcon(ISpriteSource? sprite)
    {
        if (_icon is not null) _icon.Sprite = sprite;
    }
}
