using System.Globalization;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;
using TerraRace.Game.Cues;

namespace TerraRace.Game.Progression;

/// <summary>
/// Coins flying from the reward into the wallet: the wallet's number counts up as they land, then the given action
/// runs. Real time, so it plays even while the game is frozen.
/// </summary>
public class CoinsFlight : Behaviour
{
    /// <summary>Seconds between two coins leaving, and of one coin's flight.</summary>
    public const float Spacing = 0.06f;
    public const float FlightSeconds = 0.5f;

    /// <summary>Seconds the full wallet stays on screen before the action runs.</summary>
    public const float Hold = 0.35f;

    private CoinsFlightParts _parts = null!;

    [RuntimeState] private bool _playing;
    [RuntimeState] private float _clock;
    [RuntimeState] private int _fromCount;
    [RuntimeState] private int _toCount;
    [RuntimeState] private int _shown = -1;
    [RuntimeState] private int _landed;
    [RuntimeState] private Action? _done;

    public void Bind(CoinsFlightParts parts) => _parts = parts;

    public bool Playing => _playing;

    /// <summary>The number the wallet shows now.</summary>
    public int Shown => _shown;

    /// <summary>Seconds a whole flight lasts, coins and hold.</summary>
    public float Duration => Spacing * Math.Max(0, _parts.FlyingCoins.Length - 1) + FlightSeconds + Hold;

    protected override void Awake() => Binding.Require(_parts, this);

    protected override void OnEnable()
    {
        foreach (var coin in _parts.FlyingCoins) coin.GameObject.SetActive(false);
        if (!_playing) Show(_parts.Coins.Count);
    }

    public void Play(int from, int to, Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _fromCount = from;
        _toCount = to;
        _done = done;
        _clock = 0f;
        _landed = 0;
        _playing = true;
        Show(from);
    }

    protected override void Update()
    {
        if (!_playing) return;
        _clock += Time.UnscaledDeltaTime;
        var n = _parts.FlyingCoins.Length;
        var landed = 0;
        var start = CenterIn(_parts.From);
        var end = CenterIn(_parts.To);
        for (var i = 0; i < n; i++)
        {
            var t = (_clock - i * Spacing) / FlightSeconds;
            var coin = _parts.FlyingCoins[i];
            if (t >= 1f) landed++;
            var flying = t is > 0f and < 1f;
            coin.GameObject.SetActive(flying);
            if (!flying) continue;
            // Eased along a line with a lift in the middle.
            var e = 1f - (1f - t) * (1f - t);
            coin.AnchoredPosition = Vector2.Lerp(start, end, e) + new Vector2(0f, 90f * MathF.Sin(MathF.PI * t));
        }
        // Each coin that lands is counted aloud once.
        for (; _landed < landed; _landed++) GameCues.For(Runtime).Raise(Cue.CoinCounted, _parts.FlyingCoins[_landed].GameObject, _landed + 1, isPlayer: true);
        var arrived = n == 0 ? (_clock >= FlightSeconds ? 1f : 0f) : landed / (float)n;
        Show(_fromCount + (int)((_toCount - _fromCount) * arrived));
        if (_clock < Duration) return;
        _playing = false;
        Show(_toCount);
        var done = _done;
        _done = null;
        done?.Invoke();
    }

    private void Show(int count)
    {
        if (count == _shown) return;
        _shown = count;
        _parts.WalletText.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    // The coins sit on the flight component's own rectangle, anchored at its centre.
    private Vector2 CenterIn(RectTransform target)
    {
        var own = GetComponent<RectTransform>();
        if (own is null) return Vector2.Zero;
        return target.CanvasRect.Center - own.CanvasRect.Center;
    }
}

/// <summary>The wallet whose coins fly, its number, where the coins leave and land, and the coins themselves.</summary>
public sealed record CoinsFlightParts
{
    public required Coins Coins { get; init; }
    public required Text WalletText { get; init; }
    public required RectTransform From { get; init; }
    public required RectTransform To { get; init; }
    public required RectTransform[] FlyingCoins { get; init; }
}
