namespace TerraRace.Game.Tests;

public sealed class GameStatusTests : GameTest
{
    [Fact]
    public void StartsInTheMenu() => Assert.Equal(EGameStatus.Menu, GameStatus.Status);

    [Fact]
    public void SettingTheSameStatusTwiceNotifiesEveryHandlerTwice()
    {
        var calls = new List<string>();
        GameStatus.Changed += s => calls.Add($"a:{s}");
        GameStatus.Changed += s => calls.Add($"b:{s}");

        GameStatus.Set(EGameStatus.Win);
        GameStatus.Set(EGameStatus.Win);

        Assert.Equal(["a:Win", "b:Win", "a:Win", "b:Win"], calls);
    }

    [Fact]
    public void HandlersSeeTheNewStatusAlreadyStoredAndRunBeforeSetReturns()
    {
        EGameStatus? seen = null;
        GameStatus.Changed += _ => seen = GameStatus.Status;

        GameStatus.Set(EGameStatus.Fail);

        Assert.Equal(EGameStatus.Fail, seen);
    }

    [Fact]
    public void ARemovedHandlerIsNoLongerCalledAndSetWithoutHandlersStillStores()
    {
        var count = 0;
        void Handler(EGameStatus _) => count++;
        GameStatus.Changed += Handler;
        GameStatus.Set(EGameStatus.Game);
        GameStatus.Changed -= Handler;

        GameStatus.Set(EGameStatus.Pause);

        Assert.Equal(1, count);
        Assert.Equal(EGameStatus.Pause, GameStatus.Status);
    }

    [Fact]
    public void ResetGoesBackToMenuAndDropsHandlers()
    {
        var count = 0;
        GameStatus.Changed += _ => count++;
        GameStatus.Set(EGameStatus.Game);

        GameStatus.Reset();
        GameStatus.Set(EGameStatus.Win);
        GameStatus.Reset();

        Assert.Equal(1, count);
        Assert.Equal(EGameStatus.Menu, GameStatus.Status);
    }
}
