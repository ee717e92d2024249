using System.Runtime.CompilerServices;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.UI;

/// <summary>
/// Every press of a button of one runtime, tapped, keyed or padded, told before its own listeners run: the one hook
/// a game hangs its click sound on. Main thread only.
/// </summary>
public sealed class ButtonPresses
{
    private static readonly ConditionalWeakTable<Runtime, ButtonPresses> s_ofRuntime = [];

    private readonly Runtime _runtime;
    private readonly List<Action<Button>> _listeners = [];

    private ButtonPresses(Runtime runtime) => _runtime = runtime;

    public static ButtonPresses For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_ofRuntime.GetValue(runtime, static r => new ButtonPresses(r));
    }

    public void Listen(Action<Button> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void Unlisten(Action<Button> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public int ListenerCount => _listeners.Count;

    internal void Raise(Button button)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](button);
            }
            catch (Exception e)
            {
                // A listener's fault must not swallow the press itself.
                _runtime.Log.Exception(e, $"a listener of the press of '{button.Name}'");
            }
        }
    }
}
