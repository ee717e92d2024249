using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;

namespace TerraRace.Game.Screens;

/// <summary>
/// The main menu the game scene opens on: the start button starts the level, the garage button leaves for the
/// garage, and the first time the wallet holds 3000 coins a hand points at the garage button.
/// </summary>
public class MenuUI : Behaviour
{
    public const string MetaScene = TerraRace.Game.Scenes.MetaScene.Name;

    private MenuUIParts _parts = null!;

    public void Bind(MenuUIParts parts) => _parts = parts;

    internal MenuUIParts Parts => _parts;

    protected override void Awake() => Binding.Require(_parts, this);

    [RuntimeState] private bool _refusalShown;

    /// <summary>Whether the level was refused: the menu says why and the start button is off.</summary>
    public bool LevelRefused => _parts.Track.Refused;

    [RuntimeState] private InvokeShop? _invokeShop;

    public InvokeShop InvokeShop => _invokeShop ??= new InvokeShop(Prefs);

    /// <summary>The menu's first frame: status Menu, the garage hint's test and action, the frame pacing, then the hint once.</summary>
    protected override void Start()
    {
        GameStatus.Set(EGameStatus.Menu);
        InvokeShop.Init(() => _parts.Coins.Count >= InvokeShop.CoinsNeeded, ShowGarageHint);
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        InvokeShop.TryComplete();
        ShowSaveNotice();
        // A retry from the fail screen goes straight back into the race.
        if (RaceRestart.Take(Runtime)) StartGame();
    }

    /// <summary>The save notice is on screen.</summary>
    public bool SaveNoticeShown => Band(_parts.SaveNotice).ActiveSelf;

    /// <summary>
    /// Once per run: a save or preferences file that could be neither read nor moved aside keeps the game from saving;
    /// one that was moved aside means the player starts without what it held.
    /// </summary>
    private void ShowSaveNotice()
    {
        var save = Save.For(Runtime);
        var blocked = save.Blocked || Prefs.Blocked;
        var keptAside = save.KeptAsideAs is not null || Prefs.KeptAsideAs is not null;
        if (save.NoticeTold || !(blocked || keptAside)) return;
        save.NoticeTold = true;
        _parts.SaveNotice.Value = Wrap(blocked ? ScreenTexts.SaveUnreadable : ScreenTexts.SaveKeptAside, RefusalLineLength);
        Band(_parts.SaveNotice).SetActive(true);
    }

    // A notice shows and hides with the band it sits on.
    private static GameObject Band(Text notice) => notice.Transform.Parent?.GameObject ?? notice.GameObject;

    private void ShowGarageHint()
    {
        if (_parts.MetaButton.GetComponent<RectTransform>() is { } target) _parts.HelpMenu.On(target, OpenMeta, false);
    }

    /// <summary>Once the track has been built, or refused: a refused level cannot be started, and the menu says why.</summary>
    protected override void Update()
    {
        if (_refusalShown || !LevelRefused) return;
        _refusalShown = true;
        _parts.StartButton.Interactable = false;
        // The notice takes the place of the speed shop: there is no race to buy speed for.
        _parts.Upgrades.SetActive(false);
        var reasons = _parts.Track.RefusalReasons;
        var first = reasons.Count > 0 ? reasons[0] : "";
        var more = reasons.Count > 1 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, ScreenTexts.LevelRefusedMore, reasons.Count - 1) : "";
        _parts.RefusalText.Value = $"{ScreenTexts.LevelRefused}\n{Wrap(first + more, RefusalLineLength)}";
        Band(_parts.RefusalText).SetActive(true);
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

    /// <summary>The start button: the level starts, the in-race screen shows, the button bar shuffles in and the countdown runs. Not for a refused level.</summary>
    public void StartGame()
    {
        if (LevelRefused) return;
        // A garage hint the player did not follow goes with the menu; left up, the race's first terrain would follow it.
        _parts.HelpMenu.Close();
        LevelController.Instance?.StartLevel();
        _parts.GameUI.GameObject.SetActive(true);
        // The buttons shuffle in, then the countdown; the racers leave on its GO.
        _parts.TransformationButtons.Init(() => _parts.Countdown.Begin(() => GameStatus.Set(EGameStatus.Game)));
        GameObject.SetActive(false);
    }

    /// <summary>The garage button, and the action of the garage hint.</summary>
    public void OpenMeta()
    {
        GameAds.ShowInterstitial(this, GameAds.OpenShop);
        Runtime.LoadScene(MetaScene);
    }
}

/// <summary>What the main menu works with: the screens it opens, its buttons and notices, the track and the wallet.</summary>
public sealed record MenuUIParts
{
    public required GameUI GameUI { get; init; }
    public required TransformationButtons TransformationButtons { get; init; }
    public required RaceCountdown Countdown { get; init; }
    public required HelpMenu HelpMenu { get; init; }
    public required Button MetaButton { get; init; }

    /// <summary>Whether the level was refused, and why.</summary>
    public required LocationSpawner Track { get; init; }
    public required Button StartButton { get; init; }
    public required Text RefusalText { get; init; }

    /// <summary>Says, on the first menu of a run, that nothing will be saved; its band is shown with it.</summary>
    public required Text SaveNotice { get; init; }

    /// <summary>The speed shop, hidden on a refused level.</summary>
    public required GameObject Upgrades { get; init; }
    public required Coins Coins { get; init; }
}
