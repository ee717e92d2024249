using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>
/// The player's racer: the camera follows its transport, the help hand points at the right button when it is
/// stuck, the hang-glider is taught once, and its finish decides the race.
/// </summary>
public class PlayerTransformationControl : TransformationControl
{
    /// <summary>Preference set to 1 once the hang-glider lesson has been shown.</summary>
    public const string InvokeDeltaplanAchieveKey = "InvokeDeltaplanAchieve";

    /// <summary>Game seconds between reaching a hang-glider piece and the lesson.</summary>
    public const float LessonDelay = 0.5f;

    // Set in the scene.
    internal FollowMovement? _cameraMovement;
    protected internal HelpMenu? _helpMenu;

    [RuntimeState] private Terrain? _terrain;

    /// <summary>The terrain the current transport reported last; none before the first report.</summary>
    public Terrain? LastTerrain => _terrain;

    /// <summary>Whether the hang-glider lesson has been shown on this installation.</summary>
    public bool DeltaplanLessonDone => Prefs.GetInt(InvokeDeltaplanAchieveKey, 0) == 1;

    public override void ChangeTransport(Transport transport)
    {
        if (_transport.Alive() && transport.Type != _transport.Type) _transport.TerrainChanged -= Transport_TerrainChanged;
        base.ChangeTransport(transport);
    }

    protected override void ApplyNewTransport()
    {
        base.ApplyNewTransport();
        if (!_transport.Alive()) return;
        _cameraMovement?.SetNewTarger(_transport.Transform);
        SetUpgradeLevel();
        _transport.TerrainChanged += Transport_TerrainChanged;
        _transport.Finished = Transport_Finished;
    }

    protected override void OnStoped()
    {
        var right = GetOpenedTransport(_terrain);
        if (right is not null) _helpMenu?.On(right.Type, false);
    }

    /// <summary>The hang-glider lesson: the hand on the right button, the game frozen until it is tapped.</summary>
    public void StayInPlaneActive()
    {
        var right = GetOpenedTransport(_terrain);
        if (right is not null) _helpMenu?.On(right.Type, true);
        Prefs.SetInt(InvokeDeltaplanAchieveKey, 1);
    }

    // Bought speed levels arrive with the upgrade shop; until then the player rides every transport at level 0.
    private void SetUpgradeLevel() => _transport!.SetLevel(0);

    private void Transport_TerrainChanged(Terrain? terrain)
    {
        _terrain = terrain;
        _helpMenu?.Disable();
        // The lesson teaches the hang-glider's button: only on a level that has it.
        if (!DeltaplanLessonDone && terrain is not null && terrain.TransportTypes is [ETransportType.Deltaplan, ..] && Offers(ETransportType.Deltaplan))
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
