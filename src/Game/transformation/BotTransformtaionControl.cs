using System.Collections;
using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>A bot racer: picks the right transport for each piece with the level's chance, after a random pause.</summary>
public class BotTransformtaionControl : TransformationControl
{
    [RuntimeState] private Routine? _transformation;
    [RuntimeState] private bool _finished;

    private BotData? _data => _levelController?.Data?.BotData;

    /// <summary>Whether a chosen switch is waiting for its pause.</summary>
    public bool IsDeciding => _transformation is not null;

    protected override void ApplyNewTransport()
    {
        base.ApplyNewTransport();
        var transport = _transport!;
        if (_data is { } data && transport.Upgrade is { } upgrade) transport.SetLevel(DrawUpgradeLevel(data, upgrade.GetMaxLevel(), Random));
        transport.TerrainChanged += OnTerrainChanged;
        transport.Finished = OnFinished;
    }

    public override void ChangeTransport(Transport transport)
    {
        if (_transport is { } current && transport.Type != current.Type) current.TerrainChanged -= OnTerrainChanged;
        base.ChangeTransport(transport);
    }

    // A bot past the finish line rides on and stops at the end of the run-out; it calls for nothing more.
    protected override void OnStoped()
    {
        if (!_finished) Transform(_levelController?.DataConverter?.GetTransport(ETransportType.Helicopter));
    }

    private void OnTerrainChanged(Terrain? terrain)
    {
        if (_finished || _transformation is not null || (terrain is not null && IsStepBack(terrain))) return;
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
        _transformation = StartRoutine(Transformating(transport));
    }

    /// <summary>A level from MinLevel up to the smaller of MaxLevel and the table's top level (excluded); MinLevel when they meet.</summary>
    internal static int DrawUpgradeLevel(BotData data, int maxLevelOfTable, RandomSource random) =>
        random.Range(data.MinLevel, Math.Min(data.MaxLevel, maxLevelOfTable));

    private IEnumerator Transformating(Transport transport)
    {
        yield return new WaitForSeconds(_data?.Pause(Random) ?? 0f);
        ChangeTransport(transport);
        _transformation = null;
    }

    private bool IsAvaibleTransport(ETransportType transportType) => Array.Exists(_openTransports, t => t.Type == transportType);

    private bool CheckChance() => CheckChance(_data?.ChanceTrue ?? 100f, Random.Range(0, 100));

    /// <summary>The chance test for one draw from 0 to 99: it succeeds when the chance is at least the draw.</summary>
    internal static bool CheckChance(float chanceTrue, int draw) => chanceTrue >= draw;

    private Transport GetRandom() => _openTransports[Random.Range(0, _openTransports.Length)];
}
