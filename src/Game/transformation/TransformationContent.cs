using System.Numerics;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Progression;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Transformation;

/// <summary>
/// The box and unbox animations every transport template gets: a morphing cardboard box for the vehicles and
/// squash clips for the runner. Both clips call <see cref="Transformation.EndAnimation"/> when they end.
/// </summary>
public static class TransformationContent
{
    public const string BoxObjectName = "Box";
    public const string IdleState = "Idle";
    public const float BoxClipLength = 0.3f;
    public const float UnBoxClipLength = 0.35f;

    /// <summary>How much bigger than the skin the box is, so the closed box hides the model.</summary>
    public const float BoxMargin = 1.15f;

    /// <summary>The largest side of a transformation box.</summary>
    public const float MaxBoxSide = 2.6f;

    public static readonly Color BoxColor = Color.FromHex("#C8914B");

    private static readonly Lazy<AnimatorController> s_boxController = new(BuildBoxController);

    /// <summary>The vehicles' box animator: "Idle" by default, "Box" and "UnBox" on their triggers.</summary>
    public static AnimatorController BoxController => s_boxController.Value;

    /// <summary>
    /// Gives a vehicle template its box: a hidden child "Box" around the skin with a morphing box mesh, the box
    /// animator and a <see cref="TransformationBlendShape"/>, which becomes the template's transformation.
    /// </summary>
    public static TransformationBlendShape AddBlendShapeBox(GameObject transportTemplate, Skin skin)
    {
        ArgumentNullException.ThrowIfNull(transportTemplate);
        ArgumentNullException.ThrowIfNull(skin);
        var bounds = ModelBounds(transportTemplate, skin.GameObject);
        var side = MathF.Max(MathF.Max(bounds.Size.X, bounds.Size.Z), bounds.Size.Y) * BoxMargin;
        var size = new Vector3(MathF.Max(bounds.Size.X * BoxMargin, side * 0.8f), MathF.Max(bounds.Size.Y * BoxMargin, side * 0.7f), MathF.Max(bounds.Size.Z * BoxMargin, side * 0.8f));
        // A wide ride (the hang-glider's wings) gets a box of a parcel's size, not one that fills the lane.
        size = Vector3.Min(size, new Vector3(MaxBoxSide));

        var box = transportTemplate.CreateChild(BoxObjectName);
        box.Transform.LocalPosition = bounds.Center;
        var renderer = box.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SharedMesh = BoxMesh(size);
            r.Material = new Material("Box", BoxColor);
        });
        var animator = box.AddComponent<Animator>(a => a.Controller = BoxController);
        var transformation = box.AddComponent<TransformationBlendShape>(t =>
        {
            t._anim = animator;
            t._mesh = renderer;
        });
        box.SetActive(false);
        if (transportTemplate.GetComponent<Transport>() is { } transport) transport._transformation = transformation;
        return transformation;
    }

    /// <summary>
    /// Gives the runner its box clips: "Box" and "UnBox" triggers and states on the runner's own animator
    /// controller (the unbox clip returns to the controller's default state), and a <see cref="TransformationHuman"/>
    /// beside the animator, which becomes the template's transformation. An animator without a controller gets one.
    /// </summary>
    public static TransformationHuman AddHumanClips(GameObject transportTemplate, Animator animator)
    {
        ArgumentNullException.ThrowIfNull(transportTemplate);
        ArgumentNullException.ThrowIfNull(animator);
        var controller = animator.Controller;
        if (controller is null)
        {
            controller = new AnimatorController();
            controller.AddState(IdleState);
            animator.Controller = controller;
        }
        var back = controller.DefaultState ?? IdleState;
        if (controller.ParameterIndex(Transformation.BOX) < 0) controller.AddTrigger(Transformation.BOX);
        if (controller.ParameterIndex(Transformation.UNBOX) < 0) controller.AddTrigger(Transformation.UNBOX);
        if (controller.StateIndex(Transformation.BOX) < 0)
        {
            controller.AddState(Transformation.BOX, new AnimationClip("Human box", BoxClipLength)
                .AddScale("", (0f, Vector3.One), (BoxClipLength * 0.4f, new Vector3(1.15f)), (BoxClipLength, new Vector3(0.05f)))
                .AddEvent(BoxClipLength, nameof(Transformation.EndAnimation)));
            controller.AddAnyStateTransition(Transformation.BOX).WhenTrigger(Transformation.BOX);
        }
        if (controller.StateIndex(Transformation.UNBOX) < 0)
        {
            controller.AddState(Transformation.UNBOX, new AnimationClip("Human unbox", UnBoxClipLength)
                .AddScale("", (0f, new Vector3(0.05f)), (UnBoxClipLength * 0.7f, new Vector3(1.12f)), (UnBoxClipLength, Vector3.One))
                .AddEvent(UnBoxClipLength, nameof(Transformation.EndAnimation)));
            controller.AddAnyStateTransition(Transformation.UNBOX).WhenTrigger(Transformation.UNBOX);
            controller.AddTransition(Transformation.UNBOX, back).AfterExitTime();
        }
        var human = animator.GameObject.GetComponent<TransformationHuman>() ?? animator.GameObject.AddComponent<TransformationHuman>();
        human._anim = animator;
        if (transportTemplate.GetComponent<Transport>() is { } transport) transport._transformation = human;
        return human;
    }

    private static AnimatorController BuildBoxController()
    {
        var controller = new AnimatorController();
        controller.AddTrigger(Transformation.BOX);
        controller.AddTrigger(Transformation.UNBOX);
        controller.AddState(IdleState);
        // The open shape folds up into the closed box, which pops.
        controller.AddState(Transformation.BOX, new AnimationClip("Box", BoxClipLength)
            .AddBlendShape("", (0f, 35f), (BoxClipLength * 0.5f, 0f))
            .AddScale("", (0f, new Vector3(0.35f)), (BoxClipLength * 0.6f, new Vector3(1.12f)), (BoxClipLength, Vector3.One))
            .AddEvent(BoxClipLength, nameof(Transformation.EndAnimation)));
        // The closed box falls open around the new model.
        controller.AddState(Transformation.UNBOX, new AnimationClip("UnBox", UnBoxClipLength)
            .AddBlendShape("", (0f, 0f), (UnBoxClipLength * 0.6f, 100f))
            .AddScale("", (0f, Vector3.One), (UnBoxClipLength * 0.3f, new Vector3(1.15f)), (UnBoxClipLength, new Vector3(0.05f)))
            .AddEvent(UnBoxClipLength, nameof(Transformation.EndAnimation)));
        controller.AddAnyStateTransition(Transformation.BOX).WhenTrigger(Transformation.BOX);
        controller.AddAnyStateTransition(Transformation.UNBOX).WhenTrigger(Transformation.UNBOX);
        return controller;
    }

    /// <summary>A box of <paramref name="size"/> centred on its origin with a tape strip over the lid; its blend shape lays it open flat on the ground.</summary>
    internal static Mesh BoxMesh(Vector3 size)
    {
        var tape = new Color(0.78f, 0.78f, 0.78f);
        var mesh = new MeshBuilder()
            .AddBox(Vector3.Zero, size, Color.White)
            .AddBox(new Vector3(0f, size.Y * 0.5f + 0.005f, 0f), new Vector3(size.X * 0.22f, 0.01f, size.Z * 1.002f), tape)
            .Build("Transformation box");
        var bottom = -size.Y * 0.5f;
        var vertices = mesh.Vertices.ToArray();
        var open = new Vector3[vertices.Length];
        var up = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            // Opened, the box bursts: wider and taller, bulging at the top.
            var top = v.Y > 0f;
            open[i] = new Vector3(v.X * (top ? 1.45f : 1.2f), bottom + (v.Y - bottom) * 1.3f, v.Z * (top ? 1.45f : 1.2f));
            up[i] = Vector3.UnitY;
        }
        mesh.SetBlendShape("Open", open, up);
        return mesh;
    }

    /// <summary>The model's bounds in the template's own space; a unit box at the origin when it has nothing drawn.</summary>
    private static Bounds ModelBounds(GameObject root, GameObject model)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var toRoot);
        Bounds? bounds = null;
        foreach (var r in model.GetComponentsInChildren<Renderer>())
        {
            if (r.CurrentMesh is not { TriangleCount: > 0 } mesh) continue;
            var b = mesh.Bounds.Transformed(r.Transform.LocalToWorldMatrix * toRoot);
            bounds = bounds is { } so ? so.Encapsulate(b) : b;
        }
        return bounds ?? new Bounds(new Vector3(0f, 0.5f, 0f), Vector3.One);
    }
}
