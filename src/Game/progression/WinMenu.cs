using TerraRace.Engine;
using TerraRace.Engine.Animation;

namespace TerraRace.Game;

/// <summary>
/// The win screen: the level's reward times the roulette for a rewarded video, the plain reward, or nothing; the
/// unlock panel counts up meanwhile. Paid coins fly into the wallet, then the level closes and the next one loads.
/// When the unlock panel has just reached 100 %, the first way out shows the get-transport offer instead.
/// </summary>
public class WinMenu : Behaviour
{
    public const string OpenTrigger = "Open";

    // Set in the scene.
    internal Coins? _coins;
    internal CoinsForLevel? _coinsForLevel;
    internal LevelController? _levelController;
    internal OpeningTansportUI? _openingTansportUI;
    internal RouletteMoney? _rouletteMoney;
    internal GameObject? _roulette;
    internal GetTransportButton? _getTransportButton;

    /// <summary>What moves the roulette; stopped when the video button is pressed. Set in the scene.</summary>
    internal RouletteNeedle? _rouletteNeedle;

    /// <summary>Shows the paid coins arriving in the wallet. Set in the scene.</summary>
    internal CoinsFlight? _coinsFlight;

    /// <summary>The three ways out; hidden while coins fly and once the offer shows. Set in the scene.</summary>
    internal GameObject? _choices;

    [RuntimeState] private bool _openingTransportCompleted;
    [RuntimeState] private bool _chosen;
    [RuntimeState] private bool _closed;

    public bool OpeningTransportCompleted => _openingTransportCompleted;

    /// <summary>The get-transport offer is on screen.</summary>
    public bool Offering => _getTransportButton is not null && _getTransportButton.GameObject.ActiveInHierarchy;

    /// <summary>A way out has been taken and its coins are on their way.</summary>
    public bool Chosen => _chosen;

    protected override void OnEnable()
    {
        if (_openingTansportUI is not null) _openingTansportUI.Completed += OpeningTansportUI_Completed;
    }

    protected override void OnDisable()
    {
        if (_openingTansportUI is not null) _openingTansportUI.Completed -= OpeningTansportUI_Completed;
    }

    protected override void Start()
    {
        _rouletteMoney?.Init(_coinsForLevel?.Count ?? 0);
        _openingTansportUI?.Init();
        GetComponent<Animator>()?.SetTrigger(OpenTrigger);
    }

    /// <summary>The multiplied-reward button: the needle stops, so the video pays the multiplier seen at the press.</summary>
    public void OnGetX2CoinsClicked()
    {
        if (_chosen) return;
        _rouletteNeedle?.Stop();
        GameAds.Current.RequestRewarded(this, GameAds.WinMenu, GetX2Coins);
    }

    /// <summary>The video's reward.</summary>
    public void GetX2Coins()
    {
        if (_chosen) return;
        Pay(_rouletteMoney?.Count ?? 0);
    }

    /// <summary>The plain-reward button.</summary>
    public void OnCompleteButtonClicked()
    {
        if (_chosen) return;
        Pay(_coinsForLevel?.Count ?? 0);
    }

    /// <summary>The no-reward button; on the offer, the button that goes on without the video.</summary>
    public void OnNoThanksButtonClicked()
    {
        if (_chosen && !Offering) return;
        _chosen = true;
        CompleteLevel();
    }

    /// <summary>Closes the level, or first shows the get-transport offer when the unlock panel has just reached 100 %.</summary>
    public void CompleteLevel()
    {
        if (_closed) return;
        if (_openingTransportCompleted)
        {
            _roulette?.SetActive(false);
            _choices?.SetActive(false);
            _getTransportButton?.GameObject.SetActive(true);
            _openingTransportCompleted = false;
            return;
        }
        _closed = true;
        _levelController?.LevelComplete();
        // The coins paid on this screen and the level counter reach the disk together, in this one write.
        Prefs.WritesHeld = false;
        Prefs.Save();
        GameAds.Current.RequestInterstitial(this, GameAds.AfterResult);
        if (Runtime.ActiveScene is { } scene) Runtime.LoadScene(scene.Name);
    }

    private void Pay(int amount)
    {
        _chosen = true;
        // Held until the level closes: a crash meanwhile keeps neither the coins nor the level, never one alone.
        Prefs.WritesHeld = true;
        _choices?.SetActive(false);
        var before = _coins?.Count ?? 0;
        _coins?.IncreaseOn(amount);
        var after = _coins?.Count ?? before;
        if (_coinsFlight is null) CompleteLevel();
        else _coinsFlight.Play(before, after, CompleteLevel);
    }

    /// <summary>A screen that goes without closing its level (the game quits) lets the writes go on.</summary>
    protected override void OnDestroy() => Prefs.WritesHeld = false;

    // Once a way out is taken, the level closes the way it was taken, whatever the panel reaches meanwhile.
    private void OpeningTansportUI_Completed()
    {
        if (!_chosen) _openingTransportCompleted = true;
    }
}

/// <summary>The get-transport offer: one more rewarded video before the level closes. The transport opens either way.</summary>
public class GetTransportButton : Behaviour
{
    // Set in the scene.
    internal WinMenu? _winMenu;

    public void OnGetTransportClicked() => GameAds.Current.RequestRewarded(this, GameAds.WinMenu, Continue);

    public void Continue() => _winMenu?.CompleteLevel();
}
