using System.Globalization;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Progression;

/// <summary>A counter that can be shown: the wallet or the level's reward.</summary>
public abstract class PointShowable : Behaviour
{
    public abstract int Count { get; }

    /// <summary>Told how much the counter just changed by; the amount is positive for increases and decreases alike.</summary>
    public event Action<int>? ChangedOn;

    protected void InvokeChangedOn(int value) => ChangedOn?.Invoke(value);
}

/// <summary>The player's wallet, kept in the preference "Coins"; nothing is cached, so every wallet sees the same balance.</summary>
public class Coins : PointShowable
{
    public const string CoinsKey = "Coins";

    private int _count
    {
        get => Prefs.GetInt(CoinsKey, 0);
        set => Prefs.SetInt(CoinsKey, value);
    }

    public override int Count => _count;

    public void IncreaseOn(int count)
    {
        if (count <= 0) return;
        var balance = _count;
        // A balance at the top of the int range stays there instead of wrapping round to a debt.
        count = (int)Math.Min(count, (long)int.MaxValue - balance);
        _count = balance + count;
        if (count > 0) InvokeChangedOn(count);
    }

    /// <summary>Takes coins; more than the balance takes what is there. Callers check the balance first.</summary>
    public void DecreaseOn(int count)
    {
        if (count <= 0) return;
        var balance = _count;
        if (balance - count < 0) count = balance;
        _count = balance - count;
        InvokeChangedOn(count);
    }
}

/// <summary>The reward of the level being played: a start amount plus so much per step of track. Not stored.</summary>
public class CoinsForLevel : PointShowable
{
    // Set in the scene.
    public int _startCount;
    public int _countByStep;
    public float _step = 1f;

    [field: RuntimeState] private int _count { get; set; }

    public override int Count => _count;

    protected override void Awake() => _count = _startCount;

    /// <summary>Adds the reward for a track <paramref name="distance"/> long, truncated toward zero.</summary>
    public void SetCountForDistance(float distance)
    {
        var added = (int)(distance / _step * (float)_countByStep);
        _count += added;
        InvokeChangedOn(added);
    }

    public void IncreaseByStep()
    {
        _count += _countByStep;
        InvokeChangedOn(_countByStep);
    }
}

/// <summary>Writes a counter as text, a prefix and the number, and keeps it up to date.</summary>
public class CoinsUI : Behaviour
{
    private PointShowable _coins = null!;
    private Text _countText = null!;
    public string _preText = "";

    /// <summary>The count followed, and the label that shows it.</summary>
    public void Bind(PointShowable coins, Text countText)
    {
        _coins = coins;
        _countText = countText;
    }

    internal Text CountText => _countText;

    protected override void Awake()
    {
        Binding.Require(_coins, this);
        Binding.Require(_countText, this);
    }

    protected override void Start() => SetCount(_coins.Count);

    protected override void OnEnable() => _coins.ChangedOn += Coins_ChangedOn;

    protected override void OnDisable() => _coins.ChangedOn -= Coins_ChangedOn;

    public void SetCount(int count) => _countText.Value = _preText + count.ToString(CultureInfo.InvariantCulture);

    private void Coins_ChangedOn(int _) => SetCount(_coins.Count);
}
