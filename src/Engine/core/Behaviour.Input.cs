using TerraRace.Engine.Input;

namespace TerraRace.Engine.Core;

public abstract partial class Behaviour
{
    /// <summary>The pointer and keyboard of this runtime.</summary>
    protected InputSystem Input => InputSystem.For(Runtime);
}
