using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Game.Scenes;

/// <summary>
/// Draws the icons nobody has asked for yet, one at the end of each frame after the first, so the first frame comes
/// sooner and no later frame stalls on many of them; an icon asked for earlier is drawn then (<see cref="Sprite.Ready"/>).
/// </summary>
public sealed class IconWarmUp : IEngineSystem
{
    private readonly Queue<Sprite> _waiting = new();
    private bool _firstFrameDone;

    private IconWarmUp() { }

    /// <summary>The runtime's warm-up, added to its systems on first use.</summary>
    public static IconWarmUp For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.GetSystem<IconWarmUp>() is { } known) return known;
        var system = new IconWarmUp();
        runtime.AddSystem(system);
        return system;
    }

    /// <summary>Icons still to draw.</summary>
    public int Waiting => _waiting.Count;

    public void Add(IEnumerable<Sprite> icons)
    {
        ArgumentNullException.ThrowIfNull(icons);
        foreach (var icon in icons)
        {
            if (icon.Texture.IsDeferred) _waiting.Enqueue(icon);
        }
    }

    void IEngineSystem.EndFrame()
    {
        if (!_firstFrameDone)
        {
            _firstFrameDone = true;
            return;
        }
        while (_waiting.TryDequeue(out var icon))
        {
            if (!icon.Texture.IsDeferred) continue; // drawn when it was asked for
            icon.Ready();
            return;
        }
    }
}
