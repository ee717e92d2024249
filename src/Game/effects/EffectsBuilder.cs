using TerraRace.Game.Cues;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Effects;

/// <summary>The race's effects and the fading of what stands in the camera's way: only with a window, where someone sees them.</summary>
public static class EffectsBuilder
{
    public static RaceEffects? Build(GameSceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        // The hub is made with the scene, headless too, so the first cue of a race makes nothing.
        GameCues.For(parts.Scene.Runtime);
        if (parts.Scene.Runtime.Headless || parts.CameraFollow is not { } camera) return null;
        camera.GameObject.AddComponent<OccluderFade>(o => o.Bind(camera, parts.Racers));
        return parts.Scene.CreateObject("Effects").AddComponent<RaceEffects>(e => e.Bind(camera));
    }
}
