using Module.GeneralSDK;
using TerraRace.Engine;

namespace TerraRace.Game;

/// <summary>References the parts of the "Game" scene hand to each other while it is built.</summary>
public sealed partial class GameSceneParts
{
    public required Scene Scene { get; init; }
    public required GameContent Content { get; init; }
    public required LevelController LevelController { get; init; }
    public required LevelDataConverter Converter { get; init; }
}

/// <summary>The race scene: main menu, track, racers and screens. Built anew for every level, retry and return from the garage.</summary>
public static partial class GameScene
{
    public const string Name = "Game";

    public static void Register(Runtime runtime, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        runtime.RegisterScene(Name, scene => Build(scene, content));
        SdkStartup.Register(runtime);
    }

    public static GameSceneParts Build(Scene scene, GameContent content)
    {
        var level = scene.CreateObject("LevelController");
        var converter = level.AddComponent<LevelDataConverter>();
        content.FillConverter(converter);
        var controller = level.AddComponent<LevelController>();
        controller.LevelsData = [.. content.Levels.Levels];
        controller._levelDataConverter = converter;

        TransportTemplates.SetRaceCollisions(scene.Runtime.Physics);
        var parts = new GameSceneParts { Scene = scene, Content = content, LevelController = controller, Converter = converter };
        BuildWorld(parts);
        BuildTrack(parts);
        // After the track builder, so the scenery it lays is there to recolour.
        scene.CreateObject("BGColorController").AddComponent<BGColorController>(c =>
        {
            c._countOfLevel = content.Themes.CountOfLevel;
            c._levelController = controller;
            c._BGColorMatetials = content.ThemeMaterials;
        });
        BuildRacers(parts);
        BuildScreens(parts);
        return parts;
    }

    /// <summary>Camera, light, sky and scenery.</summary>
    static partial void BuildWorld(GameSceneParts parts);

    /// <summary>The start piece and the track builder.</summary>
    static partial void BuildTrack(GameSceneParts parts);

    /// <summary>The player's and the bots' controllers with their first transports.</summary>
    static partial void BuildRacers(GameSceneParts parts);

    /// <summary>Menus, the in-race screen, the button bar, the progress bar and the level-end screens.</summary>
    static partial void BuildScreens(GameSceneParts parts);
}
