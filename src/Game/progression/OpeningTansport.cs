using System.Collections;
using System.Globalization;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;
using TerraRace.Game.Cues;

namespace TerraRace.Game.Progression;

/// <summary>One entry of the unlock schedule: the transport opens once this many levels are completed.</summary>
[Record]
public sealed class LevelToOpen
{
    public ETransportType Transport;
    public int Level;
}

/// <summary>
/// The unlock schedule: which transport opens at which count of completed levels. Nothing is stored; the state
/// follows from the level counter at every question. Transports outside the schedule are open from the start.
/// </summary>
public class OpeningTansport : Behaviour
{
    /// <summary>The unlock schedule, from the economy's table. Set in the scene.</summary>
    internal LevelToOpen[] _openingTransports = [];
    private LevelController _levelController = null!;

    /// <summary>The level counter the schedule is read against.</summary>
    public void Bind(LevelController levelController) => _levelController = levelController;

    // Keys in the order of their first entry; a level listed twice keeps its first place and its last transport.
    [RuntimeState] private List<int>? _levels;
    [RuntimeState] private Dictionary<int, Transport?>? _openingTransportDict;
    [RuntimeState] private int _previousLevel;

    /// <summary>Levels completed counting the one being played; on the win screen, counting the one just won.</summary>
    private int CurrentLevel => _levelController.CurrentLevel + 1;

    public IReadOnlyList<LevelToOpen> Schedule => _openingTransports;

    protected override void Awake() => Binding.Require(_levelController, this);

    protected override void Start() => BuildMap();

    public bool IsOpen(ETransportType transportType)
    {
        foreach (var entry in _openingTransports)
        {
            if (entry is not null && entry.Transport == transportType) return _levelController.CurrentLevel >= entry.Level;
        }
        return true;
    }

    /// <summary>Progress toward the next unlock counting the current level; -1 when no unlock is left.</summary>
    public float GetProgress() => Walk(CurrentLevel);

    /// <summary>The same progress one level earlier; -1 when no unlock is left.</summary>
    public float GetPreviousProgress() => Walk(CurrentLevel - 1);

    /// <summary>The template of the next transport to unlock; none when every one is open.</summary>
    public Transport? GetCurrent()
    {
        BuildMap();
        var cl = CurrentLevel;
        foreach (var key in _levels!)
        {
            if (key >= cl) return _openingTransportDict![key];
        }
        return null;
    }

    // The walk looks for the first key at or past the current level; the previous key is the base of the fraction.
    private float Walk(int numerator)
    {
        BuildMap();
        var cl = CurrentLevel;
        foreach (var key in _levels!)
        {
            if (key >= cl) return (float)(numerator - _previousLevel) / (float)(key - _previousLevel);
            _previousLevel = key;
        }
        return -1f;
    }

    private void BuildMap()
    {
        if (_levels is not null) return;
        _levels = [];
        _openingTransportDict = [];
        foreach (var entry in _openingTransports)
        {
            if (entry is null) continue;
            if (!_openingTransportDict.ContainsKey(entry.Level)) _levels.Add(entry.Level);
            _openingTransportDict[entry.Level] = _levelController.DataConverter.GetTransport(entry.Transport);
        }
    }
}

/// <summary>
/// The win screen's unlock panel: the next transport's icon on its background fills from the progress before this
/// level to the progress after it while the percentage counts up, and reports reaching 100 %.
/// </summary>
public class OpeningTansportUI : Behaviour
{
    /// <summary>Seconds per percent of the count.</summary>
    public const float StepSeconds = 0.01f;

    private OpeningTansportUIParts _parts = null!;

    public void Bind(OpeningTansportUIParts parts) => _parts = parts;

    internal OpeningTansportUIParts Parts => _parts;

    [RuntimeState] private bool _counting;

    /// <summary>Raised when the bar reaches exactly 100 %.</summary>
    public event Action? Completed;

    /// <summary>The count is running.</summary>
    public bool Counting => _counting;

    protected override void Awake() => Binding.Require(_parts, this);

    public void Init()
    {
        var transport = GetCurrentTransportToOpen();
        if (transport is null)
        {
            GameObject.SetActive(false);
            return;
        }
        SetIcon(transport);
        _counting = true;
        StartRoutine(SetProgress(_parts.OpeningTansport.GetProgress(), _parts.OpeningTansport.GetPreviousProgress()));
    }

    private Transport? GetCurrentTransportToOpen() => _parts.OpeningTansport.GetCurrent();

    private void SetIcon(Transport transport)
    {
        var icon = transport.Skin?.Icon;
        _parts.TransportIcon.Sprite = icon;
        _parts.TransportShadow.Sprite = icon;
        // Without a background picture the image shows its plain colour.
        _parts.TransportBGIcon.Sprite = transport.Skin?.IconBG;
    }

    private IEnumerator SetProgress(float progress, float startProgress)
    {
        var current = startProgress;
        while (current < progress)
        {
            Show(current);
            current += 0.01f;
            yield return new WaitForSeconds(StepSeconds);
        }
        Show(progress);
        _counting = false;
        if (progress == 1f)
        {
            _parts.Procent.GameObject.SetActive(false);
            GameCues.For(Runtime).Raise(Cue.TransportUnlocked, GameObject, isPlayer: true);
            Completed?.Invoke();
        }
    }

    private void Show(float progress)
    {
        _parts.TransportIcon.FillAmount = Math.Clamp(progress, 0f, 1f);
        _parts.Procent.Value = ((int)(progress * 100f)).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The unlock panel's icon, its dim copy and background, the percentage, and the schedule it shows.</summary>
public sealed record OpeningTansportUIParts
{
    public required Image TransportIcon { get; init; }
    public required Image TransportBGIcon { get; init; }
    public required Image TransportShadow { get; init; }
    public required Text Procent { get; init; }
    public required OpeningTansport OpeningTansport { get; init; }
}
