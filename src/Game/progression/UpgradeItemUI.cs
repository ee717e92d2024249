using System.Globalization;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Progression;

/// <summary>One card of the speed shop: the level on offer, the transport's icon, the bonus, the price and the buy button.</summary>
public class UpgradeItemUI : Behaviour
{
    public static string LevelPrefix => ScreenTexts.LevelPrefix;
    public static string MaxLevel => ScreenTexts.MaxLevel;
    public static string UpgradeInfoFormat => ScreenTexts.UpgradeInfoFormat;
    public const string UpgradeTrigger = "Upgrade";

    // Set in the template.
    internal Text? _levelCountText;
    internal Image? _transportIcon;
    internal Text? _upgradeInfo;
    internal Text[] _costsText = [];
    internal Button? _upgradeButton;
    internal Button? _cantUpgradeButton;

    [RuntimeState] private Animator? _anim;
    [RuntimeState] private bool _changing;
    [RuntimeState] public int level;
    [RuntimeState] public Sprite? icon;
    [RuntimeState] public int upgradeInfo;
    [RuntimeState] private bool _atMaxLevel;
    // The language the card's texts were written in; 0 before they are.
    [RuntimeState] private int _language;

    /// <summary>The buy request: the card, the transport type and the price.</summary>
    [field: RuntimeState] public Action<UpgradeItemUI, ETransportType, int>? Upgrade { get; private set; }

    /// <summary>Run when the upgrade animation reaches its change point.</summary>
    [field: RuntimeState] public Action? ChangingTransport { get; private set; }

    [field: RuntimeState] public ETransportType TransportType { get; private set; }

    /// <summary>The price last shown; this is what a purchase charges.</summary>
    [field: RuntimeState] public int Cost { get; private set; }

    public Text? LevelText => _levelCountText;
    public Text? InfoText => _upgradeInfo;
    public Button? UpgradeButton => _upgradeButton;
    public Button? CantUpgradeButton => _cantUpgradeButton;
    public Image? TransportIcon => _transportIcon;

    protected override void Awake() => _upgradeButton?.OnClick.AddListener(OnUpgradeButtonClicked);

    public void Init(Action<UpgradeItemUI, ETransportType, int> upgrade, ETransportType transportType)
    {
        Upgrade = upgrade;
        TransportType = transportType;
        _anim = GetComponent<Animator>();
    }

    public void SetUI(int level, Sprite? icon, int info, int cost, bool canUpgrade)
    {
        SetLevel(level);
        SetIcon(icon);
        SetUpgradeInfo(info);
        SetCost(cost);
        SetCanUpgrade(canUpgrade);
    }

    public void SetLevel(int level)
    {
        this.level = level;
        _atMaxLevel = false;
        _language = Languages.Version;
        if (_levelCountText is not null) _levelCountText.Value = LevelPrefix + level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetIcon(Sprite? icon)
    {
        this.icon = icon;
        if (_transportIcon is not null) _transportIcon.Sprite = icon;
    }

    public void SetUpgradeInfo(int info)
    {
        upgradeInfo = info;
        _language = Languages.Version;
        if (_upgradeInfo is not null) _upgradeInfo.Value = string.Format(CultureInfo.InvariantCulture, UpgradeInfoFormat, info);
    }

    public void SetCost(int cost)
    {
        Cost = cost;
        var text = cost.ToString(CultureInfo.InvariantCulture);
        foreach (var label in _costsText)
        {
            if (label.Alive()) label.Value = text;
        }
    }

    public void SetCanUpgrade(bool canUpgrade)
    {
        _upgradeButton?.GameObject.SetActive(canUpgrade);
        _cantUpgradeButton?.GameObject.SetActive(!canUpgrade);
    }

    public void SetMaxLevel()
    {
        if (_upgradeButton is not null) _upgradeButton.Interactable = false;
        _atMaxLevel = true;
        _language = Languages.Version;
        if (_levelCountText is not null) _levelCountText.Value = MaxLevel;
    }

    /// <summary>After a language switch the card says the same in the new language.</summary>
    protected override void LateUpdate()
    {
        if (_language == 0 || _language == Languages.Version) return;
        if (_atMaxLevel) SetMaxLevel();
        else SetLevel(level);
        SetUpgradeInfo(upgradeInfo);
    }

    /// <summary>The upgrade animation is running and the card still shows what was just bought.</summary>
    public bool Changing => _changing;

    /// <summary>
    /// Bound to the buy button. Ignored while the card's animation runs: the card still shows the level just
    /// bought, and a second tap would buy the next level at this level's price.
    /// </summary>
    public void OnUpgradeButtonClicked()
    {
        if (!_changing) Upgrade?.Invoke(this, TransportType, Cost);
    }

    public void ActiveAnimation(Action changingTransport)
    {
        ChangingTransport = changingTransport;
        if (_anim is null)
        {
            ChangingTransport();
            return;
        }
        _changing = true;
        _anim.SetTrigger(UpgradeTrigger);
    }

    /// <summary>Called by the card's upgrade animation at its change point.</summary>
    public void ChangeTransport()
    {
        _changing = false;
        ChangingTransport?.Invoke();
    }
}
