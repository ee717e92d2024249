/*
 * Lays the fixed beginning of the race track and attaches the component that builds on from it.
 * Build places the approach and start templates under one "Track" object, adds a LocationSpawner
 * to that object, and stores the results in the shared GameSceneParts for the builders after it.
 * It takes the level controller and the scenery from the same parts, so both have to be there
 * beforehand.
 */
using System.Numerics;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Scenes;

/// <summary>The track of the "Game" scene: the approach, the start piece, the track builder and the progress tracker.</summary>
public static class GameTrackBuilder
{
    public static void Build(GameSceneParts parts)
    {
        var scene = parts.Scene;
        var content = parts.Content;
        var track = scene.CreateObject("Track");
        parts.Track = track;
        var progress = scene.CreateObject("ProgressOfLevel").AddComponent<ProgressOfLevel>();
        parts.ProgressOfLevel = progress;
        if (content.Track.ApproachTemplate is { } approach)
            scene.Runtime.Instantiate(approach, new Vector3(0f, 0f, -TrackTemplates.ApproachLength), approach.Transform.Rotation, track.Transform);
        if (content.Track.StartTemplate is { } startTemplate)
            parts.StartLocation = scene.Runtime.Instantiate(startTemplate, Vector3.Zero, startTemplate.Transform.Rotation, track.Transform);

        var spawner = track.AddComponent<LocationSpawner>(s => s.Bind(new LocationSpawnerParts
        {
            LevelController = parts.LevelController,
            ProgressOfLevel = progress,
            StartLocation = parts.StartLocation,
            FinishLocation = content.Track.FinishTemplate,
            PieceCatalog = content.Pieces,
            TransportCatalog = content.Transports,
        }));
        parts.Spawner = spawner;
        // Scenery stays null unless GameWorldBuilder ran first; nothing is subscribed then, and
        // the finished track gets no trees or hills.
        if (parts.Scenery is { } scenery) spawner.TrackBuilt += scenery.Lay;
    }
}
