using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Game.GameFlow;

/// <summary>A track piece: a template while in the piece table, a piece once placed.</summary>
public class Location : Behaviour
{
    /// <summary>Marker whose world height is where the next piece starts. Set in the template.</summary>
    public GameObject? End;

    /// <summary>The piece's mesh; its bounds along z, in the mesh's own coordinates, are the piece's length. Set in the template.</summary>
    public MeshFilter? MeshFilter;

    /// <summary>The piece's length along the track (+z): the z size of its mesh's bounding box; 0 without a mesh.</summary>
    public float Length => MeshFilter?.Mesh?.Bounds.Size.Z ?? 0f;

    /// <summary>
    /// Where the next piece goes: this piece's x, the world height of <see cref="End"/> (this piece's own height
    /// when it has no marker), and this piece's z plus its length.
    /// </summary>
    public Vector3 NextPiecePosition()
    {
        var position = Transform.Position;
        var height = End.Alive() ? End.Transform.Position.Y : position.Y;
        return new Vector3(position.X, height, position.Z + Length);
    }

    /// <summary>
    /// The lowest the deck lies at <paramref name="z"/>: the piece's own height, or lower where it slopes down to
    /// its end marker (taken as an even slope; clamped to the piece's extent). A climb never raises it, so a racer at
    /// the foot of a wall or a ramp still stands on the piece.
    /// </summary>
    public float FloorAt(float z)
    {
        var position = Transform.Position;
        if (!End.Alive() || Length <= 0f) return position.Y;
        var end = End.Transform.Position.Y;
        if (end >= position.Y) return position.Y;
        var along = Math.Clamp((z - position.Z) / Length, 0f, 1f);
        return position.Y + (end - position.Y) * along;
    }
}
