using TerraRace.Game.Progression;

namespace TerraRace.Game.Scenes;

/// <summary>The economy's components of one game scene, built by <see cref="GameEconomyBuilder"/>.</summary>
public sealed class GameEconomy
{
    public required Coins Coins { get; init; }
    public required CoinsForLevel CoinsForLevel { get; init; }
    public required OpeningTansport OpeningTansport { get; init; }
    public required UpgradesOfPlayer UpgradesOfPlayer { get; init; }
}

/// <summary>
/// The wallet, the level's reward, the unlock schedule and the player's speed levels, from the economy's tables;
/// the progress tracker sizes the reward and the player's racer rides at its bought levels.
/// </summary>
public static class GameEconomyBuilder
{
    public static void Build(GameSceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var table = parts.Content.Economy;
        var economy = parts.Scene.CreateObject("Economy");
        var coins = economy.AddComponent<Coins>();
        var reward = economy.AddComponent<CoinsForLevel>(c =>
        {
            c._startCount = table.Reward.StartCount;
            c._countByStep = table.Reward.CountByStep;
            c._step = table.Reward.Step;
        });
        var unlocking = economy.AddComponent<OpeningTansport>(o =>
        {
            o._openingTransports = table.Schedule;
            o.Bind(parts.LevelController);
        });
        var upgrades = economy.AddComponent<UpgradesOfPlayer>(u => u._upgrades = table.Upgrades);
        parts.Economy = new GameEconomy { Coins = coins, CoinsForLevel = reward, OpeningTansport = unlocking, UpgradesOfPlayer = upgrades };

        if (parts.ProgressOfLevel is { } tracker) tracker.Measured += reward.SetCountForDistance;
    }
}
