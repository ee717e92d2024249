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
    internal LocationSpawner? _track;
    internal Button? _startButton;
    internal Text? _refusalText;

    /// <summary>Says, on the first menu of a run, that nothing will be saved; its parent object is shown with it.</summary>
    internal Text? _saveNotice;
    internal GameObject? _upgrades;
    internal Coins? _coins;

    [RuntimeState] private bool _refusalShown;

    /// <summary>Whether the level was refused: the menu says why and the start button is off.</summary>
    public bool LevelRefused => _track is { Refused: true };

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
        ShowSaveNotice();
    }

    /// <summary>The save notice is on screen.</summary>
    public bool SaveNoticeShown => _saveNotice is not null && (_saveNotice.Transform.Parent?.GameObject ?? _saveNotice.GameObject).ActiveSelf;

    /// <summary>
    /// Once per run: a save or preferences file that could be neither read nor moved aside keeps the game from saving;
    /// one that was moved aside means the player starts without what it held.
    /// </summary>
    private void ShowSaveNotice()
    {
        var save = Save.For(Runtime);
        var blocked = save.Blocked || Prefs.Blocked;
        var keptAside = save.KeptAsideAs is not null || Prefs.KeptAsideAs is not null;
        if (save.NoticeTold || !(blocked || keptAside) || _saveNotice is null) return;
        save.NoticeTold = true;
        _saveNotice.Value = Wrap(blocked ? ScreenTexts.SaveUnreadable : ScreenTexts.SaveKeptAside, RefusalLineLength);
        (_saveNotice.Transform.Parent?.GameObject ?? _saveNotice.GameObject).SetActive(true);
    }

    private void ShowGarageHint()
    {
        if (_metaButton?.GetComponent<RectTransform>() is { } target) _helpMenu?.On(target, OpenMeta, false);
    }

    /// <summary>Once the track has been built, or refused: a refused level cannot be started, and the menu says why.</summary>
    protected override void Update()
    {
        if (_refusalShown || !LevelRefused) return;
        _refusalShown = true;
        if (_startButton is not null) _startButton.Interactable = false;
        // The notice takes the place of the speed shop: there is no race to buy speed for.
        _upgrades?.SetActive(false);
        if (_refusalText is null) return;
        var reasons = _track!.RefusalReasons;
        var first = reasons.Count > 0 ? reasons[0] : "";
        var more = reasons.Count > 1 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, ScreenTexts.LevelRefusedMore, reasons.Count - 1) : "";
        _refusalText.Value = $"{ScreenTexts.LevelRefused}\n{Wrap(first + more, RefusalLineLength)}";
        (_refusalText.Transform.Parent?.GameObject ?? _refusalText.GameObject).SetActive(true);
    }

    /// <summary>Characters per line of the refusal notice.</summary>
    public const int RefusalLineLength = 80;

    /// <summary>Breaks <paramref name="text"/> at spaces into lines of at most <paramref name="width"/> characters where it can.</summary>
    internal static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return string.Join('\n', lines);
    }

    /// <summary>The start button: the level starts, the in-race screen shows and the button bar shuffles in. Not for a refused level.</summary>
    public void StartGame()
    {
        if (LevelRefused) return;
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
        GameAds.ShowInterstitial(this, GameAds.OpenShop);
        Runtime.LoadScene(MetaScene);
    }
}
