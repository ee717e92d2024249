using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;

namespace TerraRace.Game.Screens;

/// <summary>A racer shown on the progress bar: its controller and its marker.</summary>
[Record]
public sealed class Member
{
    public TransformationControl? TransformationControl;
    public RectTransform? Icon;

    /// <summary>The marker's picture inside <see cref="Icon"/>, moved off the bar's line when markers overlap; none: it stays.</summary>
    public RectTransform? Face;
}

/// <summary>
/// The race progress bar: one marker per racer, placed along the bar by progress fraction, and the player's place
/// beside it. Bots' markers that would cover each other (or the player's) step off the line, up or down.
/// </summary>
public class ProgressOfLevelUI : Behaviour
{
    /// <summary>How far a marker steps off the line per lane, as a share of its size.</summary>
    public const float LaneStep = 0.6f;

    private ProgressOfLevelUIParts _parts = null!;

    public void Bind(ProgressOfLevelUIParts parts) => _parts = parts;

    protected override void Awake() => Binding.Require(_parts, this);

    [RuntimeState] private float _progressWidth;
    [RuntimeState] private RaceStandings? _standings;
    [RuntimeState] private float[] _distances = [];
    [RuntimeState] private float[] _xs = [];
    [RuntimeState] private bool[] _pinned = [];
    [RuntimeState] private int[] _lanes = [];
    [RuntimeState] private int[] _byX = [];

    public float ProgressWidth => _progressWidth;

    /// <summary>The racers' places; racer i is member i.</summary>
    public RaceStandings Standings => _standings ??= new RaceStandings(_parts.Members.Length);

    /// <summary>The place the HUD shows for the player ("2nd / 4"); empty without a player.</summary>
    public string PlaceShown => _parts.Place.Value;

    protected override void Start()
    {
        _progressWidth = _parts.Progress.Rect.Width;
        var n = _parts.Members.Length;
        _distances = new float[n];
        _xs = new float[n];
        _pinned = new bool[n];
        _lanes = new int[n];
        _byX = new int[n];
        for (var i = 0; i < n; i++) _pinned[i] = _parts.Members[i].TransformationControl is { IsPlayer: true };
        ShowPlace();
    }

    /// <summary>Places the member's marker: 0 is the bar's left end, 1 its right end; beyond either end it keeps going.</summary>
    public void UpdatePosition(Member member, float distance)
    {
        if (member?.Icon is not { } icon) return;
        var position = icon.AnchoredPosition;
        icon.AnchoredPosition = new Vector2(_progressWidth * distance - _progressWidth / 2f, position.Y);
        var i = Array.IndexOf(_parts.Members, member);
        if (i >= 0 && i < _distances.Length) _distances[i] = distance;
    }

    protected override void LateUpdate()
    {
        var members = _parts.Members;
        if (_distances.Length != members.Length) return;
        Standings.Update(_distances);
        ShowPlace();
        for (var i = 0; i < members.Length; i++) _xs[i] = members[i].Icon?.AnchoredPosition.X ?? 0f;
        AssignLanes(_xs, _pinned, GameScreensBuilder.MarkerSize, _lanes, _byX);
        for (var i = 0; i < members.Length; i++)
        {
            if (members[i].Face is { } face) face.AnchoredPosition = LaneOffset(_lanes[i], GameScreensBuilder.MarkerSize);
        }
    }

    private void ShowPlace()
    {
        var player = Array.FindIndex(_parts.Members, m => m.TransformationControl is { IsPlayer: true });
        var caption = player >= 0 ? Standings.CaptionOf(player) : "";
        if (!ReferenceEquals(_parts.Place.Value, caption)) _parts.Place.Value = caption;
    }

    /// <summary>Where a marker's picture sits for its lane: just above or below the line, and from the third lane on beside it as well.</summary>
    public static Vector2 LaneOffset(int lane, float size)
    {
        var side = MathF.Sign(lane);
        var beside = Math.Max(0, Math.Abs(lane) - 1);
        return new Vector2(side * beside * size, side * size * LaneStep);
    }

    /// <summary>
    /// Gives each marker a lane (0 on the line, then 1, -1, 2, -2, ...) so that no two markers closer than
    /// <paramref name="size"/> along the bar share one; pinned markers (the player's) keep lane 0 and the others
    /// make way for them. <paramref name="order"/> is scratch space of the same length.
    /// </summary>
    public static void AssignLanes(ReadOnlySpan<float> xs, ReadOnlySpan<bool> pinned, float size, Span<int> lanes, Span<int> order)
    {
        var n = xs.Length;
        for (var i = 0; i < n; i++) order[i] = i;
        // Pinned first, then along the bar from the left; an insertion sort keeps equal ones in member order.
        for (var k = 1; k < n; k++)
        {
            var m = order[k];
            var j = k - 1;
            while (j >= 0 && Before(m, order[j], xs, pinned))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = m;
        }
        for (var k = 0; k < n; k++)
        {
            var m = order[k];
            if (pinned[m])
            {
                lanes[m] = 0;
                continue;
            }
            for (var step = 0; ; step++)
            {
                var lane = (step + 1) / 2 * (step % 2 == 1 ? 1 : -1);
                var free = true;
                for (var p = 0; p < k && free; p++)
                {
                    var other = order[p];
                    if (lanes[other] == lane && MathF.Abs(xs[other] - xs[m]) < size) free = false;
                }
                if (!free) continue;
                lanes[m] = lane;
                break;
            }
        }
    }

    private static bool Before(int a, int b, ReadOnlySpan<float> xs, ReadOnlySpan<bool> pinned) =>
        pinned[a] != pinned[b] ? pinned[a] : xs[a] < xs[b];
}

/// <summary>The bar's rectangle (markers are its children, anchored at its centre), its racers and the label of the player's place.</summary>
public sealed record ProgressOfLevelUIParts
{
    public required RectTransform Progress { get; init; }
    public required Member[] Members { get; init; }
    public required Text Place { get; init; }
}
