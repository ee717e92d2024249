/*
 * Assembles the runner in code, from physics body to animation clips. Build creates the root with
 * its rigidbody, capsule and upgrades, has BuildHumanSkin hang the figure below it, and then joins
 * them in a Human component, which gets its layer and tuning last. The figure's child names double
 * as paths in the clips, so the part hierarchy and the animation methods must change together.
 * HumanAnimator makes the running and climbing clips with Swing and takes the idle ones from
 * IdleClips.
 */
using System.Numerics;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.Progression;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Scenes;

/// <summary>Builds the runner's template: its body, its low-poly figure with the details it sells, and its animations.</summary>
public static class HumanTemplates
{
    /// <summary>The runner's height; its origin is at its feet.</summary>
    public const float HumanHeight = 1.8f;

    public const float HumanRadius = 0.35f;

    public const float HumanMass = 60f;

    /// <summary>Its contacts slide while it moves, so drag stops it gathering speed down slopes.</summary>
    public const float HumanDrag = 2f;

    /// <summary>The tracksuit's colour until the racer's material replaces it.</summary>
    public static readonly Color HumanSuit = Color.FromHex("#3D7DD8");

    /// <summary>The numbers the runner's record in data/tuning/transports.json must give under "Tuning".</summary>
    public static readonly string[] TuningFields = ["_defaultSpeed", "_swimSpeed", "_climbSpeed"];

    /// <summary>
    /// The runner's template with the numbers of <paramref name="tuning"/> and the details <paramref name="details"/>
    /// sells; what its tuning lacks is logged.
    /// </summary>
    public static Human Build(Runtime runtime, VehicleTuning? tuning, string templateName, TransportDetails? details)
    {
        // Only the runtime is required; a null tuning or details is passed on as it is to the
        // helpers that take them.
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.CreateTemplate(templateName);
        // Frozen rotation keeps contacts from tipping the capsule over; leaning and bending are
        // left to the animated figure below the root.
        var body = root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = HumanMass;
            b.FreezeRotation = true;
            b.Drag = HumanDrag;
        });
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = HumanRadius;
            c.Height = HumanHeight;
            // Half the height up, at 0.9, so the capsule spans 0 to 1.8 and the root's origin
            // stays at the feet.
            c.Center = new Vector3(0f, HumanHeight / 2f, 0f);
        });
        var upgrade = root.AddComponent<TransportUpgrade>(u => u._upgradeSpeeds = TransportTemplates.Upgrades(tuning));
        var skin = BuildHumanSkin(root, details);
        var human = root.AddComponent<Human>(h =>
        {
            h._rb = body;
            h._upgrade = upgrade;
            h._skin = skin;
        });
        // The animator is non-null here because BuildHumanSkin always assigns it.
        TransformationContent.AddHumanClips(root, skin._anim!);
        // Runs after the skin is built, since only children that exist by now receive the layer.
        SetLayer(root.Transform, TransportTemplates.RacerLayer);
        VehicleTuning.Apply(tuning, human);
        // A fault is logged as an error but doesn't stop the build; the caller still gets the
        // template.
        foreach (var fault in VehicleTuning.Check(tuning, ETransportType.Human)) runtime.Log.Error(fault.ToString());
        return human;
    }

    /// <summary>Racers pass through each other: the runner sits on the vehicles' layer.</summary>
    private static void SetLayer(Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        foreach (var child in transform.Children) SetLayer(child, layer);
    }

    /// <summary>
    /// A low-poly runner: tracksuit torso, arms and legs (they take the racer's material), a head with hair, the
    /// details it sells on its head and back, and its idle animations for the menu.
    /// </summary>
    private static HumanSkin BuildHumanSkin(GameObject root, TransportDetails? details)
    {
        // One suit instance serves torso, arms and legs, and also goes to the details builder. The
        // head has a white material of its own, so its colours come from the mesh.
        var suit = new Material("Tracksuit", HumanSuit);
        var face = new Material("Runner skin", Color.White);
        var skinObject = root.CreateChild("Skin");
        // Torso, head and arms hang from the hips, while the legs hang from the skin object at the
        // same height of 0.86. Rotating "Hips" therefore bends the upper body and leaves the legs
        // standing.
        var hips = skinObject.CreateChild("Hips");
        hips.Transform.LocalPosition = new Vector3(0f, 0.86f, 0f);

        var white = Color.White;
        var stripe = Color.FromHex("#E8E8E8");
        // The torso's back face is at z = -0.14 and the stripe reaches from -0.135 to -0.155, so
        // it stands out by 0.015 instead of lying in the same plane.
        var torsoMesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.6f, 0.28f), white)
            .AddBox(new Vector3(0f, 0.46f, -0.145f), new Vector3(0.3f, 0.06f, 0.02f), stripe * 0.6f)
            .Build("Torso");
        var torso = Part(hips, "Torso", torsoMesh, suit, Vector3.Zero);

        // The eyes at positive z mark the front. The hair sphere sits higher and 0.03 further back
        // than the head sphere, which leaves the face uncovered.
        var headMesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(0.12f, 0.08f, 0.12f), Color.FromHex("#E0AC69"))
            .AddSphere(new Vector3(0f, 0.22f, 0f), 0.17f, 10, 6, Color.FromHex("#F1C27D"))
            .AddSphere(new Vector3(0f, 0.28f, -0.03f), 0.165f, 10, 6, Color.FromHex("#4A3426"))
            .AddBox(new Vector3(-0.06f, 0.24f, 0.16f), new Vector3(0.035f, 0.035f, 0.02f), Color.FromHex("#222222"))
            .AddBox(new Vector3(0.06f, 0.24f, 0.16f), new Vector3(0.035f, 0.035f, 0.02f), Color.FromHex("#222222"))
            .Build("Head");
        Part(hips, "Head", headMesh, face, new Vector3(0f, 0.6f, 0f));

        // Modelled downwards from its origin, which is the shoulder, so a plain rotation of the
        // part swings the arm about its joint. Both arms share the mesh.
        var armMesh = new MeshBuilder()
            .AddBox(new Vector3(0f, -0.27f, 0f), new Vector3(0.13f, 0.54f, 0.13f), white)
            .AddBox(new Vector3(0f, -0.58f, 0f), new Vector3(0.11f, 0.1f, 0.11f), Color.FromHex("#F1C27D"))
            .Build("Arm");
        var armL = Part(hips, "ArmL", armMesh, suit, new Vector3(-0.32f, 0.56f, 0f));
        var armR = Part(hips, "ArmR", armMesh, suit, new Vector3(0.32f, 0.56f, 0f));

        // The same holds for the hip joint. The shoe's sole ends 0.85 below it, and with the joint
        // at 0.86 it rests 0.01 above the runner's origin.
        var legMesh = new MeshBuilder()
            .AddBox(new Vector3(0f, -0.38f, 0f), new Vector3(0.17f, 0.76f, 0.19f), white)
            .AddBox(new Vector3(0f, -0.8f, 0.05f), new Vector3(0.18f, 0.1f, 0.3f), Color.FromHex("#2B2B2B"))
            .Build("Leg");
        var legL = Part(skinObject, "LegL", legMesh, suit, new Vector3(-0.12f, 0.86f, 0f));
        var legR = Part(skinObject, "LegR", legMesh, suit, new Vector3(0.12f, 0.86f, 0f));

        // The animator sits on "Skin", so clip paths start there: "LegL" is a direct child,
        // "Hips/ArmL" a grandchild, and the empty path moves the whole figure without moving the
        // rigidbody's object.
        var animator = skinObject.AddComponent<Animator>(a => a.Controller = HumanAnimator());
        var skin = skinObject.AddComponent<HumanSkin>(s =>
        {
            s._transportType = ETransportType.Human;
            s._anim = animator;
            // The head is left out, so a material applied through this list doesn't paint over the
            // face.
            s._renderers = [torso, armL, armR, legL, legR];
        });
        SkinDetailsBuilder.Build(skin, details, suit);
        return skin;
    }

    /// <summary>
    /// Returns the renderer so that the caller can collect the parts that take the racer's
    /// material.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = position;
        part.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        return part.AddComponent<MeshRenderer>(r => r.Material = material);
    }

    /// <summary>
    /// Run by default; "Climbing" and "Ladder" switch to their climbing poses and back, and each idle bool of
    /// <see cref="HumanSkin"/> to its idle animation and back. The run clip holds the body, hips and head upright,
    /// which the other clips bend.
    /// </summary>
    internal static AnimatorController HumanAnimator()
    {
        // The duration is given to the clip and again to the key helpers, which can't see it; the
        // values must agree for the last key to fall on the end of the loop.
        var run = Upright(Swing(new AnimationClip("Run", 0.6f, loop: true), arm: 40f, leg: 35f, armBase: 0f, 0.6f), 0.6f);
        var climb = Swing(new AnimationClip("Climb", 0.8f, loop: true), arm: 25f, leg: 25f, armBase: -150f, 0.8f);
        var ladder = Swing(new AnimationClip("LadderClimb", 0.7f, loop: true), arm: 15f, leg: 30f, armBase: -165f, 0.7f);
        // Two equal keys hold a constant lean of 8 degrees for the whole climb.
        climb.AddEulerRotation("Hips", (0f, new Vector3(-8f, 0f, 0f)), (0.8f, new Vector3(-8f, 0f, 0f)));
        var controller = new AnimatorController()
            .AddBool(Human.CLIMBING)
            .AddBool(Human.LADDER);
        controller.AddState("Run", run);
        controller.AddState("Climb", climb);
        controller.AddState("Ladder", ladder);
        // Transitions only lead out of "Run" or back to it, so going from climbing to the ladder
        // or to an idle passes through "Run".
        controller.AddTransition("Run", "Climb").WhenBool(Human.CLIMBING, true);
        controller.AddTransition("Climb", "Run").WhenBool(Human.CLIMBING, false);
        controller.AddTransition("Run", "Ladder").WhenBool(Human.LADDER, true);
        controller.AddTransition("Ladder", "Run").WhenBool(Human.LADDER, false);
        // Each name serves as both the bool and the state, so setting the HumanSkin bool is enough
        // to select its clip.
        foreach (var (name, clip) in IdleClips())
        {
            controller.AddBool(name);
            controller.AddState(name, clip);
            controller.AddTransition("Run", name).WhenBool(name, true);
            controller.AddTransition(name, "Run").WhenBool(name, false);
        }
        return controller;
    }

    /// <summary>
    /// Holds the neutral pose with equal keys at both ends. Together with the limb keys from Swing
    /// it covers each path the idle clips touch, so running overwrites what an idle left behind; an
    /// idle that moves a further part needs a neutral key here too.
    /// </summary>
    private static AnimationClip Upright(AnimationClip clip, float length) => clip
        .AddPosition("", (0f, Vector3.Zero), (length, Vector3.Zero))
        .AddEulerRotation("Hips", (0f, Vector3.Zero), (length, Vector3.Zero))
        .AddEulerRotation("Hips/Head", (0f, Vector3.Zero), (length, Vector3.Zero))
        .AddScale("Hips/Torso", (0f, Vector3.One), (length, Vector3.One));

    /// <summary>
    /// The four idle animations, told apart at a glance: a springy bounce on the spot, a cheer with both arms
    /// up and little jumps, a slow deep breath, and a slump with the head hung.
    /// </summary>
    internal static (string Name, AnimationClip Clip)[] IdleClips()
    {
        static Vector3 Up(float y) => new(0f, y, 0f);
        static Vector3 X(float degrees) => new(degrees, 0f, 0f);
        static Vector3 Z(float degrees) => new(0f, 0f, degrees);

        // The first and last keys match, as in the other idles, so the loop closes without a jump.
        // At 0.5 seconds this gives two bounces a second.
        var bounce = new AnimationClip("Stay", 0.5f, loop: true)
            .AddPosition("", (0f, Vector3.Zero), (0.25f, Up(0.09f)), (0.5f, Vector3.Zero))
            .AddEulerRotation("Hips", (0f, X(4f)), (0.25f, X(0f)), (0.5f, X(4f)))
            .AddEulerRotation("Hips/Head", (0f, Vector3.Zero), (0.5f, Vector3.Zero))
            .AddEulerRotation("Hips/ArmL", (0f, new Vector3(-35f, 0f, -12f)), (0.25f, new Vector3(-50f, 0f, -18f)), (0.5f, new Vector3(-35f, 0f, -12f)))
            .AddEulerRotation("Hips/ArmR", (0f, new Vector3(-35f, 0f, 12f)), (0.25f, new Vector3(-50f, 0f, 18f)), (0.5f, new Vector3(-35f, 0f, 12f)))
            .AddEulerRotation("LegL", (0f, Vector3.Zero), (0.5f, Vector3.Zero))
            .AddEulerRotation("LegR", (0f, Vector3.Zero), (0.5f, Vector3.Zero));

        // The jump takes the first 0.4 seconds, with the legs spread at its peak, and the figure
        // then stands until 0.7. The arms turn outwards about Z, in opposite directions, to
        // between 150 and 170 degrees from hanging.
        var cheer = new AnimationClip("Stay_Happy", 0.7f, loop: true)
            .AddPosition("", (0f, Vector3.Zero), (0.2f, Up(0.22f)), (0.4f, Vector3.Zero), (0.7f, Vector3.Zero))
            .AddEulerRotation("Hips", (0f, Vector3.Zero), (0.7f, Vector3.Zero))
            .AddEulerRotation("Hips/Head", (0f, X(-12f)), (0.35f, X(-20f)), (0.7f, X(-12f)))
            .AddEulerRotation("Hips/ArmL", (0f, Z(-150f)), (0.35f, Z(-170f)), (0.7f, Z(-150f)))
            .AddEulerRotation("Hips/ArmR", (0f, Z(150f)), (0.35f, Z(170f)), (0.7f, Z(150f)))
            .AddEulerRotation("LegL", (0f, Vector3.Zero), (0.2f, Z(-8f)), (0.4f, Vector3.Zero), (0.7f, Vector3.Zero))
            .AddEulerRotation("LegR", (0f, Vector3.Zero), (0.2f, Z(8f)), (0.4f, Vector3.Zero), (0.7f, Vector3.Zero));

        // Only the torso is scaled. Head and arms are its siblings under the hips, so the swelling
        // chest doesn't stretch them.
        var breath = new AnimationClip("Stay_Breathing", 3.2f, loop: true)
            .AddPosition("", (0f, Vector3.Zero), (3.2f, Vector3.Zero))
            .AddEulerRotation("Hips", (0f, X(0f)), (1.6f, X(-5f)), (3.2f, X(0f)))
            .AddScale("Hips/Torso", (0f, Vector3.One), (1.6f, new Vector3(1.1f, 1.04f, 1.25f)), (3.2f, Vector3.One))
            .AddEulerRotation("Hips/Head", (0f, X(4f)), (1.6f, X(-10f)), (3.2f, X(4f)))
            .AddEulerRotation("Hips/ArmL", (0f, Z(-4f)), (1.6f, Z(-16f)), (3.2f, Z(-4f)))
            .AddEulerRotation("Hips/ArmR", (0f, Z(4f)), (1.6f, Z(16f)), (3.2f, Z(4f)))
            .AddEulerRotation("LegL", (0f, Z(-3f)), (3.2f, Z(-3f)))
            .AddEulerRotation("LegR", (0f, Z(3f)), (3.2f, Z(3f)));

        // Hips and head angles add up because the head hangs from the hips: 22 + 32 makes 54
        // degrees of forward bend at the start.
        var slump = new AnimationClip("Stay_Sad", 2.4f, loop: true)
            .AddPosition("", (0f, Up(-0.04f)), (2.4f, Up(-0.04f)))
            .AddEulerRotation("Hips", (0f, X(22f)), (1.2f, X(28f)), (2.4f, X(22f)))
            .AddEulerRotation("Hips/Head", (0f, X(32f)), (1.2f, new Vector3(38f, 8f, 0f)), (2.4f, X(32f)))
            .AddEulerRotation("Hips/ArmL", (0f, X(-18f)), (1.2f, X(-24f)), (2.4f, X(-18f)))
            .AddEulerRotation("Hips/ArmR", (0f, X(-18f)), (1.2f, X(-24f)), (2.4f, X(-18f)))
            .AddEulerRotation("LegL", (0f, Vector3.Zero), (2.4f, Vector3.Zero))
            .AddEulerRotation("LegR", (0f, Vector3.Zero), (2.4f, Vector3.Zero));

        // The HumanSkin constants name the bools and states in HumanAnimator; the names inside the
        // clips aren't used for that.
        return [(HumanSkin.STAY, bounce), (HumanSkin.STAY_HAPPY, cheer), (HumanSkin.STAY_BREATHING, breath), (HumanSkin.STAY_SAD, slump)];
    }

    /// <summary>Arms and legs swinging in opposition about their joints.</summary>
    private static AnimationClip Swing(AnimationClip clip, float arm, float leg, float armBase, float length)
    {
        // Five keys a quarter of the length apart trace one full swing around the offset. For the
        // run's left leg, with amplitude 35 and length 0.6, they are 0, 35 at 0.15, 0 at 0.3, -35
        // at 0.45 and 0 at 0.6.
        var q = length / 4f;
        (float, Vector3)[] Keys(float amplitude, float offset, float sign) =>
        [
            (0f, new Vector3(offset, 0f, 0f)),
            (q, new Vector3(offset + sign * amplitude, 0f, 0f)),
            (2f * q, new Vector3(offset, 0f, 0f)),
            (3f * q, new Vector3(offset - sign * amplitude, 0f, 0f)),
            (length, new Vector3(offset, 0f, 0f)),
        ];
        // Opposite signs set each arm against the leg on its own side, so left arm and right leg
        // move together. Only the arms take the base angle: at -150 with amplitude 25 they swing
        // between -175 and -125, reaching overhead.
        return clip
            .AddEulerRotation("LegL", Keys(leg, 0f, 1f))
            .AddEulerRotation("LegR", Keys(leg, 0f, -1f))
            .AddEulerRotation("Hips/ArmL", Keys(arm, armBase, -1f))
            .AddEulerRotation("Hips/ArmR", Keys(arm, armBase, 1f));
    }
}
