using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Engine.Animation;

/// <summary>A component whose blend-shape weight (0 to 100) an animation track can drive.</summary>
public interface IBlendShapeTarget
{
    float Weight { get; set; }
}

/// <summary>A component whose colour an animation track can drive (UI graphics, materials).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
