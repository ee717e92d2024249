namespace TerraRace.Game;

public partial class ProgressOfLevel
{
    /// <summary>The level's coin reward, sized by the track length. Set in the scene.</summary>
    internal CoinsForLevel? _coinsForLevel;

    partial void OnInit(float trackLength) => _coinsForLevel?.SetCountForDistance(trackLength);
}
