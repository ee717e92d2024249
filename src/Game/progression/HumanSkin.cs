
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;

namespace TerraRace.Game.Progression;

/// <summary>The runner's skin: while the game is in the menu it plays one of four idle animations, picked per skin.</summary>
public class HumanSkin : Skin
{
    public const string STAY = "Stay";
    public const string STAY_HAPPY = "Stay_Happy";
    public const string STAY_BREATHING = "Stay_Breathing";
    public const string STAY_SAD = "Stay_Sad";

    /// <summary>The animator bools of the idle animations, one per animation.</summary>
    public readonly string[] STAY_ANIMATIONS;

    [RuntimeState] private string? _currentAnimation;

    public HumanSkin() => STAY_ANIMATIONS = [STAY, STAY_HAPPY, STAY_BREATHING, STAY_SAD];

    /// <summary>The idle animation this skin plays; picked when the skin is created.</summary>
    public string? CurrentAnimation => _currentAnimation;

    /// <summary>When the skin is created: the idle animation is picked and follows the game status from now on.</summary>
    protected override void Awake()
    {
        _currentAnimation = GetRandomStayAnimation();
        SetStayAnim(GameStatus.Status == EGameStatus.Menu);
        GameStatus.Changed += _onStatus ??= GameStatus_Changed;
    }

    // Made once: the runner is woken again each time a racer takes its kept runner back.
    [RuntimeState] private Action<EGameStatus>? _onStatus;

    /// <summary>An animator starts over with default parameters when it is enabled again (after a box clip hid the runner).</summary>
    protected override void OnEnable() => SetStayAnim(GameStatus.Status == EGameStatus.Menu);

    protected override void OnDestroy() => GameStatus.Changed -= _onStatus;

    public void SetStayAnim(bool on)
    {
        if (_currentAnimation is not null) _anim?.SetBool(_currentAnimation, on);
    }

    private string GetRandomStayAnimation() => STAY_ANIMATIONS[Random.Range(0, STAY_ANIMATIONS.Length)];

    private void GameStatus_Changed(EGameStatus status) => SetStayAnim(status == EGameStatus.Menu);
}
