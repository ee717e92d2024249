/*
 * Builds the low-poly meshes for the parts a transport's skin can wear and describes how each one
 * hangs on the skin. For takes a transport type and gets its list through TransportKind; Names
 * splits the same list into parts for sale and stock ones. The method for each vehicle assembles
 * its shapes with MeshBuilder and returns a fresh array of DetailLook on every call, so nothing is
 * cached here. Most coordinates are baked into the meshes in the space of the object the part
 * hangs on, with y up and z pointing ahead, so a part usually needs no Position.
 */
using System.Numerics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Transports;
using static TerraRace.Game.Models.TransportModels;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Game.Models;

/// <summary>
/// The look of one skin part: its mesh, the object of the skin model it hangs on (<see cref="Parent"/>, a path
/// under the skin such as "Hips/Head"; empty for the skin itself) and its place there. A stock part is shown by
/// the template and is not for sale; a detail for sale starts hidden. <see cref="Paint"/> parts take the racer's
/// colour like the body.
/// </summary>
internal sealed record DetailLook(string Name, Mesh Mesh, bool Stock = false, string Parent = "", Vector3 Position = default, bool Paint = false)
{
    /// <summary>
    /// Pieces that move on their own, added through an object initialiser, as the radar and the
    /// propeller are. The default is an empty array, so a part without any can be looped over
    /// without a null check.
    /// </summary>
    public MovingPart[] Parts { get; init; } = [];
}

/// <summary>
/// The optional parts of each transport's skin, low-poly like the models they dress. Which of them a transport
/// offers, in which order and at what price is data (data/tuning/details.json); the names here are what it may use.
/// </summary>
internal static class DetailModels
{
    /// <summary>
    /// Shorthand that keeps the long coordinate tables below readable.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// A triangular pennant on a pole, flying back and out to one side (<paramref name="outwards"/> degrees from
    /// straight back), so it shows from behind as well as from the side.
    /// </summary>
    private static MeshBuilder Pennant(this MeshBuilder b, Vector3 top, float height, float length, float outwards, Color color)
    {
        // Degrees become radians, then a flat direction: 0 gives (0, 0, -1), straight back, and 55
        // gives about (0.82, 0, -0.57). Positive angles swing towards +x.
        var a = outwards * MathF.PI / 180f;
        var along = V(MathF.Sin(a), 0f, -MathF.Cos(a));
        // The hoist edge runs down the pole from the top, and the tip sits 0.45 of the height
        // lower, close to the middle of that edge. With a height of 0.5 the tip is 0.225 below the
        // top.
        return b.Triangle(top, top - V(0, height, 0), top + along * length - V(0, height * 0.45f, 0), color);
    }

    /// <summary>A ring of tubes about <paramref name="centre"/> in the plane of <paramref name="u"/> and <paramref name="w"/>, in two colours.</summary>
    private static MeshBuilder Ring(this MeshBuilder b, Vector3 centre, Vector3 u, Vector3 w, float radius, float thickness, Color color, Color stripe)
    {
        // The stripe pattern repeats every 5 segments, so a count that is not a multiple of 5
        // would leave uneven bands where the ring closes.
        const int segments = 10;
        for (var i = 0; i < segments; i++)
        {
            // Neighbouring tubes share an end point, and the last one ends at a full turn, where
            // the first began, so the ring has no gap.
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            // The ring is a true circle only while u and w are perpendicular and of length 1;
            // otherwise it is stretched or skewed.
            var p0 = centre + (u * MathF.Cos(a0) + w * MathF.Sin(a0)) * radius;
            var p1 = centre + (u * MathF.Cos(a1) + w * MathF.Sin(a1)) * radius;
            // Segments 0, 1, 5 and 6 take the stripe colour, which makes two opposite bands of 72
            // degrees; the other six take the main colour.
            b.Tube(p0, p1, thickness, i % 5 < 2 ? stripe : color);
        }
        return b;
    }

    /// <summary>
    /// Colours used only by the parts. Names such as Black, Dark, Chrome and Gold are not declared
    /// here but come in through the static import of TransportModels, so changing those also
    /// touches the transports themselves.
    /// </summary>
    private static readonly Color Wicker = Color.FromHex("#C89B5C");
    private static readonly Color Straw = Color.FromHex("#E9C46A");
    private static readonly Color Signal = Color.FromHex("#FF5A1F");
    private static readonly Color Bone = Color.FromHex("#F3E9D2");
    private static readonly Color Pink = Color.FromHex("#FF3DA5");
    private static readonly Color Teal = Color.FromHex("#2A9D8F");
    private static readonly Color Crimson = Color.FromHex("#D62839");
    private static readonly Color Navy = Color.FromHex("#1D3557");

    /// <summary>Every part the skin of <paramref name="type"/> can carry, stock parts included.</summary>
    public static DetailLook[] For(ETransportType type) => TransportKind.Of(type).Details();

    /// <summary>The names of the parts of <paramref name="type"/>: those for sale and the stock ones, in the catalogue's order.</summary>
    public static (string[] ForSale, string[] Stock) Names(ETransportType type)
    {
        // The list is fetched once and filtered twice. Filtering keeps the order, and each part
        // lands in exactly one of the two arrays because both tests read the same flag.
        var looks = For(type);
        return ([.. looks.Where(l => !l.Stock).Select(l => l.Name)], [.. looks.Where(l => l.Stock).Select(l => l.Name)]);
    }

    // The runner's parts hang on its animated head and torso, so they move with it.
    internal static DetailLook[] Human() =>
    [
        new("Cap", new MeshBuilder()
            .Ellipsoid(V(0, 0.33f, -0.02f), V(0.185f, 0.12f, 0.19f), Crimson)
            .AddBox(V(0, 0.33f, 0.2f), V(0.27f, 0.03f, 0.2f), Crimson)
            .Ball(V(0, 0.45f, -0.02f), 0.03f, Color.White)
            .Build("Cap"), Parent: "Hips/Head"),
        new("Top hat", new MeshBuilder()
            .AddCylinder(V(0, 0.41f, -0.02f), 0.27f, 0.03f, 16, Black)
            .AddCylinder(V(0, 0.61f, -0.02f), 0.16f, 0.38f, 16, Black)
            .AddCylinder(V(0, 0.47f, -0.02f), 0.165f, 0.07f, 16, Gold)
            .Build("Top hat"), Parent: "Hips/Head"),
        new("Backpack", new MeshBuilder()
            .AddBox(V(0, 0.3f, -0.27f), V(0.4f, 0.46f, 0.2f), Teal)
            .AddBox(V(0, 0.2f, -0.38f), V(0.3f, 0.18f, 0.04f), Teal * 0.8f)
            .CylinderX(V(0, 0.6f, -0.27f), 0.09f, 0.42f, Signal, 10)
            .AddBox(V(0.14f, 0.38f, -0.15f), V(0.05f, 0.4f, 0.04f), Dark)
            .AddBox(V(-0.14f, 0.38f, -0.15f), V(0.05f, 0.4f, 0.04f), Dark)
            .Build("Backpack"), Parent: "Hips/Torso"),
        new("Cape", new MeshBuilder()
            .TiltedBox(V(0, 0.2f, -0.26f), V(0.56f, 0.86f, 0.03f), V(16, 0, 0), Crimson)
            .AddBox(V(0, 0.6f, -0.17f), V(0.52f, 0.06f, 0.08f), Gold)
            .Build("Cape"), Parent: "Hips/Torso"),
    ];

    /// <summary>
    /// The bar and the rack are assembled first because their repeated pieces need loops, which
    /// cannot stand inside the array expression.
    /// </summary>
    internal static DetailLook[] Car()
    {
        var bar = new MeshBuilder();
        // Two uprights, mirrored about the car's centre line, carry the cross tubes and lamps
        // added next.
        foreach (var x in new[] { -0.5f, 0.5f }) bar.Tube(V(x, 0.3f, 1.98f), V(x, 1.12f, 1.98f), 0.1f, Chrome);
        bar.Tube(V(-0.78f, 0.5f, 1.98f), V(0.78f, 0.5f, 1.98f), 0.1f, Chrome)
            .Tube(V(-0.62f, 0.98f, 2.02f), V(0.62f, 0.98f, 2.02f), 0.09f, Chrome)
            .Tube(V(-0.78f, 0.5f, 1.98f), V(-0.78f, 0.5f, 1.6f), 0.08f, Chrome)
            .Tube(V(0.78f, 0.5f, 1.98f), V(0.78f, 0.5f, 1.6f), 0.08f, Chrome)
            .CylinderZ(V(-0.3f, 1.12f, 2.02f), 0.11f, 0.1f, Lamp, 10)
            .CylinderZ(V(0.3f, 1.12f, 2.02f), 0.11f, 0.1f, Lamp, 10);
        // The crossbars are centred 0.02 above the rails but are thinner, so they sink into them
        // and look joined. Their top is at 1.73, and the roof box starts at 1.75, so the two parts
        // do not cut into each other.
        var rack = new MeshBuilder();
        foreach (var x in new[] { -0.66f, 0.66f }) rack.AddBox(V(x, 1.69f, -0.35f), V(0.06f, 0.06f, 1.8f), Black);
        foreach (var z in new[] { -1.1f, -0.35f, 0.4f }) rack.AddBox(V(0, 1.71f, z), V(1.4f, 0.04f, 0.06f), Steel);
        // The bumper is a plain box about its own origin and relies on Position to reach the nose;
        // the other parts have their place in the mesh and would shift if given one. The spoiler
        // is modelled white, but Paint lets it take the racer's colour.
        return
        [
            new("Bumper", MeshBuilder.Box(V(1.84f, 0.2f, 0.14f), Dark, "Bumper"), Stock: true, Position: V(0, 0.46f, 1.84f)),
            new("Spoiler", new MeshBuilder()
                .TiltedBox(V(0, 1.42f, -1.62f), V(1.86f, 0.07f, 0.5f), V(-8, 0, 0), Color.White)
                .AddBox(V(0.9f, 1.32f, -1.62f), V(0.05f, 0.3f, 0.52f), Color.White)
                .AddBox(V(-0.9f, 1.32f, -1.62f), V(0.05f, 0.3f, 0.52f), Color.White)
                .AddBox(V(0.5f, 1.2f, -1.6f), V(0.08f, 0.3f, 0.12f), Color.White)
                .AddBox(V(-0.5f, 1.2f, -1.6f), V(0.08f, 0.3f, 0.12f), Color.White)
                .Build("Spoiler"), Paint: true),
            new("Roof rack", rack.Build("Roof rack")),
            new("Roof box", new MeshBuilder()
                .AddBox(V(0, 1.93f, -0.4f), V(1.1f, 0.36f, 1.4f), Color.FromHex("#30343B"))
                .TiltedBox(V(0, 1.9f, 0.38f), V(1.0f, 0.28f, 0.3f), V(-28, 0, 0), Color.FromHex("#30343B"))
                .AddBox(V(0, 2.12f, -0.4f), V(0.9f, 0.03f, 1.2f), Color.FromHex("#454A53"))
                .AddBox(V(0, 1.93f, -1.11f), V(0.5f, 0.08f, 0.03f), Chrome)
                .Build("Roof box")),
            new("Bull bar", bar.Build("Bull bar")),
        ];
    }

    internal static DetailLook[] Buggy()
    {
        // Tyre, rim and hub share one centre. Each is narrower in radius but longer than the one
        // before (0.26, 0.28, 0.32), so its end face stands proud instead of lying in the same
        // plane and flickering.
        var tyre = new MeshBuilder()
            .CylinderZ(V(0, 1.25f, -1.52f), 0.42f, 0.26f, Color.FromHex("#2C2522"), 16)
            .CylinderZ(V(0, 1.25f, -1.52f), 0.22f, 0.28f, Color.FromHex("#F2F2F2"), 12)
            .CylinderZ(V(0, 1.25f, -1.52f), 0.07f, 0.32f, Dark, 8);
        var lights = new MeshBuilder().AddBox(V(0, 2.0f, 0.16f), V(1.1f, 0.08f, 0.1f), Black);
        // Four lamps, evenly spaced at 0.28 and mirrored about the centre.
        foreach (var x in new[] { -0.42f, -0.14f, 0.14f, 0.42f })
        {
            // The housing ends at z 0.26, exactly where the lens begins. The lens radius of 0.085
            // against 0.11 leaves a dark rim around it.
            lights.CylinderZ(V(x, 2.13f, 0.2f), 0.11f, 0.12f, Black, 10)
                .CylinderZ(V(x, 2.13f, 0.27f), 0.085f, 0.02f, Lamp, 10);
        }
        return
        [
            new("Whip flag", new MeshBuilder()
                .Tube(V(0.5f, 1.0f, -1.42f), V(0.5f, 3.5f, -1.5f), 0.05f, Dark)
                .Pennant(V(0.5f, 3.48f, -1.5f), 0.5f, 0.8f, 55f, Signal)
                .Build("Whip flag")),
            new("Spare tyre", tyre.Build("Spare tyre")),
            new("Light bar", lights.Build("Light bar")),
        ];
    }

    internal static DetailLook[] Bur()
    {
        var exhausts = new MeshBuilder();
        foreach (var x in new[] { -0.88f, 0.88f })
        {
            // The static Cylinder mesh carries no position, so the matrix puts it in place. The
            // tilted chrome piece repeats the same x and must be moved along with the pipe.
            exhausts.AddMesh(MeshBuilder.Cylinder(0.1f, 1.5f, 10), Matrix4x4.CreateTranslation(x, 2.3f, -0.2f), Black)
                .TiltedBox(V(x, 3.08f, -0.26f), V(0.22f, 0.08f, 0.3f), V(-25, 0, 0), Chrome);
        }
        var beacons = new MeshBuilder();
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            // Stalk, drum and dome are stacked on one vertical line at the same x and z; raising
            // one means raising those above it.
            beacons.AddMesh(MeshBuilder.Cylinder(0.04f, 0.4f, 6), Matrix4x4.CreateTranslation(x, 2.5f, -0.5f), Dark)
                .AddMesh(MeshBuilder.Cylinder(0.15f, 0.24f, 10), Matrix4x4.CreateTranslation(x, 2.8f, -0.5f), Signal)
                .Ball(V(x, 2.94f, -0.5f), 0.12f, Color.FromHex("#FFB347"));
        }
        return
        [
            new("Twin exhausts", exhausts.Build("Twin exhausts")),
            new("Rear ripper", new MeshBuilder()
                .Tube(V(0.35f, 1.25f, -1.7f), V(0.35f, 0.8f, -2.45f), 0.16f, Steel)
                .Tube(V(-0.35f, 1.25f, -1.7f), V(-0.35f, 0.8f, -2.45f), 0.16f, Steel)
                .AddBox(V(0, 0.8f, -2.5f), V(1.0f, 0.2f, 0.22f), Gold)
                .TiltedBox(V(0.3f, 0.5f, -2.62f), V(0.14f, 0.5f, 0.12f), V(-20, 0, 0), Steel)
                .TiltedBox(V(-0.3f, 0.5f, -2.62f), V(0.14f, 0.5f, 0.12f), V(-20, 0, 0), Steel)
                .Build("Rear ripper")),
            new("Roof beacons", beacons.Build("Roof beacons")),
        ];
    }

    internal static DetailLook[] Bycicle()
    {
        // The last box has the crate's centre but is 0.02 wider and deeper, so it stands out by
        // 0.01 all round and reads as a band. The crate's underside at 0.86 rests just above the
        // carrier plate, whose top is 0.855.
        var crate = new MeshBuilder()
            .AddBox(V(0, 0.84f, -0.58f), V(0.3f, 0.03f, 0.5f), Dark)
            .Tube(V(0.13f, 0.84f, -0.8f), V(0.08f, 0.36f, -0.56f), 0.03f, Dark)
            .Tube(V(-0.13f, 0.84f, -0.8f), V(-0.08f, 0.36f, -0.56f), 0.03f, Dark)
            .AddBox(V(0, 1.03f, -0.6f), V(0.4f, 0.34f, 0.44f), Color.FromHex("#3C6E47"))
            .AddBox(V(0, 1.03f, -0.6f), V(0.42f, 0.06f, 0.46f), Color.FromHex("#2D5236"));
        // The basket's rim uses the same trick as the crate's band: a flat box slightly larger
        // than the body, in a darker shade of the same wicker.
        return
        [
            new("Basket", new MeshBuilder()
                .AddBox(V(0, 0.98f, 0.72f), V(0.42f, 0.3f, 0.32f), Wicker)
                .AddBox(V(0, 1.13f, 0.72f), V(0.45f, 0.04f, 0.35f), Wicker * 0.8f)
                .Ball(V(0.1f, 1.2f, 0.7f), 0.07f, Crimson)
                .Ball(V(-0.06f, 1.22f, 0.76f), 0.07f, Vest)
                .Tube(V(0.1f, 1.1f, 0.66f), V(0.02f, 1.45f, 0.6f), 0.07f, Color.FromHex("#E3B778"))
                .Build("Basket")),
            new("Safety flag", new MeshBuilder()
                .Tube(V(0.12f, 0.4f, -0.62f), V(0.3f, 2.4f, -0.9f), 0.045f, Dark)
                .Pennant(V(0.3f, 2.38f, -0.9f), 0.42f, 0.62f, 60f, Signal)
                .Build("Safety flag")),
            new("Rear crate", crate.Build("Rear crate")),
        ];
    }

    internal static DetailLook[] Byke()
    {
        var horns = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            // System.Numerics applies the left matrix first, so the horn leans about its own
            // origin and is then carried to the side of the helmet. For side 1 the angle is -0.75
            // radians, about 43 degrees towards +x; for side -1 it mirrors. Swapping the factors
            // would swing the offset as well and misplace the horn.
            var turn = Matrix4x4.CreateRotationZ(-side * 0.75f) * Matrix4x4.CreateTranslation(side * 0.2f, 1.88f, 0.1f);
            horns.AddMesh(MeshBuilder.Cone(0.06f, 0.32f, 10), turn, Bone);
        }
        horns.Ellipsoid(V(0, 1.78f, 0.11f), V(0.17f, 0.05f, 0.19f), Gold);
        var mohawk = new MeshBuilder();
        for (var i = 0; i < 4; i++)
        {
            // The tufts run from front to back at z 0.26, 0.14, 0.02 and -0.10.
            var z = 0.26f - i * 0.12f;
            // Towards the back each tuft sits 0.015 lower and is 0.02 shorter, from 0.2 down to
            // 0.14, while the two colours alternate.
            mohawk.TiltedBox(V(0, 1.95f - i * 0.015f, z), V(0.05f, 0.2f - i * 0.02f, 0.09f), V(-20, 0, 0), i % 2 == 0 ? Pink : Color.FromHex("#7CFC00"));
        }
        return
        [
            new("Top box", new MeshBuilder()
                .AddBox(V(0, 1.2f, -0.98f), V(0.52f, 0.38f, 0.44f), Dark)
                .AddBox(V(0, 1.4f, -0.98f), V(0.54f, 0.04f, 0.46f), Black)
                .AddBox(V(0, 1.18f, -1.205f), V(0.36f, 0.08f, 0.02f), TailLamp)
                .Build("Top box")),
            new("Mohawk", mohawk.Build("Mohawk")),
            new("Viking horns", horns.Build("Viking horns")),
        ];
    }

    internal static DetailLook[] Train()
    {
        var plough = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            // Opposite yaw angles turn the two blades into a wedge: their outer ends go back and
            // their inner ends meet near the centre line at about z 3.27.
            plough.TiltedBox(V(side * 0.52f, 0.45f, 2.95f), V(1.2f, 0.8f, 0.08f), V(-22, side * 32, 0), Vest);
        }
        // The upright box at z 3.28 covers the seam where the blades meet, so it has to follow any
        // change to their yaw, width or place.
        plough.AddBox(V(0, 0.8f, 2.9f), V(1.9f, 0.12f, 0.16f), Black)
            .AddBox(V(0, 0.45f, 3.28f), V(0.1f, 0.8f, 0.12f), Black);
        // A frame of two posts and a top beam, with the bell hanging inside it; the small ball is
        // the clapper, peeping out below the cone.
        var bell = new MeshBuilder()
            .AddBox(V(0, 2.45f, 1.05f), V(0.5f, 0.1f, 0.1f), Black)
            .AddBox(V(0.22f, 2.66f, 1.05f), V(0.06f, 0.4f, 0.06f), Black)
            .AddBox(V(-0.22f, 2.66f, 1.05f), V(0.06f, 0.4f, 0.06f), Black)
            .AddBox(V(0, 2.86f, 1.05f), V(0.5f, 0.06f, 0.06f), Black)
            .AddCone(V(0, 2.7f, 1.05f), 0.2f, 0.3f, 12, Gold)
            .Ball(V(0, 2.55f, 1.05f), 0.06f, Gold);
        // The tender lies wholly behind the engine. Its last box reaches forward from the chassis
        // front at z -2.55 to -2.4 as the coupling.
        var tender = new MeshBuilder()
            .AddBox(V(0, 0.66f, -3.45f), V(2.1f, 0.4f, 1.8f), Dark)
            .AddBox(V(0, 1.35f, -3.45f), V(2.0f, 1.0f, 1.7f), Color.FromHex("#2D4A3E"))
            .AddBox(V(0, 1.88f, -3.45f), V(2.06f, 0.08f, 1.76f), Gold)
            .Ellipsoid(V(0, 1.95f, -3.4f), V(0.85f, 0.32f, 0.7f), Black)
            .AddBox(V(0, 0.75f, -2.55f), V(0.3f, 0.16f, 0.3f), Black);
        foreach (var side in new[] { -1f, 1f })
        {
            // Two axles on each side give four wheels.
            foreach (var z in new[] { -3.0f, -3.9f })
            {
                // The centre height equals the radius, 0.4, so the wheel just touches y 0. The hub
                // disc's outer face is at 1.09 against the wheel's 1.06, which keeps it visible.
                tender.CylinderX(V(side * 0.98f, 0.4f, z), 0.4f, 0.16f, Black, 14)
                    .CylinderX(V(side * 1.0f, 0.4f, z), 0.26f, 0.18f, TailLamp, 10);
            }
        }
        var deflectors = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f }) deflectors.AddBox(V(side * 0.92f, 1.85f, 1.85f), V(0.05f, 1.2f, 0.95f), Black);
        return
        [
            new("Cowcatcher", new MeshBuilder()
                .TiltedBox(V(0, 0.32f, 2.72f), V(1.7f, 0.5f, 0.1f), V(-38, 0, 0), Dark)
                .Build("Cowcatcher"), Stock: true),
            new("Snow plough", plough.Build("Snow plough")),
            new("Smoke deflectors", deflectors.Build("Smoke deflectors")),
            new("Bell", bell.Build("Bell")),
            new("Coal tender", tender.Build("Coal tender")),
        ];
    }

    /// <summary>The ship's flag flies back and out to starboard.</summary>
    private const float FlagYaw = 130f;

    /// <summary>
    /// Centre of a flag band relative to the foot of the pole. At 130 degrees the sideways offset
    /// is about (0.28, 0, -0.23), which is 0.36 long; half a band is 0.35, so its inner edge starts
    /// right at the pole. Changing the band length means changing 0.36 too.
    /// </summary>
    private static Vector3 FlagOffset(float height) =>
        V(MathF.Sin(FlagYaw * MathF.PI / 180f), 0f, MathF.Cos(FlagYaw * MathF.PI / 180f)) * 0.36f + V(0, height, 0);

    internal static DetailLook[] Ship()
    {
        var rings = new MeshBuilder();
        // UnitX and UnitY put each ring in an upright plane facing along the ship, one on either
        // side of the centre.
        foreach (var side in new[] { -1f, 1f })
            rings.Ring(V(side * 0.45f, 1.32f, -1.34f), Vector3.UnitX, Vector3.UnitY, 0.24f, 0.1f, Signal, Color.White);
        // Built about the origin, because this mesh turns about its own centre once the radar mast
        // places it.
        var radarBar = new MeshBuilder()
            .AddBox(Vector3.Zero, V(1.0f, 0.1f, 0.14f), Color.White)
            .AddBox(V(0, 0, 0.08f), V(0.96f, 0.06f, 0.02f), Dark);
        // The flag's two bands are 0.24 high and centred 0.24 apart, at 2.38 and 2.14, so they
        // meet edge to edge. Both the offset and the box rotation use FlagYaw, which keeps the
        // cloth in line with the pole.
        return
        [
            new("Flag", new MeshBuilder()
                .Tube(V(0.75f, 0.9f, -1.75f), V(0.75f, 2.6f, -1.75f), 0.06f, Dark)
                .TiltedBox(V(0.75f, 0.0f, -1.75f) + FlagOffset(2.38f), V(0.03f, 0.24f, 0.7f), V(0, FlagYaw, 0), Crimson)
                .TiltedBox(V(0.75f, 0.0f, -1.75f) + FlagOffset(2.14f), V(0.03f, 0.24f, 0.7f), V(0, FlagYaw, 0), Color.White)
                .Build("Flag")),
            new("Radar mast", new MeshBuilder()
                .Tube(V(0, 1.9f, -0.7f), V(0, 2.8f, -0.7f), 0.1f, Color.White)
                .AddBox(V(0, 2.45f, -0.7f), V(0.6f, 0.06f, 0.06f), Color.White)
                .Ball(V(0.3f, 2.5f, -0.7f), 0.06f, TailLamp)
                .Ball(V(-0.3f, 2.5f, -0.7f), 0.06f, Color.FromHex("#3BB273"))
                .Build("Radar mast"))
            {
                // The bar turns about the vertical axis at 2.88. Being 0.1 high, it clears the
                // mast's top at 2.8 by 0.03.
                Parts = [new MovingPart("Radar", radarBar.Build("Radar"), V(0, 2.88f, -0.7f), Vector3.UnitY, 180f)],
            },
            new("Life rings", rings.Build("Life rings")),
        ];
    }

    internal static DetailLook[] Kayak()
    {
        var floats = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            // Both struts of a side start at the hull's centre line and end at height 0.14, inside
            // the float, so no gap shows at the joint.
            floats.Ellipsoid(V(side * 1.15f, 0.06f, -0.95f), V(0.13f, 0.11f, 0.62f), Vest)
                .Tube(V(0, 0.22f, -0.75f), V(side * 1.15f, 0.14f, -0.75f), 0.05f, Dark)
                .Tube(V(0, 0.22f, -1.15f), V(side * 1.15f, 0.14f, -1.15f), 0.05f, Dark);
        }
        // The sail's lower edge runs 0.03 above the boom and follows its direction, so mast, boom
        // and cloth have to be moved together.
        return
        [
            new("Outriggers", floats.Build("Outriggers")),
            new("Sail", new MeshBuilder()
                .Tube(V(0, 0.18f, 1.15f), V(0, 1.95f, 1.15f), 0.04f, Dark)
                .Tube(V(0, 0.45f, 1.15f), V(0.34f, 0.45f, 0.66f), 0.03f, Dark)
                .Triangle(V(0, 1.92f, 1.13f), V(0, 0.48f, 1.13f), V(0.33f, 0.48f, 0.68f), Color.FromHex("#FF5E5B"))
                .Build("Sail")),
            new("Sun hat", new MeshBuilder()
                .AddCylinder(V(0, 1.1f, 0.01f), 0.32f, 0.025f, 16, Straw)
                .AddCylinder(V(0, 1.18f, 0.01f), 0.16f, 0.15f, 14, Straw)
                .AddCylinder(V(0, 1.14f, 0.01f), 0.165f, 0.05f, 14, Navy)
                .Build("Sun hat")),
        ];
    }

    internal static DetailLook[] Helicopter()
    {
        // Two runners with upturned fronts and four legs. The coordinates are written out for both
        // sides, so an edit to one x value needs its mirror image changed as well.
        var skids = new MeshBuilder()
            .Tube(V(0.62f, 0.06f, -0.9f), V(0.62f, 0.06f, 1.1f), 0.09f, Dark)
            .Tube(V(-0.62f, 0.06f, -0.9f), V(-0.62f, 0.06f, 1.1f), 0.09f, Dark)
            .Tube(V(0.62f, 0.06f, 1.1f), V(0.62f, 0.22f, 1.35f), 0.09f, Dark)
            .Tube(V(-0.62f, 0.06f, 1.1f), V(-0.62f, 0.22f, 1.35f), 0.09f, Dark)
            .Tube(V(0.62f, 0.06f, 0.55f), V(0.42f, 0.75f, 0.45f), 0.07f, Dark)
            .Tube(V(-0.62f, 0.06f, 0.55f), V(-0.42f, 0.75f, 0.45f), 0.07f, Dark)
            .Tube(V(0.62f, 0.06f, -0.45f), V(0.42f, 0.75f, -0.4f), 0.07f, Dark)
            .Tube(V(-0.62f, 0.06f, -0.45f), V(-0.42f, 0.75f, -0.4f), 0.07f, Dark);
        var floats = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            // The crimson ellipsoid is slightly wider and longer but much flatter than the white
            // one, so it only breaks through the surface as a band round the float's waist.
            floats.Ellipsoid(V(side * 0.8f, 0.2f, 0.15f), V(0.26f, 0.22f, 1.35f), Color.White)
                .Ellipsoid(V(side * 0.8f, 0.14f, 0.15f), V(0.27f, 0.12f, 1.36f), Crimson)
                .Tube(V(side * 0.8f, 0.38f, 0.6f), V(side * 0.42f, 0.8f, 0.45f), 0.07f, Dark)
                .Tube(V(side * 0.8f, 0.38f, -0.4f), V(side * 0.42f, 0.8f, -0.4f), 0.07f, Dark);
        }
        var wings = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            // Pod and nose cone share the radius 0.15 and the same axis. The cone's base at z 0.37
            // is just inside the pod's front at 0.375, which hides the seam.
            wings.AddBox(V(side * 1.1f, 1.05f, -0.15f), V(0.8f, 0.07f, 0.5f), Steel)
                .CylinderZ(V(side * 1.45f, 0.92f, -0.1f), 0.15f, 0.95f, Dark, 10)
                .ConeZ(V(side * 1.45f, 0.92f, 0.49f), 0.15f, 0.24f, Crimson, 10);
        }
        // The skids are the stock undercarriage, while the floats occupy much the same space and
        // are for sale. The searchlight's lens likewise starts slightly inside its housing, so no
        // gap shows between them.
        return
        [
            new("Skids", skids.Build("Skids"), Stock: true),
            new("Floats", floats.Build("Floats")),
            new("Searchlight", new MeshBuilder()
                .Tube(V(0, 0.55f, 0.9f), V(0, 0.35f, 1.0f), 0.08f, Dark)
                .CylinderZ(V(0, 0.34f, 1.1f), 0.17f, 0.32f, Dark, 12)
                .CylinderZ(V(0, 0.34f, 1.27f), 0.14f, 0.03f, Lamp, 12)
                .Build("Searchlight")),
            new("Stub wings", wings.Build("Stub wings")),
        ];
    }

    internal static DetailLook[] Deltaplan()
    {
        // Shared by the guard and the propeller, so moving it keeps them concentric. The motor
        // block has its own literal coordinates and does not follow.
        var hub = V(0, 0.95f, -1.38f);
        var guard = new MeshBuilder();
        const int segments = 14;
        // The propeller reaches about 0.63 from the hub. The guard is a polygon, so its sides come
        // as near as 0.70 at their middles; fewer segments or a smaller radius would use up that
        // margin.
        const float radius = 0.72f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            guard.Tube(hub + V(MathF.Cos(a0), MathF.Sin(a0), 0) * radius, hub + V(MathF.Cos(a1), MathF.Sin(a1), 0) * radius, 0.05f, Steel);
        }
        // Angles in radians, 0.4 mirrored into all four quadrants (pi - 0.4 is 2.74, and so on).
        // Each brace runs from the ring forward to a circle of radius 0.25 at the motor's z of
        // -1.05.
        foreach (var a in new[] { 0.4f, 2.74f, 3.54f, 5.88f })
            guard.Tube(hub + V(MathF.Cos(a), MathF.Sin(a), 0) * radius, V(MathF.Cos(a) * 0.25f, 0.95f + MathF.Sin(a) * 0.25f, -1.05f), 0.04f, Steel);
        // Modelled about the origin so that it spins round its hub. The gold tips are a little
        // thicker than the blade and therefore cover it.
        var propeller = new MeshBuilder()
            .AddBox(Vector3.Zero, V(1.25f, 0.13f, 0.04f), Dark)
            .AddBox(V(0.56f, 0, 0.005f), V(0.14f, 0.135f, 0.045f), Gold)
            .AddBox(V(-0.56f, 0, 0.005f), V(0.14f, 0.135f, 0.045f), Gold)
            .CylinderZ(Vector3.Zero, 0.07f, 0.12f, Chrome, 8);
        // A striped windsock under the keel's tail, tapering back.
        var sock = new MeshBuilder().Tube(V(0, 2.4f, -0.95f), V(0, 1.86f, -1.2f), 0.04f, Dark);
        // Radius and colour of each sock section, from the mouth to the tail.
        var rings = new[] { (0.2f, Crimson), (0.17f, Color.White), (0.14f, Crimson), (0.11f, Color.White), (0.08f, Crimson) };
        // Sections are 0.25 long but only 0.24 apart, so they overlap by 0.01 and leave no gaps.
        // Each also drops by 0.02, so the fifth is centred at y 1.78 and z -2.28.
        for (var i = 0; i < rings.Length; i++) sock.CylinderZ(V(0, 1.86f - i * 0.02f, -1.32f - i * 0.24f), rings[i].Item1, 0.25f, rings[i].Item2, 12);
        return
        [
            new("Motor", new MeshBuilder()
                .AddBox(V(0, 0.95f, -1.05f), V(0.42f, 0.36f, 0.4f), Dark)
                .CylinderZ(V(0, 0.95f, -1.27f), 0.12f, 0.1f, Steel, 10)
                .Tube(V(0, 0.32f, -0.8f), V(0, 0.8f, -1.0f), 0.06f, Dark)
                .AddBox(V(0.24f, 1.05f, -1.0f), V(0.08f, 0.2f, 0.25f), Crimson)
                .Build("Motor"))
            {
                // The propeller turns about z, the motor shaft's direction. Its boss reaches
                // forward to z -1.32, exactly where the shaft cylinder ends.
                Parts = [new MovingPart("Propeller", propeller.Build("Propeller"), hub, Vector3.UnitZ, 1500f)],
            },
            new("Propeller guard", guard.Build("Propeller guard")),
            new("Windsock", sock.Build("Windsock")),
        ];
    }
}
