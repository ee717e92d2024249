
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Transformation;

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

    private PlayerParts _parts = null!;

    /// <summary>What the player's racer works with; bound once the scene's screens are built.</summary>
    public void Bind(PlayerParts parts) => _parts = parts;

    protected override void Awake()
    {
        base.Awake();
        Binding.Require(_parts, this);
    }

    [RuntimeState] private InvokeDeltaplanAchieve? _invokeDeltaplanAchieve;
    [RuntimeState] private Terrain? _terrain;
    [RuntimeState] private bool _lessonScheduled;
    [RuntimeState] private bool _lessonPending;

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
        _parts.SaveManager.Init();
        base.Start();
    }

    public override void ChangeTransport(Transport transport)
    {
        if (_transport.Alive() && transport.Type != _transport.Type)
        {
            _transport.TerrainChanged -= OnTerrainChanged;
            // A switch by key or button answers the hand pointing at a transport (and ends a lesson's freeze).
            if (_parts.HelpMenu.IsShown && _parts.HelpMenu.PointedButton is not null) _parts.HelpMenu.Close();
        }
        base.ChangeTransport(transport);
    }

    protected override void ApplyNewTransport()
    {
        base.ApplyNewTransport();
        if (!_transport.Alive()) return;
        _parts.CameraMovement.SetNewTarger(_transport.Transform);
        LoadSkinDetails();
        _transport.TerrainChanged += OnTerrainChanged;
        _transport.Finished = _onFinished ??= Transport_Finished;
    }

    protected override void OnStoped()
    {
        var right = GetOpenedTransport(_terrain);
        if (right is not null) _parts.HelpMenu.On(right.Type, false);
    }

    /// <summary>Stopped by ground the ride cannot handle: the hand comes at once, not after the whole standstill time.</summary>
    protected override void OnBlocked()
    {
        // On the springboard the lesson is about to point at the same button.
        if (!_parts.HelpMenu.IsShown && !_lessonPending) OnStoped();
    }

    /// <summary>
    /// The hang-glider lesson: the hand on the right button, the game frozen until it is tapped. A player already
    /// riding the transport it would point at is not stopped, and the lesson stays for a later race.
    /// </summary>
    public void StayInPlaneActive()
    {
        _lessonPending = false;
        var right = GetOpenedTransport(_terrain);
        if (right is not null && _transport.Alive() && right.Type == _transport.Type) return;
        if (right is not null) _parts.HelpMenu.On(right.Type, true);
        Lesson.Completed = true;
    }

    protected override void SetUpgradeLevel(Transport transport) => transport.SetLevel(_parts.UpgradesOfPlayer.GetLevel(transport.Type));

    /// <summary>The player's details on the skin of the transport just taken.</summary>
    private void LoadSkinDetails()
    {
        if (_transport!.Skin is { } skin) skin.Load(_parts.SaveManager);
    }

    private void Transport_TerrainChanged(Terrain? terrain)
    {
        _terrain = terrain;
        _parts.HelpMenu.Disable();
        // Once per load, and only on a level that offers the hang-glider, whose button it teaches; the lesson's own check comes only when it fires.
        if (_lessonScheduled || DeltaplanLessonDone || terrain is null || terrain.TransportTypes is not [ETransportType.Deltaplan, ..]
            || !Offers(ETransportType.Deltaplan)) return;
        _lessonScheduled = true;
        _lessonPending = true;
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
        _parts.CameraMovement.SetNewTarger(null);
    }
}

/// <summary>The player's camera, speed levels, help overlay and skin details.</summary>
public sealed record PlayerParts
{
    /// <summary>Follows the transport ridden, and stops at the finish.</summary>
    public required FollowMovement CameraMovement { get; init; }
    public required UpgradesOfPlayer UpgradesOfPlayer { get; init; }

    /// <summary>Points at the right button when the racer is stuck, and teaches the hang-glider once.</summary>
    public required HelpMenu HelpMenu { get; init; }

    /// <summary>The player's bought and switched-on skin details: the save file's manager.</summary>
    public required ISkinDetailsSource SaveManager { get; init; }
}
