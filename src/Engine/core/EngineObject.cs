namespace TerraRace.Engine.Core;

/// <summary>Base of everything that lives in a scene: objects and their components.</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    [RuntimeState] private readonly int _instanceId = Interlocked.Increment(ref s_nextId);
    [RuntimeState] internal bool Dead;

    public int InstanceId => _instanceId;

    /// <summary>False once the object has been destroyed (after the end of the frame that asked for it).</summary>
    public bool IsAlive => !Dead;

    public abstract string Name { get; set; }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.Dead;
}
