using System.Numerics;
using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>A track piece: a template while in the piece table, a piece once placed.</summary>
public class Location : Behaviour
{
    /// <summary>Marker whose world height is where the next piece starts. Set in the template.</summary>
    public GameObject? End;

    // Stands in for the z size of the piece mesh's bounds until pieces carry meshes; set in the template.
    internal float _length;

    /// <summary>The piece's length along the track (+z).</summary>
    public float Length => _length;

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
}
