using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;

namespace TerraRace.Game.Screens;

/// <summary>The pointing hand of the help overlay; tapping it runs the action it was given.</summary>
public class Hand_Help : Behaviour
{
    /// <summary>How far the hand bobs up and down, canvas units, and how fast (real time, so it moves while frozen).</summary>
    private const float BobHeight = 10f;
    private const float BobRate = 7f;

    [RuntimeState] public Action? OnComplete;
    [RuntimeState] private Vector2 _rest;
    [RuntimeState] private float _clock;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Where the fingertip points, in root-canvas units.</summary>
    public Vector2 PointedAt => _rest;

    /// <summary>How far inside the target's top edge the fingertip rests: the pointer stands above the target, not on it.</summary>
    public const float TipInside = 4f;

    /// <summary>Stores the action and moves the fingertip onto the middle of the target's top edge.</summary>
    public void SetTo(RectTransform? target, Action? onComplete)
    {
        OnComplete = onComplete;
        if (target is null || RectTransform is not { } rect) return;
        var area = target.CanvasRect;
        _rest = new Vector2(area.Center.X, area.YMax - TipInside);
        _clock = 0f;
        rect.AnchoredPosition = _rest;
    }

    /// <summary>The hand's own tap.</summary>
    public void OnClicked() => OnComplete?.Invoke();

    protected override void Update()
    {
        if (RectTransform is not { } rect) return;
        _clock += Time.UnscaledDeltaTime;
        rect.AnchoredPosition = _rest + new Vector2(0f, BobHeight * (0.5f + 0.5f * MathF.Sin(_clock * BobRate)));
    }
}
