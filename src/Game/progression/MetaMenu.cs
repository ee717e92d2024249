using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Progression;

/// <summary>
/// The garage's first-purchase hint: once in the game's life, at the first row built while the wallet holds 3000
/// coins and the skin has an unbought detail, a hand points at that detail's buy button; tapping it buys.
/// </summary>
public class MetaMenu : Behaviour
{
    private HelpMenu _helpMenu = null!;
    private SkinDetailButtons _skinDetailsButtons = null!;
    private Coins _coins = null!;

    /// <summary>The overlay that points, the row of detail buttons it points into, and the wallet it waits on.</summary>
    public void Bind(HelpMenu helpMenu, SkinDetailButtons skinDetailsButtons, Coins coins)
    {
        _helpMenu = helpMenu;
        _skinDetailsButtons = skinDetailsButtons;
        _coins = coins;
    }

    protected override void Awake()
    {
        Binding.Require(_helpMenu, this);
        Binding.Require(_skinDetailsButtons, this);
        Binding.Require(_coins, this);
    }

    [RuntimeState] private OpenMetaAchieve? _openMetaAchieve;
    [RuntimeState] private SkinDetailButton? _pointed;

    public OpenMetaAchieve OpenMetaAchieve => _openMetaAchieve ??= new OpenMetaAchieve(Prefs);

    /// <summary>The button the hand points at while the hint is up.</summary>
    public SkinDetailButton? PointedButton => _helpMenu.IsShown ? _pointed : null;

    protected override void OnEnable() => _skinDetailsButtons.Created += OnCreated;

    protected override void OnDisable() => _skinDetailsButtons.Created -= OnCreated;

    private void OnCreated()
    {
        // A hand left from an earlier row would point at a button that is gone.
        if (_pointed is not null && _helpMenu.IsShown) _helpMenu.Close();
        _pointed = null;
        if (OpenMetaAchieve.Completed) return;
        UiSystem.For(Runtime).ForceUpdateCanvases();
        if (GetNoBoughtButton() is not { } button) return;
        OpenMetaAchieve.Init(() => _coins.Count >= OpenMetaAchieve.CoinsNeeded, () => PointAt(button));
        OpenMetaAchieve.TryComplete();
    }

    private void PointAt(SkinDetailButton button)
    {
        if ((button.HintPoint ?? button.BuyButton?.GetComponent<RectTransform>()) is not { } target) return;
        _pointed = button;
        _helpMenu.On(target, () => OpenDetail(button), false);
    }

    // Bought by the button itself rather than through the hand: the hand has nothing left to point at.
    protected override void LateUpdate()
    {
        if (_pointed is { SkinDetail.IsBought: true } && _helpMenu.IsShown)
        {
            _helpMenu.Close();
            _pointed = null;
        }
    }

    private SkinDetailButton? GetNoBoughtButton()
    {
        foreach (var button in _skinDetailsButtons.Buttons)
        {
            if (button.Alive() && button.SkinDetail is { IsBought: false }) return button;
        }
        return null;
    }

    /// <summary>A purchase attempt, exactly as the button's buy button makes it.</summary>
    public void OpenDetail(SkinDetailButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.SkinDetail is { } detail) button.Bought?.Invoke(detail);
    }
}
