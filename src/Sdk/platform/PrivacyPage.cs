using System.ComponentModel;
using System.Diagnostics;

namespace Module.GeneralSDK.Platform;

/// <summary>
/// Opens the privacy page in the desktop's browser through its opener, xdg-open, with the address as one argument
/// and no shell. Only an absolute https address is opened; an opener that is missing or fails is logged.
/// </summary>
public static class PrivacyPage
{
    public const string Opener = "xdg-open";

    static PrivacyPage() => SdkHost.Reset += () => Start = DefaultStart;

    /// <summary>Starts the opener; tests put a recorder here.</summary>
    internal static Action<ProcessStartInfo> Start { get; set; } = DefaultStart;

    /// <summary>True when the opener was started.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            SdkHost.Log.Warning($"[PelkoGames][SDK] The privacy policy link \"{url}\" is not an https address; it is not opened.");
            return false;
        }
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            Start(start);
            SdkHost.Log.Info($"[PelkoGames][SDK] Opening the privacy policy: {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            SdkHost.Log.Warning($"[PelkoGames][SDK] The privacy policy cannot be opened ({Opener}: {e.Message}); it is at {uri.AbsoluteUri}");
            return false;
        }
    }

    private static void DefaultStart(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
    }
}
