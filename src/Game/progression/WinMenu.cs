using System.Collections;
using System.Globalization;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Progression;

/// <summary>
/// The win screen: the level's reward times the roulette for a rewarded video, the plain reward, or nothing; the
/// unlock panel counts up meanwhile. Paid coins fly into the wallet, then the level closes and the next one loads.
/// When the unlock panel has just reached 100 %, the first way out shows the get-transport offer instead.
/// </summary>
public class WinMenu : Behaviour
{
    public const string OpenTrigger = "Open";

    /// <summary>Seconds the multiplier of a watched video is celebrated before the next level loads.</summary>
    public const float CelebrationSeconds = 1.2f;

    private WinMenuParts _parts = null!;

    public void Bind(WinMenuParts parts) => _parts = parts;

    internal WinMenuParts Parts => _parts;

    /// <summary>The unlock panel is on screen and still counting up: the way out waits for it.</summary>
    public bool UnlockCounting => _parts.OpeningTansportUI is { Counting: true } panel && panel.GameObject.ActiveInHierarchy;

    [RuntimeState] private bool _openingTransportCompleted;
    [RuntimeState] private bool _chosen;
    [RuntimeState] private bool _closed;
    [RuntimeState] private int _paid = -1;

    /// <summary>What the way out taken pays (0 for no thanks); -1 before a way out is taken.</summary>
    public int Paid => _paid;

    /// <summary>The "×N!" of a watched video is on screen.</summary>
    public bool Celebrating => CheerObject.ActiveSelf;

    // The cheer's text sits on its badge; the badge is what shows.
    private GameObject CheerObject => _parts.Celebration.Transform.Parent?.GameObject ?? _parts.Celebration.GameObject;

    /// <summary>Seconds the cheer takes to pop up to its size.</summary>
    public const float CheerPopSeconds = 0.18f;

    public bool OpeningTransportCompleted => _openingTransportCompleted;

    /// <summary>The get-transport offer is on screen.</summary>
    public bool Offering => _parts.GetTransportButton.GameObject.ActiveInHierarchy;

    /// <summary>A way out has been taken and its coins are on their way.</summary>
    public bool Chosen => _chosen;

    protected override void Awake() => Binding.Require(_parts, this);

    protected override void OnEnable() => _parts.OpeningTansportUI.Completed += OpeningTansportUI_Completed;

    protected override void OnDisable() => _parts.OpeningTansportUI.Completed -= OpeningTansportUI_Completed;

    protected override void Start()
    {
        _parts.RouletteMoney.Init(_parts.CoinsForLevel.Count);
        _parts.OpeningTansportUI.Init();
        GetComponent<Animator>()?.SetTrigger(OpenTrigger);
    }

    /// <summary>
    /// The multiplied-reward button: the needle stops, so the video pays the multiplier seen at the press. A video
    /// that fails or is skipped leaves the needle where it stopped and the other ways out open.
    /// </summary>
    public void OnGetX2CoinsClicked()
    {
        if (_chosen) return;
        _parts.RouletteNeedle.Stop();
        GameAds.Current.RequestRewarded(this, GameAds.WinMenu, GetX2Coins);
    }

    /// <summary>The video's reward.</summary>
    public void GetX2Coins()
    {
        if (_chosen) return;
        Pay(_parts.RouletteMoney.Count, _parts.RouletteMoney.Roulette.X);
    }

    /// <summary>The plain-reward button.</summary>
    public void OnCompleteButtonClicked()
    {
        if (_chosen) return;
        Pay(_parts.CoinsForLevel.Count, celebrate: 0);
    }

    /// <summary>The no-reward button; on the offer, the button that goes on without the video.</summary>
    public void OnNoThanksButtonClicked()
    {
        if (_chosen && !Offering) return;
        if (!_chosen)
        {
            _parts.RouletteNeedle.Stop();
            _paid = 0;
            _parts.RouletteMoney.ShowPaid(0);
        }
        _chosen = true;
        CompleteLevel();
    }

    /// <summary>Closes the level, or first shows the get-transport offer when the unlock panel has just reached 100 %.</summary>
    public void CompleteLevel()
    {
        if (_closed) return;
        if (_openingTransportCompleted)
        {
            _parts.Roulette.SetActive(false);
            _parts.Choices.SetActive(false);
            _parts.GetTransportButton.GameObject.SetActive(true);
            _openingTransportCompleted = false;
            return;
        }
        _closed = true;
        _parts.LevelController.LevelComplete();
        // The coins paid on this screen and the level counter reach the disk together, in this one write.
        Prefs.WritesHeld = false;
        Prefs.Save();
        GameAds.Current.RequestInterstitial(this, GameAds.AfterResult);
        if (Runtime.ActiveScene is { } scene) Runtime.LoadScene(scene.Name);
    }

    // The roulette freezes on the number paid; a watched video's multiplier is cheered once the coins are in.
    private void Pay(int amount, int celebrate)
    {
        _chosen = true;
        _paid = amount;
        _parts.RouletteNeedle.Stop();
        _parts.RouletteMoney.ShowPaid(amount);
        // Held until the level closes: a crash meanwhile keeps neither the coins nor the level, never one alone.
        Prefs.WritesHeld = true;
        _parts.Choices.SetActive(false);
        var before = _parts.Coins.Count;
        _parts.Coins.IncreaseOn(amount);
        _parts.CoinsFlight.Play(before, _parts.Coins.Count, celebrate > 0 ? () => StartRoutine(Celebrate(celebrate)) : CompleteLevel);
    }

    private IEnumerator Celebrate(int times)
    {
        _parts.Celebration.Value = string.Format(CultureInfo.InvariantCulture, ScreenTexts.Celebration, times);
        var cheer = CheerObject;
        cheer.SetActive(true);
        // Pops up from half its size, easing in to its own.
        for (var t = 0f; t < CheerPopSeconds; t += Time.DeltaTime)
        {
            var k = t / CheerPopSeconds;
            var scale = 0.5f + 0.62f * k - 0.12f * k * k * k;
            cheer.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
            yield return null;
        }
        cheer.Transform.LocalScale = System.Numerics.Vector3.One;
        yield return new WaitForSeconds(MathF.Max(0f, CelebrationSeconds - CheerPopSeconds));
        CompleteLevel();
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
    private WinMenu _winMenu = null!;

    public void Bind(WinMenu winMenu) => _winMenu = winMenu;

    protected override void Awake() => Binding.Require(_winMenu, this);

    public void OnGetTransportClicked() => GameAds.Current.RequestRewarded(this, GameAds.WinMenu, Continue);

    public void Continue() => _winMenu.CompleteLevel();
}

/// <summary>What the win screen works with: the wallet and the reward it pays, the panels it switches, the unlock count.</summary>
public sealed record WinMenuParts
{
    public required Coins Coins { get; init; }
    public required CoinsForLevel CoinsForLevel { get; init; }
    public required LevelController LevelController { get; init; }
    public required OpeningTansportUI OpeningTansportUI { get; init; }
    public required RouletteMoney RouletteMoney { get; init; }
    public required GameObject Roulette { get; init; }
    public required GetTransportButton GetTransportButton { get; init; }

    /// <summary>What moves the roulette; stopped when the video button is pressed.</summary>
    public required RouletteNeedle RouletteNeedle { get; init; }

    /// <summary>Shows the paid coins arriving in the wallet.</summary>
    public required CoinsFlight CoinsFlight { get; init; }

    /// <summary>The three ways out; hidden while coins fly and once the offer shows.</summary>
    public required GameObject Choices { get; init; }

    /// <summary>The "×N!" shown after a watched video, hidden until then.</summary>
    public required Text Celebration { get; init; }
}
