
using TerraRace.Engine.Core;

namespace TerraRace.Game.GameFlow;

/// <summary>How clever and how fast the bots of one level are. Part of the level file; read-only at run time.</summary>
public sealed class BotData
{
    private readonly float _minPause;
    private readonly float _maxPause;
    private readonly int _minLevel;
    private readonly int _maxLevel;
    private readonly float _chanceTrue;

    /// <param name="minPause">Shortest pause before a bot switches, in seconds.</param>
    /// <param name="maxPause">Longest pause before a bot switches, in seconds.</param>
    /// <param name="minLevel">Lowest upgrade level of a bot's transport (included).</param>
    /// <param name="maxLevel">Bound of the bots' upgrade levels (excluded, unless it equals <paramref name="minLevel"/>).</param>
    /// <param name="chanceTrue">How often, in percent, a bot keeps the right transport.</param>
    public BotData(float minPause, float maxPause, int minLevel, int maxLevel, float chanceTrue)
    {
        _minPause = minPause;
        _maxPause = maxPause;
        _minLevel = minLevel;
        _maxLevel = maxLevel;
        _chanceTrue = chanceTrue;
    }

    /// <summary>The values a level gets when its file could not be read; such a level is never started.</summary>
    internal static BotData Unread { get; } = new(0f, 0f, 0, 0, 0f);

    /// <summary>A pause drawn uniformly from [min, max], both included. The random source is the scene's, so races repeat under a seed.</summary>
    public float Pause(RandomSource random) => random.Range(_minPause, _maxPause);

    public int MinLevel => _minLevel;

    public int MaxLevel => _maxLevel;

    public float ChanceTrue => _chanceTrue;

    internal float MinPause => _minPause;

    internal float MaxPause => _maxPause;
}
