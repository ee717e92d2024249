using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Transformation;

/// <summary>A bot racer: picks the right transport for each piece with the level's chance, after a random pause.</summary>
public class BotTransformtaionControl : TransformationControl
{
    // The choice of the latest decision while its pause runs; any decision that ends clears it.
    [RuntimeState] private Transport? _transformation;
    [RuntimeState] private bool _finished;

    // Decisions waiting for their pause. A bot decides every few seconds, often for the ride it is on: a routine per
    // decision would allocate each time, this list only when more decisions wait at once than ever before.
    [RuntimeState] private readonly List<PendingSwitch> _pending = new(2);

    private readonly record struct PendingSwitch(Transport Choice, double At, long Frame);

    private LocationSpawner _track = null!;

    /// <summary>The track whose pieces the bot reads ahead.</summary>
    public void Bind(LocationSpawner track) => _track = track;

    protected override void Awake()
    {
        base.Awake();
        Binding.Require(_track, this);
    }

    // The terrain volumes of the placed pieces, gathered once; and the last terrain the bot decided on.
    [RuntimeState] private (Terrain Terrain, Collider Volume)[]? _volumes;
    // Where the last search ended: the glider moves forward, so the next search starts there.
    [RuntimeState] private int _volumeCursor;
    [RuntimeState] private Terrain? _decidedOn;

    // Made once: a method group turned into a delegate at each switch would allocate every time.
    [RuntimeState] private Action<Terrain?>? _onTerrainChanged;
    [RuntimeState] private Action<Finish>? _onFinished;

    private Action<Terrain?> TerrainListener => _onTerrainChanged ??= OnTerrainChanged;

    private BotData? _data => _levelController.Data?.BotData;

    /// <summary>Whether a chosen switch is waiting for its pause.</summary>
    public bool IsDeciding => _transformation is not null;

    /// <summary>The standstill check, then every decision whose pause has ended, every frame.</summary>
    protected override void Update()
    {
        base.Update();
        OverflownTerrain();
        Transformating();
    }

    // A hang-glider over a piece but above its volume hears nothing from it: launched from a helicopter's height it
    // would glide over stairs, crates and containers to the finish without a decision. The bot decides for the
    // piece under it as if the ride had entered it.
    private void OverflownTerrain()
    {
        if (_finished || _transformation is not null || _transport is not Deltaplan glider || !glider.Alive()) return;
        if (GameStatus.Status != EGameStatus.Game || TerrainBelow(glider.Transform.Position) is not { } below) return;
        if (below != _decidedOn) OnTerrainChanged(below);
    }

    /// <summary>The terrain volume whose stretch of track holds <paramref name="position"/> and whose top is below it.</summary>
    private Terrain? TerrainBelow(Vector3 position)
    {
        _volumes ??= [.. from piece in _track.Pieces
                         from terrain in piece.GetComponentsInChildren<Terrain>()
                         let volume = terrain.GetComponent<Collider>()
                         where volume is not null
                         select (terrain, volume)];
        for (var n = 0; n < _volumes.Length; n++)
        {
            var i = (_volumeCursor + n) % _volumes.Length;
            var (terrain, volume) = _volumes[i];
            if (!terrain.Alive() || !volume.Alive()) continue;
            var b = volume.Bounds;
            if (position.Z < b.Min.Z || position.Z >= b.Max.Z || position.Y <= b.Max.Y) continue;
            _volumeCursor = i;
            return terrain;
        }
        return null;
    }

    protected override void ApplyNewTransport()
    {
        base.ApplyNewTransport();
        var transport = _transport!;
        transport.TerrainChanged += TerrainListener;
        transport.Finished = _onFinished ??= OnFinished;
    }

    protected override void SetUpgradeLevel(Transport transport)
    {
        if (_data is { } data && transport.Upgrade is { } upgrade) transport.SetLevel(DrawUpgradeLevel(data, upgrade.GetMaxLevel(), Random));
    }

    public override void ChangeTransport(Transport transport)
    {
        if (_transport is { } current && transport.Type != current.Type) current.TerrainChanged -= TerrainListener;
        base.ChangeTransport(transport);
    }

    // A bot past the finish line rides on and stops at the end of the run-out; it calls for nothing more.
    protected override void OnStoped()
    {
        if (!_finished) Transform(_levelController.DataConverter.GetTransport(ETransportType.Helicopter));
    }

    private void OnTerrainChanged(Terrain? terrain)
    {
        if (_finished || _transformation is not null || (terrain is not null && IsStepBack(terrain))) return;
        _decidedOn = terrain;
        Transform(terrain is null ? GetRandom() : GetOpenedTransport(terrain));
    }

    private void OnFinished(Finish finish)
    {
        _finished = true;
        finish.BotFinished();
    }

    // The decision; it hides the Transform property inside this class only.
    private new void Transform(Transport? transport)
    {
        if (_transport is null || _openTransports.Length == 0) return;
        if (transport is not null && transport.Type == _transport.Type) return;
        // A choice the level does not offer (or no helicopter at all) becomes a random open transport.
        if (transport is null || !CheckChance() || !IsAvaibleTransport(transport.Type)) transport = GetRandom();
        // Like a timed routine: it ends on a later frame, once the pause of game time has passed.
        _pending.Add(new PendingSwitch(transport, Time.Now + (_data?.Pause(Random) ?? 0f), Time.FrameCount));
        _transformation = transport;
    }

    /// <summary>A level from MinLevel up to the smaller of MaxLevel and the table's top level (excluded); MinLevel when they meet.</summary>
    internal static int DrawUpgradeLevel(BotData data, int maxLevelOfTable, RandomSource random) =>
        random.Range(data.MinLevel, Math.Min(data.MaxLevel, maxLevelOfTable));

    // The decisions whose pause has ended switch, in the order they were made.
    private void Transformating()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var pending = _pending[i];
            if (Time.FrameCount <= pending.Frame || Time.Now < pending.At) continue;
            _pending.RemoveAt(i--);
            ChangeTransport(pending.Choice);
            _transformation = null;
        }
    }

    // A loop: a lambda over the type would allocate on every decision.
    private bool IsAvaibleTransport(ETransportType transportType)
    {
        foreach (var open in _openTransports)
        {
            if (open.Type == transportType) return true;
        }
        return false;
    }

    private bool CheckChance() => CheckChance(_data?.ChanceTrue ?? 100f, Random.Range(0, 100));

    /// <summary>The chance test for one draw from 0 to 99: it succeeds when the chance is at least the draw.</summary>
    internal static bool CheckChance(float chanceTrue, int draw) => chanceTrue >= draw;

    private Transport GetRandom() => _openTransports[Random.Range(0, _openTransports.Length)];
}
