using System.Globalization;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Screens;

/// <summary>
/// The fail screen: how far the player had come when the winner crossed, a tip for the ground where the most time
/// went, retry (the same level, started at once) and home (the same level, on the menu).
/// </summary>
public class FailMenu : Behaviour
{
    private FailMenuParts _parts = null!;

    public void Bind(FailMenuParts parts) => _parts = parts;

    protected override void Awake() => Binding.Require(_parts, this);

    protected override void OnEnable()
    {
        _parts.Reached.Value = ReachedText(_parts.Record.Reached);
        var tip = TipText(_parts.Record.Ground);
        _parts.Tip.Value = tip ?? "";
        _parts.Tip.GameObject.SetActive(tip is not null);
    }

    /// <summary>"You reached 73 %": whole percents, never rounded up to a finish the player did not reach.</summary>
    public static string ReachedText(float reached) =>
        string.Format(CultureInfo.InvariantCulture, ScreenTexts.Reached, (int)MathF.Floor(Math.Clamp(reached, 0f, 1f) * 100f));

    /// <summary>The ride to take on the ground where the most time went; none when no time went anywhere.</summary>
    public static string? TipText(GroundTimes ground)
    {
        ArgumentNullException.ThrowIfNull(ground);
        if (ground.MostLost is not { } lost) return null;
        return string.Format(CultureInfo.InvariantCulture, ScreenTexts.Tip, ScreenTexts.TransportName(lost.Suited), ScreenTexts.GroundName(lost.Ground));
    }

    public void OnRestartButtonClicked()
    {
        if (Runtime.ActiveScene is not { } scene) return;
        RaceRestart.Ask(Runtime);
        Runtime.LoadScene(scene.Name);
    }

    public void OnHomeButtonClicked()
    {
        if (Runtime.ActiveScene is { } scene) Runtime.LoadScene(scene.Name);
    }
}

/// <summary>The race the fail screen tells of, and its two lines.</summary>
public sealed record FailMenuParts
{
    public required RaceRecord Record { get; init; }
    public required Text Reached { get; init; }
    public required Text Tip { get; init; }
}
