using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Core;

public sealed partial class Runtime
{
    private RenderSystem? _graphics;

    /// <summary>
    /// The render system: cameras, renderers, lights, sky, particle drawing and the draw-call count. Made on first
    /// use and placed first among the systems, so the 3D world is drawn before anything else (the UI).
    /// </summary>
    public RenderSystem Graphics
    {
        get
        {
            if (_graphics is null)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                _graphics = new RenderSystem(this);
                _systems.Insert(0, _graphics);
                _systemSnapshot = null;
            }
            return _graphics;
        }
    }
}
