using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Core;

public sealed partial class Runtime
{
    private PhysicsWorld? _physics;

    /// <summary>This runtime's physics world, created on first use and stepped in every physics step.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics is null)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                _physics = new PhysicsWorld(this);
                AddSystem(_physics);
            }
            return _physics;
        }
    }
}
