using TerraRace.Engine;

namespace TerraRace.Game;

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

    public int GetLevel(ETransportType transportType) => Find(transportType) is { } entry ? Prefs.GetInt(entry.Key, 0) : 0;

    public void SetLevel(ETransportType transportType, int lvl)
    {
        if (Find(transportType) is { } entry) Prefs.SetInt(entry.Key, lvl);
    }

    private Upgrade? Find(ETransportType transportType) => Array.Find(_upgrades, u => u is not null && u.TransportType == transportType);
}
