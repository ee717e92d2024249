using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>
/// Buoyancy of the ship and the kayak. Declared so that <see cref="ICanSwim"/> can name it; the water
/// reactions need physics bodies and arrive with the physics layer.
/// </summary>
public partial class MyFloater : Behaviour
{
}
