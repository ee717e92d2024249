using TerraRace.Engine.Core;

namespace TerraRace.Game.GameFlow;

/// <summary>
/// Marks a standing part of a piece (the start gantry) that fades while it is between the camera and the player;
/// it keeps its own renderers instead of joining the track's merged meshes.
/// </summary>
public sealed class FadesInCameraWay : Component
{
}
