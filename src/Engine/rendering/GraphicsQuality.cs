using System.Globalization;

namespace TerraRace.Engine.Rendering;

/// <summary>The graphics setting a player picks; <see cref="Auto"/> lets the game choose for the machine.</summary>
public enum GraphicsQuality
{
    Auto = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}

/// <summary>
/// What one quality level draws with: 4× multisampling of the window, lighting per pixel (else per vertex, which a
/// software renderer does far faster) and the share of the window's resolution the 3D world is drawn at (scaled up
/// to the window; the UI is always drawn at full resolution).
/// </summary>
public readonly record struct RenderQuality(GraphicsQuality Level, bool Multisampling, bool PixelLighting, float ResolutionScale)
{
    public static readonly RenderQuality High = new(GraphicsQuality.High, Multisampling: true, PixelLighting: true, ResolutionScale: 1f);
    public static readonly RenderQuality Medium = new(GraphicsQuality.Medium, Multisampling: false, PixelLighting: true, ResolutionScale: 1f);
    public static readonly RenderQuality Low = new(GraphicsQuality.Low, Multisampling: false, PixelLighting: false, ResolutionScale: 0.5f);

    /// <summary>The level a setting stands for; <see cref="GraphicsQuality.Auto"/> is High on a GPU and Low on a software renderer.</summary>
    public static RenderQuality For(GraphicsQuality quality, bool softwareRenderer) => quality switch
    {
        GraphicsQuality.High => High,
        GraphicsQuality.Medium => Medium,
        GraphicsQuality.Low => Low,
        _ => softwareRenderer ? Low : High,
    };

    /// <summary>One level down (Low stays Low).</summary>
    public RenderQuality StepDown() => Level switch
    {
        GraphicsQuality.High => Medium,
        _ => Low,
    };

    /// <summary>Whether the GL_RENDERER string names one of Mesa's software rasterisers.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software rasterizer", StringComparison.OrdinalIgnoreCase));

    /// <summary>"Low (no multisampling, lighting per vertex, 3D at 50 % resolution)".</summary>
    public string Describe()
    {
        var parts = new List<string>
        {
            Multisampling ? "4x multisampling" : "no multisampling",
            PixelLighting ? "lighting per pixel" : "lighting per vertex",
            ResolutionScale >= 1f ? "3D at full resolution" : string.Create(CultureInfo.InvariantCulture, $"3D at {ResolutionScale * 100f:0} % resolution"),
        };
        return $"{Level} ({string.Join(", ", parts)})";
    }

    /// <summary>Reads "auto", "low", "medium" or "high" (any case).</summary>
    public static bool TryParse(string? text, out GraphicsQuality quality)
    {
        quality = GraphicsQuality.Auto;
        if (string.IsNullOrWhiteSpace(text) || int.TryParse(text, out _)) return false;
        return Enum.TryParse(text.Trim(), ignoreCase: true, out quality) && Enum.IsDefined(quality);
    }
}
