
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Screens;

/// <summary>The level-end router: opens the win screen on a win, reports the loss and opens the fail screen on a fail; once per load.</summary>
public class GameOver : Behaviour
{
    private GameOverParts _parts = null!;

    public void Bind(GameOverParts parts) => _parts = parts;

    protected override void Awake() => Binding.Require(_parts, this);

    [RuntimeState] private bool _overed;

    /// <summary>A result has been routed in this load.</summary>
    public bool Overed => _overed;

    protected override void OnEnable() => GameStatus.Changed += GameStatus_Changed;

    protected override void OnDisable() => GameStatus.Changed -= GameStatus_Changed;

    private void GameStatus_Changed(EGameStatus status)
    {
        if (_overed) return;
        if (status is EGameStatus.Win or EGameStatus.Fail) _parts.HelpMenu.Close();
        switch (status)
        {
            case EGameStatus.Win:
                GameAds.ShowInterstitial(this, GameAds.BeforeResult);
                _parts.GameUI.GameObject.SetActive(false);
                _parts.WinMenu.SetActive(true);
                _overed = true;
                break;
            case EGameStatus.Fail:
                _parts.LevelController.LevelLose();
                _parts.GameUI.GameObject.SetActive(false);
                _parts.FailMenu.GameObject.SetActive(true);
                _overed = true;
                break;
        }
    }
}

/// <summary>The screens a result is routed to and from, and the level that is reported lost.</summary>
public sealed record GameOverParts
{
    public required FailMenu FailMenu { get; init; }

    /// <summary>The win screen, by its object, so any win screen can be put there.</summary>
    public required GameObject WinMenu { get; init; }
    public required GameUI GameUI { get; init; }
    public required LevelController LevelController { get; init; }

    /// <summary>Closed when a result is routed, so its hand cannot be tapped over the result.</summary>
    public required HelpMenu HelpMenu { get; init; }
}
