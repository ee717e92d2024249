
/*
 * Keeps a transport's current row in a table of speed values and costs; level changes are capped
 * at the last row, and a respawn returns to row 0.
 */
using TerraRace.Engine.Core;

namespace TerraRace.Game.Transports;

/// <summary>A transport's speed-upgrade table: row 0 is the unupgraded level.</summary>
public sealed class TransportUpgrade : Component
{
    [Record]
    public sealed class UpgradeSpeed
    {
        public int Value;
        public int Cost;
    }

    public UpgradeSpeed[] _upgradeSpeeds = [new UpgradeSpeed()];
    [RuntimeState] private int _level;

    public int Level => _level;

    protected override void OnRespawned(Component template) => _level = 0;

    public int Value => _upgradeSpeeds[_level].Value;

    public void IncreaseLevel()
    {
        if (_level < GetMaxLevel()) _level++;
    }

    public void SetLevel(int level) => _level = level < 0 ? 0 : Math.Min(level, GetMaxLevel());

    /// <summary>
    /// Past the end it repeats the last row: with 3 rows, levels 1 and 2 both give row 2.
    /// </summary>
    public UpgradeSpeed GetNextUpgrade(int currentLevel) => _upgradeSpeeds[Math.Min(currentLevel + 1, GetMaxLevel())];

    public int GetMaxLevel() => _upgradeSpeeds.Length - 1;
}
