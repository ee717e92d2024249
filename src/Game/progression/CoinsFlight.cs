using System.Globalization;
using System.Numerics;
using TerraRace.Engine;
using TerraRace.Engine.UI;

namespace TerraRace.Game;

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

    // Set in the scene.
    internal Coins? _coins;
    internal Text? _walletText;
    internal RectTransform? _from;
    internal RectTransform? _to;
    internal RectTransform[] _flyingCoins = [];

    [RuntimeState] private bool _playing;
    [RuntimeState] private float _clock;
    [RuntimeState] private int _fromCount;
    [RuntimeState] private int _toCount;
    [RuntimeState] private int _shown = -1;
    [RuntimeState] private Action? _done;

    public bool Playing => _playing;

    /// <summary>The number the wallet shows now.</summary>
    public int Shown => _shown;

    /// <summary>Seconds a whole flight lasts, coins and hold.</summary>
    public float Duration => Spacing * Math.Max(0, _flyingCoins.Length - 1) + FlightSeconds + Hold;

    protected override void OnEnable()
    {
        foreach (var coin in _flyingCoins) coin.GameObject.SetActive(false);
        if (!_playing) Show(_coins?.Count ?? 0);
    }

    public void Play(int from, int to, Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _fromCount = from;
        _toCount = to;
        _done = done;
        _clock = 0f;
        _playing = true;
        Show(from);
    }

    protected override void Update()
    {
        if (!_playing) return;
        _clock += Time.UnscaledDeltaTime;
        var n = _flyingCoins.Length;
        var landed = 0;
        var start = _from is null ? Vector2.Zero : CenterIn(_from);
        var end = _to is null ? Vector2.Zero : CenterIn(_to);
        for (var i = 0; i < n; i++)
        {
            var t = (_clock - i * Spacing) / FlightSeconds;
            var coin = _flyingCoins[i];
            if (t >= 1f) landed++;
            var flying = t is > 0f and < 1f;
            coin.GameObject.SetActive(flying);
            if (!flying) continue;
            // Eased along a line with a lift in the middle.
            var e = 1f - (1f - t) * (1f - t);
            coin.AnchoredPosition = Vector2.Lerp(start, end, e) + new Vector2(0f, 90f * MathF.Sin(MathF.PI * t));
        }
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
        if (_walletText is not null) _walletText.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    // The coins sit on the flight component's own rectangle, anchored at its centre.
    private Vector2 CenterIn(RectTransform target)
    {
        var own = GetComponent<RectTransform>();
        if (own is null) return Vector2.Zero;
        return target.CanvasRect.Center - own.CanvasRect.Center;
    }
}
