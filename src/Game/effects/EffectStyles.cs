using System.Numerics;
using TerraRace.Engine.Rendering;

namespace TerraRace.Game.Effects;

/// <summary>One look of a burst of particles, put on a pooled effect before it plays.</summary>
public sealed class EffectStyle
{
    public required int Count { get; init; }
    public required float Lifetime { get; init; }
    public required float Speed { get; init; }
    public float Spread { get; init; } = 60f;
    public Vector3 Direction { get; init; } = Vector3.UnitY;
    public float Radius { get; init; }
    public float Gravity { get; init; } = 9.81f;
    public required float Size { get; init; }
    public float EndSize { get; init; } = 1f;
    public required Color[] Colors { get; init; }

    /// <summary>Puts the style on <paramref name="effect"/>, its particles <paramref name="scale"/> times their size.</summary>
    public void ApplyTo(ParticleEffect effect, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Emission = ParticleEmission.Burst;
        effect.Loop = false;
        effect.BurstCount = Count;
        effect.Lifetime = Lifetime;
        effect.LifetimeVariation = 0.3f;
        effect.Speed = Speed;
        effect.SpeedVariation = 0.4f;
        effect.Spread = Spread;
        effect.Direction = Direction;
        effect.Radius = Radius;
        effect.Gravity = Gravity;
        effect.Size = Size * scale;
        effect.EndSize = EndSize;
        effect.FadeOut = true;
        effect.Colors = Colors;
        effect.StopAction = ParticleStopAction.None;
    }
}

/// <summary>The bursts of a race.</summary>
public static class EffectStyles
{
    /// <summary>A cloud that hides the switch: soft, rising and growing.</summary>
    public static readonly EffectStyle Puff = new()
    {
        Count = 24, Lifetime = 0.6f, Speed = 3f, Spread = 100f, Radius = 1.1f, Gravity = -1.2f,
        Size = 0.55f, EndSize = 2.6f,
        Colors = [Color.White, new Color(0.93f, 0.94f, 0.97f), new Color(0.82f, 0.85f, 0.9f)],
    };

    /// <summary>Bright flecks thrown out as the new ride appears.</summary>
    public static readonly EffectStyle Sparks = new()
    {
        Count = 12, Lifetime = 0.45f, Speed = 4.5f, Spread = 70f, Radius = 0.2f, Gravity = 6f,
        Size = 0.24f, EndSize = 0.5f,
        Colors = [Color.FromHex("#FFD34D"), Color.FromHex("#FFF4C2"), Color.White],
    };

    /// <summary>Dust knocked off where a ride runs into ground it cannot handle.</summary>
    public static readonly EffectStyle Bump = new()
    {
        Count = 10, Lifetime = 0.45f, Speed = 2f, Spread = 70f, Direction = new Vector3(0f, 0.6f, -1f), Radius = 0.3f,
        Gravity = 1.5f, Size = 0.25f, EndSize = 1.8f,
        Colors = [new Color(0.85f, 0.8f, 0.72f), new Color(0.72f, 0.68f, 0.62f)],
    };

    /// <summary>The column of water thrown up where a ride comes down.</summary>
    public static readonly EffectStyle Splash = new()
    {
        Count = 30, Lifetime = 0.8f, Speed = 6f, Spread = 28f, Radius = 0.7f, Gravity = 13f,
        Size = 0.42f, EndSize = 0.8f,
        Colors = [Color.White, Color.FromHex("#BFE9FF"), Color.FromHex("#6CC4F5")],
    };

    /// <summary>The ring of drops around it.</summary>
    public static readonly EffectStyle Spray = new()
    {
        Count = 20, Lifetime = 0.6f, Speed = 4f, Spread = 75f, Radius = 0.9f, Gravity = 10f,
        Size = 0.32f, EndSize = 0.7f,
        Colors = [Color.White, Color.FromHex("#9ADCFF")],
    };

    /// <summary>The dust cloud of a smashed obstacle.</summary>
    public static readonly EffectStyle Dust = new()
    {
        Count = 22, Lifetime = 0.9f, Speed = 2.2f, Spread = 100f, Radius = 0.9f, Gravity = -0.6f,
        Size = 0.5f, EndSize = 2.6f,
        Colors = [new Color(0.8f, 0.74f, 0.64f), new Color(0.68f, 0.63f, 0.56f), new Color(0.9f, 0.87f, 0.8f)],
    };

    /// <summary>Chips of wood and stone flying off it.</summary>
    public static readonly EffectStyle Chips = new()
    {
        Count = 28, Lifetime = 0.9f, Speed = 6.5f, Spread = 55f, Direction = new Vector3(0f, 1f, 0.7f), Radius = 0.6f,
        Gravity = 16f, Size = 0.3f, EndSize = 0.7f,
        Colors = [Color.FromHex("#A8703A"), Color.FromHex("#7A4E26"), Color.FromHex("#8C8C8C"), Color.FromHex("#5E5E5E")],
    };

    /// <summary>Every style, so the pool can be sized for the largest.</summary>
    public static IReadOnlyList<EffectStyle> All { get; } = [Puff, Sparks, Bump, Splash, Spray, Dust, Chips];

    /// <summary>The style with the largest burst: a pooled effect made for it holds any other.</summary>
    public static EffectStyle Largest => All.MaxBy(s => s.Count)!;
}
