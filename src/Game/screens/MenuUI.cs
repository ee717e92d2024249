using TerraRace.Engine;
using TerraRace.Engine.UI;

namespace TerraRace.Game;

/// <summary>The main menu the game scene opens on: the start button starts the level, the garage button leaves for the garage.</summary>
public class MenuUI : Behaviour
{
    public const string MetaScene = "Meta";

    // Set in the scene.
    internal GameUI? _gameUI;
    internal TransformationButtons? _transformationButtons;
    internal HelpMenu? _helpMenu;
    internal Button? _metaButton;

    /// <summary>The menu's first frame: status Menu and the frame pacing. The garage hint comes with the wallet.</summary>
    protected override void Start()
    {
        GameStatus.Set(EGameStatus.Menu);
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
    }

    /// <summary>The start button: the level starts, the in-race screen shows and the button bar shuffles in.</summary>
    public void StartGame()
    {
        LevelController.Instance?.StartLevel();
        _gameUI?.GameObject.SetActive(true);
        _transformationButtons?.Init(() => GameStatus.Set(EGameStatus.Game));
        GameObject.SetActive(false);
    }

    /// <summary>The garage button. The garage scene is not part of the game yet; until it is, the button does nothing.</summary>
    public void OpenMeta()
    {
        if (Runtime.SceneNames.Contains(MetaScene)) Runtime.LoadScene(MetaScene);
    }
}
