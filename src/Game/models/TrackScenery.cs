/*
 * Fills the land around a finished track with a ground plane, random trees and cone-shaped hills,
 * all created as children of this object. Bind must hand over the materials before Awake checks
 * for them, and Lay has to wait until the spawner has placed its pieces. Lay reads the height and
 * extent of the track from those pieces, creates the objects and ends with Batch, which merges
 * them and gives the themed results their recolouring component. A flag makes later calls to Lay
 * do nothing.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Models;

/// <summary>
/// Lays the scenery along the track once it stands: trees on the grass beside flat pieces, a ground plane under
/// everything and hills on the horizon. Grass, tree crowns and hills carry <see cref="ChangeBGColor"/>, so the colour
/// theme recolours them; everything is merged into a few meshes.
/// </summary>
public class TrackScenery : Behaviour
{
    private TrackMaterials _materials = null!;

    /// <summary>Trees per side of a flat piece, on average.</summary>
    public float _treesPerPiece = 1.2f;

    /// <summary>
    /// Set on the first call to Lay, even when the spawner had no pieces, so an early call uses up
    /// the only chance to lay the scenery.
    /// </summary>
    [RuntimeState] private bool _laid;

    public bool Laid => _laid;

    public void Bind(TrackMaterials materials) => _materials = materials;

    /// <summary>
    /// Stops here when Bind has not been called, before Lay would first use the materials.
    /// </summary>
    protected override void Awake() => Binding.Require(_materials, this);

    /// <summary>Lays the scenery along the pieces the spawner has placed.</summary>
    public void Lay(LocationSpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        if (_laid) return;
        _laid = true;
        var pieces = new List<Location>();
        if (spawner.StartLocation is { } start) pieces.Add(start);
        pieces.AddRange(spawner.Pieces);
        // Min and the first and last piece below need at least one entry.
        if (pieces.Count == 0) return;

        // Both ends of each piece count, since a descending piece is lowest where the next one
        // joins. A piece going from 0 to -5 gives -5, which puts the ground at -13.
        var low = pieces.Min(p => MathF.Min(p.Transform.Position.Y, p.NextPiecePosition().Y));
        var first = pieces[0].Transform.Position.Z;
        var last = pieces[^1].NextPiecePosition().Z;

        var ground = PieceBuilder.AddMesh(GameObject, "Grass", MeshBuilder.Plane(4000f, 4000f), _materials.Grass, EChangeColorObjectType.Grass);
        // Positions read from the pieces are set as local positions here and for trees and hills,
        // so they match the track only while this object stands unmoved at the origin.
        ground.Transform.LocalPosition = new Vector3(0f, low - 8f, (first + last) / 2f);

        // One trunk and two crown meshes serve all trees; position, scale and choice of crown make
        // them differ.
        var trunk = MeshBuilder.Cylinder(0.22f, 1.6f, 7, Color.FromHex("#7A5230"), "Trunk");
        Mesh[] crowns =
        [
            new MeshBuilder().AddCone(new Vector3(0f, 2.2f, 0f), 1.3f, 2.4f, 8, Color.White).AddCone(new Vector3(0f, 3.4f, 0f), 0.95f, 1.8f, 8, Color.White).Build("Pine"),
            new MeshBuilder().AddSphere(new Vector3(0f, 2.4f, 0f), 1.3f, 8, 5, Color.White).Build("Round tree"),
        ];
        foreach (var piece in pieces)
        {
            // Only beside flat pieces does the grass lie at the piece's own height.
            var from = piece.Transform.Position;
            // A difference in height of up to 1 mm still counts as flat.
            if (MathF.Abs(piece.NextPiecePosition().Y - from.Y) > 1e-3f) continue;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Floor cuts the random product down: with 1.2 it stays below 2, so a side gets
                // one tree or none.
                var count = (int)MathF.Floor(_treesPerPiece * Random.Range(0f, 1.6f));
                for (var i = 0; i < count; i++)
                {
                    // Trees stand 9 to 45 m either side of x = 0, sunk 5 cm so that no gap shows
                    // under the trunk.
                    var at = new Vector3(side * Random.Range(9f, 45f), from.Y - 0.05f, from.Z + Random.Range(0f, piece.Length));
                    var scale = Random.Range(0.8f, 1.5f);
                    AddTree(at, scale, trunk, crowns[Random.Range(0, crowns.Length)]);
                }
            }
        }
        // Hills share the height of the ground plane, so their feet meet it.
        AddHills(low - 8f, first, last);
        // Comes last, because only objects that already exist under this one can be merged.
        Batch();
    }

    private void AddTree(Vector3 at, float scale, Mesh trunk, Mesh crown)
    {
        var tree = GameObject.CreateChild("Tree");
        tree.Transform.LocalPosition = at;
        tree.Transform.LocalScale = new Vector3(scale);
        var stem = PieceBuilder.AddMesh(tree, "Trunk", trunk, _materials.Track, null);
        // Half the trunk's height of 1.6, which puts its foot on the tree's origin; scaling the
        // tree then keeps it on the ground.
        stem.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        PieceBuilder.AddMesh(tree, "Crown", crown, _materials.Tree, EChangeColorObjectType.Tree);
    }

    private void AddHills(float baseHeight, float first, float last)
    {
        // A cone of radius 1 and height 1, so the scale of each hill is directly its radius and
        // height in metres.
        var hill = MeshBuilder.Cone(1f, 1f, 9, Color.White, "Hill");
        for (var z = first - 100f; z < last + 300f; z += Random.Range(50f, 90f))
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var obj = PieceBuilder.AddMesh(GameObject, "BG", hill, _materials!.Backdrop, EChangeColorObjectType.BG);
                var height = Random.Range(35f, 90f);
                var radius = height * Random.Range(1.1f, 1.6f);
                // The cone's origin is halfway up, hence height / 2. The widest hill has a radius
                // of 144 m, so even at 330 m its foot stays 186 m away from x = 0.
                obj.Transform.LocalPosition = new Vector3(side * Random.Range(330f, 420f), baseHeight + height / 2f, z);
                obj.Transform.LocalScale = new Vector3(radius, height, radius);
            }
        }
        // A range closing the view beyond the finish.
        for (var x = -360f; x <= 360f; x += 90f)
        {
            var obj = PieceBuilder.AddMesh(GameObject, "BG", hill, _materials!.Backdrop, EChangeColorObjectType.BG);
            var height = Random.Range(50f, 110f);
            obj.Transform.LocalPosition = new Vector3(x + Random.Range(-20f, 20f), baseHeight + height / 2f, last + Random.Range(420f, 520f));
            // The smallest radius is 70 m and neighbours are at most 130 m apart in x, so seen
            // along the track the hills overlap without gaps.
            obj.Transform.LocalScale = new Vector3(height * 1.4f, height, height * 1.4f);
        }
    }

    private void Batch()
    {
        // Looks materials up by instance, so a merged mesh is themed only when it carries the very
        // object that Bind supplied.
        var themed = new Dictionary<Material, EChangeColorObjectType>(ReferenceEqualityComparer.Instance)
        {
            [_materials!.Grass] = EChangeColorObjectType.Grass,
            [_materials.Tree] = EChangeColorObjectType.Tree,
            [_materials.Backdrop] = EChangeColorObjectType.BG,
        };
        foreach (var merged in StaticBatching.Combine(GameObject))
        {
            // Trunks use the Track material, which is not in the table, so their merged mesh keeps
            // its vertex colours and is never recoloured.
            if (merged.Material is { } material && themed.TryGetValue(material, out var type))
            {
                merged.GameObject.Name = type.ToString();
                merged.GameObject.AddComponent<ChangeBGColor>(c => c._changeColorObjectType = type);
            }
        }
    }
}
