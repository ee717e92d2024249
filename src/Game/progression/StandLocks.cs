using System.Globalization;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Progression;

/// <summary>
/// The garage's padlocks: every transport the level counter has not opened yet stands under a lock that says which
/// level opens it. The locks follow their stands across the screen as the carousel slides.
/// </summary>
public class StandLocks : Behaviour
{
    /// <summary>Height over a stand, units, where its lock hangs: about the middle of the transport on it.</summary>
    public const float LockHeight = 1.7f;

    private StandLocksParts _parts = null!;

    public void Bind(StandLocksParts parts) => _parts = parts;

    [RuntimeState] private List<(TransportItem Slot, RectTransform Badge, int Level)>? _locks;

    protected override void Awake() => Binding.Require(_parts, this);

    /// <summary>The completed-level count that opens a transport, as the unlock schedule reads it; none when it is open.</summary>
    public static int? OpensAt(ETransportType type, IReadOnlyList<LevelToOpen> schedule, int completedLevels)
    {
        ArgumentNullException.ThrowIfNull(schedule);
        foreach (var entry in schedule)
        {
            if (entry is not null && entry.Transport == type) return completedLevels >= entry.Level ? null : entry.Level;
        }
        return null;
    }

    /// <summary>Each locked stand and the level its lock names, in carousel order.</summary>
    public IReadOnlyList<(TransportItem Slot, int Level)> Locked => _locks is null ? [] : [.. _locks.Select(l => (l.Slot, l.Level))];

    /// <summary>The lock over a stand, if it has one.</summary>
    public RectTransform? LockOf(TransportItem slot) => _locks?.Find(l => l.Slot == slot).Badge;

    // The slots are made on the carousel's first frame; the locks once they are there.
    protected override void LateUpdate()
    {
        if (_locks is null)
        {
            if (_parts.Carousel.Transports.Count == 0) return;
            Build();
        }
        var layer = GetComponent<RectTransform>()!.Rect;
        foreach (var (slot, badge, _) in _locks!)
        {
            var at = _parts.Camera.WorldToViewportPoint(slot.Transform.Position + new Vector3(0f, LockHeight, 0f));
            var visible = at.Z > 0f && at.X is > -0.2f and < 1.2f;
            badge.GameObject.SetActive(visible);
            if (visible) badge.AnchoredPosition = new Vector2(at.X * layer.Width, at.Y * layer.Height);
        }
    }

    private void Build()
    {
        _locks = [];
        var completed = Prefs.GetCount(GameFlow.LevelController.CurrentLevelKey);
        foreach (var slot in _parts.Carousel.Transports)
        {
            if (slot.Skin is not { } skin || OpensAt(skin.TransportType, _parts.Schedule, completed) is not { } level) continue;
            _locks.Add((slot, BuildBadge(level), level));
        }
    }

    // A padlock drawn from plain rectangles: the shackle's two legs and bar over the body, the level under it.
    private RectTransform BuildBadge(int level)
    {
        var badge = ScreenWidgets.Node(GameObject, "Lock", r => r.Place(Vector2.Zero, Vector2.Zero, new Vector2(150f, 150f)));
        var ink = Color.FromHex("#2B3140");
        var steel = Color.FromHex("#C9CED8");
        ScreenWidgets.Fill(ScreenWidgets.Node(badge, "Shackle left", r => r.Place(new Vector2(0.5f, 1f), new Vector2(-24f, -8f), new Vector2(12f, 44f), new Vector2(0.5f, 1f))), steel);
        ScreenWidgets.Fill(ScreenWidgets.Node(badge, "Shackle right", r => r.Place(new Vector2(0.5f, 1f), new Vector2(24f, -8f), new Vector2(12f, 44f), new Vector2(0.5f, 1f))), steel);
        ScreenWidgets.Fill(ScreenWidgets.Node(badge, "Shackle top", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(60f, 12f), new Vector2(0.5f, 1f))), steel);
        var body = ScreenWidgets.Node(badge, "Body", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(84f, 62f), new Vector2(0.5f, 1f)));
        ScreenWidgets.Fill(body, GameEconomyScreens.Gold);
        ScreenWidgets.Fill(ScreenWidgets.Node(body, "Keyhole", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(12f, 26f))), ink);
        var plate = ScreenWidgets.Node(badge, "Level plate", r => r.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(150f, 36f), new Vector2(0.5f, 0f)));
        ScreenWidgets.Fill(plate, ScreenWidgets.Shade);
        ScreenWidgets.Label(plate, "Level", string.Format(CultureInfo.InvariantCulture, ScreenTexts.OpensAtLevel, level), 22f, ScreenWidgets.Paper, TextAnchor.MiddleCenter, r => r.StretchFull());
        return badge.GetComponent<RectTransform>()!;
    }
}

/// <summary>The carousel whose stands get locks, the camera that shows them, and the unlock schedule.</summary>
public sealed record StandLocksParts
{
    public required TransitionTransports Carousel { get; init; }
    public required Camera Camera { get; init; }
    public required IReadOnlyList<LevelToOpen> Schedule { get; init; }
}
