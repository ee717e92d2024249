
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Screens;
using TerraRace.Game.Transformation;

namespace TerraRace.App;

/// <summary>
/// The reactive player: a person who looks at the screen. They see the stretch of ground their racer has just
/// run onto (its look tells which ride it wants) and tap that ride's button a human reaction time later; they
/// never look ahead of the racer. When the help hand shows they tap it, a reaction time after it appeared.
/// </summary>
public sealed partial class RaceDriver
{
    /// <summary>Bounds of the reaction time, in game seconds.</summary>
    public const float ReactionMin = 0.3f;
    public const float ReactionMax = 0.7f;

    /// <summary>How long the reactive player waits for a tap to show before tapping the same button again.</summary>
    public const float ReactiveRetap = 1.5f;

    private readonly List<(Terrain Ground, float Start)> _stretches = [];
    private long _stretchesReadAt = -1;
    private float _reachedStretch = float.NegativeInfinity;
    private Terrain? _seen;
    private double _reactAt = double.NaN;
    private double _hintAt = double.NaN;

    /// <summary>The ground the reactive player has seen their racer run onto last, if any.</summary>
    public Terrain? SeenGround => _seen;

    private void React(PlayerTransformationControl player, TransformationButtons bar, double now)
    {
        _hintAt = double.NaN;
        var ridden = player.Transport!;
        ReadStretches();
        // The racer is on new ground once its nose is.
        var (ground, start) = StretchAt(ridden.FrontZ());
        // Only ground further on than any seen before is news: a new ride appears half a unit back, maybe on the
        // stretch it has just left.
        if (ground is not null && start > _reachedStretch + 0.01f)
        {
            _reachedStretch = start;
            _seen = ground;
            _reactAt = now + _random.Range(ReactionMin, ReactionMax);
        }
        if (_seen is null || double.IsNaN(_reactAt) || now < _reactAt) return;
        var right = TransformationControl.PickTransport(_seen, player.OpenTransports);
        if (right is null || right.Type == ridden.Type) return;
        foreach (var button in bar.Get())
        {
            if (button.Transport?.Type != right.Type) continue;
            TapButton(button, now);
            _tapped = right.Type;
            // Tapped once for this ground; again only if no switch has come by then.
            _reactAt = now + ReactiveRetap;
            return;
        }
    }

    /// <summary>A switch has come: the reaction to the ground seen last is spent.</summary>
    private void Switched()
    {
        if (_policy == SimulationPolicy.Reactive) _reactAt = double.NaN;
    }

    /// <summary>The help hand is showing: tap it a reaction time after it appeared. True while it shows.</summary>
    private bool AnswerHint(HelpMenu hint, double now)
    {
        if (double.IsNaN(_hintAt)) _hintAt = now + _random.Range(ReactionMin, ReactionMax);
        if (now < _hintAt || hint.Hand?.RectTransform is not { } hand || _runtime.IsSceneLoadPending) return true;
        Tap(hand);
        _lastTap = now;
        _hintAt = double.NaN;
        return true;
    }

    /// <summary>The stretch of ground under <paramref name="z"/>: the one that starts last at or before it.</summary>
    private (Terrain? Ground, float Start) StretchAt(float z)
    {
        Terrain? under = null;
        var underStart = float.NegativeInfinity;
        foreach (var (ground, start) in _stretches)
        {
            if (start <= z && start > underStart && ground.Alive() && ground.GameObject.ActiveInHierarchy)
            {
                under = ground;
                underStart = start;
            }
        }
        return (under, underStart);
    }

    private void ReadStretches()
    {
        // The ground a piece shows begins where its stretch begins; the track is built when the level starts.
        var frame = _runtime.Time.FrameCount;
        if (_stretchesReadAt >= 0 && frame - _stretchesReadAt < 60) return;
        _stretchesReadAt = frame;
        _stretches.Clear();
        foreach (var ground in _runtime.FindObjectsOfType<Terrain>()) _stretches.Add((ground, ground.Transform.Position.Z));
    }
}
