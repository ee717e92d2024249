/*
 * Names the states GameStatus stores and passes to its handlers, Menu first.
 */
namespace TerraRace.Game.GameFlow;

public enum EGameStatus
{
    Menu = 0,
    Game = 1,
    Fail = 2,
    Win = 3,
    Pause = 4,
}
