/*
 * Fills a piece template with a smashable obstacle or with the finish trigger and its confetti.
 * Obstacle work is queued on the builder's parts list and runs once the piece's root and trigger
 * volumes exist. A kind is then turned into fragments, which are merged into one intact mesh and
 * also placed one by one as hidden, kinematic bodies. The drill-only volume is cut at the
 * obstacle's front, and the Obstacle component receives the fragments, the intact object and the
 * stretch to clear. Sizes follow the piece's width and the volume's height, and z = 0 inside an
 * obstacle is its front.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;
using static TerraRace.Game.Models.PieceBuilder;

namespace TerraRace.Game.Models;

/// <summary>A piece's breakable obstacles and the finish line.</summary>
internal static class PieceObstacles
{
    /// <summary>Mass of one fragment of a breakable obstacle.</summary>
    public const float FragmentMass = 10f;

    /// <summary>The push each fragment gets when the obstacle is smashed: about 3 to 4 units a second up and forward.</summary>
    public const float SmashForce = 40f;

    private static readonly Color s_crack = Color.FromHex("#2B2118");

    /// <summary>
    /// Only queues the work: the builder places its volumes before it runs the parts, and
    /// SplitVolume has to find the placed volume. Built straight away, the obstacle would have no
    /// root and nothing to cut.
    /// </summary>
    internal static void AddObstacle(this PieceBuilder p, string kind) => p._parts.Add(root => p.BuildObstacle(root, kind));

    /// <summary>One fragment: its mesh (centred on its own origin), where it sits in the obstacle and its box.</summary>
    private readonly record struct Fragment(Mesh Mesh, Vector3 Position, Vector3 Size);

    private static void BuildObstacle(this PieceBuilder p, GameObject root, string kind)
    {
        // Without a Burr entry a stand-alone one covering the whole piece supplies the
        // measurements. It is never placed as a trigger, so SplitVolume finds no match and nothing
        // is cleared.
        var volume = p._variant.Volumes.FirstOrDefault(v => v.ObstacleType == EObstacleType.Burr)
            ?? new PieceVolume { ObstacleType = EObstacleType.Burr, TransportTypes = [ETransportType.Bur], Start = 0f, Length = p._length, Height = 3f };
        var height = volume.Height;
        // Each depth is twice the z at which Crates and Barricade centre their fragments, so
        // change the two together. An unknown kind becomes a barricade.
        var (name, depth, fragments) = kind switch
        {
            "crates" => ("Crates", 1.5f, p.Crates(height)),
            "boulders" => ("Boulders", 3f, p.Boulders(height)),
            _ => ("Barricade", 1f, p.Barricade(height)),
        };
        // Centres the obstacle at 35% of the volume but keeps its front at least 0.5 in. Crates
        // 1.5 deep in a volume of length 10 starting at 0 give 3.5 - 0.75 = 2.75.
        var front = volume.Start + MathF.Max(0.5f, 0.35f * volume.Length - depth / 2f);
        // Leaves 0.2 free behind the obstacle; on a piece of length 10, boulders 3 deep start at
        // 6.8 at the latest.
        front = MathF.Min(front, p._length - depth - 0.2f);

        var obstacle = root.CreateChild(name);
        obstacle.Transform.LocalPosition = new Vector3(0f, p.Surface(front), front);
        obstacle.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2f * p._half, height, depth);
            // The object's origin is at the foot of the front, so the box is shifted by half its
            // height and depth.
            c.Center = new Vector3(0f, height / 2f, depth / 2f);
        });

        // Intact, the obstacle draws as one mesh; its fragments show only once it breaks.
        var intact = new MeshBuilder();
        // Uses the fragments' own meshes and positions, so the broken pieces appear exactly where
        // the whole one stood.
        foreach (var f in fragments) intact.AddMesh(f.Mesh, f.Position);
        // Dust goes into the merged mesh alone; no fragment carries it.
        if (kind == "boulders") p.AddDust(intact, depth);
        var whole = AddMesh(obstacle, "Intact", intact.Build(name), p._materials.Track, null);

        var details = new List<Rigidbody>(fragments.Count);
        for (var i = 0; i < fragments.Count; i++)
        {
            var f = fragments[i];
            var piece = obstacle.CreateChild($"{name} {i + 1}");
            piece.Layer = TransportTemplates.DebrisLayer;
            piece.Transform.LocalPosition = f.Position;
            piece.AddComponent<MeshFilter>(m => m.Mesh = f.Mesh);
            piece.AddComponent<MeshRenderer>(r =>
            {
                r.Material = p._materials.Track;
                r.Enabled = false;
            });
            piece.AddComponent<BoxCollider>(c => c.Size = f.Size);
            details.Add(piece.AddComponent<Rigidbody>(b =>
            {
                b.Mass = FragmentMass;
                // Kinematic bodies stay in place under gravity and contact, which keeps the stack
                // still while it is whole.
                b.IsKinematic = true;
            }));
        }
        var beyond = p.SplitVolume(root, volume, front);
        obstacle.AddComponent<Obstacle>(o =>
        {
            o._force = SmashForce;
            o._details = [.. details];
            o._gameObject = whole;
            o._clearOnSmash = beyond is null ? [] : [beyond];
        });
    }

    /// <summary>
    /// Cuts the drill-only volume at the obstacle's front: the stretch before it stays, the stretch from it on is
    /// returned, for the obstacle to clear when it is smashed. Racers who reach the obstacle still need the drill;
    /// the ride that replaces the drill beyond it drives on. None when the volume is not one of the piece's own.
    /// </summary>
    private static GameObject? SplitVolume(this PieceBuilder p, GameObject root, PieceVolume volume, float front)
    {
        GameObject? placed = null;
        // The search ends before AddVolume is called below, because that adds to this same
        // dictionary and would break the enumeration. Entries are matched by reference, so another
        // volume with equal values is not taken.
        foreach (var (obj, entry) in p._volumes)
        {
            if (ReferenceEquals(entry, volume) && obj.Transform.Parent == root.Transform) placed = obj;
        }
        var end = MathF.Min(p._length, volume.Start + volume.Length);
        if (placed?.GetComponent<BoxCollider>() is not { } approach) return null;
        // Reached when the piece's end pushed the front back: boulders for a volume from 8 to 10
        // on a piece of length 10 start at 6.8, so the whole volume is handed over for clearing.
        if (front <= volume.Start + 0.1f) return placed;
        // Too little would remain behind the front to be worth a volume, so the placed one stays
        // uncut.
        if (front >= end - 0.1f) return null;
        var length = front - volume.Start;
        // The object stays at the volume's start, so both size and centre must change. A volume
        // from 0 to 10 cut at 2.75 keeps length 2.75 with centre 1.375, and the new one covers the
        // other 7.25.
        approach.Size = approach.Size with { Z = length };
        approach.Center = approach.Center with { Z = length / 2f };
        return p.AddVolume(root, volume, front, end - front);
    }

    private static List<Fragment> Crates(this PieceBuilder p, float height)
    {
        // Rows are about 1.5 high, with at least one for low volumes. Height 3 on a piece 12 wide
        // gives two rows of six crates, each 1.96 by 1.46 by 1.46.
        var rows = Math.Max(1, (int)MathF.Round(height / 1.5f));
        var size = new Vector3(2f * p._half / 6f - 0.04f, height / rows - 0.04f, 1.46f);
        var wood = p.Col("crates", "#A86B32");
        var bands = p.Col("bands", "#5C3A1A");
        var plain = CrateMesh(size, wood, bands, cracked: false);
        var cracked = p.Has("cracks") ? CrateMesh(size, wood, bands, cracked: true) : plain;
        var list = new List<Fragment>();
        for (var row = 0; row < rows; row++)
        {
            for (var c = 0; c < 6; c++)
            {
                var x = -p._half + (c + 0.5f) * (2f * p._half / 6f);
                var y = (row + 0.5f) * (height / rows);
                // Cracked and plain crates alternate like a chessboard. The collision box is 4%
                // smaller than the crate, so neighbours do not touch when they are released.
                list.Add(new Fragment((c + row) % 2 == 0 ? cracked : plain, new Vector3(x, y, 0.75f), size * 0.96f));
            }
        }
        return list;
    }

    private static Mesh CrateMesh(Vector3 s, Color wood, Color bands, bool cracked)
    {
        // Bands stand 0.02 and seams 0.01 proud of the wood, so their faces never coincide with it
        // and flicker.
        var b = new MeshBuilder().AddBox(Vector3.Zero, s, wood);
        foreach (var y in (ReadOnlySpan<float>)[-1f, 1f])
            b.AddBox(new Vector3(0f, y * (s.Y / 2f - 0.12f), 0f), new Vector3(s.X + 0.04f, 0.12f, s.Z + 0.04f), bands);
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            b.AddBox(new Vector3(x * (s.X / 2f - 0.12f), 0f, 0f), new Vector3(0.12f, s.Y + 0.04f, s.Z + 0.04f), bands);
        // Plank seams on the front and back.
        foreach (var y in (ReadOnlySpan<float>)[-s.Y / 6f, s.Y / 6f])
            b.AddBox(new Vector3(0f, y, 0f), new Vector3(s.X - 0.3f, 0.04f, s.Z + 0.02f), wood * 0.7f);
        // The crack's outer face lies 0.045 in front of the wood, clear of the bands.
        if (cracked) AddCracks(b, new Vector3(0.1f * s.X, 0.05f * s.Y, -s.Z / 2f - 0.03f), s.Y * 0.7f);
        return b.Build("Crate");
    }

    /// <summary>A jagged dark crack on a face that looks towards -z.</summary>
    private static void AddCracks(MeshBuilder b, Vector3 at, float length)
    {
        // Three equal bars run down from half the length above the given point, each starting
        // where the last ended. The extra 0.04 on each bar closes the gaps at the bends.
        var segment = length / 3f;
        var p = at + new Vector3(0f, length / 2f, 0f);
        for (var i = 0; i < 3; i++)
        {
            var angle = i % 2 == 0 ? 0.5f : -0.45f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            var down = Vector3.Transform(new Vector3(0f, -segment, 0f), turn);
            b.AddBox(p + down / 2f, new Vector3(0.06f, segment + 0.04f, 0.03f), turn, s_crack);
            p += down;
        }
    }

    private static List<Fragment> Boulders(this PieceBuilder p, float height)
    {
        var rock = p.Col("rock", "#7D6F62");
        var list = new List<Fragment>();
        // Height 3 gives radii of 1.35 below, with every second boulder 8% smaller, and 1.08
        // above.
        var bottom = height * 0.45f;
        var top = height * 0.36f;
        for (var i = 0; i < 4; i++)
        {
            var r = bottom * (i % 2 == 0 ? 1f : 0.92f);
            // Boulders are squashed to 0.85 of their height, so a centre at 0.85 of the radius
            // rests them on the ground.
            list.Add(p.Boulder(new Vector3(Lanes[i], r * 0.85f, 1.5f), r, rock * (i % 2 == 0 ? 1f : 0.9f), i));
        }
        // The upper three sit over the gaps between the lanes, and their tops end exactly at the
        // volume's height. Seeds continue from 4 so that they are turned differently.
        for (var i = 0; i < 3; i++)
            list.Add(p.Boulder(new Vector3(-3f + 3f * i, height - top * 0.85f, 1.6f), top, rock * 0.95f, 4 + i));
        return list;
    }

    private static Fragment Boulder(this PieceBuilder p, Vector3 position, float radius, Color color, int seed)
    {
        var scale = new Vector3(1f, 0.85f, 0.9f);
        // The squash comes before the turn, and the crack is added unturned so that it still faces
        // oncoming racers.
        var b = new MeshBuilder().AddMesh(MeshBuilder.Sphere(radius, 7, 5, color), Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(seed * 0.7f));
        if (p.Has("cracks")) AddCracks(b, new Vector3(0.2f * radius * ((seed % 3) - 1), 0f, -radius * scale.Z - 0.02f), radius * 1.1f);
        return new Fragment(b.Build("Boulder"), position, 2f * radius * scale * 0.85f);
    }

    /// <summary>Chips and pebbles scattered around the foot of a boulder pile.</summary>
    private static void AddDust(this PieceBuilder p, MeshBuilder b, float depth)
    {
        var dust = p.Col("dust", "#C8B8A0");
        for (var i = 0; i < 14; i++)
        {
            // The fractional part of i * 0.83 scatters pebbles without randomness, so each build
            // gives the same layout, 0.5 or more inside the edges.
            var x = -p._half + 0.5f + (i * 0.83f % 1f) * (2f * p._half - 1f);
            // Even pebbles lie in front of the pile and odd ones behind it, outside the collision
            // box.
            var z = i % 2 == 0 ? -0.4f - 0.3f * (i % 3) : depth + 0.3f + 0.25f * (i % 4);
            var r = 0.12f + 0.06f * (i % 3);
            b.AddMesh(MeshBuilder.Sphere(r, 5, 3, i % 3 == 0 ? dust * 0.8f : dust), Matrix4x4.CreateScale(1.3f, 0.6f, 1f) * Matrix4x4.CreateTranslation(x, r * 0.3f, z));
        }
    }

    private static List<Fragment> Barricade(this PieceBuilder p, float height)
    {
        var bricks = p.Col("bricks", "#B5452F");
        // Rows are about one unit high; height 3 on a piece 12 wide gives three rows of four
        // chunks, each 2.96 by 0.97.
        var rows = Math.Max(1, (int)MathF.Round(height));
        var size = new Vector3(2f * p._half / 4f - 0.04f, height / rows - 0.03f, 1f);
        var plain = BrickChunk(size, bricks, cracked: false);
        var cracked = p.Has("cracks") ? BrickChunk(size, bricks, cracked: true) : plain;
        var list = new List<Fragment>();
        for (var row = 0; row < rows; row++)
        {
            for (var c = 0; c < 4; c++)
            {
                var x = -p._half + (c + 0.5f) * (2f * p._half / 4f);
                var y = (row + 0.5f) * (height / rows);
                // Cracks run diagonally: chunks 0 and 3 in the first row, 1 in the second, 2 in
                // the third.
                list.Add(new Fragment((c * 2 + row) % 3 == 0 ? cracked : plain, new Vector3(x, y, 0.5f), size * 0.96f));
            }
        }
        return list;
    }

    private static Mesh BrickChunk(Vector3 s, Color brick, bool cracked)
    {
        var mortar = Color.FromHex("#D8D0C4");
        var b = new MeshBuilder().AddBox(Vector3.Zero, s, brick);
        b.AddBox(Vector3.Zero, new Vector3(s.X + 0.02f, 0.05f, s.Z + 0.02f), mortar);
        // Two upright joints in the upper half and one in the lower make the courses look
        // staggered.
        foreach (var x in (ReadOnlySpan<float>)[-s.X / 4f, s.X / 4f])
            b.AddBox(new Vector3(x, s.Y / 4f, 0f), new Vector3(0.05f, s.Y / 2f, s.Z + 0.02f), mortar);
        b.AddBox(new Vector3(0f, -s.Y / 4f, 0f), new Vector3(0.05f, s.Y / 2f, s.Z + 0.02f), mortar);
        if (cracked) AddCracks(b, new Vector3(0.15f * s.X, 0f, -s.Z / 2f - 0.03f), s.Y * 0.8f);
        return b.Build("Bricks");
    }

    // ---- the finish ----

    internal static void AddFinishLine(this PieceBuilder p, GameObject root)
    {
        var line = root.CreateChild("Finish line");
        line.Transform.LocalPosition = new Vector3(0f, 0f, p.FinishLineZ());
        line.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2f * p._half + 2f, 9f, 1f);
            // The trigger reaches from 1 below the line's origin to 8 above it, and one unit past
            // each track edge.
            c.Center = new Vector3(0f, 3.5f, 0f);
        });
        var effects = new List<ParticleEffect>();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var confetti = line.CreateChild("Confetti");
            confetti.Transform.LocalPosition = new Vector3(side * (p._half + 0.5f), 6.8f, 0f);
            effects.Add(confetti.AddComponent<ParticleEffect>(e =>
            {
                e.Emission = ParticleEmission.Burst;
                e.BurstCount = 140;
                e.Speed = 7f;
                e.SpeedVariation = 0.5f;
                e.Spread = 40f;
                // Each side's burst leans inwards over the track and slightly back towards the
                // arriving racers.
                e.Direction = Vector3.Normalize(new Vector3(-side * 0.5f, 1f, -0.2f));
                e.Gravity = 4f;
                e.Lifetime = 2.6f;
                e.Size = 0.22f;
                e.Colors =
                [
                    Color.FromHex("#E63946"), Color.FromHex("#F2C230"), Color.FromHex("#3DDC5A"),
                    Color.FromHex("#2E6DB4"), Color.FromHex("#F08DB8"), Color.FromHex("#FFFFFF"),
                ];
                e.PlayOnAwake = false;
            }));
        }
        line.AddComponent<Finish>(f => f._confetties = [.. effects]);
    }
}
