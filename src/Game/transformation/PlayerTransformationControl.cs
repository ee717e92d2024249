using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>
/// The player's racer: the camera follows its transport, which rides at the player's bought speed level and wears
/// the saved skin details, the help hand points at the right button when it is stuck, the hang-glider is taught once,
/// and its finish decides the race.
/// </summary>
public class PlayerTransformationControl : TransformationControl
{
    /// <summary>Preference set to 1 once the hang-glider lesson has been shown.</summary>
    public const string InvokeDeltaplanAchieveKey = "InvokeDeltaplanAchieve";

    /// <summary>Game seconds between reaching a hang-glider piece and the lesson.</summary>
    public const float LessonDelay = 0.5f;

    // Set in the scene.
    internal FollowMovement? _cameraMovement;
    internal UpgradesOfPlayer? _upgradesOfPlayer;
    protected internal HelpMenu? _helpMenu;
    /// <summary>The player's bought and switched-on skin details: the save file's manager.</summary>
    protected internal ISkinDetailsSource? _saveManager;

    [RuntimeState] private InvokeDeltaplanAchieve? _invokeDeltaplanAchieve;
    [RuntimeState] private Terrain? _terrain;
    [RuntimeState] private bool _lessonScheduled;

    // Made once: a method group turned into a delegate at each switch would allocate every time.
    [RuntimeState] private Action<Terrain?>? _onTerrainChanged;
    [RuntimeState] private Action<Finish>? _onFinished;

    private Action<Terrain?> OnTerrainChanged => _onTerrainChanged ??= Transport_TerrainChanged;

    /// <summary>The terrain the current transport reported last; none before the first report.</summary>
    public Terrain? LastTerrain => _terrain;

    /// <summary>Whether the hang-glider lesson has been shown on this installation.</summary>
    public bool DeltaplanLessonDone => Lesson.Completed;

    private InvokeDeltaplanAchieve Lesson => _invokeDeltaplanAchieve ??= new InvokeDeltaplanAchieve(Prefs);

    /// <summary>The first-frame step: the saved details are read, then the base step dresses the first transport.</summary>
    protected override void Start()
    {
        _saveManager?.Init();
        base.Start();
    }

    public override void ChangeTransport(Transport transport)
    {
        if (_transport.Alive() && transport.Type != _transport.Type) _transport.TerrainChanged -= OnTerrainChanged;
        base.ChangeTransport(transport);
    }

    protected override void ApplyNewTransport()
    {
        base.ApplyNewTransport();
        if (!_transport.Alive()) return;
        _cameraMovement?.SetNewTarger(_transport.Transform);
        LoadSkinDetails();
        _transport.TerrainChanged += OnTerrainChanged;
        _transport.Finished = _onFinished ??= Transport_Finished;
    }

    protected override void OnStoped()
    {
        var right = GetOpenedTransport(_terrain);
        if (right is not null) _helpMenu?.On(right.Type, false);
    }

    /// <summary>
    /// The hang-glider lesson: the hand on the right button, the game frozen until it is tapped. A player already
    /// riding the transport it would point at is not stopped, and the lesson stays for a later race.
    /// </summary>
    public void StayInPlaneActive()
    {
        var right = GetOpenedTransport(_terrain);
        if (right is not null && _transport.Alive() && right.Type == _transport.Type) return;
        if (right is not null) _helpMenu?.On(right.Type, true);
        Lesson.Completed = true;
    }

    protected override void SetUpgradeLevel(Transport transport) => transport.SetLevel(_upgradesOfPlayer?.GetLevel(transport.Type) ?? 0);

    /// <summary>The player's details on the skin of the transport just taken.</summary>
    private void LoadSkinDetails()
    {
        if (_saveManager is not null && _transport!.Skin is { } skin) skin.Load(_saveManager);
    }

    private void Transport_TerrainChanged(Terrain? terrain)
    {
        _terrain = terrain;
        _helpMenu?.Disable();
        // Once per load, and only on a level that offers the hang-glider, whose button it teaches; the lesson's own check comes only when it fires.
        if (_lessonScheduled || DeltaplanLessonDone || terrain is null || terrain.TransportTypes is not [ETransportType.Deltaplan, ..]
            || !Offers(ETransportType.Deltaplan)) return;
        _lessonScheduled = true;
        Invoke(nameof(StayInPlaneActive), LessonDelay);
    }

    private bool Offers(ETransportType type)
    {
        foreach (var open in _openTransports)
        {
            if (open.Type == type) return true;
        }
        return false;
    }

    private void Transport_Finished(Finish finish)
    {
        finish.PlayerFinised();
        _cameraMovement?.SetNewTarger(null);
    }
}
