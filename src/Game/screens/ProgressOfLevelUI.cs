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
}

/// <summary>The race progress bar: one marker per racer, placed along the bar by progress fraction.</summary>
public class ProgressOfLevelUI : Behaviour
{
    /// <summary>The bar's rectangle; markers are its children, anchored at its centre.</summary>
    private RectTransform _progress = null!;

    public void Bind(RectTransform progress) => _progress = progress;

    protected override void Awake() => Binding.Require(_progress, this);

    [RuntimeState] private float _progressWidth;

    public float ProgressWidth => _progressWidth;

    protected override void Start() => _progressWidth = _progress.Rect.Width;

    /// <summary>Places the member's marker: 0 is the bar's left end, 1 its right end; beyond either end it keeps going.</summary>
    public void UpdatePosition(Member member, float distance)
    {
        if (member?.Icon is not { } icon) return;
        var position = icon.AnchoredPosition;
        icon.AnchoredPosition = new Vector2(_progressWidth * distance - _progressWidth / 2f, position.Y);
    }
}
