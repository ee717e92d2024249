using System.Buffers;

namespace TerraRace.Game.GameFlow;

/// <summary>
/// The one game status of the process. It outlives scene loads; screens, transports and skins listen to
/// <see cref="Changed"/>. Main thread only.
/// </summary>
public static class GameStatus
{
    public static EGameStatus Status { get; private set; } = EGameStatus.Menu;

    // A list rather than a multicast delegate: rides and skins come and go with every switch, and each change to a
    // multicast delegate copies its whole invocation list.
    private static readonly List<Action<EGameStatus>> s_handlers = [];

    /// <summary>
    /// Raised by every <see cref="Set"/>, with the new status, after it is stored; handlers run in the order they were
    /// added, and those of one call are the ones added before it. Removing a handler removes its last addition.
    /// </summary>
    public static event Action<EGameStatus>? Changed
    {
        add
        {
            if (value is not null) s_handlers.Add(value);
        }
        remove
        {
            if (value is null) return;
            var i = s_handlers.LastIndexOf(value);
            if (i >= 0) s_handlers.RemoveAt(i);
        }
    }

    /// <summary>How many handlers <see cref="Changed"/> holds; a number that grows from one level to the next is a leak.</summary>
    public static int ListenerCount => s_handlers.Count;

    /// <summary>Stores the status, then notifies. The old value is not compared: setting the same status twice notifies twice.</summary>
    public static void Set(EGameStatus status)
    {
        Status = status;
        var count = s_handlers.Count;
        if (count == 0) return;
        var handlers = ArrayPool<Action<EGameStatus>>.Shared.Rent(count);
        s_handlers.CopyTo(handlers);
        try
        {
            for (var i = 0; i < count; i++) handlers[i](status);
        }
        finally
        {
            ArrayPool<Action<EGameStatus>>.Shared.Return(handlers, clearArray: true);
        }
    }

    /// <summary>
    /// Back to a freshly started process: status <see cref="EGameStatus.Menu"/>, no handlers. For tests and for a
    /// process that runs one runtime after another (simulations, benchmarks); handlers left by a disposed runtime's
    /// components would otherwise keep them alive and be called. Never called during a game.
    /// </summary>
    internal static void Reset()
    {
        Status = EGameStatus.Menu;
        s_handlers.Clear();
    }
}
