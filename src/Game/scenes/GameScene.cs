using Module.GeneralSDK;
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Screens;

namespace TerraRace.Game.Scenes;

/// <summary>The race scene: main menu, track, racers and screens. Built anew for every level, retry and return from the garage.</summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <param name="runtime">The runtime the scene is registered with.</param>
    /// <param name="content">The templates the scene is built from.</param>
    /// <param name="playerDetails">Where the player's skin details come from; none leaves every skin as its template.</param>
    public static void Register(Runtime runtime, GameContent content, ISkinDetailsSource? playerDetails = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        // Before the first scene, so no write can turn a value of the wrong type into a default.
        StoredTypes.Check(runtime.Prefs, content.Economy);
        runtime.RegisterScene(Name, scene => Build(scene, content, playerDetails));
        MetaScene.Register(runtime, content);
        SdkStartup.Register(runtime);
    }

    public static GameSceneParts Build(Scene scene, GameContent content, ISkinDetailsSource? playerDetails = null)
    {
        var level = scene.CreateObject("LevelController");
        var converter = level.AddComponent<LevelDataConverter>();
        content.Converter.FillConverter(converter);
        var controller = level.AddComponent<LevelController>(c =>
        {
            c.LevelsData = [.. content.Levels.Levels];
            c.Bind(converter);
        });

        TransportTemplates.SetRaceCollisions(scene.Runtime.Physics);
        var parts = new GameSceneParts { Scene = scene, Content = content, LevelController = controller, Converter = converter, PlayerDetails = playerDetails };
        GameWorldBuilder.Build(parts);
        GameTrackBuilder.Build(parts);
        // After the track builder, so the scenery it lays is there to recolour.
        scene.CreateObject("BGColorController").AddComponent<BGColorController>(c =>
        {
            c._countOfLevel = content.Themes.CountOfLevel;
            c.Bind(controller);
            c._BGColorMatetials = content.ThemeMaterials;
        });
        GameRacersBuilder.Build(parts);
        GameBotsBuilder.Build(parts);
        Effects.EffectsBuilder.Build(parts);
        GameEconomyBuilder.Build(parts);
        GameScreensBuilder.Build(parts);
        scene.CreateObject("AdsViewer").AddComponent<AdsViewer>();
        return parts;
    }
}
