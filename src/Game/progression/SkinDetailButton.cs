using System.Globalization;
using TerraRace.Engine.Core;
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

    [RuntimeState] private ISpriteSource? _originIcon;
    [RuntimeState] private SkinDetail? _skinDetail;

    public SkinDetail? SkinDetail => _skinDetail;

    public Button? BuyButton => _buyButton;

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
        SelectActions();
        SetIcon(skinDetail.Icon);
    }

    /// <summary>The button's main area.</summary>
    public void OnSelectClicked()
    {
        if (_skinDetail is not null) Selected?.Invoke(_skinDetail);
    }

    public void OnBuyClicked()
    {
        if (_skinDetail is not null) Bought?.Invoke(_skinDetail);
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
