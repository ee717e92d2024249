/*
 * Draws the sand, rail and bridge features of a track piece as boxes, cylinders and spheres in the
 * piece's own space, with x across the road and z running from 0 to _length. Each internal method
 * adds one feature to the PieceBuilder it extends, sized from _half, _length and the stretches or
 * volumes the piece reports. Nearly everything goes to the visible mesh; only PlankBridge and its
 * helper Footbridges also write solids. Some features have to fit each other: Rails and Sleepers
 * choose matching heights through OnGravel, and Canopy stands on the top of Platform.
 */
using System.Numerics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;
using static TerraRace.Game.Models.PieceBuilder;
using static TerraRace.Game.Models.PieceShapes;

namespace TerraRace.Game.Models;

/// <summary>The shapes of the sand, rails and bridge pieces.</summary>
internal static class SandRailBridgeShapes
{
    // ---- sand and rails ----

    internal static void SandDunes(this PieceBuilder p)
    {
        var sand = p.Col("sand", "#E8C872");
        // The fallback for the ripples is derived from the sand colour just picked, so a piece
        // with its own sand colour gets matching ripples; sand has to be read first.
        var ripples = p.Col("ripples", sand * 0.88f);
        foreach (var (z0, z1) in p.StretchesOf(ESurface.Sand))
        {
            // Ripples start half a period in, so each one sits in the middle of its slot and none
            // lies on the seam between two stretches.
            var period = Fit(z1 - z0, 1.2f);
            for (var z = z0 + period / 2f; z < z1; z += period)
                p.Paint(new Vector3(0f, Decal, z), 2f * p._half, 0.3f, ripples);
            // Sand spills over the verges, with low dunes on it.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var inner = side * p._half;
                var outer = side * (p._half + 24f);
                // On the left side outer is the smaller x, so Min and Max put the corners in
                // order. With _half 6 the left box runs from -30 to -6, the right one from 6 to
                // 30.
                p.Look(new Vector3(MathF.Min(inner, outer), -0.04f, z0), new Vector3(MathF.Max(inner, outer), 0f, z1), sand);
                // One dune per full 4 m, but at least one on a short stretch. A 10 m stretch gets
                // two, centred at 2.5 and 7.5 m; a 3 m stretch gets one at 1.5 m.
                var count = Math.Max(1, (int)((z1 - z0) / 4f));
                for (var i = 0; i < count; i++)
                {
                    var cz = z0 + (z1 - z0) * (i + 0.5f) / count;
                    // Half the spacing is the most a dune may reach along z without leaving its
                    // slot; 2.5 m caps it on wide slots. Three metres with one dune gives 1.5, ten
                    // metres with two gives 2.5.
                    var rz = MathF.Min((z1 - z0) / count / 2f, 2.5f);
                    // Dunes alternate between two rows, 3 and 6 m off the road edge. With the half
                    // width of 2.6 m used below, the nearer row still stays 0.4 m clear of the
                    // road.
                    var x = side * (p._half + 3f + 3f * (i % 2));
                    var dune = MeshBuilder.Sphere(1f, 10, 5, i % 2 == 0 ? sand : ripples);
                    p._look.AddMesh(dune, Matrix4x4.CreateScale(2.6f, 1.1f + 0.4f * (i % 2), rz) * Matrix4x4.CreateTranslation(x, -0.1f, cz));
                }
            }
        }
    }

    internal static void Cactus(this PieceBuilder p)
    {
        var green = p.Col("cactus", "#3A8E3A");
        // The arm on the road side reaches 0.96 m inwards from the stem, which leaves 1.54 m
        // between it and the road edge.
        var x = p._half + 2.5f;
        var z = p._length / 2f;
        p._look.AddCylinder(new Vector3(x, 1.4f, z), 0.3f, 2.8f, 8, green);
        p._look.AddSphere(new Vector3(x, 2.8f, z), 0.3f, 8, 4, green);
        p._look.AddCylinder(new Vector3(x - 0.55f, 1.1f, z), 0.14f, 0.3f, 6, green);
        // Cylinders are built upright, so a quarter turn about z lays this one along x. The turn
        // has to come before the translation, otherwise it would swing the arm around the piece's
        // origin.
        p._look.AddMesh(MeshBuilder.Cylinder(0.14f, 0.9f, 6, green), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x - 0.42f, 1.0f, z));
        p._look.AddCylinder(new Vector3(x - 0.8f, 1.5f, z), 0.16f, 1.0f, 6, green);
        p._look.AddMesh(MeshBuilder.Cylinder(0.14f, 0.8f, 6, green), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x + 0.4f, 1.6f, z));
        p._look.AddCylinder(new Vector3(x + 0.75f, 2.0f, z), 0.15f, 0.9f, 6, green);
    }

    /// <summary>Where the rails run: the stretches of the rails volumes.</summary>
    private static IEnumerable<(float Z0, float Z1)> RailStretches(this PieceBuilder p) => p.VolumesOf(EObstacleType.Rails);

    /// <summary>
    /// Decides between two sets of heights for Rails and Sleepers. In both sets the top of the
    /// sleepers equals the bottom of the rails, so a change in one method needs the same change in
    /// the other.
    /// </summary>
    private static bool OnGravel(this PieceBuilder p) => p.Has("gravel-bed");

    internal static void Rails(this PieceBuilder p)
    {
        var steel = p.Col("rails", "#B8BEC4");
        // On gravel the track is sunk and the rail tops end level with the road at 0; without it
        // the rails stand on the surface and rise to 0.14.
        var (bottom, top) = p.OnGravel() ? (-0.14f, 0f) : (Decal, 0.14f);
        foreach (var (z0, z1) in p.RailStretches())
        {
            foreach (var lane in Lanes)
            {
                foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var x = lane + s * RailGauge / 2f;
                    p.Look(new Vector3(x - 0.07f, bottom, z0), new Vector3(x + 0.07f, top, z1), steel);
                    // A darker foot, 24 cm wide and 4 cm high, shares its bottom with the 14 cm
                    // wide rail and gives it a profile.
                    p.Look(new Vector3(x - 0.12f, bottom, z0), new Vector3(x + 0.12f, bottom + 0.04f, z1), steel * 0.7f);
                }
            }
        }
    }

    internal static void Sleepers(this PieceBuilder p)
    {
        var wood = p.Col("sleepers", "#6B4A2E");
        // Tops meet the rail bottoms from Rails: -0.14 on gravel, Decal without it. On gravel the
        // sleepers rest on RailGravelTop, elsewhere they are a thin layer on the road.
        var (bottom, top) = p.OnGravel() ? (RailGravelTop, -0.14f) : (0f, Decal);
        foreach (var (z0, z1) in p.RailStretches())
        {
            var period = Fit(z1 - z0, 0.8f);
            for (var z = z0 + period / 2f; z < z1; z += period)
            {
                foreach (var lane in Lanes)
                    p.Look(new Vector3(lane - 0.95f, bottom, z - 0.16f), new Vector3(lane + 0.95f, top, z + 0.16f), wood);
            }
        }
    }

    internal static void Platform(this PieceBuilder p)
    {
        // Stands on the +x side only and stops 1 m short of either end, so _length must exceed 2
        // for the corners to stay in order. The top at 0.9 is the height the posts in Canopy start
        // from.
        var stone = p.Col("platform", "#CFC6B8");
        p.Look(new Vector3(p._half, -0.05f, 1f), new Vector3(p._half + 4f, 0.9f, p._length - 1f), stone);
        p.Look(new Vector3(p._half, 0.9f, 1f), new Vector3(p._half + 0.35f, 0.93f, p._length - 1f), Color.FromHex("#F2C230"));
    }

    internal static void Canopy(this PieceBuilder p)
    {
        var roof = p.Col("canopy", "#2E8B57");
        var post = Color.FromHex("#E8E8E8");
        // A post is centred at 2.6 and 3.4 high, so it runs from 0.9, the platform top, to 4.3,
        // the underside of the roof. Changing one of these heights means changing the others.
        foreach (var z in (ReadOnlySpan<float>)[2f, p._length / 2f, p._length - 2f])
            p._look.AddCylinder(new Vector3(p._half + 3f, 2.6f, z), 0.13f, 3.4f, 8, post);
        // The roof begins 0.6 m inside the road edge, so it hangs over the road at a height of 4.3
        // m.
        p.Look(new Vector3(p._half - 0.6f, 4.3f, 1f), new Vector3(p._half + 4.4f, 4.6f, p._length - 1f), roof);
        p.Look(new Vector3(p._half - 0.6f, 4.6f, 1f), new Vector3(p._half + 1.9f, 4.9f, p._length - 1f), roof * 0.85f);
        // A station sign hanging from the roof.
        p.Look(new Vector3(p._half + 1f, 3.5f, p._length / 2f - 1.2f), new Vector3(p._half + 1.1f, 4.1f, p._length / 2f + 1.2f), Color.FromHex("#1D3557"));
    }

    internal static void BufferStop(this PieceBuilder p)
    {
        var red = p.Col("buffer", "#D62828");
        // The stop belongs where the last rails end. Without rails the middle of the piece stands
        // in, since Max on an empty sequence of floats would throw.
        var end = p.RailStretches().Select(r => r.Z1).DefaultIfEmpty(p._length / 2f).Max();
        var x = p._half + 1.4f;
        // Keeps the block, 0.3 m deep either way, inside the piece. On a 20 m piece, rails ending
        // at 20 put it at 19.6, while rails ending at 12 leave it at 12.
        var z = MathF.Min(p._length - 0.4f, end);
        p.Look(new Vector3(x - 0.9f, 0f, z - 0.3f), new Vector3(x + 0.9f, 1.2f, z + 0.3f), red);
        // White stripes 0.3 m wide start at -0.9, -0.2 and 0.5 from the middle. They lie 3 cm in
        // front of the block so that the two faces don't share a plane.
        for (var i = 0; i < 3; i++)
            p.Look(new Vector3(x - 0.9f + i * 0.7f, 0.3f, z - 0.33f), new Vector3(x - 0.6f + i * 0.7f, 0.9f, z - 0.3f), Color.FromHex("#FFFFFF"));
        // The two buffers are turned from upright to lie along z and reach 5 cm into the block, so
        // no gap shows.
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            p._look.AddMesh(MeshBuilder.Cylinder(0.16f, 0.5f, 8, Color.FromHex("#333333")), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x + s * 0.5f, 0.8f, z - 0.5f));
        // A stub of track leading into it.
        var steel = p.Col("rails", "#B8BEC4");
        // The stub is 2.7 m long at most; Max cuts it at 0 so it never starts before the piece
        // does.
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            p.Look(new Vector3(x + s * 0.5f - 0.06f, 0f, MathF.Max(0f, z - 3f)), new Vector3(x + s * 0.5f + 0.06f, 0.12f, z - 0.3f), steel);
    }

    // ---- bridges ----

    internal static void PlankBridge(this PieceBuilder p)
    {
        var planks = p.Col("planks", "#B07A45");
        // Over a chasm each lane gets its own sagging footbridge, with its own solids; the broad
        // deck below is for the other profiles.
        if (p._profile == EGroundProfile.Chasm)
        {
            p.Footbridges(planks, p.Col("rope", "#D9C39A"));
            return;
        }
        // One broad plank deck over the water.
        const float board = 0.5f;
        var i = 0;
        // The 1 cm tolerance keeps rounding from starting a sliver of a board at the very end.
        // Boards come every 0.5 m with a 5 cm gap, and the last is cut at _length: on 3.2 m it
        // runs from 3.0 to 3.2.
        for (var z = 0f; z < p._length - 0.01f; z += board, i++)
            p.Look(new Vector3(-p._half, -0.3f, z), new Vector3(p._half, 0f, MathF.Min(p._length, z + board - 0.05f)), i % 3 == 1 ? planks * 0.88f : planks);
        // A darker layer right under the boards closes the view through the gaps.
        p.Look(new Vector3(-p._half, -0.7f, 0f), new Vector3(p._half, -0.3f, p._length), planks * 0.6f);
        // One solid covers the whole deck, so the gaps between the boards are only visible and
        // nothing can catch on them.
        p.Solid(new Vector3(-p._half, -0.7f, 0f), new Vector3(p._half, 0f, p._length));
        // Piers down into the stream.
        foreach (var z in (ReadOnlySpan<float>)[p._length / 3f, 2f * p._length / 3f])
            p.Look(new Vector3(-p._half + 0.5f, BedTop, z - 0.3f), new Vector3(p._half - 0.5f, -0.7f, z + 0.3f), planks * 0.55f);
    }

    /// <summary>How far a footbridge sags in its middle.</summary>
    private const float Sag = 0.35f;

    /// <summary>
    /// Half a sine wave: 0 at both ends, -Sag in the middle. On a 20 m piece z = 5 gives about
    /// -0.25 and z = 10 gives -0.35. The clamp holds any z outside the piece at end height, so the
    /// bridge meets its neighbours level.
    /// </summary>
    private static float SagAt(this PieceBuilder p, float z) => -Sag * MathF.Sin(MathF.PI * Math.Clamp(z / p._length, 0f, 1f));

    private static void Footbridges(this PieceBuilder p, Color planks, Color rope)
    {
        const float width = 1.7f;
        // The board length is fitted so that whole boards fill the piece, four at least. For 20 m,
        // 44.4 rounds to 44 boards of about 0.455 m.
        var count = Math.Max(4, (int)MathF.Round(p._length / 0.45f));
        var board = p._length / count;
        foreach (var lane in Lanes)
        {
            for (var i = 0; i < count; i++)
            {
                var z0 = i * board;
                var zm = z0 + board / 2f;
                // The visible board lies flat at the height of its middle; only the solid below it
                // slopes.
                var y = p.SagAt(zm);
                var color = i % 3 == 1 ? planks * 0.85f : planks;
                p.Look(new Vector3(lane - width / 2f, y - 0.12f, z0 + 0.02f), new Vector3(lane + width / 2f, y, z0 + board - 0.02f), color);
                // The walking surface runs through the sag without steps: a plank a few centimetres higher than the
                // last stopped a fast bike at the bottom of the sag.
                var (ya, yb) = (p.SagAt(z0), p.SagAt(z0 + board));
                // Each slope ends at the height where the next begins, as both come from SagAt at
                // the same z. The bottom is taken from the lower end, so the solid is at least 12
                // cm thick throughout.
                SolidSlope(p._solid, lane - width / 2f, lane + width / 2f, z0, z0 + board, ya, yb, MathF.Min(ya, yb) - 0.12f);
            }
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var x = lane + s * (width / 2f + 0.05f);
                foreach (var z in (ReadOnlySpan<float>)[0.15f, p._length - 0.15f])
                    p.Look(new Vector3(x - 0.07f, -0.3f, z - 0.07f), new Vector3(x + 0.07f, 1.2f, z + 0.07f), planks * 0.6f);
                // The posts above are already drawn by now; only the rope is left out without this
                // feature.
                if (!p.Has("rope-rails")) continue;
                // The rope follows the sag, a short straight piece per few planks.
                const int per = 3;
                for (var i = 0; i < count; i += per)
                {
                    var za = i * board;
                    // The last piece is cut at the end of the bridge. With 44 boards it starts at
                    // board 42 and covers two boards instead of three.
                    var zb = MathF.Min(p._length, za + per * board);
                    var ya = p.SagAt(za) + 1.05f;
                    var yb = p.SagAt(zb) + 1.05f;
                    // A positive turn about +x tips +z downwards, so the angle is negated to make
                    // the rope climb where yb is above ya.
                    var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(yb - ya, zb - za));
                    p._look.AddBox(new Vector3(x, (ya + yb) / 2f, (za + zb) / 2f), new Vector3(0.05f, 0.05f, (zb - za) * 0.99f), pitch, rope);
                }
            }
        }
    }

    internal static void Railings(this PieceBuilder p)
    {
        var wood = p.Col("railings", "#6E4B2A");
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = s * (p._half - 0.12f);
            var period = Fit(p._length - 0.4f, 2f);
            // The loop adds up rounding errors; the extra millimetre keeps a last post that lands
            // just past _length - 0.2.
            for (var z = 0.2f; z <= p._length - 0.2f + 1e-3f; z += period)
                p.Look(new Vector3(x - 0.1f, 0f, z - 0.1f), new Vector3(x + 0.1f, 1.15f, z + 0.1f), wood);
            p.Look(new Vector3(x - 0.1f, 1.0f, 0.1f), new Vector3(x + 0.1f, 1.2f, p._length - 0.1f), wood);
            p.Look(new Vector3(x - 0.06f, 0.5f, 0.1f), new Vector3(x + 0.06f, 0.62f, p._length - 0.1f), wood);
        }
    }

    internal static void TrussGirders(this PieceBuilder p)
    {
        var steel = p.Col("girders", "#C0392B");
        const float height = 4.4f;
        // About one panel per 3 m, two at least. A 20 m piece gives 7 panels, and 19.6 / 7 makes
        // each 2.8 m, leaving 0.2 m free at either end.
        var panels = Math.Max(2, (int)MathF.Round(p._length / 3f));
        var panel = (p._length - 0.4f) / panels;
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The girders stand just outside the road: their inner faces are 3 cm beyond _half.
            var x = s * (p._half + 0.25f);
            p.Look(new Vector3(x - 0.22f, -0.9f, 0.1f), new Vector3(x + 0.22f, 0.35f, p._length - 0.1f), steel);
            p.Look(new Vector3(x - 0.22f, height - 0.35f, 0.2f), new Vector3(x + 0.22f, height, p._length - 0.2f), steel);
            for (var i = 0; i <= panels; i++)
            {
                var z = 0.2f + i * panel;
                p.Look(new Vector3(x - 0.16f, 0.35f, z - 0.14f), new Vector3(x + 0.16f, height - 0.35f, z + 0.14f), steel);
                // There is one post more than there are panels, so the last post has no diagonal
                // after it.
                if (i == panels) continue;
                // A diagonal across each panel, leaning alternately.
                var rise = height - 0.7f;
                // The angle spans the space between the lower and upper chord, 3.7 m. With 2.8 m
                // panels it is about 53 degrees, rising along +z on even panels and falling on odd
                // ones.
                var angle = MathF.Atan2(rise, panel) * (i % 2 == 0 ? 1f : -1f);
                // Shortened by 0.3 m so the ends stay within the chords and posts: 4.64 m becomes
                // 4.34 m with 2.8 m panels.
                var length = MathF.Sqrt(rise * rise + panel * panel) - 0.3f;
                p._look.AddBox(new Vector3(x, height / 2f, z + panel / 2f), new Vector3(0.2f, 0.2f, length), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle), steel * 0.85f);
            }
        }
        // Cross beams join the two sides at every second post, with their undersides 4.1 m above
        // the road.
        for (var i = 0; i <= panels; i += 2)
        {
            var z = 0.2f + i * panel;
            p.Look(new Vector3(-p._half - 0.3f, height - 0.3f, z - 0.12f), new Vector3(p._half + 0.3f, height, z + 0.12f), steel * 0.9f);
        }
    }
}
