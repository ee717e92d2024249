using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Game.Transformation;

/// <summary>
/// The box of a vehicle: a separate box object (this component's own object) whose blend shape morphs between the
/// closed box (weight 0) and the opened shape (weight 100). The skin hides while the box closes.
/// </summary>
public class TransformationBlendShape : Transformation
{
    /// <summary>The box's renderer. Set in the template.</summary>
    public SkinnedMeshRenderer? _mesh;

    public override void SetMaterial(Material material)
    {
        if (_mesh is not null) _mesh.Material = material;
    }

    public override void Box(Action? onComplete)
    {
        _mesh?.SetBlendShapeWeight(0, 0f);
        if (_skin.Alive()) _skin.GameObject.SetActive(false);
        GameObject.SetActive(true);
        base.Box(onComplete);
    }

    public override void UnBox(Action? onComplete)
    {
        _mesh?.SetBlendShapeWeight(0, 100f);
        GameObject.SetActive(true);
        base.UnBox(onComplete);
    }

    public override void EndAnimation()
    {
        base.EndAnimation();
        if (_skin.Alive()) _skin.GameObject.SetActive(true);
        GameObject.SetActive(false);
    }
}
