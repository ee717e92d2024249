using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Scenes;

/// <summary>One place on the start line: the racer's name, lane and colour.</summary>
public readonly record struct RacerSlot(string Name, float LaneX, Color Color);

/// <summary>
/// The racers of the "Game" scene: the save manager, the player's controller with its first transport, and the
/// camera that follows it.
/// </summary>
public static class GameRacersBuilder
{
    /// <summary>
    /// The four places on the start line, across the 12-wide track: the player in the second lane, the bots in
    /// the others. The names are what the finish order reports.
    /// </summary>
    public static readonly IReadOnlyList<RacerSlot> RacerSlots =
    [
        new("Player", -1.5f, Color.FromHex("#2F80ED")),
        new("Bot1", -4.5f, Color.FromHex("#EB5757")),
        new("Bot2", 1.5f, Color.FromHex("#27AE60")),
        new("Bot3", 4.5f, Color.FromHex("#F2A93B")),
    ];

    public const int PlayerSlot = 0;

    /// <summary>How far into the start piece the racers stand, and how high above its deck they are dropped.</summary>
    public const float StartDepth = 3f;
    public const float DropHeight = 0.05f;

    /// <summary>The player's standstill time before the help hand shows.</summary>
    public const float PlayerTimeOfStoping = 2f;

    /// <summary>
    /// The camera behind and above the player's first transport, looking down the track; x puts the track's middle
    /// in view. Far enough back and high enough that the next piece is in view, nearby racers stay small above the
    /// buttons, the start lights show below the top panel, and the camera passes over the start gantry, not under it.
    /// </summary>
    public static readonly Vector3 FollowCameraOffset = new(1.5f, 9f, -14f);
    public const float FollowCameraPitch = 22f;
    public const float FollowCameraSpeed = 6f;
    public const float FollowCameraFieldOfView = 65f;

    /// <summary>Where a racer of a slot stands before the race, from the start piece's origin (the world origin without a start piece).</summary>
    public static Vector3 StartPosition(int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, RacerSlots.Count);
        return new Vector3(RacerSlots[slot].LaneX, DropHeight, StartDepth);
    }

    public static void Build(GameSceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var save = parts.Scene.CreateObject("SaveManager");
        var toSaveData = save.AddComponent<ToSaveData>();
        parts.SaveManager = save.AddComponent<SaveManager>(m => m.Bind(toSaveData));
        var player = CreateRacer<PlayerTransformationControl>(parts, PlayerSlot, c => c._timeOfStoping = PlayerTimeOfStoping);
        parts.Player = player;
        if (player?.Transport is { } first) parts.CameraFollow = PlaceCamera(parts, first);
    }

    /// <summary>
    /// A racer of a slot: a controller object named after the slot, standing in its lane on the start piece, with
    /// its colour material and the level's first transport as a child. Added to <see cref="GameSceneParts.Racers"/>.
    /// None when the level or its first transport cannot be found (logged).
    /// </summary>
    public static T? CreateRacer<T>(GameSceneParts parts, int slot, Action<T>? init = null) where T : TransformationControl, new()
    {
        ArgumentNullException.ThrowIfNull(parts);
        var runtime = parts.Scene.Runtime;
        var data = parts.LevelController.Data;
        if (data is null || data.TransportTypes.Length == 0)
        {
            runtime.Log.Error("GameScene: there is no level (or it offers no transport), so no racer is placed.");
            return null;
        }
        var template = parts.Converter.GetTransport(data.TransportTypes[0]);
        if (template is null)
        {
            runtime.Log.Error($"GameScene: no transport template for {data.TransportTypes[0]}, the first transport of {data}; no racer is placed.");
            return null;
        }
        var info = RacerSlots[slot];
        var position = StartSpot(runtime) + StartPosition(slot);
        var racer = runtime.CreateObject(info.Name);
        racer.Transform.Position = new Vector3(position.X, position.Y, position.Z);
        var transport = runtime.Instantiate(template, position, Quaternion.Identity, racer.Transform);
        var controller = racer.AddComponent<T>(c =>
        {
            c.Bind(new RacerParts { LevelController = parts.LevelController, Material = new Material(info.Name, info.Color), Transport = transport });
            init?.Invoke(c);
        });
        racer.AddComponent<FallRescue>(r =>
        {
            r.Bind(controller, parts.Spawner ?? throw new InvalidOperationException("The track is built before the racers that ride it."));
            r._laneX = position.X;
        });
        parts.Racers.Add(controller);
        return controller;
    }

    /// <summary>The origin of the start piece, which sits at the world origin: the placed piece nearest to it, or the origin itself.</summary>
    private static Vector3 StartSpot(Runtime runtime)
    {
        var spot = Vector3.Zero;
        var best = float.PositiveInfinity;
        foreach (var piece in runtime.FindObjectsOfType<Location>())
        {
            var d = piece.Transform.Position.LengthSquared();
            if (d >= best) continue;
            best = d;
            spot = piece.Transform.Position;
        }
        return spot;
    }

    /// <summary>The scene's camera (made here when the world has none) behind and above the transport, following it.</summary>
    private static FollowMovement PlaceCamera(GameSceneParts parts, Transport first)
    {
        var runtime = parts.Scene.Runtime;
        var camera = runtime.FindObjectOfType<Camera>()?.GameObject;
        if (camera is null)
        {
            camera = runtime.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
        }
        camera.GetComponent<Camera>()!.FieldOfView = FollowCameraFieldOfView;
        camera.Transform.Position = first.Transform.Position + FollowCameraOffset;
        camera.Transform.EulerAngles = new Vector3(FollowCameraPitch, 0f, 0f);
        return camera.GetComponent<FollowMovement>() ?? camera.AddComponent<FollowMovement>(f =>
        {
            f._speed = FollowCameraSpeed;
            f.Bind(first.Transform);
        });
    }
}
