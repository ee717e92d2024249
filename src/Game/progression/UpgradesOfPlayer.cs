
using TerraRace.Engine.Core;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Progression;

/// <summary>Which preference holds the bought speed level of a transport type.</summary>
[Record]
public sealed class Upgrade
{
    public ETransportType TransportType;
    public string Key = "";
}

/// <summary>The player's bought speed level per transport type, in the preferences store; 0 (nothing bought) when absent.</summary>
public class UpgradesOfPlayer : Behaviour
{
    // Set in the scene.
    internal Upgrade[] _upgrades = [];

    /// <summary>The stored level; a negative one (edited by hand) reads as 0. Readers clamp it to their table's top.</summary>
    public int GetLevel(ETransportType transportType) => Find(transportType) is { } entry ? Math.Max(0, Prefs.GetInt(entry.Key, 0)) : 0;

    /// <summary>The preference keys of the levels, for the check of stored types.</summary>
    public IEnumerable<string> Keys => _upgrades.Where(u => u is not null).Select(u => u.Key);

    public void SetLevel(ETransportType transportType, int lvl)
    {
        if (Find(transportType) is { } entry) Prefs.SetInt(entry.Key, lvl);
    }

    // A loop, not Array.Find with a lambda: the lambda would capture the type and allocate at every switch.
    private Upgrade? Find(ETransportType transportType)
    {
        foreach (var u in _upgrades)
        {
            if (u is not null && u.TransportType == transportType) return u;
        }
        return null;
    }
}
