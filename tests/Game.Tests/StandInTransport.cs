using System.Numerics;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests;

/// <summary>A transport that only names its type, for tests of the tables and the capability test.</summary>
public abstract class StandInTransport : Transport
{
    public override void SetStartVelocity(Vector3 velocity) { }

    protected override void OnTerrainStay(Terrain terrain) { }
}
