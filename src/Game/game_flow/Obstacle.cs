using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>
/// A breakable obstacle on a piece. Declared so that <see cref="ICanDestroyObstacles"/> can name it; the
/// fragments and the break-up need physics bodies and arrive with the physics layer.
/// </summary>
public partial class Obstacle : Behaviour
{
}
