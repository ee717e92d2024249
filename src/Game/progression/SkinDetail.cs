using System.Collections;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Game.Progression;

/// <summary>
/// An optional part of a skin that the player buys and switches on or off. Switching it can switch other details of
/// the same skin through three link lists; a bought detail flashes gold.
/// </summary>
public class SkinDetail : Behaviour
{
    public const int DefaultCost = 1500;

    /// <summary>Seconds of one flash and of the pause after it.</summary>
    public const float FlashHalfPeriod = 0.5f;

    /// <summary>Seconds the whole gold flash lasts.</summary>
    public const float FlashDuration = 3f;

    // Set in the template.
    public Sprite? _icon;
    public int _cost = DefaultCost;
    public SkinDetail[] _deactiveIfIActiveDetail = [];
    public SkinDetail[] _activeIfIActiveDetail = [];
    public SkinDetail[] _activeIfIDeactiveDetail = [];

    /// <summary>A name for the garage and the tables, e.g. "Spoiler".</summary>
    public string _title = "";

    [RuntimeState] public Renderer? _renderer;
    [RuntimeState] private Material? _ownMaterial;
    [RuntimeState] private Routine? _flash;

    /// <summary>The icon, drawn now if it was not yet.</summary>
    public Sprite? Icon => _icon?.Ready();
    public int Cost => _cost;
    public string Title => _title;
    public IReadOnlyList<SkinDetail> DeactiveIfIActiveDetail => _deactiveIfIActiveDetail;
    public IReadOnlyList<SkinDetail> ActiveIfIActiveDetail => _activeIfIActiveDetail;
    public IReadOnlyList<SkinDetail> ActiveIfIDeactiveDetail => _activeIfIDeactiveDetail;

    [field: RuntimeState] public bool IsActive { get; private set; }
    [field: RuntimeState] public bool IsBought { get; private set; }

    /// <summary>Told the new state after every switch on (true) or off (false).</summary>
    [field: RuntimeState] public Action<bool>? Selected { get; private set; }

    /// <summary>Told when the detail becomes bought.</summary>
    [field: RuntimeState] public Action? Bought { get; private set; }

    /// <summary>The gold flash is running on this detail.</summary>
    public bool IsFlashing => _flash is { IsRunning: true };

    protected override void OnRespawned(Component template)
    {
        (_renderer, _ownMaterial, _flash) = (null, null, null);
        (IsActive, IsBought, Selected, Bought) = (false, false, null, null);
    }

    public void Init(Action<bool>? selected, Action? opened)
    {
        Selected = selected;
        Bought = opened;
    }

    /// <summary>Switches the detail on, shows it and applies its links; runs in full even when it is already on.</summary>
    public void Select()
    {
        IsActive = true;
        Selected?.Invoke(true);
        GameObject.SetActive(true);
        DeactiveDetails(_deactiveIfIActiveDetail);
        ActiveDetails(_activeIfIActiveDetail);
    }

    /// <summary>
    /// Switches the detail off, hides it and switches on what returns in its place. A detail it switched on that is
    /// not bought goes off with it: a restart would not show it either, since only bought details are restored.
    /// </summary>
    public void UnSelect()
    {
        IsActive = false;
        Selected?.Invoke(false);
        GameObject.SetActive(false);
        foreach (var linked in _activeIfIActiveDetail)
        {
            if (linked.Alive() && linked != this && linked.IsActive && !linked.IsBought) linked.UnSelect();
        }
        ActiveDetails(_activeIfIDeactiveDetail);
    }

    /// <summary>Puts back a state taken before a change that could not be kept; nobody is told, the caller redraws.</summary>
    internal void Restore(bool bought, bool active, bool shown)
    {
        IsBought = bought;
        IsActive = active;
        GameObject.SetActive(shown);
    }

    /// <summary>Marks the detail bought; it stays switched as it was.</summary>
    public void Buy()
    {
        IsBought = true;
        Bought?.Invoke();
    }

    /// <summary>
    /// Starts the gold flash with <paramref name="material"/>, here and on the details this one switches on. A flash
    /// already running on a detail starts over, so its own material is never taken for gold. A hidden detail does
    /// not flash.
    /// </summary>
    public void StartMaterialAnimating(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (!GameObject.ActiveInHierarchy) return;
        if (_flash is { IsRunning: true })
        {
            StopRoutine(_flash);
            if (_renderer.Alive()) _renderer!.Material = _ownMaterial;
        }
        _flash = StartRoutine(MaterialAnimating(material));
    }

    /// <summary>
    /// Three flashes of half a second, each followed by half a second of the detail's own material; 3 s in all. The
    /// waits aim at fixed times from the start, so late frames do not stretch the flash.
    /// </summary>
    private IEnumerator MaterialAnimating(Material material)
    {
        _renderer = GetComponent<Renderer>();
        foreach (var linked in _activeIfIActiveDetail)
        {
            if (linked.Alive() && linked != this) linked.StartMaterialAnimating(material);
        }
        if (_renderer is null) yield break;
        _ownMaterial = _renderer.Material;
        var start = Time.Now;
        var step = 0;
        for (var t = FlashDuration; t > 0f; t -= 1f)
        {
            _renderer.Material = material;
            yield return new WaitForSeconds((float)(start + ++step * FlashHalfPeriod - Time.Now));
            _renderer.Material = _ownMaterial;
            yield return new WaitForSeconds((float)(start + ++step * FlashHalfPeriod - Time.Now));
        }
    }

    /// <summary>A flash cut short by hiding the detail leaves it in its own material, not gold.</summary>
    protected override void OnDisable()
    {
        if (_flash is not { IsRunning: true }) return;
        StopRoutine(_flash);
        if (_renderer.Alive()) _renderer!.Material = _ownMaterial;
    }

    private static void DeactiveDetails(SkinDetail[] list)
    {
        foreach (var detail in list)
        {
            if (detail.Alive()) detail.UnSelect();
        }
    }

    private static void ActiveDetails(SkinDetail[] list)
    {
        foreach (var detail in list)
        {
            if (detail.Alive()) detail.Select();
        }
    }
}
