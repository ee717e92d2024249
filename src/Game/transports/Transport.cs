using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>
/// Base of every transport. Only what the level data and the terrain test need is here so far; driving,
/// terrain reactions, the upgrade table and the finish callback come with the physics layer.
/// </summary>
public abstract partial class Transport : Behaviour
{
    public abstract ETransportType Type { get; }
}
