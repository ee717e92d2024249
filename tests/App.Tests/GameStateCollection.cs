namespace TerraRace.App.Tests;

/// <summary>
/// The classes that play the game in this process: the game status is process-wide, so they take turns (the
/// classes that start the game as a child process run beside them).
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameStateCollection
{
    public const string Name = "Game state in this process";
}
