using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.GameFlow;

/// <summary>Runs the real game content headless: loads the tables, builds the "Game" scene for a level, drops runners on it.</summary>
public abstract class TrackTest : GameTest
{
    private GameContent? _content;

    /// <summary>The shipped content, loaded once per test into this test's runtime.</summary>
    protected GameContent Content => _content ??= GameContent.Load(Runtime, RepoContent.Root);

    protected GameContent LoadContent(string root) => _content = GameContent.Load(Runtime, root);

    protected static LevelData Level(ETerrainType[] terrains, params ETransportType[] transports) => new()
    {
        TerrainTypes = terrains,
        TransportTypes = transports.Length > 0 ? transports : Enum.GetValues<ETransportType>(),
        BotData = new BotData(1f, 2f, 0, 1, 50f),
        Name = "test",
        Source = "levels/test.json",
    };

    /// <summary>Builds the game scene; with <paramref name="level"/> it plays that level instead of the one the counter picks.</summary>
    protected GameSceneParts BuildScene(LevelData? level = null)
    {
        var content = Content;
        GameSceneParts? parts = null;
        Runtime.RegisterScene("Track test", scene =>
        {
            parts = GameScene.Build(scene, content);
            if (level is null) return;
            parts.LevelController.IsTesting = true;
            parts.LevelController.TestLevel = level;
        });
        Runtime.LoadSceneNow("Track test");
        Runtime.Tick();
        return parts!;
    }

    /// <summary>The terrain kind a placed piece was made for, by its variant's name; "Finish" for the finish.</summary>
    protected string KindOf(Location piece)
    {
        if (piece.Name == Content.Pieces.Finish!.Name) return "Finish";
        return Content.Pieces.Pieces.First(k => k.Variants.Any(v => v.Name == piece.Name)).TerrainType.ToString();
    }

    protected Human SpawnHuman(Vector3 at) =>
        Runtime.Instantiate(Content.HumanTemplate!, at, Quaternion.Identity);

    protected Location Place(string variant, Vector3 at) =>
        Runtime.Instantiate(Content.Track.PieceTemplates[variant], at, Quaternion.Identity);

    protected void RunSeconds(float seconds) => Runtime.RunFrames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Runs frames until <paramref name="done"/> holds; false when <paramref name="seconds"/> of game time pass first.</summary>
    protected bool RunUntil(Func<bool> done, float seconds) => Runtime.RunUntil(done, (int)MathF.Ceiling(seconds * 60f));
}
