namespace TerraRace.Game;

/// <summary>
/// The one game status of the process. It outlives scene loads; screens, transports and skins listen to
/// <see cref="Changed"/>. Main thread only.
/// </summary>
public static class GameStatus
{
    public static EGameStatus Status { get; private set; } = EGameStatus.Menu;

    /// <summary>Raised by every <see cref="Set"/>, with the new status, after it is stored; handlers run in the order they were added.</summary>
    public static event Action<EGameStatus>? Changed;

    /// <summary>How many handlers <see cref="Changed"/> holds; a number that grows from one level to the next is a leak.</summary>
    public static int ListenerCount => Changed?.GetInvocationList().Length ?? 0;

    /// <summary>Stores the status, then notifies. The old value is not compared: setting the same status twice notifies twice.</summary>
    public static void Set(EGameStatus status)
    {
        Status = status;
        Changed?.Invoke(status);
    }

    /// <summary>
    /// Back to a freshly started process: status <see cref="EGameStatus.Menu"/>, no handlers. For tests and for a
    /// process that runs one runtime after another (simulations, benchmarks); handlers left by a disposed runtime's
    /// components would otherwise keep them alive and be called. Never called during a game.
    /// </summary>
    internal static void Reset()
    {
        Status = EGameStatus.Menu;
        Changed = null;
    }
}
