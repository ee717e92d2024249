/*
 * Makes each concrete ride report its own kind as a fixed value.
 */
namespace TerraRace.Game;

public abstract partial class Transport
{
    public abstract ETransportType Type { get; }
}
