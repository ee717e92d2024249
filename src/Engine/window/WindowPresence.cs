using TerraRace.Engine.Core;

namespace TerraRace.Engine.Window;

/// <summary>
/// Turns what the desktop says of the window into the application's focus and pause: a minimised window has
/// lost the player as much as an unfocused one, and minimised or hidden is the paused application; restored, it
/// resumes. Only changes are passed on, so focus or pause set by others (a script) holds until the window changes.
/// </summary>
public sealed class WindowPresence
{
    private bool? _focused;
    private bool? _paused;

    public void Observe(Application application, bool focused, bool minimised, bool hidden)
    {
        ArgumentNullException.ThrowIfNull(application);
        var hasFocus = focused && !minimised;
        var paused = minimised || hidden;
        if (_focused != hasFocus) application.SetFocus(hasFocus);
        if (_paused != paused) application.SetPaused(paused);
        _focused = hasFocus;
        _paused = paused;
    }
}
