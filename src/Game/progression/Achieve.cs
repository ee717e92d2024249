
using TerraRace.Engine.Storage;

namespace TerraRace.Game.Progression;

/// <summary>
/// A one-time achievement: the first time its condition holds when tried, its action runs and it is remembered in
/// the preferences store for good (1 under <see cref="Name"/>).
/// </summary>
public abstract class Achieve(Preferences prefs)
{
    private readonly Preferences _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));

    public abstract string Name { get; }

    protected Func<bool>? CheckRequirements { get; private set; }

    protected Action? OnComplete { get; private set; }

    public bool Completed
    {
        get => _prefs.GetInt(Name, 0) == 1;
        set => _prefs.SetInt(Name, value ? 1 : 0);
    }

    public void Init(Func<bool> checkRequirements, Action onComplete)
    {
        CheckRequirements = checkRequirements;
        OnComplete = onComplete;
    }

    public void TryComplete()
    {
        if (Completed) return;
        if (CheckRequirements is null || !CheckRequirements()) return;
        OnComplete?.Invoke();
        Completed = true;
    }
}

/// <summary>The main menu's garage hint, once the wallet holds 3000 coins.</summary>
public sealed class InvokeShop(Preferences prefs) : Achieve(prefs)
{
    public const int CoinsNeeded = 3000;

    public override string Name => "InvokeShop";
}

/// <summary>The garage's hint at the first unbought detail, once the wallet holds 3000 coins.</summary>
public sealed class OpenMetaAchieve(Preferences prefs) : Achieve(prefs)
{
    public const int CoinsNeeded = 3000;

    public override string Name => "OpenMetaAchieve";
}

/// <summary>The hang-glider lesson; used through its key by the player's controller.</summary>
public sealed class InvokeDeltaplanAchieve(Preferences prefs) : Achieve(prefs)
{
    public override string Name => "InvokeDeltaplanAchieve";
}
