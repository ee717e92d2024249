using Module.GeneralSDK;
using TerraRace.Engine;
using TerraRace.Engine.UI;

namespace TerraRace.Game;

/// <summary>
/// The main menu the game scene opens on: the start button starts the level, the garage button leaves for the
/// garage, and the first time the wallet holds 3000 coins a hand points at the garage button.
/// </summary>
public class MenuUI : Behaviour
{
    public const string MetaScene = Game.MetaScene.Name;

    // Set in the scene.
    internal GameUI? _gameUI;
    internal TransformationButtons? _transformationButtons;
    internal HelpMenu? _helpMenu;
    internal Button? _metaButton;
    internal Coins? _coins;

    [RuntimeState] private InvokeShop? _invokeShop;

    public InvokeShop InvokeShop => _invokeShop ??= new InvokeShop(Prefs);

    /// <summary>The menu's first frame: status Menu, the garage hint's test and action, the frame pacing, then the hint once.</summary>
    protected override void Start()
    {
        GameStatus.Set(EGameStatus.Menu);
        InvokeShop.Init(() => (_coins?.Count ?? 0) >= InvokeShop.CoinsNeeded, ShowGarageHint);
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        InvokeShop.TryComplete();
    }

    private void ShowGarageHint()
    {
        if (_metaButton?.GetComponent<RectTransform>() is { } target) _helpMenu?.On(target, OpenMeta, false);
    }

    /// <summary>The start button: the level starts, the in-race screen shows and the button bar shuffles in.</summary>
    public void StartGame()
    {
        // A garage hint the player did not follow goes with the menu; left up, the race's first terrain would follow it.
        _helpMenu?.Close();
        LevelController.Instance?.StartLevel();
        _gameUI?.GameObject.SetActive(true);
        _transformationButtons?.Init(() => GameStatus.Set(EGameStatus.Game));
        GameObject.SetActive(false);
    }

    /// <summary>The garage button, and the action of the garage hint.</summary>
    public void OpenMeta()
    {
        PelkoSDK.AdsManager?.AttemptShowAd(AdType.Interstitial, this, AdPlacement.OpenShop);
        Runtime.LoadScene(MetaScene);
    }
}
