using TerraRace.Game.Transformation;

namespace TerraRace.Game.Scenes;

/// <summary>The bots' controllers, one per start slot the player leaves free.</summary>
public static class GameBotsBuilder
{
    /// <summary>Seconds a bot may stand still before it asks for the helicopter.</summary>
    public const float BotTimeOfStoping = 3f;

    public static void Build(GameSceneParts parts)
    {
        var placed = 0;
        for (var slot = 0; slot < GameRacersBuilder.RacerSlots.Count && placed < parts.Content.BotCount; slot++)
        {
            if (slot == GameRacersBuilder.PlayerSlot) continue;
            GameRacersBuilder.CreateRacer<BotTransformtaionControl>(parts, slot, c =>
            {
                c._timeOfStoping = BotTimeOfStoping;
                c.Bind(parts.Spawner ?? throw new InvalidOperationException("The track is built before the bots that ride it."));
            });
            placed++;
        }
    }
}
