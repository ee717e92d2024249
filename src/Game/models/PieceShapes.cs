/*
 * Turns the shape keywords of a track piece into geometry. AddShape maps a keyword to one builder
 * method, which reads the piece's measures (half width, length, rise, slope) from the PieceBuilder
 * it extends and adds its result to that same builder. Drawn geometry goes to the builder's _look
 * and collision geometry to its _solid, so a shape that only draws has nothing to bump into. The
 * start gantry is instead queued in _parts, because it becomes an object of its own. In the
 * piece's frame x runs across the track with zero in the middle, y is up, and z runs from 0 to the
 * piece's length.
 */
using System.Numerics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;
using static TerraRace.Game.Models.PieceBuilder;

namespace TerraRace.Game.Models;

/// <summary>
/// The shape keywords that add parts on top of a piece's ground: which builds what, and the road, water, climbing
/// and air shapes (the sand, rails and bridge shapes are <see cref="SandRailBridgeShapes"/>).
/// </summary>
internal static class PieceShapes
{
    /// <summary>Top of a gravel bed: the sleepers sit on it and the rails' tops are at road level.</summary>
    internal const float RailGravelTop = -0.3f;

    internal const float RailGauge = 1f;

    /// <summary>
    /// A keyword that matches no case is logged as an error with the variant's name and adds
    /// nothing; it does not throw, so the piece's other shapes can still be built.
    /// </summary>
    internal static void AddShape(this PieceBuilder p, string shape)
    {
        // The cases that only break are needed: they keep keywords drawn elsewhere from reaching
        // the default case and being reported as missing. A new keyword that is handled elsewhere
        // needs such a case too.
        switch (shape)
        {
            // Ground shapes, built with the profile.
            case "slab" or "ramp-up" or "ramp-down" or "sunken" or "slipway-up" or "steps" or "wall" or "plateau"
                or "chasm" or "gravel-bed" or "pool-tiles" or "water-surface" or "helipad":
                break;
            case "truss-bridge": p.TrussGirders(); break;
            case "lane-dashes": p.LaneDashes(); break;
            case "kerbs": p.Kerbs(); break;
            case "street-lamps": p.StreetLamps(); break;
            case "start-line": p.StartLine(); break;
            case "gantry": p.Gantry(); break;
            case "chequered-line": p.ChequeredLine(); break;
            case "finish-arch": p.FinishArch(); break;
            case "banks": p.Banks(); break;
            case "reeds": p.Reeds(); break;
            case "jetty": p.Jetty(); break;
            case "pool-steps": p.PoolSteps(); break;
            case "lane-ropes": p.LaneRopes(); break;
            case "handrails": p.Handrails(); break;
            case "holds": p.Holds(); break;
            case "ladder": p.LadderRungs(); break;
            case "containers": p.Containers(); break;
            case "h-mark": p.HelipadMarks(); break;
            case "high-wall": p.HighWall(); break;
            case "springboard": p.Springboard(); break;
            case "windsock": p.Windsock(); break;
            // Three keywords share this builder, so the keyword is passed on to tell them apart.
            case "crates" or "boulders" or "barricade": p.AddObstacle(shape); break;
            case "cracks": break; // drawn on the obstacles
            case "sand-dunes": p.SandDunes(); break;
            case "cactus": p.Cactus(); break;
            case "rails": p.Rails(); break;
            case "sleepers": p.Sleepers(); break;
            case "platform": p.Platform(); break;
            case "canopy": p.Canopy(); break;
            case "buffer-stop": p.BufferStop(); break;
            case "plank-bridge": p.PlankBridge(); break;
            case "rope-rails": break; // drawn with the footbridges
            case "railings": p.Railings(); break;
            default:
                p._runtime.Log.Error($"Piece \"{p._variant.Name}\": the shape \"{shape}\" has no builder; it is left out.");
                break;
        }
    }

    /// <summary>A marking painted on the surface at (x, z), following the slope.</summary>
    internal static void OnSurface(this PieceBuilder p, float x, float z, float width, float length, Color color, float lift = Decal) =>
        p.Paint(new Vector3(x, p.Surface(z) + lift, z), width, length, p.Pitch, color);

    /// <summary>
    /// The quad measures one by one, so the scale in Paint is directly the width and length of the
    /// marking. All painted markings share this mesh.
    /// </summary>
    internal static readonly Mesh s_quad = MeshBuilder.Plane(1f, 1f, Color.White, "Quad");

    /// <summary>A flat painted rectangle facing up (turned by <paramref name="turn"/>): four corners, not a box.</summary>
    internal static void Paint(this PieceBuilder p, Vector3 center, float width, float length, Quaternion turn, Color color) =>
        p._look.AddMesh(s_quad, Matrix4x4.CreateScale(width, 1f, length) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>
    /// Paints level, whatever the slope of the piece. Callers that pass Decal as the height also
    /// take the ground to be at height 0 there; on a slope use OnSurface.
    /// </summary>
    internal static void Paint(this PieceBuilder p, Vector3 center, float width, float length, Color color) => p.Paint(center, width, length, Quaternion.Identity, color);

    /// <summary>Turns a painted rectangle so that it faces along -z (its length then runs up).</summary>
    internal static readonly Quaternion s_facingBack = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <summary>Turns a painted rectangle so that it faces along +x or -x.</summary>
    internal static Quaternion FacingSide(float side) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * MathF.PI / 2f);

    /// <summary>A period close to <paramref name="wanted"/> that fits a whole number of times into the length.</summary>
    internal static float Fit(float length, float wanted) => length / MathF.Max(1f, MathF.Round(length / wanted));

    // ---- road ----

    private static void LaneDashes(this PieceBuilder p)
    {
        var white = p.Col("lines", "#F4F4F4");
        // Length along the slope for each unit of z. OnSurface pitches the marking, which shortens
        // its reach in z, so the length is multiplied by this: a slope of 0.75 gives 1.25.
        var stretch = MathF.Sqrt(1f + p.Slope * p.Slope);
        foreach (var (z0, z1) in p.StretchesOf(ESurface.Deck))
        {
            // A stretch 12 long holds 12 / 2.5 = 4.8, rounded to 5 dashes, so the period becomes
            // 2.4 and each dash covers 1.2 of it. The pattern then ends evenly at both ends of the
            // stretch.
            var period = Fit(z1 - z0, 2.5f);
            // Starting half a period in puts the last centre half a period before z1, so small
            // rounding errors in the running sum cannot add or drop a dash.
            for (var z = z0 + period / 2f; z < z1; z += period)
            {
                foreach (var x in (ReadOnlySpan<float>)[-3f, 0f, 3f])
                    p.OnSurface(x, z, 0.16f, period * 0.5f * stretch, white);
            }
        }
    }

    private static void Kerbs(this PieceBuilder p)
    {
        var red = p.Col("kerbs", "#D94A3D");
        var white = p.Col("lines", "#F4F4F4");
        var stretch = MathF.Sqrt(1f + p.Slope * p.Slope);
        foreach (var (z0, z1) in p.StretchesOf(ESurface.Deck))
        {
            // The count restarts in each stretch, so each one begins with a red block. A stretch
            // of 10.4 gets 10 blocks of 1.04.
            var period = Fit(z1 - z0, 1f);
            var i = 0;
            for (var z = z0 + period / 2f; z < z1; z += period, i++)
            {
                // The double lift keeps the kerbs above markings laid at the default lift, so that
                // overlapping ones do not share a plane and flicker. The 0.02 taken off leaves a
                // thin gap between blocks.
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    p.OnSurface(side * (p._half - 0.25f), z, 0.5f, period * stretch - 0.02f, i % 2 == 0 ? red : white, 2f * Decal);
            }
        }
    }

    /// <summary>
    /// Draws one lamp on each side, halfway along the piece, without a solid. Multiplying the
    /// offsets by side mirrors the arm so that it points inward: the pole stands 0.9 outside the
    /// edge and the arm reaches 1.7 in from it, ending 0.8 over the track.
    /// </summary>
    private static void StreetLamps(this PieceBuilder p)
    {
        var pole = p.Col("lamps", "#3C4048");
        var light = Color.FromHex("#FFF4C2");
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = side * (p._half + 0.9f);
            var z = p._length / 2f;
            var ground = p.Surface(z);
            p._look.AddCylinder(new Vector3(x, ground + 2.6f, z), 0.12f, 5.2f, 8, pole);
            p._look.AddBox(new Vector3(x - side * 0.8f, ground + 5.15f, z), new Vector3(1.8f, 0.14f, 0.18f), pole);
            p._look.AddBox(new Vector3(x - side * 1.5f, ground + 4.98f, z), new Vector3(0.6f, 0.2f, 0.35f), light);
        }
    }

    /// <summary>
    /// The 1.5 equals GantryBack, which puts the line right under the gantry; change both together.
    /// </summary>
    private static void StartLine(this PieceBuilder p) => p.Paint(new Vector3(0f, Decal, p._length - 1.5f), 2f * p._half, 0.6f, p.Col("line", "#F4F4F4"));

    /// <summary>Where the start lights hang on a start piece of <paramref name="length"/>, in the piece's own frame.</summary>
    public static System.Numerics.Vector3 StartLights(float length) => new(0f, StartLightsHeight, length - GantryBack - 0.3f);

    /// <summary>How many lights hang on the start gantry (the last one green), and where each sits across the track.</summary>
    public const int StartLightCount = 4;
    /// <summary>
    /// Gives -2.25, -0.75, 0.75 and 2.25 for i from 0 to 3. The row is centred only for four
    /// lights, so another StartLightCount needs another first offset.
    /// </summary>
    public static float StartLightX(int i) => -2.25f + i * 1.5f;

    /// <summary>
    /// The gantry's beam is centred on the same height, written there as a plain 6.9, so the two
    /// have to be changed together.
    /// </summary>
    private const float StartLightsHeight = 6.9f;
    /// <summary>
    /// Distance from the piece's far end back to the gantry's middle. StartLights goes another 0.3
    /// back, which puts the lights' centres just outside the beam's face at 0.25.
    /// </summary>
    private const float GantryBack = 1.5f;

    /// <summary>The start gantry's own object: it fades while the camera passes over it.</summary>
    public const string GantryName = "Gantry";

    /// <summary>
    /// Collects posts, beam and lights in a separate MeshBuilder and not in _look, since only a
    /// separate object can fade without the rest of the piece.
    /// </summary>
    private static void Gantry(this PieceBuilder p)
    {
        var dark = p.Col("gantry", "#222222");
        var z = p._length - GantryBack;
        var gantry = new MeshBuilder();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var min = new Vector3(side * (p._half + 0.4f) - 0.22f, 0f, z - 0.22f);
            var max = new Vector3(side * (p._half + 0.4f) + 0.22f, 7.2f, z + 0.22f);
            gantry.AddBox((min + max) / 2f, max - min, dark);
        }
        // The extra 1.24 is twice 0.4 + 0.22, so the beam ends flush with the outer faces of the
        // posts.
        gantry.AddBox(new Vector3(0f, 6.9f, z), new Vector3(2f * p._half + 1.24f, 0.8f, 0.5f), dark);
        // Start lights: three red and a green.
        for (var i = 0; i < StartLightCount; i++)
        {
            gantry.AddSphere(StartLights(p._length) with { X = StartLightX(i) }, 0.26f, 10, 6, i < StartLightCount - 1 ? Color.FromHex("#E63946") : Color.FromHex("#3DDC5A"));
        }
        // Runs later, when the piece's root object is handed in. The mesh is built only then, from
        // the captured builder.
        p._parts.Add(root =>
        {
            var part = PieceBuilder.AddMesh(root, GantryName, gantry.Build(p._variant.Name + " gantry"), p._materials.Track, null);
            part.AddComponent<FadesInCameraWay>();
        });
    }

    private static void ChequeredLine(this PieceBuilder p)
    {
        var black = p.Col("checks", "#111111");
        var white = p.Col("checks-alt", "#FFFFFF");
        const float size = 0.6f;
        // The count is rounded and the squares keep their size, so the line matches the track
        // exactly only when the width is a multiple of 0.6. A width of 9 gives 15 columns; a width
        // of 10 gives 17, which is 10.2 and passes the right edge by 0.2.
        var columns = (int)MathF.Round(2f * p._half / size);
        for (var row = 0; row < 2; row++)
        {
            for (var c = 0; c < columns; c++)
            {
                var x0 = -p._half + c * size;
                // Row 0 ends at the finish line and row 1 starts there, so the two rows lie on
                // either side of it.
                var z0 = p.FinishLineZ() - size + row * size;
                p.Paint(new Vector3(x0 + size / 2f, Decal, z0 + size / 2f), size, size, (row + c) % 2 == 0 ? black : white);
            }
        }
    }

    /// <summary>Where the finish line crosses the finish piece.</summary>
    internal static float FinishLineZ(this PieceBuilder p) => MathF.Min(5f, p._length / 2f);

    private static void FinishArch(this PieceBuilder p)
    {
        var arch = p.Col("arch", "#F2C230");
        var black = p.Col("checks", "#111111");
        var white = p.Col("checks-alt", "#FFFFFF");
        var z = p.FinishLineZ();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            p.Look(new Vector3(side * (p._half + 0.5f) - 0.35f, 0f, z - 0.35f), new Vector3(side * (p._half + 0.5f) + 0.35f, 6.6f, z + 0.35f), arch);
        // The crossbar reaches half the width plus 0.85, the outer faces of the posts (0.5 +
        // 0.35), and shares their top at 6.6.
        p.Look(new Vector3(-p._half - 0.85f, 5.4f, z - 0.4f), new Vector3(p._half + 0.85f, 6.6f, z + 0.4f), arch);
        // A chequered band across the front of the arch.
        const float size = 0.4f;
        for (var row = 0; row < 2; row++)
        {
            // The 0.01 stops rounding in the running sum from adding one more square at the right
            // edge. If the width is no multiple of 0.4 the last square hangs over by less than
            // 0.4, which the crossbar still backs.
            for (var x = -p._half; x < p._half - 0.01f; x += size)
            {
                var y = 5.6f + row * size;
                // The column is worked out again from x and rounded, because x gathers small
                // errors and a plain cast could drop to the column before, breaking the pattern.
                var color = ((int)MathF.Round((x + p._half) / size) + row) % 2 == 0 ? black : white;
                // The crossbar's front is at z - 0.4, so the squares float 0.02 before it and stay
                // visible.
                p.Paint(new Vector3(x + size / 2f, y + size / 2f, z - 0.42f), size, size, s_facingBack, color);
            }
        }
    }

    // ---- water ----

    private static void Banks(this PieceBuilder p)
    {
        var bank = p.Col("banks", "#7BC96F");
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var inner = side * p._half;
            var outer = side * (p._half + 2.2f);
            // On the left side the outer edge is the smaller x, so Min and Max put the corners in
            // order: with a half width of 4 the left bank runs from -6.2 to -4.
            p.Look(new Vector3(MathF.Min(inner, outer), -0.05f, 0f), new Vector3(MathF.Max(inner, outer), 0.22f, p._length), bank);
        }
    }

    private static void Reeds(this PieceBuilder p)
    {
        var reed = p.Col("reeds", "#4E8F3A");
        var top = Color.FromHex("#7A5230");
        var period = Fit(p._length, 4f);
        var k = 0;
        for (var z = period / 2f; z < p._length; z += period, k++)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The clumps cycle through 0.7, 1.1 and 1.5 outside the edge, which keeps their
                // middles on the 2.2 wide bank. Position, height and tilt all come from the
                // indices, so a piece looks the same each time it is built.
                var x = side * (p._half + 1.1f + 0.4f * ((k % 3) - 1));
                for (var b = 0; b < 5; b++)
                {
                    var dx = (b - 2) * 0.14f;
                    var height = 1.1f + 0.25f * ((b + k) % 3);
                    var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (b - 2) * 0.12f);
                    // The stems start at about 0.2, just under the bank's top of 0.22, so they do
                    // not hover over it.
                    p._look.AddBox(new Vector3(x + dx, 0.2f + height / 2f, z + 0.08f * (b % 2)), new Vector3(0.06f, height, 0.06f), tilt, reed);
                    if (b % 2 == 0) p._look.AddBox(new Vector3(x + dx + (b - 2) * 0.07f, 0.2f + height + 0.1f, z + 0.08f * (b % 2)), new Vector3(0.12f, 0.35f, 0.12f), tilt, top);
                }
            }
        }
    }

    /// <summary>Where the jetty's deck ends over the water; its solid is laid with the apron's.</summary>
    internal static float JettyEnd(this PieceBuilder p) => MathF.Min(p._length, 5.2f);

    private static void Jetty(this PieceBuilder p)
    {
        var planks = p.Col("jetty", "#9C6B3C");
        var posts = p.Col("posts", "#5C3A1A");
        const float z0 = 2f;
        var z1 = p.JettyEnd();
        var board = 0.4f;
        var i = 0;
        // Boards are 0.36 long with gaps of 0.04, and the last is cut at z1. With the full end of
        // 5.2 there are (5.2 - 2) / 0.4 = 8 boards; the 0.01 keeps rounding from adding a sliver
        // as a ninth.
        for (var z = z0; z < z1 - 0.01f; z += board, i++)
            p.Look(new Vector3(-p._half, -0.3f, z), new Vector3(p._half, 0f, MathF.Min(z1, z + board - 0.04f)), i % 2 == 0 ? planks : planks * 0.9f);
        // Centre and height are chosen so that each post, for a BedTop below zero, starts 0.075
        // under the bed and ends 0.225 above the deck.
        foreach (var x in (ReadOnlySpan<float>)[-p._half + 0.3f, -2f, 2f, p._half - 0.3f])
        {
            foreach (var z in (ReadOnlySpan<float>)[z0 + 0.2f, z1 - 0.2f])
                p._look.AddCylinder(new Vector3(x, (BedTop - 0.05f) / 2f + 0.1f, z), 0.14f, -BedTop + 0.3f, 8, posts);
        }
    }

    private static void PoolSteps(this PieceBuilder p)
    {
        var tiles = p.Col("tiles", "#F4F4F4");
        var edge = p.Col("edge", "#2B7A9C");
        const float z0 = 2f;
        const int count = 4;
        const float depth = 0.7f;
        for (var i = 0; i < count; i++)
        {
            // Dividing by count + 1 makes the drop from the last step to the bed as high as the
            // others: the four treads lie at 1/5, 2/5, 3/5 and 4/5 of BedTop.
            var top = BedTop * (i + 1) / (count + 1);
            var z = z0 + i * depth;
            p.Look(new Vector3(-p._half, BedTop, z), new Vector3(p._half, top, z + depth), tiles);
            // The strip stands 0.02 above the tread, and the 0.001 keeps its near face off the
            // plane where two steps meet.
            p.Look(new Vector3(-p._half, top - 0.05f, z + 0.001f), new Vector3(p._half, top + 0.02f, z + 0.12f), edge);
        }
        // The solid is one smooth slope, not steps. It meets each tread at its far edge and lies
        // one step height above it at the near edge, so count and depth must stay the same for
        // both.
        SolidSlope(p._solid, -p._half, p._half, z0, z0 + count * depth, 0f, BedTop * count / (count + 1), BedTop);
    }

    private static void LaneRopes(this PieceBuilder p)
    {
        var red = p.Col("ropes", "#D62828");
        var white = Color.FromHex("#FFFFFF");
        var period = Fit(p._length, 0.5f);
        var i = 0;
        for (var z = period / 2f; z < p._length; z += period, i++)
        {
            // The floats straddle the water, from 0.03 below its surface to 0.11 above, and lie at
            // the same x as the lane dashes on the road.
            foreach (var x in (ReadOnlySpan<float>)[-3f, 0f, 3f])
                p._look.AddBox(new Vector3(x, WaterSurface + 0.04f, z), new Vector3(0.18f, 0.14f, period - 0.06f), i % 2 == 0 ? red : white);
        }
    }

    // ---- on foot ----

    private static void Handrails(this PieceBuilder p)
    {
        var rail = p.Col("handrails", "#222222");
        var side = p.Col("sides", "#DDE3E8");
        // The boxes are pitched around the middle of the piece, so their length is measured along
        // the slope. A length of 8 and a rise of 6 give 10 - 0.8 = 9.2, which ends the rails 0.4
        // short at each end.
        var length = MathF.Sqrt(p._length * p._length + p._rise * p._rise) - 0.8f;
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = s * (p._half + 0.2f);
            var mid = p._length / 2f;
            p._look.AddBox(new Vector3(x, p.Surface(mid) + 0.5f, mid), new Vector3(0.4f, 1.4f, length), p.Pitch, side);
            p._look.AddBox(new Vector3(x, p.Surface(mid) + 1.3f, mid), new Vector3(0.5f, 0.16f, length), p.Pitch, rail);
        }
    }

    private static void Holds(this PieceBuilder p)
    {
        var a = p.Col("holds", "#2A9D8F");
        var b = p.Col("holds-alt", "#E63946");
        var height = p._rise;
        var n = 0;
        for (var x = -p._half + 0.6f; x < p._half - 0.4f; x += 0.9f)
        {
            // The counter n runs on from column to column, so neighbouring columns do not repeat
            // the same jitter, turn and colours. A rise of 0.8 or less leaves no room for holds.
            for (var y = 0.5f; y < height - 0.3f; y += 0.8f, n++)
            {
                // The shifts stay within 0.25 across and 0.2 up, under half the spacing of 0.9 and
                // 0.8, so holds keep their order in the grid. Sine and cosine of n give the same
                // wall on each build.
                var jitterX = 0.25f * MathF.Sin(n * 2.3f);
                var jitterY = 0.2f * MathF.Cos(n * 1.7f);
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, n * 0.9f);
                // The hold is 0.14 deep and centred 0.07 before the wall, so its back touches the
                // wall face.
                p._look.AddBox(new Vector3(x + jitterX, y + jitterY, WallFace - 0.07f), new Vector3(0.26f, 0.2f, 0.14f), turn, n % 3 == 0 ? b : a);
            }
        }
    }

    private static void LadderRungs(this PieceBuilder p)
    {
        var yellow = p.Col("ladder", "#F2C230");
        var z = WallFace - 0.12f;
        foreach (var lane in Lanes)
        {
            // The side rails stand on height 0 and go 0.9 past the top of the climb.
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                p._look.AddBox(new Vector3(lane + s * 0.4f, (p._rise + 0.9f) / 2f, z), new Vector3(0.09f, p._rise + 0.9f, 0.09f), yellow);
            // With a rise of 4 the rungs go from 0.35 to 3.85, eleven in all; the next, at 4.2, is
            // past the limit of 4.1.
            for (var y = 0.35f; y < p._rise + 0.1f; y += 0.35f)
                p._look.AddBox(new Vector3(lane, y, z), new Vector3(0.8f, 0.06f, 0.07f), yellow);
        }
    }

    private static void Containers(this PieceBuilder p)
    {
        var a = p.Col("containers", "#C0392B");
        var b = p.Col("containers-alt", "#2E6DB4");
        var doors = p.Col("doors", "#8A2A20");
        // The stack is as high as the first climb volume, so that what is drawn matches the
        // obstacle; 4 is used only when the variant has no such volume.
        var height = p._variant.Volumes.FirstOrDefault(v => v.ObstacleType == EObstacleType.Climb)?.Height ?? 4f;
        const float z0 = 1f;
        var z1 = p._length - 1.5f;
        const int rows = 3;
        var depth = (z1 - z0) / rows;
        var layer = height / 2f;
        var n = 0;
        for (var level = 0; level < 2; level++)
        {
            for (var row = 0; row < rows; row++)
            {
                for (var col = 0; col < 2; col++, n++)
                {
                    // Each level holds six containers, a multiple of three, so n alone would
                    // repeat the same colours on top of each other. Adding the level shifts the
                    // pattern: n = 1 and 4 are b below, n = 6 and 9 above.
                    var color = (n + level) % 3 == 1 ? b : a;
                    var x0 = col == 0 ? -p._half : 0f;
                    var y0 = level * layer;
                    var zs = z0 + row * depth;
                    p.Look(new Vector3(x0 + 0.03f, y0, zs + 0.03f), new Vector3(x0 + p._half - 0.03f, y0 + layer - 0.02f, zs + depth - 0.03f), color);
                    // Ribs on the faces that show: the front, the back and the outer side.
                    for (var x = x0 + 0.3f; x < x0 + p._half - 0.2f; x += 0.45f)
                    {
                        var rib = new Vector3(x, y0 + layer / 2f, 0f);
                        // The container is inset by 0.03, so ribs at 0.01 lie 0.02 before its
                        // face.
                        if (row == 0) p.Paint(rib with { Z = zs + 0.01f }, 0.12f, layer - 0.22f, s_facingBack, color * 0.8f);
                        // The half turn is applied before s_facingBack and flips the quad over, so
                        // that it faces +z here.
                        if (row == rows - 1) p.Paint(rib with { Z = zs + depth - 0.01f }, 0.12f, layer - 0.22f, s_facingBack * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI), doors);
                    }
                    var outer = col == 0 ? -p._half : p._half;
                    // On the sides width and length change places: FacingSide turns the quad's
                    // width upright, so the rib's height is passed as the width.
                    for (var z = zs + 0.3f; z < zs + depth - 0.2f; z += 0.45f)
                        p.Paint(new Vector3(outer + (col == 0 ? -0.01f : 0.01f), y0 + layer / 2f, z), layer - 0.22f, 0.12f, FacingSide(col == 0 ? -1f : 1f), color * 0.8f);
                }
            }
        }
        // One solid covers both levels and all rows, so the drawn gaps between containers cannot
        // catch anything.
        p.ClimbedSolid(new Vector3(-p._half, 0f, z0), new Vector3(p._half, height, z1));
    }

    // ---- air ----

    /// <summary>Centre of the helipad's ring.</summary>
    private static float PadCentre(this PieceBuilder p) => MathF.Min(6f, p._length / 2f);

    private static void HelipadMarks(this PieceBuilder p)
    {
        var white = p.Col("mark", "#FFFFFF");
        var ring = p.Col("ring", "#F2C230");
        var c = p.PadCentre();
        // The ring is limited by its full size of 4.3, by the room towards the start of the piece
        // and by the track's edge. With a centre at 6 and a half width of 5 the limits are 4.3,
        // 5.6 and 4.2, so 4.2 wins.
        var radius = MathF.Min(4.3f, MathF.Min(c - 0.4f, p._half - 0.8f));
        // Shrinks the letter and the line widths along with the ring.
        var k = radius / 4.3f;
        p.Paint(new Vector3(-1.25f * k, Decal, c), 0.7f * k, 4f * k, white);
        p.Paint(new Vector3(1.25f * k, Decal, c), 0.7f * k, 4f * k, white);
        p.Paint(new Vector3(0f, Decal, c), 1.8f * k, 0.7f * k, white);
        const int segments = 28;
        for (var i = 0; i < segments; i++)
        {
            var angle = MathF.Tau * (i + 0.5f) / segments;
            var position = new Vector3(radius * MathF.Cos(angle), Decal, c + radius * MathF.Sin(angle));
            // Turning by minus the angle points the quad's width outward from the centre and its
            // length along the circle.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            // The 0.02 makes the straight segments overlap a little, so no gaps show between them.
            p.Paint(position, 0.45f * k, MathF.Tau * radius / segments + 0.02f, turn, ring);
        }
    }

    private static void HighWall(this PieceBuilder p)
    {
        var red = p.Col("wall", "#C84B31");
        // Takes the tallest Heli volume. DefaultIfEmpty supplies 8 when there is none, as Max
        // would throw on an empty sequence.
        var height = p._variant.Volumes.Where(v => v.ObstacleType == EObstacleType.Heli).Select(v => v.Height).DefaultIfEmpty(8f).Max();
        // The wall stands 7 past the pad's centre unless the piece is too short; then it moves
        // back so that 1 remains behind its thickness of 2. A piece 14 long has its centre at 6,
        // so the wall starts at 11 and not 13.
        var z0 = MathF.Min(p._length - 3f, p.PadCentre() + 7f);
        var z1 = z0 + 2f;
        p.Block(new Vector3(-p._half - 1f, 0f, z0), new Vector3(p._half + 1f, height, z1), red);
        // White warning stripes near the top.
        for (var x = -p._half - 1f; x < p._half + 0.9f; x += 1.5f)
            p._look.AddBox(new Vector3(x + 0.4f, height - 0.8f, z0 - 0.02f), new Vector3(0.5f, 1.2f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f), Color.FromHex("#FFFFFF"));
    }

    /// <summary>The springboard and the chasm's near deck end where the first volume (the take-off) ends.</summary>
    private static float TakeOffEnd(this PieceBuilder p) => MathF.Min(p._length - 4f, p._variant.Volumes.Min(v => v.Start) + p._variant.Volumes.OrderBy(v => v.Start).First().Length);

    private static void Springboard(this PieceBuilder p)
    {
        var board = p.Col("board", "#E63946");
        var stripes = p.Col("stripes", "#FFFFFF");
        var rock = p.Col("rock", "#8D6E63");
        // Needs at least one volume, since TakeOffEnd takes the earliest. Its limit of the length
        // less 4 keeps the near deck from running into the far ledge. The second half of this
        // stretch is the ramp: an end at 8 puts the ramp from 4 to 8.
        var end = p.TakeOffEnd();
        var rampStart = end / 2f;
        p.Look(new Vector3(-p._half, ChasmFloor, 0f), new Vector3(p._half, 0f, rampStart), p.Asphalt);
        p.Look(new Vector3(-p._half, ChasmFloor, rampStart), new Vector3(p._half, 0f, end), rock);
        // One solid under the run-up and the ramp: a joint between two would hold a hang-glider sliding to the ramp.
        p.Solid(new Vector3(-p._half, ChasmFloor, 0f), new Vector3(p._half, 0f, end));
        const float lift = 1f;
        Prism(p._look, -p._half, p._half, rampStart, end, 0f, lift, -0.001f, board);
        // Uses the same corners and lift as the drawn prism; change both or the visible ramp and
        // the one that carries will differ.
        SolidSlope(p._solid, -p._half, p._half, rampStart, end, 0f, lift, 0f);
        var slope = lift / (end - rampStart);
        // The angle is negative because a positive turn about x would lower the far end, while the
        // ramp rises towards +z.
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(slope));
        for (var z = rampStart + 0.5f; z < end - 0.3f; z += 1f)
            p._look.AddBox(new Vector3(0f, (z - rampStart) * slope + Decal, z), new Vector3(2f * p._half, 0.02f, 0.4f), pitch, stripes);
        // The far ledge, with a few rocks along its edges.
        p.Block(new Vector3(-p._half, ChasmFloor, p._length - 4f), new Vector3(p._half, 0f, p._length), rock);
        for (var i = 0; i < 4; i++)
        {
            // The rocks alternate sides, and the whole-number i / 2 moves the second pair 0.4
            // further in. Their z runs from 2 to 3.5 before the end, so they stay on the ledge,
            // which is 4 deep. They are drawn only.
            var x = (i % 2 == 0 ? -1f : 1f) * (p._half - 0.6f - 0.4f * (i / 2));
            p._look.AddMesh(MeshBuilder.Sphere(0.7f, 7, 4, rock * 0.85f), Matrix4x4.CreateScale(1f, 0.6f, 1f) * Matrix4x4.CreateTranslation(x, 0.1f, p._length - 2f - i * 0.5f));
        }
    }

    private static void Windsock(this PieceBuilder p)
    {
        var sock = p.Col("windsock", "#F77F00");
        var x = p._half + 1.2f;
        const float z = 2.5f;
        p._look.AddCylinder(new Vector3(x, 2.25f, z), 0.08f, 4.5f, 8, Color.FromHex("#9AA0A6"));
        // A quarter turn about x lays the cone's upright axis along z.
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var cone = MeshBuilder.Cone(0.45f, 1.8f, 10, sock);
        // The turn has to come before the move, or it would swing the cone's position around the
        // origin too.
        p._look.AddMesh(cone, Matrix4x4.CreateFromQuaternion(along) * Matrix4x4.CreateTranslation(x, 4.3f, z + 0.9f));
        p._look.AddBox(new Vector3(x, 4.3f, z + 0.75f), new Vector3(0.8f, 0.8f, 0.25f), Color.FromHex("#FFFFFF"));
    }
}
