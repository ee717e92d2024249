using System.Collections;
using System.Globalization;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Progression;

/// <summary>
/// One detail of the centred skin in the garage: its icon and price, a buy button and a closed panel while it is
/// not bought, and the selected background while it is on. The detail tells the button of later changes.
/// </summary>
public class SkinDetailButton : Behaviour
{
    // Set in the template.
    internal Image? _bg;
    internal Image? _icon;
    internal ISpriteSource? _selected;
    internal Button? _buyButton;
    internal Image? _closePanel;
    internal Text? _cost;
    internal Text? _title;

    /// <summary>"ON" or "OFF" in the place of the buy button; set in the template.</summary>
    internal Text? _state;

    /// <summary>The buy button's face and its second line ("BUY", or what the wallet lacks); set in the template.</summary>
    internal Image? _buyBack;
    internal Text? _buyCaption;

    /// <summary>"replaces Cap" for a detail that switches others off; set in the template.</summary>
    internal Text? _replaces;

    /// <summary>Where a hint's hand points; set in the template.</summary>
    internal RectTransform? _hintPoint;

    /// <summary>Seconds of the shake of a buy the wallet cannot pay for, and its swing in canvas units.</summary>
    public const float ShakeSeconds = 0.35f;
    public const float ShakeSwing = 9f;

    private static readonly Color s_buyColor = Color.FromHex("#4CD964");
    private static readonly Color s_shortColor = Color.FromHex("#A7ADB7");

    [RuntimeState] private int _shortfall;
    [RuntimeState] private Routine? _shake;
    [RuntimeState] private Vector2 _buyRest;

    [RuntimeState] private ISpriteSource? _originIcon;
    [RuntimeState] private SkinDetail? _skinDetail;

    public SkinDetail? SkinDetail => _skinDetail;

    public Button? BuyButton => _buyButton;

    public RectTransform? HintPoint => _hintPoint;

    /// <summary>Coins the wallet lacks for this detail (0 when it can pay or the detail is bought).</summary>
    public int Shortfall => _shortfall;

    /// <summary>The buy button is shaking off a buy the wallet could not pay for.</summary>
    public bool Shaking => _shake is { IsRunning: true };

    /// <summary>Coins missing for a price: never below 0.</summary>
    public static int ShortfallOf(int cost, int coins) => Math.Max(0, cost - Math.Max(0, coins));

    /// <summary>"replaces Cap, Cape" for a detail that switches others off when it goes on; none otherwise.</summary>
    public static string? ReplacesText(SkinDetail detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        var names = detail.DeactiveIfIActiveDetail.Where(d => d.Alive() && d != detail).Select(d => d.Title).Where(t => t.Length > 0).Select(ScreenTexts.DetailName).Distinct().ToArray();
        return names.Length == 0 ? null : string.Format(CultureInfo.InvariantCulture, ScreenTexts.Replaces, string.Join(", ", names));
    }

    /// <summary>Shows the buy button for a wallet of <paramref name="coins"/>: green "BUY", or grey with what is missing.</summary>
    public void SetWallet(int coins)
    {
        if (_skinDetail is null) return;
        _shortfall = _skinDetail.IsBought ? 0 : ShortfallOf(_skinDetail.Cost, coins);
        if (_buyBack is not null) _buyBack.Color = _shortfall > 0 ? s_shortColor : s_buyColor;
        if (_buyCaption is not null)
            _buyCaption.Value = _shortfall > 0 ? string.Format(CultureInfo.InvariantCulture, ScreenTexts.NeedMore, _shortfall) : ScreenTexts.Buy;
    }

    [field: RuntimeState] public Action<SkinDetail>? Selected { get; private set; }

    [field: RuntimeState] public Action<SkinDetail>? Bought { get; private set; }

    /// <summary>The background shows the selected sprite (the detail is on).</summary>
    public bool ShowsSelected => _bg is not null && _bg.Sprite == _selected && _selected is not null;

    /// <summary>The main area and the buy button are bound when the button is made from its template.</summary>
    protected override void Awake()
    {
        GetComponent<Button>()?.OnClick.AddListener(OnSelectClicked);
        _buyButton?.OnClick.AddListener(OnBuyClicked);
    }

    public void Init(SkinDetail skinDetail, Action<SkinDetail> selected, Action<SkinDetail> bought)
    {
        ArgumentNullException.ThrowIfNull(skinDetail);
        _skinDetail = skinDetail;
        Selected = selected;
        Bought = bought;
        if (_cost is not null) _cost.Value = skinDetail.Cost.ToString(CultureInfo.InvariantCulture);
        if (_title is not null) _title.Value = ScreenTexts.DetailName(skinDetail.Title);
        if (_replaces is not null) _replaces.Value = ReplacesText(skinDetail) ?? "";
        SelectActions();
        SetIcon(skinDetail.Icon);
    }

    /// <summary>The button's main area.</summary>
    public void OnSelectClicked()
    {
        if (_skinDetail is not null) Selected?.Invoke(_skinDetail);
    }

    /// <summary>The buy button; one the wallet cannot pay for shakes its head, and the purchase is refused as always.</summary>
    public void OnBuyClicked()
    {
        if (_skinDetail is null) return;
        if (_shortfall > 0) Shake();
        Bought?.Invoke(_skinDetail);
    }

    private void Shake()
    {
        if (_buyButton?.GetComponent<RectTransform>() is not { } rect) return;
        if (Shaking) StopRoutine(_shake);
        else _buyRest = rect.AnchoredPosition;
        _shake = StartRoutine(ShakeRoutine(rect));
    }

    private IEnumerator ShakeRoutine(RectTransform rect)
    {
        var t = 0f;
        while (t < ShakeSeconds)
        {
            var fade = 1f - t / ShakeSeconds;
            rect.AnchoredPosition = _buyRest + new Vector2(ShakeSwing * fade * MathF.Cos(t * 55f), 0f);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        rect.AnchoredPosition = _buyRest;
    }

    private void SelectActions()
    {
        var detail = _skinDetail!;
        _originIcon = _bg?.Sprite;
        if (detail.IsActive) Select();
        else UnSelect();
        if (detail.IsBought) SkinDetailOpen();
        detail.Init(SkinDetailSelect, SkinDetailOpen);
    }

    private void SkinDetailSelect(bool selected)
    {
        if (selected) Select();
        else UnSelect();
    }

    private void SkinDetailOpen()
    {
        _buyButton?.GameObject.SetActive(false);
        _closePanel?.GameObject.SetActive(false);
    }

    private void Select()
    {
        if (_bg is not null) _bg.Sprite = _selected;
        if (_state is not null) _state.Value = ScreenTexts.DetailOn;
    }

    private void UnSelect()
    {
        if (_bg is not null) _bg.Sprite = _originIcon;
        if (_state is not null) _state.Value = ScreenTexts.DetailOff;
    }

    private void SetIcon(ISpriteSource? icon)
    {
        if (_icon is not null) _icon.Sprite = icon;
    }
}
