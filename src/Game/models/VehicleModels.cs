/*
 * Builds the meshes, wheel positions, moving parts and collider box of each transport out of
 * simple solids. Every public method works alone: it fills one builder for the body, which stays
 * white to take the racer's colour, and one for the details with fixed colours, then builds both
 * into a new TransportModel. Rider adds a person to the two builders of a two-wheeler, so it has
 * to run before they are built. Glass, lamps and trim are placed a little proud of the surface
 * behind them, because faces in one plane would flicker; moving a body box means moving its trim
 * as well.
 */
using System.Numerics;
using TerraRace.Engine.Rendering;
using static TerraRace.Game.Models.TransportModels;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Game.Models;

// One model per transport. Sizes are in metres; the track is 12 wide and the runner about 1.8 tall.
internal static class VehicleModels
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A chunky hatchback; its front bumper is a stock part of its skin (<see cref="DetailModels"/>).</summary>
    public static TransportModel Car()
    {
        // The lower box spans heights 0.43 to 1.05 and the cabin starts at 1.04, so the two
        // overlap by 1 cm and no seam shows.
        var body = new MeshBuilder()
            .AddBox(V(0, 0.74f, 0), V(1.8f, 0.62f, 3.6f), Color.White)
            .AddBox(V(0, 1.34f, -0.35f), V(1.62f, 0.6f, 2.1f), Color.White)
            .TiltedBox(V(0, 1.06f, 1.2f), V(1.78f, 0.1f, 1.1f), V(-6, 0, 0), Color.White);
        // The cabin is 0.81 m wide to each side and the side windows reach 0.835, so they stand
        // 2.5 cm proud. The lamps do the same before the front and rear faces at 1.8.
        var details = new MeshBuilder()
            .TiltedBox(V(0, 1.36f, 0.72f), V(1.48f, 0.5f, 0.05f), V(-12, 0, 0), Glass)
            .AddBox(V(0, 1.38f, -1.41f), V(1.44f, 0.44f, 0.04f), Glass)
            .AddBox(V(0.815f, 1.37f, -0.32f), V(0.04f, 0.44f, 1.86f), Glass)
            .AddBox(V(-0.815f, 1.37f, -0.32f), V(0.04f, 0.44f, 1.86f), Glass)
            .AddBox(V(0.6f, 0.86f, 1.805f), V(0.36f, 0.18f, 0.04f), Lamp)
            .AddBox(V(-0.6f, 0.86f, 1.805f), V(0.36f, 0.18f, 0.04f), Lamp)
            .AddBox(V(0.66f, 0.88f, -1.805f), V(0.3f, 0.16f, 0.04f), TailLamp)
            .AddBox(V(-0.66f, 0.88f, -1.805f), V(0.3f, 0.16f, 0.04f), TailLamp)
            .AddBox(V(0, 0.62f, 1.81f), V(0.7f, 0.14f, 0.04f), Dark)
            .AddBox(V(0, 0.46f, -1.84f), V(1.84f, 0.2f, 0.14f), Dark)
            .AddBox(V(0, 0.45f, 0), V(1.7f, 0.06f, 3.0f), Dark);
        // One radius serves the mesh, WheelRadius and the height of the wheel centres, so the
        // tyres touch the ground at 0. Change it here only.
        const float r = 0.4f;
        // The collider spans heights 0.5 to 1.6, so its underside is well clear of the ground
        // while the wheels reach down to it.
        return new TransportModel
        {
            Color = Color.FromHex("#E8423F"),
            Body = body.Build("Car body"),
            Details = details.Build("Car details"),
            WheelMesh = WheelMesh("Car wheel", r, 0.36f, Tyre, Rim),
            WheelRadius = r,
            Wheels = [V(-0.84f, r, 1.2f), V(0.84f, r, 1.2f), V(-0.84f, r, -1.2f), V(0.84f, r, -1.2f)],
            ColliderCenter = V(0, 1.05f, 0),
            ColliderSize = V(1.8f, 1.1f, 3.6f),
        };
    }

    /// <summary>A dune buggy: open tub, roll cage, balloon tyres.</summary>
    public static TransportModel Buggy()
    {
        // The top of the tub is at 1.0; the cage posts start at 0.95 and so grow out of it without
        // a gap.
        var body = new MeshBuilder()
            .AddBox(V(0, 0.78f, 0.05f), V(1.34f, 0.44f, 2.3f), Color.White)
            .TiltedBox(V(0, 0.74f, 1.42f), V(1.16f, 0.3f, 0.7f), V(14, 0, 0), Color.White)
            .AddBox(V(0, 0.64f, -1.3f), V(1.3f, 0.24f, 0.5f), Color.White);
        var cage = Dark;
        // Four posts lean inwards from 0.58 to 0.5 and four bars join their tops. Posts and bars
        // share the same corner points at height 1.85, so a corner has to be moved in all the
        // tubes that use it.
        var details = new MeshBuilder()
            .Tube(V(-0.58f, 0.95f, 0.45f), V(-0.5f, 1.85f, 0.15f), 0.08f, cage)
            .Tube(V(0.58f, 0.95f, 0.45f), V(0.5f, 1.85f, 0.15f), 0.08f, cage)
            .Tube(V(-0.58f, 0.95f, -0.75f), V(-0.5f, 1.85f, -0.55f), 0.08f, cage)
            .Tube(V(0.58f, 0.95f, -0.75f), V(0.5f, 1.85f, -0.55f), 0.08f, cage)
            .Tube(V(-0.5f, 1.85f, 0.15f), V(-0.5f, 1.85f, -0.55f), 0.08f, cage)
            .Tube(V(0.5f, 1.85f, 0.15f), V(0.5f, 1.85f, -0.55f), 0.08f, cage)
            .Tube(V(-0.5f, 1.85f, 0.15f), V(0.5f, 1.85f, 0.15f), 0.08f, cage)
            .Tube(V(-0.5f, 1.85f, -0.55f), V(0.5f, 1.85f, -0.55f), 0.08f, cage)
            .AddBox(V(0.25f, 1.92f, 0.15f), V(0.16f, 0.12f, 0.1f), Lamp)
            .AddBox(V(-0.25f, 1.92f, 0.15f), V(0.16f, 0.12f, 0.1f), Lamp)
            .AddBox(V(0, 1.12f, -0.2f), V(0.52f, 0.36f, 0.42f), Black)
            .Tube(V(0, 1.1f, -0.1f), V(0, 1.5f, -0.1f), 0.3f, Vest)
            .Ball(V(0, 1.66f, -0.05f), 0.2f, Color.FromHex("#F5F5F5"))
            .AddBox(V(0, 1.66f, 0.13f), V(0.28f, 0.1f, 0.05f), Black)
            .AddBox(V(0, 1.08f, -1.12f), V(0.8f, 0.42f, 0.46f), Steel)
            .CylinderZ(V(0.28f, 1.0f, -1.5f), 0.07f, 0.3f, Chrome, 8)
            .CylinderZ(V(-0.28f, 1.0f, -1.5f), 0.07f, 0.3f, Chrome, 8)
            .AddBox(V(0, 0.98f, 1.0f), V(0.9f, 0.08f, 0.4f), Dark);
        // The wheels are 0.44 m wide and centred at 0.92, so their inner faces are at 0.70, 3 cm
        // clear of the tub at 0.67.
        const float r = 0.47f;
        // The collider is 1.4 m wide, about as wide as the tub; the wheels stick out of it on both
        // sides. A rim fraction of 0.5 leaves half the wheel's radius to the tyre.
        return new TransportModel
        {
            Color = Color.FromHex("#FF9F1C"),
            Body = body.Build("Buggy body"),
            Details = details.Build("Buggy details"),
            WheelMesh = WheelMesh("Buggy wheel", r, 0.44f, Color.FromHex("#2C2522"), Color.FromHex("#F2F2F2"), 0.5f),
            WheelRadius = r,
            Wheels = [V(-0.92f, r, 1.02f), V(0.92f, r, 1.02f), V(-0.92f, r, -1.02f), V(0.92f, r, -1.02f)],
            ColliderCenter = V(0, 1.05f, 0),
            ColliderSize = V(1.4f, 1.1f, 2.8f),
        };
    }

    /// <summary>A squat drill rig pushing a big steel drill bit.</summary>
    public static TransportModel Bur()
    {
        // The front face of the hull is at z = 1.0, which the warning stripes and the collar of
        // the drill are placed against.
        var body = new MeshBuilder()
            .AddBox(V(0, 1.08f, -0.35f), V(2.0f, 1.0f, 2.7f), Color.White)
            .AddBox(V(0, 1.92f, -0.95f), V(1.5f, 0.7f, 1.2f), Color.White);
        // The dark collar runs from z = 0.95 to 1.25. Its front face is where the drill bit is
        // attached further down, so the two have to move together.
        var details = new MeshBuilder()
            .AddBox(V(0, 1.98f, -0.33f), V(1.3f, 0.42f, 0.04f), Glass)
            .AddBox(V(0.76f, 1.98f, -0.95f), V(0.04f, 0.42f, 0.9f), Glass)
            .AddBox(V(-0.76f, 1.98f, -0.95f), V(0.04f, 0.42f, 0.9f), Glass)
            .AddBox(V(0, 2.3f, -0.95f), V(1.56f, 0.08f, 1.26f), Dark)
            .AddBox(V(0, 2.42f, -0.95f), V(0.24f, 0.16f, 0.24f), Color.FromHex("#FF7A00"))
            .CylinderZ(V(0, 1.1f, 1.1f), 0.82f, 0.3f, Dark, 16)
            .CylinderZ(V(0, 1.1f, 1.0f), 0.9f, 0.12f, Gold, 16)
            .CylinderZ(V(0.62f, 2.2f, -1.55f), 0.1f, 0.1f, Black, 8)
            .Tube(V(0.62f, 1.6f, -1.55f), V(0.62f, 2.5f, -1.55f), 0.16f, Black);
        // Five slanted stripes at x = -0.8, -0.4, 0, 0.4 and 0.8, black at both ends and in the
        // middle, gold between. They stand 1 cm in front of the hull.
        for (var i = 0; i < 5; i++)
        {
            var x = -0.8f + i * 0.4f;
            details.TiltedBox(V(x, 0.72f, 0.99f), V(0.2f, 0.26f, 0.04f), V(0, 0, 35), i % 2 == 0 ? Black : Gold);
        }
        // The bit turns about its own axis; the flutes show it turning.
        var bit = new MeshBuilder().ConeZ(V(0, 0, 0.9f), 0.72f, 1.8f, Steel, 12);
        // Nine studs wind around the cone in a spiral, each 60 degrees further on than the last,
        // as 1.5 turns are shared out over nine steps. The cone's base is at z = 0 and its tip at
        // 1.8.
        for (var i = 0; i < 9; i++)
        {
            var t = i / 9f;
            var angle = t * MathF.Tau * 1.5f;
            // Shrinks with the cone and adds 6 cm so that the studs stay outside its surface: 0.76
            // at the first stud, about 0.14 at the last, where the cone itself is only 0.11 wide.
            var radius = 0.7f * (1f - t) + 0.06f;
            // The studs run from z = 0.1 to about 1.52 and stop before the tip, where they would
            // be thicker than the cone.
            var at = V(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0.1f + t * 1.6f);
            // Turning each stud by its own angle keeps the same side facing outwards all the way
            // round.
            bit.AddBox(at, V(0.14f, 0.14f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle), Chrome);
        }
        const float r = 0.5f;
        // The bit's mesh has its axis on x = y = 0 and its base at z = 0, so it spins in place and
        // its base meets the collar at 1.25. At 540 degrees a second it makes 1.5 turns. The
        // collider reaches z = 2.8, a little short of the tip at 3.05.
        return new TransportModel
        {
            Color = Color.FromHex("#F2C230"),
            Body = body.Build("Drill body"),
            Details = details.Build("Drill details"),
            WheelMesh = WheelMesh("Drill wheel", r, 0.46f, Tyre, Steel, 0.55f),
            WheelRadius = r,
            Wheels = [V(-1.05f, r, 0.9f), V(1.05f, r, 0.9f), V(-1.05f, r, -0.9f), V(1.05f, r, -0.9f)],
            Parts = [new MovingPart("Drill bit", bit.Build("Drill bit"), V(0, 1.1f, 1.25f), Vector3.UnitZ, 540f)],
            ColliderCenter = V(0, 1.12f, 0.6f),
            ColliderSize = V(2.0f, 1.24f, 4.4f),
        };
    }

    /// <summary>A rider on a two-wheeler, leaning forward to the bar at <paramref name="hands"/>.</summary>
    private static void Rider(MeshBuilder body, MeshBuilder details, Vector3 hip, Vector3 shoulder, Vector3 hands, Vector3 foot, Color legs, bool helmetInColour)
    {
        // The torso goes into the body, so the rider wears the racer's colour. Tube divides by the
        // distance between its ends, so hip and shoulder, and likewise the other joined points,
        // must not coincide.
        body.Tube(hip, shoulder, 0.32f, Color.White);
        details.Tube(shoulder + V(0.17f, 0, 0), hands + V(0.2f, 0, 0), 0.1f, SkinTone);
        details.Tube(shoulder + V(-0.17f, 0, 0), hands + V(-0.2f, 0, 0), 0.1f, SkinTone);
        foreach (var side in new[] { -0.11f, 0.11f })
        {
            // The knee is the midpoint of hip and foot, raised by 0.12 and pushed 0.22 forward so
            // that the leg bends. On the bicycle, hip (1.06, -0.20) and foot (0.36, 0.02) in y and
            // z give a knee at (0.83, 0.13).
            var knee = V(side * 1.3f, (hip.Y + foot.Y) * 0.5f + 0.12f, (hip.Z + foot.Z) * 0.5f + 0.22f);
            details.Tube(hip + V(side, 0, 0), knee, 0.14f, legs);
            // Only the height and z of the foot are used; x comes from the side, so the feet are
            // 0.143 m from the middle.
            details.Tube(knee, V(side * 1.3f, foot.Y, foot.Z), 0.12f, legs);
        }
        // The head is placed from the shoulder, so the head, helmet and visor follow when a caller
        // changes the pose.
        var head = shoulder + V(0, 0.22f, 0.08f);
        details.Ball(head, 0.13f, SkinTone);
        (helmetInColour ? body : details).Ellipsoid(head + V(0, 0.05f, -0.02f), V(0.16f, 0.14f, 0.18f), helmetInColour ? Color.White : Color.FromHex("#F5F5F5"));
        // Only the coloured helmet is a closed one with a visor; the other is an open, off-white
        // shell over the head.
        if (helmetInColour) details.AddBox(head + V(0, 0.01f, 0.15f), V(0.24f, 0.09f, 0.04f), Black);
    }

    /// <summary>A bicycle with its rider, thin wheels.</summary>
    public static TransportModel Bycicle()
    {
        // Used for the wheel mesh and for both hubs, so frame, fork and wheels stay joined and the
        // tyres rest on the ground.
        const float r = 0.36f;
        // The lowest joint of the frame: three tubes and the chainring meet here, and Rider gets
        // it as the position of both feet.
        var bb = V(0, 0.36f, 0.02f);
        var seat = V(0, 0.98f, -0.22f);
        var head = V(0, 0.96f, 0.44f);
        var rear = V(0, r, -0.56f);
        var front = V(0, r, 0.56f);
        // The tubes are strung between named points, so moving one point takes all the tubes that
        // meet there along.
        var body = new MeshBuilder()
            .Tube(bb, head + V(0, -0.08f, 0), 0.09f, Color.White)
            .Tube(seat + V(0, -0.06f, 0), head, 0.09f, Color.White)
            .Tube(bb, seat, 0.09f, Color.White)
            .Tube(bb, rear, 0.06f, Color.White)
            .Tube(seat + V(0, -0.06f, 0), rear, 0.06f, Color.White);
        var details = new MeshBuilder()
            .Tube(head, front, 0.05f, Chrome)
            .Tube(head, head + V(0, 0.14f, -0.04f), 0.05f, Chrome)
            .AddBox(head + V(0, 0.14f, -0.04f), V(0.56f, 0.04f, 0.04f), Black)
            .AddBox(seat + V(0, 0.04f, 0), V(0.14f, 0.06f, 0.26f), Black)
            .CylinderX(bb, 0.11f, 0.04f, Steel, 10);
        // Adds to both builders, hence before Build. The hip sits 8 cm above the saddle point and
        // the hands are at the height of the handlebar, so the rider follows the seat and head
        // points.
        Rider(body, details, seat + V(0, 0.08f, 0.02f), V(0, 1.5f, 0.2f), head + V(0, 0.14f, -0.06f), bb, Color.FromHex("#24324A"), helmetInColour: false);
        // Wheels reuse the hub points the fork and stays end in. The collider spans heights 0.45
        // to 1.45 and ends below the rider's head.
        return new TransportModel
        {
            Color = Color.FromHex("#3BB273"),
            Body = body.Build("Bicycle body"),
            Details = details.Build("Bicycle details"),
            WheelMesh = WheelMesh("Bicycle wheel", r, 0.06f, Black, Color.FromHex("#E5E7EA"), 0.86f),
            WheelRadius = r,
            Wheels = [front, rear],
            ColliderCenter = V(0, 0.95f, 0),
            ColliderSize = V(0.5f, 1.0f, 1.4f),
        };
    }

    /// <summary>A motorbike with a rider in a helmet of the racer's colour.</summary>
    public static TransportModel Byke()
    {
        // The fork legs and the swing arm below end at this height and at z = 0.76 and -0.76, the
        // same points as the wheel centres; shifting a wheel means shifting its tube too.
        const float r = 0.38f;
        var body = new MeshBuilder()
            .AddBox(V(0, 0.98f, 0.2f), V(0.44f, 0.3f, 0.62f), Color.White)
            .TiltedBox(V(0, 1.05f, 0.66f), V(0.5f, 0.48f, 0.22f), V(-22, 0, 0), Color.White)
            .TiltedBox(V(0, 0.95f, -0.62f), V(0.34f, 0.16f, 0.56f), V(-10, 0, 0), Color.White)
            .TiltedBox(V(0, 0.8f, 0.86f), V(0.22f, 0.06f, 0.36f), V(25, 0, 0), Color.White);
        // The two fork legs run 0.11 to either side of the middle so that the front wheel stands
        // between them.
        var details = new MeshBuilder()
            .AddBox(V(0, 0.93f, -0.22f), V(0.36f, 0.12f, 0.5f), Black)
            .AddBox(V(0, 0.58f, 0.05f), V(0.4f, 0.4f, 0.56f), Steel)
            .CylinderZ(V(0.24f, 0.42f, -0.42f), 0.07f, 0.76f, Chrome, 8)
            .Tube(V(0.11f, 1.05f, 0.62f), V(0.11f, r, 0.76f), 0.06f, Chrome)
            .Tube(V(-0.11f, 1.05f, 0.62f), V(-0.11f, r, 0.76f), 0.06f, Chrome)
            .Tube(V(0, 0.52f, -0.2f), V(0, r, -0.76f), 0.08f, Dark)
            .AddBox(V(0, 1.18f, 0.55f), V(0.72f, 0.05f, 0.05f), Black)
            .CylinderZ(V(0, 1.06f, 0.78f), 0.1f, 0.04f, Lamp, 10)
            .TiltedBox(V(0, 1.33f, 0.72f), V(0.36f, 0.22f, 0.03f), V(-25, 0, 0), Canopy)
            .AddBox(V(0, 0.92f, -0.9f), V(0.16f, 0.07f, 0.04f), TailLamp);
        // With a coloured helmet it becomes part of the white body and gets a black visor. The
        // hands are at 1.18, the height of the handlebar box above.
        Rider(body, details, V(0, 1.02f, -0.3f), V(0, 1.5f, 0.05f), V(0, 1.18f, 0.52f), V(0, 0.55f, -0.05f), Black, helmetInColour: true);
        // The collider is 1.8 m long, while the tyres reach 1.14 m out from the middle; the wheels
        // stick out at both ends by 0.24 m.
        return new TransportModel
        {
            Color = Color.FromHex("#2F80ED"),
            Body = body.Build("Motorbike body"),
            Details = details.Build("Motorbike details"),
            WheelMesh = WheelMesh("Motorbike wheel", r, 0.2f, Tyre, Rim, 0.6f),
            WheelRadius = r,
            Wheels = [V(0, r, 0.76f), V(0, r, -0.76f)],
            ColliderCenter = V(0, 1.0f, 0),
            ColliderSize = V(0.55f, 1.1f, 1.8f),
        };
    }

    /// <summary>A short steam locomotive with a black chimney; its cowcatcher is a stock part of its skin.</summary>
    public static TransportModel Train()
    {
        // The boiler ends at z = -1.1 and the cab begins at -1.0, so they overlap by 10 cm and
        // leave no gap.
        var body = new MeshBuilder()
            .CylinderZ(V(0, 1.55f, 0.6f), 0.78f, 3.4f, Color.White, 16)
            .AddBox(V(0, 1.95f, -1.75f), V(2.0f, 1.9f, 1.5f), Color.White)
            .AddBox(V(0, 1.0f, 0.3f), V(1.9f, 0.3f, 4.2f), Color.White);
        // The dark plate is 2 cm wider than the boiler all round and closes its front at 2.3. The
        // chimney starts at 2.2, below the top of the boiler at 2.33, so its foot is hidden in the
        // curve.
        var details = new MeshBuilder()
            .AddBox(V(0, 0.66f, 0), V(2.1f, 0.4f, 5.0f), Dark)
            .CylinderZ(V(0, 1.55f, 2.31f), 0.8f, 0.06f, Dark, 16)
            .CylinderZ(V(0, 1.6f, 2.36f), 0.2f, 0.1f, Lamp, 10)
            .CylinderZ(V(0, 1.55f, 1.2f), 0.8f, 0.1f, Gold, 16)
            .AddMesh(MeshBuilder.Cylinder(0.24f, 0.9f, 10), Matrix4x4.CreateTranslation(0, 2.65f, 1.7f), Black)
            .AddMesh(MeshBuilder.Cylinder(0.36f, 0.16f, 10), Matrix4x4.CreateTranslation(0, 3.12f, 1.7f), Black)
            .Ball(V(0, 2.32f, 0.4f), 0.32f, Gold)
            .AddBox(V(0, 2.96f, -1.75f), V(2.2f, 0.12f, 1.7f), Black)
            .AddBox(V(0, 2.3f, -0.99f), V(1.5f, 0.6f, 0.04f), Glass)
            .AddBox(V(1.01f, 2.3f, -1.75f), V(0.04f, 0.6f, 0.9f), Glass)
            .AddBox(V(-1.01f, 2.3f, -1.75f), V(0.04f, 0.6f, 0.9f), Glass)
            .AddBox(V(0, 0.7f, 2.55f), V(2.2f, 0.34f, 0.16f), TailLamp)
            .CylinderZ(V(0.7f, 0.7f, 2.7f), 0.12f, 0.2f, Black, 8)
            .CylinderZ(V(-0.7f, 0.7f, 2.7f), 0.12f, 0.2f, Black, 8);
        // The wheels are drawn straight into the details: with no WheelMesh and no Wheels in the
        // model they don't turn by themselves. Their centres are at 0.5, equal to their radius, so
        // they stand on the ground.
        foreach (var side in new[] { -1f, 1f })
        {
            // Axles are 1.2 m apart and the wheels 1 m across, which leaves 0.2 m between them.
            foreach (var z in new[] { 1.55f, 0.35f, -0.85f })
            {
                details.CylinderX(V(side * 0.98f, 0.5f, z), 0.5f, 0.16f, Black, 16);
                // The red disc sticks out 3 cm beyond the tyre, otherwise it would be hidden
                // inside it.
                details.CylinderX(V(side * 1.0f, 0.5f, z), 0.34f, 0.18f, TailLamp, 12);
            }
            // The rod is centred on the middle axle and reaches 10 cm past the outer two; an extra
            // axle would need a longer rod.
            details.AddBox(V(side * 1.1f, 0.42f, 0.35f), V(0.06f, 0.1f, 2.6f), Chrome);
        }
        // The collider stands on the ground and is 2.7 high, so the upper part of the chimney,
        // which ends at 3.2, is outside it.
        return new TransportModel
        {
            Color = Color.FromHex("#2E86DE"),
            Body = body.Build("Locomotive body"),
            Details = details.Build("Locomotive details"),
            ColliderCenter = V(0, 1.35f, 0.1f),
            ColliderSize = V(2.2f, 2.7f, 5.4f),
        };
    }

    /// <summary>
    /// Points are x and z, from the stern at -1.9 to the bow at 2.7. Extrude fans its caps out from
    /// the first point, so the outline has to stay convex.
    /// </summary>
    private static readonly Vector2[] s_boatOutline =
    [
        new(-1.1f, -1.9f), new(1.1f, -1.9f), new(1.1f, 1.0f), new(0.72f, 2.05f), new(0f, 2.7f), new(-0.72f, 2.05f), new(-1.1f, 1.0f),
    ];

    /// <summary>A small motor boat: white hull, cabin in the racer's colour, a bow wave.</summary>
    public static TransportModel Ship()
    {
        // A copy 1.5 percent larger, so the stripe stands about 1.7 cm off the hull's sides at x =
        // 1.1; the shared outline itself is not changed.
        var stripe = s_boatOutline.Select(p => p * 1.015f).ToArray();
        // The cabin starts at 0.91, 1 cm below the hull's top at 0.92, so it is seated in the
        // deck.
        var body = new MeshBuilder()
            .AddBox(V(0, 1.36f, -0.45f), V(1.6f, 0.9f, 1.7f), Color.White)
            .AddBox(V(0, 0.95f, -1.45f), V(2.0f, 0.14f, 0.8f), Color.White);
        // The stripe is a full prism around the hull, but only its rim shows, since the rest lies
        // inside.
        var details = new MeshBuilder()
            .Extrude(s_boatOutline, 0.05f, 0.92f, Hull)
            .Extrude(stripe, 0.34f, 0.5f, TailLamp)
            .AddBox(V(0, 1.48f, 0.41f), V(1.4f, 0.44f, 0.04f), Glass)
            .AddBox(V(0.81f, 1.48f, -0.45f), V(0.04f, 0.4f, 1.3f), Glass)
            .AddBox(V(-0.81f, 1.48f, -0.45f), V(0.04f, 0.4f, 1.3f), Glass)
            .AddBox(V(0, 1.86f, -0.45f), V(1.76f, 0.1f, 1.9f), Hull)
            .AddBox(V(0, 0.75f, -2.1f), V(0.44f, 0.9f, 0.36f), Black)
            .TiltedBox(V(0.5f, 0.42f, 2.3f), V(0.16f, 0.07f, 0.7f), V(0, 36, 0), Foam)
            .TiltedBox(V(-0.5f, 0.42f, 2.3f), V(0.16f, 0.07f, 0.7f), V(0, -36, 0), Foam)
            .TiltedBox(V(1.16f, 0.4f, 1.3f), V(0.14f, 0.06f, 0.9f), V(0, 14, 0), Foam)
            .TiltedBox(V(-1.16f, 0.4f, 1.3f), V(0.14f, 0.06f, 0.9f), V(0, -14, 0), Foam);
        // Has no wheels and no moving parts, so both arrays keep their empty default. The collider
        // is as wide as the hull and runs from z = -2.0 to 2.6, just short of the bow.
        return new TransportModel
        {
            Color = Color.FromHex("#1E88E5"),
            Body = body.Build("Boat body"),
            Details = details.Build("Boat details"),
            ColliderCenter = V(0, 0.7f, 0.3f),
            ColliderSize = V(2.2f, 1.4f, 4.6f),
        };
    }

    /// <summary>
    /// Ten points, the same on the left and right and at bow and stern, so scaling about the origin
    /// keeps it centred. It has to stay convex for Extrude.
    /// </summary>
    private static readonly Vector2[] s_kayakOutline =
    [
        new(0f, -1.75f), new(0.24f, -1.2f), new(0.36f, -0.4f), new(0.36f, 0.4f), new(0.24f, 1.2f), new(0f, 1.75f),
        new(-0.24f, 1.2f), new(-0.36f, 0.4f), new(-0.36f, -0.4f), new(-0.24f, -1.2f),
    ];

    /// <summary>A one-seat kayak with its paddler and a double paddle. The origin is on the waterline.</summary>
    public static TransportModel Kayak()
    {
        // Six percent smaller than the hull. Raised from 0.14, where the hull ends, to 0.2, it
        // forms a narrower step that looks like a curved deck.
        var deck = s_kayakOutline.Select(p => p * 0.94f).ToArray();
        // The hull reaches from 0.16 below the waterline to 0.14 above it.
        var body = new MeshBuilder()
            .Extrude(s_kayakOutline, -0.16f, 0.14f, Color.White)
            .Extrude(deck, 0.14f, 0.2f, Color.White);
        // The light band is only 1 percent larger than the hull, which puts it about 4 mm in front
        // of the sides.
        var details = new MeshBuilder()
            .Extrude(s_kayakOutline.Select(p => p * 1.01f).ToArray(), 0.02f, 0.07f, Color.FromHex("#F4F1EA"))
            .AddBox(V(0, 0.23f, -0.05f), V(0.5f, 0.06f, 0.8f), Black)
            .Tube(V(0, 0.2f, -0.12f), V(0, 0.78f, -0.02f), 0.36f, Vest)
            .Tube(V(0.18f, 0.7f, 0.0f), V(0.28f, 0.62f, 0.38f), 0.1f, SkinTone)
            .Tube(V(-0.18f, 0.7f, 0.0f), V(-0.28f, 0.62f, 0.38f), 0.1f, SkinTone)
            .Ball(V(0, 0.98f, 0.02f), 0.14f, SkinTone)
            .Ellipsoid(V(0, 1.04f, 0.0f), V(0.16f, 0.12f, 0.18f), TailLamp);
        // Built around its own origin, because a moving part swings about that point; the blades
        // are at equal distances so it stays balanced in the middle.
        var paddle = new MeshBuilder()
            .CylinderX(Vector3.Zero, 0.03f, 2.3f, Dark, 8)
            .TiltedBox(V(1.15f, 0, 0), V(0.42f, 0.2f, 0.03f), V(0, 0, 0), Vest)
            .TiltedBox(V(-1.15f, 0, 0), V(0.42f, 0.2f, 0.03f), V(0, 0, 0), Vest);
        // The paddle is placed at the height and z of the paddler's hands. With a swing given, 160
        // degrees a second drives a sine rather than a full turn: a stroke to both sides takes 360
        // / 160 = 2.25 s and tilts the paddle by at most 28 degrees.
        return new TransportModel
        {
            Color = Color.FromHex("#FF6B35"),
            Body = body.Build("Kayak hull"),
            Details = details.Build("Kayak details"),
            Parts = [new MovingPart("Paddle", paddle.Build("Paddle"), V(0, 0.62f, 0.38f), Vector3.UnitZ, 160f, SwingDegrees: 28f)],
            ColliderCenter = V(0, 0.05f, 0),
            ColliderSize = V(0.72f, 0.44f, 3.5f),
        };
    }

    /// <summary>A bubble-canopy helicopter with a two-blade rotor; its skids are a stock part of its skin.</summary>
    public static TransportModel Helicopter()
    {
        // The tail boom starts at z = -0.8, inside the cabin, which reaches back to -1.1, so the
        // joint is hidden.
        var body = new MeshBuilder()
            .Ellipsoid(V(0, 1.3f, 0.1f), V(0.85f, 0.8f, 1.2f), Color.White)
            .Tube(V(0, 1.45f, -0.8f), V(0, 1.7f, -3.3f), 0.26f, Color.White)
            .TiltedBox(V(0, 1.98f, -3.2f), V(0.08f, 0.62f, 0.42f), V(-15, 0, 0), Color.White)
            .AddBox(V(0, 1.72f, -3.05f), V(0.9f, 0.06f, 0.3f), Color.White);
        // The glass bubble overlaps the cabin and comes out 8 cm further in front. The mast ends
        // at 2.5, just under the rotor hub at 2.52.
        var details = new MeshBuilder()
            .Ellipsoid(V(0, 1.5f, 0.78f), V(0.62f, 0.52f, 0.6f), Canopy)
            .AddMesh(MeshBuilder.Cylinder(0.09f, 0.5f, 8), Matrix4x4.CreateTranslation(0, 2.25f, 0.05f), Dark)
            .AddBox(V(0, 2.05f, -0.2f), V(0.5f, 0.18f, 0.7f), Steel);
        // Centred on its own origin, so it turns about the hub. The gold tips cover the last 0.6 m
        // of each blade and rise 1.5 cm above it to be seen.
        var rotor = new MeshBuilder()
            .AddBox(Vector3.Zero, V(7.2f, 0.05f, 0.3f), Dark)
            .AddBox(V(3.3f, 0.01f, 0), V(0.6f, 0.06f, 0.31f), Gold)
            .AddBox(V(-3.3f, 0.01f, 0), V(0.6f, 0.06f, 0.31f), Gold)
            .AddMesh(MeshBuilder.Cylinder(0.16f, 0.14f, 10), Matrix4x4.Identity, Steel);
        // Thin along x and centred on its origin, because it spins about the x axis, unlike the
        // main rotor.
        var tailRotor = new MeshBuilder()
            .AddBox(Vector3.Zero, V(0.04f, 1.0f, 0.12f), Dark)
            .CylinderX(Vector3.Zero, 0.07f, 0.08f, Steel, 8);
        // Each part's position is the hub it turns about: the main rotor makes 2.5 turns a second,
        // the tail rotor nearly 4. The collider covers the cabin only; the blades and the rear of
        // the boom, behind z = -1.6, are outside it.
        return new TransportModel
        {
            Color = Color.FromHex("#16A085"),
            Body = body.Build("Helicopter body"),
            Details = details.Build("Helicopter details"),
            Parts =
            [
                new MovingPart("Rotor", rotor.Build("Rotor"), V(0, 2.52f, 0.05f), Vector3.UnitY, 900f),
                new MovingPart("Tail rotor", tailRotor.Build("Tail rotor"), V(0.1f, 1.8f, -3.25f), Vector3.UnitX, 1400f),
            ],
            ColliderCenter = V(0, 1.0f, -0.1f),
            ColliderSize = V(1.6f, 2.0f, 3.0f),
        };
    }

    /// <summary>A hang-glider: a triangular sail over a pilot on a small wheeled trike.</summary>
    public static TransportModel Deltaplan()
    {
        // Nose up and a little dihedral, so the sail shows from the side too.
        var nose = V(0, 3.05f, 1.5f);
        var left = V(-3.5f, 2.55f, -1.05f);
        // Mirrors left; both tips have to change together to keep the sail even.
        var right = V(3.5f, 2.55f, -1.05f);
        var tail = V(0, 2.4f, -0.8f);
        // The two halves share the edge from nose to tail. They have no thickness, so they rely on
        // Triangle drawing both faces to be seen from below as well.
        var body = new MeshBuilder()
            .Triangle(nose, left, tail, Color.White)
            .Triangle(nose, tail, right, Color.White);
        // The point under the sail from which both frame tubes and the pilot's strap hang.
        var hang = V(0, 2.55f, 0.15f);
        // Height of the trike's base. The wheels below have their centre at 0.16, equal to their
        // radius, and short struts bridge the difference.
        var bar = 0.32f;
        var details = new MeshBuilder()
            .Tube(nose, tail + V(0, -0.02f, -0.2f), 0.07f, Dark)
            .Tube(nose, left, 0.06f, Dark)
            .Tube(nose, right, 0.06f, Dark)
            .Tube(hang, V(-0.75f, bar, 0.55f), 0.05f, Dark)
            .Tube(hang, V(0.75f, bar, 0.55f), 0.05f, Dark)
            .Tube(V(-0.75f, bar, 0.55f), V(0.75f, bar, 0.55f), 0.06f, Dark)
            .Tube(V(0, bar, 0.55f), V(0, bar, -0.8f), 0.06f, Dark)
            .Tube(hang, V(0, 1.5f, -0.1f), 0.04f, Black)
            .Tube(V(0, 1.45f, 0.4f), V(0, 1.3f, -0.45f), 0.34f, Color.FromHex("#24324A"))
            .Tube(V(0, 1.3f, -0.45f), V(0, 1.15f, -1.05f), 0.2f, Color.FromHex("#24324A"))
            .Ball(V(0, 1.52f, 0.62f), 0.14f, SkinTone)
            .Ellipsoid(V(0, 1.57f, 0.6f), V(0.16f, 0.13f, 0.18f), Color.FromHex("#F5F5F5"))
            .Tube(V(0.15f, 1.45f, 0.45f), V(0.6f, 1.0f, 0.52f), 0.09f, SkinTone)
            .Tube(V(-0.15f, 1.45f, 0.45f), V(-0.6f, 1.0f, 0.52f), 0.09f, SkinTone)
            .CylinderX(V(-0.75f, 0.16f, 0.55f), 0.16f, 0.08f, Tyre, 10)
            .CylinderX(V(0.75f, 0.16f, 0.55f), 0.16f, 0.08f, Tyre, 10)
            .CylinderX(V(0, 0.16f, -0.8f), 0.16f, 0.08f, Tyre, 10)
            .Tube(V(-0.75f, bar, 0.55f), V(-0.75f, 0.16f, 0.55f), 0.05f, Dark)
            .Tube(V(0.75f, bar, 0.55f), V(0.75f, 0.16f, 0.55f), 0.05f, Dark)
            .Tube(V(0, bar, -0.8f), V(0, 0.16f, -0.8f), 0.05f, Dark);
        // The collider surrounds the pilot and the trike up to 1.7. The sail, from 2.4 upwards and
        // 3.5 m to each side, is outside it, so its tips touch nothing.
        return new TransportModel
        {
            Color = Color.FromHex("#F39C12"),
            Body = body.Build("Sail"),
            Details = details.Build("Hang-glider details"),
            ColliderCenter = V(0, 0.85f, 0),
            ColliderSize = V(1.2f, 1.7f, 2.0f),
        };
    }
}
