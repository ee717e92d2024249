using TerraRace.Engine.Rendering;

namespace TerraRace.Game.Transformation;

/// <summary>The runner's own box and unbox clips on the runner's animator; the runner keeps its own materials.</summary>
public class TransformationHuman : Transformation
{
    public override void SetMaterial(Material material) { }
}
