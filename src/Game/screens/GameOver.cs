using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>The level-end router: opens the win screen on a win, reports the loss and opens the fail screen on a fail; once per load.</summary>
public class GameOver : Behaviour
{
    // Set in the scene. The win screen is referred to by its object, so any win screen can be put there.
    internal FailMenu? _failMenu;
    internal GameObject? _winMenu;
    internal GameUI? _gameUI;
    internal LevelController? _levelController;

    /// <summary>The help overlay, closed when a result is routed so its hand cannot be tapped over the result. Set in the scene.</summary>
    internal HelpMenu? _helpMenu;

    [RuntimeState] private bool _overed;

    /// <summary>A result has been routed in this load.</summary>
    public bool Overed => _overed;

    protected override void OnEnable() => GameStatus.Changed += GameStatus_Changed;

    protected override void OnDisable() => GameStatus.Changed -= GameStatus_Changed;

    private void GameStatus_Changed(EGameStatus status)
    {
        if (_overed) return;
        if (status is EGameStatus.Win or EGameStatus.Fail) _helpMenu?.Close();
        switch (status)
        {
            case EGameStatus.Win:
                GameAds.ShowInterstitial(this, GameAds.BeforeResult);
                _gameUI?.GameObject.SetActive(false);
                _winMenu?.SetActive(true);
                _overed = true;
                break;
            case EGameStatus.Fail:
                _levelController?.LevelLose();
                _gameUI?.GameObject.SetActive(false);
                _failMenu?.GameObject.SetActive(true);
                _overed = true;
                break;
        }
    }
}
