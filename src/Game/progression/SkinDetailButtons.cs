using System.Collections;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Scenes;
using TerraRace.Game.Cues;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Progression;

/// <summary>
/// The garage's row of detail buttons for the centred skin, rebuilt on every selection. Buying saves the detail as
/// bought and on first, and only then takes the coins, plays the confetti and flashes it gold; when the save cannot be
/// written the purchase is cancelled and a notice says so. A bought detail's button switches it.
/// </summary>
public class SkinDetailButtons : Behaviour
{
    public static string PurchaseCancelled => ScreenTexts.PurchaseCancelled;

    /// <summary>Seconds the notice of a cancelled purchase stays up.</summary>
    public const float NoticeSeconds = 3f;

    private SkinDetailButtonsParts _parts = null!;

    public void Bind(SkinDetailButtonsParts parts) => _parts = parts;

    internal SkinDetailButtonsParts Parts => _parts;

    protected override void Awake() => Binding.Require(_parts, this);

    [RuntimeState] private Skin? _skin;
    [RuntimeState] private Routine? _noticeRoutine;

    /// <summary>The notice of a cancelled purchase is on screen.</summary>
    public bool NoticeShown => NoticeObject is { ActiveSelf: true };

    private GameObject NoticeObject => _parts.Notice.Transform.Parent?.GameObject ?? _parts.Notice.GameObject;

    [field: RuntimeState] public SkinDetailButton[] Buttons { get; private set; } = [];

    /// <summary>Raised after a new row is built.</summary>
    public event Action? Created;

    protected override void OnEnable()
    {
        _parts.TransitionMenues.TransportChanged += Create;
        _parts.Coins.ChangedOn += Coins_ChangedOn;
    }

    protected override void OnDisable()
    {
        _parts.TransitionMenues.TransportChanged -= Create;
        _parts.Coins.ChangedOn -= Coins_ChangedOn;
    }

    // Every buy button shows what the wallet lacks, as the wallet changes.
    private void Coins_ChangedOn(int _)
    {
        var coins = _parts.Coins.Count;
        foreach (var button in Buttons)
        {
            if (button.Alive()) button.SetWallet(coins);
        }
    }

    public void Create(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        Clear();
        _skin = skin;
        var details = skin.SkinDetails;
        Buttons = new SkinDetailButton[details.Count];
        for (var i = 0; i < details.Count; i++)
        {
            var button = Instantiate(_parts.SkinDetailButtonPrefab, Transform);
            button.GameObject.Name = $"Detail {details[i].Title}";
            if (button.BuyButton is { } buy) buy.GameObject.Name = $"Buy {details[i].Title}";
            button.Init(details[i], Selected, Bought);
            button.SetWallet(_parts.Coins.Count);
            Buttons[i] = button;
        }
        // The row is laid out now, so a hint can point at a button at once.
        GetComponent<HorizontalCards>()?.Arrange();
        Created?.Invoke();
    }

    /// <summary>Switches a bought detail on or off and saves; an unbought one is left alone.</summary>
    public void Selected(SkinDetail detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        if (!detail.IsBought) return;
        if (detail.IsActive) detail.UnSelect();
        else detail.Select();
        _parts.SaveManager.Save();
    }

    /// <summary>
    /// Buys a detail the wallet can pay for; a detail already bought is not sold twice. The save file learns of the
    /// purchase before the coins are taken, so a failure or a crash between the two never charges for nothing.
    /// </summary>
    public void Bought(SkinDetail detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        if (detail.IsBought || _parts.Coins.Count < detail.Cost) return;
        IReadOnlyList<SkinDetail> details = _skin is not null && _skin.SkinDetails.Contains(detail) ? _skin.SkinDetails : [detail];
        var before = details.Select(d => (d.IsBought, d.IsActive, d.GameObject.ActiveSelf)).ToArray();
        detail.Buy();
        // Already on through another detail's link, it stays on.
        if (!detail.IsActive) detail.Select();
        if (!_parts.SaveManager.Save())
        {
            for (var i = 0; i < details.Count; i++) details[i].Restore(before[i].IsBought, before[i].IsActive, before[i].ActiveSelf);
            if (_skin is not null) Create(_skin);
            Log.Warning($"The purchase of \"{detail.Title}\" for {detail.Cost} coins was cancelled: the save file could not be written.");
            ShowNotice();
            return;
        }
        _parts.Coins.DecreaseOn(detail.Cost);
        Prefs.Save();
        GameCues.For(Runtime).Raise(Cue.DetailBought, detail.GameObject, detail.Cost, isPlayer: true);
        PlayConfetties();
        detail.StartMaterialAnimating(_parts.GoldMaterial);
    }

    private void ShowNotice()
    {
        _parts.Notice.Value = PurchaseCancelled;
        NoticeObject.SetActive(true);
        StopRoutine(_noticeRoutine);
        _noticeRoutine = StartRoutine(HideNotice());
    }

    private IEnumerator HideNotice()
    {
        yield return new WaitForSeconds(NoticeSeconds);
        NoticeObject.SetActive(false);
    }

    private void Clear()
    {
        foreach (var button in Buttons)
        {
            if (!button.Alive()) continue;
            // Hidden at once, so the new row is laid out without it; the object goes at the end of the frame.
            button.GameObject.SetActive(false);
            Destroy(button.GameObject);
        }
        Buttons = [];
    }

    private void PlayConfetties()
    {
        foreach (var confetti in _parts.Confetties)
        {
            if (confetti.Alive()) confetti.Play();
        }
    }
}

/// <summary>What the garage's detail row works with: the carousel it follows, the button template, the save, the wallet and the purchase effects.</summary>
public sealed record SkinDetailButtonsParts
{
    /// <summary>A new row is built for each skin the carousel centres.</summary>
    public required TransitionTransports TransitionMenues { get; init; }
    public required SkinDetailButton SkinDetailButtonPrefab { get; init; }
    public required SaveManager SaveManager { get; init; }
    public required Coins Coins { get; init; }
    public required ParticleEffect[] Confetties { get; init; }

    /// <summary>The flash a bought detail plays.</summary>
    public required Material GoldMaterial { get; init; }

    /// <summary>The notice of a cancelled purchase; its band is shown with it.</summary>
    public required Text Notice { get; init; }
}
