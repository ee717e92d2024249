/*
 * Exercises the static GameStatus, which stores one status and calls its subscribed handlers from
 * inside Set. The tests subscribe handlers that write into locals, call Set or Reset, then compare
 * what was recorded with Status and ListenerCount. Status and handlers are static and so are not
 * tied to a test object; each test counts on starting from Menu with no handlers left over.
 */
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Tests.GameFlow;

public sealed class GameStatusTests : GameTest
{
    [Fact]
    public void Starts_in_the_menu() => Assert.Equal(EGameStatus.Menu, GameStatus.Status);

    [Fact]
    public void Setting_the_same_status_twice_notifies_every_handler_twice()
    {
        var calls = new List<string>();
        GameStatus.Changed += s => calls.Add($"a:{s}");
        GameStatus.Changed += s => calls.Add($"b:{s}");

        // Set does not compare with the stored status: the second, equal call notifies again, and
        // each call goes through the handlers in the order they subscribed.
        GameStatus.Set(EGameStatus.Win);
        GameStatus.Set(EGameStatus.Win);

        Assert.Equal(["a:Win", "b:Win", "a:Win", "b:Win"], calls);
    }

    [Fact]
    public void Handlers_see_the_new_status_already_stored_and_run_before_set_returns()
    {
        EGameStatus? seen = null;
        // The handler ignores its argument and reads the property, so notifying before storing
        // would record Menu, and a deferred notification would leave null.
        GameStatus.Changed += _ => seen = GameStatus.Status;

        GameStatus.Set(EGameStatus.Fail);

        Assert.Equal(EGameStatus.Fail, seen);
    }

    [Fact]
    public void A_removed_handler_is_no_longer_called_and_set_without_handlers_still_stores()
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
    public void Reset_goes_back_to_menu_and_drops_handlers()
    {
        var count = 0;
        GameStatus.Changed += _ => count++;
        GameStatus.Set(EGameStatus.Game);

        GameStatus.Reset();
        GameStatus.Set(EGameStatus.Win);
        GameStatus.Reset();

        // One call comes from Set(Game). Reset itself notifies nobody, and the later Win finds no
        // handler, so the count stays at 1.
        Assert.Equal(1, count);
        Assert.Equal(EGameStatus.Menu, GameStatus.Status);
    }

    [Fact]
    public void A_call_reaches_the_handlers_held_when_it_began_even_when_they_change_or_set_again_meanwhile()
    {
        var calls = new List<string>();
        void Late(EGameStatus s) => calls.Add($"late:{s}");
        void B(EGameStatus s) => calls.Add($"b:{s}");
        void A(EGameStatus s)
        {
            calls.Add($"a:{s}");
            if (s != EGameStatus.Game) return;
            GameStatus.Changed -= B; // still called in this call
            GameStatus.Changed += Late; // first called by the next one
            GameStatus.Set(EGameStatus.Pause);
        }
        GameStatus.Changed += A;
        GameStatus.Changed += B;

        GameStatus.Set(EGameStatus.Game);

        // Set(Game) calls A, whose nested Set(Pause) runs A and Late to the end; only then does
        // the outer call go on to B, still with Game.
        Assert.Equal(["a:Game", "a:Pause", "late:Pause", "b:Game"], calls);
        Assert.Equal(2, GameStatus.ListenerCount);
    }

    [Fact]
    public void Adding_the_same_handler_twice_calls_it_twice_and_removing_it_once_leaves_one()
    {
        var count = 0;
        Action<EGameStatus> handler = _ => count++;
        GameStatus.Changed += handler;
        GameStatus.Changed += handler;
        GameStatus.Set(EGameStatus.Game);
        GameStatus.Changed -= handler;
        GameStatus.Changed -= (Action<EGameStatus>)(_ => count++); // another delegate: nothing removed
        GameStatus.Set(EGameStatus.Game);

        // Two calls from the first Set and one from the second make 3.
        Assert.Equal(3, count);
        Assert.Equal(1, GameStatus.ListenerCount);
    }

    [Fact]
    public void Adding_removing_and_notifying_a_kept_handler_allocate_nothing_once_warm()
    {
        Action<EGameStatus> handler = _ => { };
        // This handler stays subscribed so that the kept one joins a list that is not empty;
        // combining two plain delegates would allocate there.
        GameStatus.Changed += _ => { };
        // The warm-up rounds take one-time allocations out of the measured loop.
        for (var i = 0; i < 3; i++)
        {
            GameStatus.Changed += handler;
            GameStatus.Set(EGameStatus.Game);
            GameStatus.Changed -= handler;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            GameStatus.Changed += handler;
            GameStatus.Set(EGameStatus.Game);
            GameStatus.Changed -= handler;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
