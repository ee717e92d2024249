using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Screens;

/// <summary>
/// The pause over a race: Esc, the pad's Start or the window losing focus opens it, and the race stands still under
/// it (game time holds, so neither the clock nor a racer moves). From it the player resumes, restarts the level,
/// opens the settings or goes home; the race's home button opens the same question before a home counts as a
/// lost try. While the race runs it also maps the pad's face and shoulder buttons onto the bar.
/// </summary>
public class PauseMenu : Behaviour
{
    private PauseMenuParts _parts = null!;

    public void Bind(PauseMenuParts parts) => _parts = parts;

    protected override void Awake() => Binding.Require(_parts, this);

    [RuntimeState] private bool _open;
    [RuntimeState] private long _closedAtFrame = -1;
    [RuntimeState] private bool _pausedStatus;
    [RuntimeState] private PadMap _padMap;

    private enum PadMap { Screens, Race, Pause }

    /// <summary>The pause is up and holds the race.</summary>
    public bool IsOpen => _open;

    /// <summary>The question whether to leave is up.</summary>
    public bool AsksHome => _open && _parts.Confirm.ActiveSelf;

    /// <summary>A race is on screen: started, not yet decided.</summary>
    public bool InRace => _parts.Race.GameObject.ActiveInHierarchy && !_parts.Router.Overed;

    protected override void Start() => _parts.Root.SetActive(false);

    protected override void Update()
    {
        MapPad(_open ? PadMap.Pause : InRace ? PadMap.Race : PadMap.Screens);
        if (_open)
        {
            // An ad drawn over the pause takes the keys while it shows and hands them back when it goes.
            var ui = UiSystem.For(Runtime);
            if (ui.ModalRoot is null) ui.ModalRoot = _parts.Root;
            if (!InRace) Close();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape) && _closedAtFrame != Time.FrameCount && UiSystem.For(Runtime).ModalRoot is null && InRace) Open();
    }

    protected override void OnDisable()
    {
        MapPad(PadMap.Screens);
        if (_open) Release();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && !_open && InRace) Open();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !_open && InRace) Open();
    }

    /// <summary>Opens the pause and holds the race.</summary>
    public void Open()
    {
        if (_open || !InRace) return;
        _open = true;
        Time.SetPaused(this, true);
        // Before the start the status is still the menu's; only a running race is marked paused.
        _pausedStatus = GameStatus.Status == EGameStatus.Game;
        if (_pausedStatus) GameStatus.Set(EGameStatus.Pause);
        _parts.Root.SetActive(true);
        MapPad(PadMap.Pause);
        ShowPanel();
        var ui = UiSystem.For(Runtime);
        if (ui.ModalRoot is null) ui.ModalRoot = _parts.Root;
        // Paused from the pad: its A goes on at once.
        if (Input.GamepadButtonPressedThisFrame) ui.Focused = _parts.Resume;
    }

    /// <summary>The race's home button: the pause opens on the question whether to leave.</summary>
    public void AskHome()
    {
        Open();
        if (!_open) return;
        _parts.Panel.SetActive(false);
        _parts.Confirm.SetActive(true);
    }

    /// <summary>Resume (and Esc on the pause): the race goes on from where it stood.</summary>
    public void Resume() => Close();

    /// <summary>The question's STAY (and Esc on it): back to the pause.</summary>
    public void Stay() => ShowPanel();

    /// <summary>Leaves the race as the home button always did: a lost try, the return-to-menu ad, the menu of the same level.</summary>
    public void Leave()
    {
        Close();
        _parts.Race.OnHomeButtonClicked();
    }

    /// <summary>Plays the level again from its start: the race left counts as a lost try, as leaving does.</summary>
    public void Restart()
    {
        Close();
        LevelController.Instance?.LevelLose();
        RaceRestart.Ask(Runtime);
        if (Runtime.ActiveScene is { } scene) Runtime.LoadScene(scene.Name);
    }

    public void OpenSettings() => _parts.Settings.Open(onClose: ShowPanel);

    private void ShowPanel()
    {
        _parts.Confirm.SetActive(false);
        _parts.Panel.SetActive(true);
    }

    private void Close()
    {
        if (!_open) return;
        _parts.Settings.Close();
        Release();
        _parts.Root.SetActive(false);
        _closedAtFrame = Time.FrameCount;
        MapPad(InRace ? PadMap.Race : PadMap.Screens);
    }

    private void Release()
    {
        _open = false;
        Time.SetPaused(this, false);
        if (_pausedStatus && GameStatus.Status == EGameStatus.Pause) GameStatus.Set(EGameStatus.Game);
        _pausedStatus = false;
        var ui = UiSystem.For(Runtime);
        if (ui.ModalRoot == _parts.Root) ui.ModalRoot = null;
    }

    private void MapPad(PadMap map)
    {
        if (map == _padMap) return;
        _padMap = map;
        Input.PadKeys = map switch { PadMap.Race => RacePadKey, PadMap.Pause => PausePadKey, _ => null };
    }

    /// <summary>The key a pad button presses during a race: the face and shoulder buttons pick the bar's transports in order, Start pauses.</summary>
    public static KeyCode RacePadKey(PadButton button)
    {
        if (button == PadButton.Start) return KeyCode.Escape;
        var place = PadButtons.BarPlace(button);
        return place is > 0 and <= 9 ? KeyCodes.ForDigit(place) : KeyCode.None;
    }

    /// <summary>The key a pad button presses on the pause: Start goes back (to the race), the rest as on every screen.</summary>
    public static KeyCode PausePadKey(PadButton button) => button == PadButton.Start ? KeyCode.Escape : PadButtons.DefaultKey(button);
}

/// <summary>What the pause works with: its layer, panels, the race it holds and the screens it opens.</summary>
public sealed record PauseMenuParts
{
    /// <summary>The pause's full-screen layer under the component's object, shown while it is open.</summary>
    public required GameObject Root { get; init; }
    public required GameObject Panel { get; init; }

    /// <summary>The question whether to leave.</summary>
    public required GameObject Confirm { get; init; }
    public required GameUI Race { get; init; }
    public required GameOver Router { get; init; }
    public required SettingsMenu Settings { get; init; }

    /// <summary>RESUME, which takes the pad's focus when the pad paused.</summary>
    public required Button Resume { get; init; }
}
