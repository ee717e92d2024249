/*
 * Plays a transport's box or unbox clip and reports its end through EndAnimation. Box and UnBox
 * share one callback field, so a second call before the end replaces the first callback.
 */
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Progression;

namespace TerraRace.Game.Transformation;

/// <summary>The box and unbox animation of a transport; the clips call <see cref="EndAnimation"/> when they end.</summary>
public abstract class Transformation : Behaviour
{
    public const string BOX = "Box";
    public const string UNBOX = "UnBox";

    public Animator? _anim;
    [RuntimeState] private Action? _onComplete;
    [RuntimeState] protected Skin? _skin;

    public virtual void Init(Skin? skin) => _skin = skin;

    /// <summary>
    /// Clears the callback and skin so that a respawned instance does not carry them over from
    /// earlier use.
    /// </summary>
    protected override void OnRespawned(Component template)
    {
        _onComplete = null;
        _skin = null;
    }

    public abstract void SetMaterial(Material material);

    public virtual void Box(Action? onComplete)
    {
        _onComplete = onComplete;
        _anim?.SetTrigger(BOX);
    }

    public virtual void UnBox(Action? onComplete)
    {
        _onComplete = onComplete;
        _anim?.SetTrigger(UNBOX);
    }

    /// <summary>
    /// The callback stays stored after it runs, so another call would run it again.
    /// </summary>
    public virtual void EndAnimation() => _onComplete?.Invoke();
}
