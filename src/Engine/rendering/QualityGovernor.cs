namespace TerraRace.Engine.Rendering;

/// <summary>
/// Watches frame times for the Auto setting: reports when the median of the last <see cref="WindowSeconds"/> of
/// frames stays over the frame budget (with a fifth of slack), then starts a new window.
/// </summary>
internal sealed class QualityGovernor
{
    public const float WindowSeconds = 3f;
    public const float Slack = 1.2f;
    private const int MaxFrames = 1024;

    private readonly float[] _frames = new float[MaxFrames];
    private readonly float[] _sorted = new float[MaxFrames];
    private int _count;
    private float _seconds;

    public void Reset()
    {
        _count = 0;
        _seconds = 0f;
    }

    /// <summary>Adds one frame's wall time; true (with the window's median) when the window is full and over budget.</summary>
    public bool Add(float frameSeconds, float budgetSeconds, out float median)
    {
        median = 0f;
        if (!float.IsFinite(frameSeconds) || frameSeconds <= 0f) return false;
        if (_count < MaxFrames) _frames[_count++] = frameSeconds;
        _seconds += frameSeconds;
        if (_seconds < WindowSeconds) return false;
        Array.Copy(_frames, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        median = _sorted[_count / 2];
        Reset();
        return median > budgetSeconds * Slack;
    }
}
