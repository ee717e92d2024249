namespace TerraRace.Game;

public sealed partial class GameContent
{
    /// <summary>How many bots race beside the player (at most one per free start slot).</summary>
    public int BotCount { get; set; } = 3;
}

public static partial class GameScene
{
    /// <summary>Seconds a bot may stand still before it asks for the helicopter.</summary>
    public const float BotTimeOfStoping = 3f;

    static partial void BuildBots(GameSceneParts parts)
    {
        var placed = 0;
        for (var slot = 0; slot < RacerSlots.Count && placed < parts.Content.BotCount; slot++)
        {
            if (slot == PlayerSlot) continue;
            CreateRacer<BotTransformtaionControl>(parts, slot, c => c._timeOfStoping = BotTimeOfStoping);
            placed++;
        }
    }
}
