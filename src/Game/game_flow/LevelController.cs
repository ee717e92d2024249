using System.Globalization;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.GameFlow;

/// <summary>
/// The game scene's singleton: owns the persistent level counter and serves the level to play. Every property
/// reads or writes the preferences store at each access; nothing is cached.
/// </summary>
public sealed class LevelController : Behaviour
{
    public const string CurrentLevelKey = "CurrentLevel";
    public const string ProgressOfLevelKey = "ProgressOfLevel";
    public const string SessionActiveKey = "SessionActive";

    /// <summary>The live controller of the game scene, or none.</summary>
    public static LevelController? Instance { get; private set; }

    // Set in the scene.
    public LevelData[] LevelsData = [];
    public LevelData? TestLevel;
    public bool IsTesting;

    private LevelDataConverter _levelDataConverter = null!;

    /// <summary>The converter that looks up the pieces and transports the levels name.</summary>
    public void Bind(LevelDataConverter converter) => _levelDataConverter = converter;

    /// <summary>
    /// Levels completed so far; never wraps. A stored value outside 0..1,000,000 is logged and read as 0. In testing mode it reads the test level's place in the list (0 when
    /// it is not there); writes always go to the store.
    /// </summary>
    public int CurrentLevel
    {
        get => IsTesting ? FindIndexOfLevel(TestLevel) : Prefs.GetCount(CurrentLevelKey);
        set => Prefs.SetInt(CurrentLevelKey, value);
    }

    /// <summary>
    /// The level to play: the test level in testing mode, otherwise entry CurrentLevel mod N of the list.
    /// None when the list is empty outside testing mode (reported at start-up).
    /// </summary>
    public LevelData? Data
    {
        get
        {
            if (IsTesting) return TestLevel;
            return LevelsData.Length == 0 ? null : LevelsData[PlaceInList(CurrentLevel)];
        }
    }

    /// <summary>
    /// The one-based place of the current level in the list, the number analytics receive. With an empty list
    /// nothing wraps and it reads CurrentLevel + 1.
    /// </summary>
    public int CurrentLevelWithOutCicle => LevelsData.Length == 0 ? CurrentLevel + 1 : PlaceInList(CurrentLevel) + 1;

    /// <summary>Progress through the current level; writes are clamped to [0, 1] and a NaN is ignored.</summary>
    public float ProgressOfLevel
    {
        get => Prefs.GetFloat(ProgressOfLevelKey, 0f);
        set
        {
            if (float.IsNaN(value)) return;
            Prefs.SetFloat(ProgressOfLevelKey, Math.Clamp(value, 0f, 1f));
        }
    }

    /// <summary>True only when the store holds exactly 1.</summary>
    public bool SessionActive
    {
        get => Prefs.GetInt(SessionActiveKey, 0) == 1;
        set => Prefs.SetInt(SessionActiveKey, value ? 1 : 0);
    }

    public LevelDataConverter DataConverter => _levelDataConverter;

    /// <summary>When the component is created: become the scene's controller, or remove this duplicate.</summary>
    protected override void Awake()
    {
        if (Instance.Alive() && Instance != this)
        {
            Destroy(this);
            return;
        }
        Binding.Require(_levelDataConverter, this);
        Instance = this;
        ReportSetupProblems();
    }

    /// <summary>The first frame: the SDK starts (only the first start of a run acts).</summary>
    protected override void Start() => InitializePelkoSDK();

    /// <summary>When the component goes: the next controller takes over.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Reports the start of the level: its place in the list (1 to N) with that number as its id.</summary>
    public void StartLevel()
    {
        var (number, id) = Reported();
        GameAds.LevelStarted(number, id);
    }

    /// <summary>Reports the level just played, then advances the counter and clears the progress.</summary>
    public void LevelComplete()
    {
        var (number, id) = Reported();
        GameAds.LevelWon(number, id);
        CurrentLevel = CurrentLevel + 1;
        ProgressOfLevel = 0f;
    }

    /// <summary>Reports the failure and clears the progress; the same level is played again.</summary>
    public void LevelLose()
    {
        var (number, id) = Reported();
        GameAds.LevelLost(number, id);
        ProgressOfLevel = 0f;
    }

    /// <summary>Counter and progress back to 0, nothing reported. For a control or a tool; no game flow calls it.</summary>
    public void ResetLevelData()
    {
        CurrentLevel = 0;
        ProgressOfLevel = 0f;
    }

    /// <summary>The index of the first list entry that is this very asset; 0 when there is none.</summary>
    internal int FindIndexOfLevel(LevelData? levelData)
    {
        if (levelData is null) return 0;
        var index = Array.IndexOf(LevelsData, levelData);
        return index < 0 ? 0 : index;
    }

    /// <summary>
    /// A reader of CurrentLevel that needs nothing of the scene, so it stays valid after the scene is unloaded:
    /// it reads the store afresh at every call, or returns the test level's place in testing mode.
    /// </summary>
    internal Func<int> CurrentLevelReader()
    {
        var prefs = Prefs;
        if (IsTesting)
        {
            var index = FindIndexOfLevel(TestLevel);
            return () => index;
        }
        return () => prefs.GetCount(CurrentLevelKey);
    }

    /// <summary>Starts the SDK with a limiter that reads the stored level counter, valid after this scene is gone.</summary>
    internal void InitializePelkoSDK() => GameAds.StartSdk(CurrentLevelReader(), Time);

    /// <summary>Clears <see cref="Instance"/>. For tests and for a process that runs one runtime after another.</summary>
    internal static void ClearInstance() => Instance = null;

    private (int Number, string Id) Reported()
    {
        var number = CurrentLevelWithOutCicle;
        return (number, number.ToString(CultureInfo.InvariantCulture));
    }

    // CurrentLevel is never negative; the modulo stays safe for any value all the same.
    private int PlaceInList(int level)
    {
        var n = LevelsData.Length;
        return ((level % n) + n) % n;
    }

    private void ReportSetupProblems()
    {
        if (LevelsData.Length == 0 && !IsTesting)
            Log.Error("LevelController: the level list (LevelsData) is empty, so there is no level to play; list level files in data/levels/levels.json.");
        if (IsTesting && TestLevel is null)
            Log.Error("LevelController: testing mode is on but TestLevel is not set, so there is no level to play.");
        for (var i = 0; i < LevelsData.Length; i++)
        {
            if (LevelsData[i] is null) Log.Error($"LevelController: LevelsData[{i}] is not set.");
        }
    }
}
