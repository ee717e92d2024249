using System.Runtime.CompilerServices;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Cues;

namespace TerraRace.Game.Screens;

/// <summary>Every button press of every screen raises <see cref="Cue.ButtonTap"/>, from the engine's one press hook.</summary>
public static class ButtonTapCue
{
    private static readonly ConditionalWeakTable<Runtime, object> s_hooked = [];

    /// <summary>Hooks the presses of <paramref name="runtime"/> once; each scene's screens call it as they are built.</summary>
    public static void Hook(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!s_hooked.TryAdd(runtime, runtime)) return;
        var cues = GameCues.For(runtime);
        ButtonPresses.For(runtime).Listen(button => cues.Raise(Cue.ButtonTap, button.GameObject));
    }
}
