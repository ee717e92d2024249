/*
 * Sets up the surroundings of the race. Build writes the sky and ambient colour to the runtime's
 * graphics, creates the camera, sun and scenery as objects of the scene, and leaves the camera and
 * scenery in GameSceneParts. It has to run before GameTrackBuilder, which subscribes that scenery
 * to the finished track.
 */
using System.Numerics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Models;

namespace TerraRace.Game.Scenes;

/// <summary>The world of the "Game" scene: sky, light, the camera and the scenery.</summary>
public static class GameWorldBuilder
{
    /// <summary>Where the camera starts relative to the start piece's origin, and how far it looks down.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 7.5f, -9f);

    /// <summary>
    /// Degrees about X: from 7.5 units up, the centre of the view meets height zero about 18.6
    /// units ahead, near z = 9.6.
    /// </summary>
    public const float CameraPitch = 22f;

    public static readonly Color SkyTop = Color.FromHex("#3E8EE8");
    public static readonly Color SkyBottom = Color.FromHex("#CDEBFF");

    public static void Build(GameSceneParts parts)
    {
        var scene = parts.Scene;
        var graphics = scene.Runtime.Graphics;
        graphics.Sky = new SkyMaterial("Sky", SkyTop, SkyBottom);
        graphics.AmbientColor = new Color(0.55f, 0.57f, 0.63f);

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraOffset;
        camera.Transform.EulerAngles = new Vector3(CameraPitch, 0f, 0f);
        parts.Camera = camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClipPlane = 1500f;
        });

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);
        sun.AddComponent<Light>(l => l.Color = new Color(1f, 0.96f, 0.88f) * 0.72f);

        var scenery = scene.CreateObject("Scenery");
        parts.Scenery = scenery.AddComponent<TrackScenery>(s => s.Bind(parts.Content.Track.TrackMaterials));
    }
}
