/*
 * Sets up the track's root object, the pieces around the origin and the component that builds the
 * rest, storing them in the shared GameSceneParts for later build steps. GameScene.Build calls
 * BuildTrack after BuildWorld and before the racers and screens, so the scenery can already be
 * hooked up here.
 */
using System.Numerics;
using TerraRace.Engine;

namespace TerraRace.Game;

public sealed partial class GameSceneParts
{
    /// <summary>The object the pieces are placed under; it carries the track builder.</summary>
    public GameObject? Track { get; set; }

    /// <summary>The start piece, placed at the origin.</summary>
    public Location? StartLocation { get; set; }

    public LocationSpawner? Spawner { get; set; }

    /// <summary>The race progress tracker; the progress bar and the coin reward hook into it.</summary>
    public ProgressOfLevel? ProgressOfLevel { get; set; }
}

public static partial class GameScene
{
    /// <summary>
    /// The tracker and the start piece are created before the spawner because its setup copies both
    /// references from parts; without a start template it receives null.
    /// </summary>
    static partial void BuildTrack(GameSceneParts parts)
    {
        var scene = parts.Scene;
        var content = parts.Content;
        var track = scene.CreateObject("Track");
        parts.Track = track;
        parts.ProgressOfLevel = scene.CreateObject("ProgressOfLevel").AddComponent<ProgressOfLevel>();
        // Placed one approach length behind the origin, on the negative z side, since the track
        // runs towards +z.
        if (content.ApproachTemplate is { } approach)
            scene.Runtime.Instantiate(approach, new Vector3(0f, 0f, -GameContent.ApproachLength), approach.Transform.Rotation, track.Transform);
        if (content.StartTemplate is { } startTemplate)
            parts.StartLocation = scene.Runtime.Instantiate(startTemplate, Vector3.Zero, startTemplate.Transform.Rotation, track.Transform);

        var spawner = track.AddComponent<LocationSpawner>(s =>
        {
            s._levelController = parts.LevelController;
            s._progressOfLevel = parts.ProgressOfLevel;
            s._startLocation = parts.StartLocation;
            s._finishLocation = content.FinishTemplate;
            s._pieceCatalog = content.Pieces;
            s._transportCatalog = content.Transports;
        });
        parts.Spawner = spawner;
        // Subscribing here makes the scenery get laid when the spawner raises TrackBuilt, not
        // during this call.
        if (parts.Scenery is { } scenery) spawner.TrackBuilt += scenery.Lay;
    }
}
