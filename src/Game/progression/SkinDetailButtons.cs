using TerraRace.Engine;
using TerraRace.Engine.Rendering;

namespace TerraRace.Game;

/// <summary>
/// The garage's row of detail buttons for the centred skin, rebuilt on every selection. Buying takes the coins,
/// plays the confetti, switches the detail on, saves and flashes it gold; a bought detail's button switches it.
/// </summary>
public class SkinDetailButtons : Behaviour
{
    // Set in the scene.
    internal TransitionTransports? _transitionMenues;
    internal SkinDetailButton? _skinDetailButtonPrefab;
    internal SaveManager? _saveManager;
    internal Coins? _coins;
    internal ParticleEffect[] _confetties = [];
    internal Material? _goldMaterial;

    [field: RuntimeState] public SkinDetailButton[] Buttons { get; private set; } = [];

    /// <summary>Raised after a new row is built.</summary>
    public event Action? Created;

    protected override void OnEnable()
    {
        if (_transitionMenues is not null) _transitionMenues.TransportChanged += Create;
    }

    protected override void OnDisable()
    {
        if (_transitionMenues is not null) _transitionMenues.TransportChanged -= Create;
    }

    public void Create(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        Clear();
        var details = skin.SkinDetails;
        Buttons = new SkinDetailButton[details.Count];
        if (_skinDetailButtonPrefab is not null)
        {
            for (var i = 0; i < details.Count; i++)
            {
                var button = Instantiate(_skinDetailButtonPrefab, Transform);
                button.GameObject.Name = $"Detail {details[i].Title}";
                if (button.BuyButton is { } buy) buy.GameObject.Name = $"Buy {details[i].Title}";
                button.Init(details[i], Selected, Bought);
                Buttons[i] = button;
            }
        }
        // The row is laid out now, so a hint can point at a button at once.
        GetComponent<HorizontalCards>()?.Arrange();
        Created?.Invoke();
    }

    /// <summary>Switches a bought detail on or off and saves; an unbought one is left alone.</summary>
    public void Selected(SkinDetail detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        if (!detail.IsBought) return;
        if (detail.IsActive) detail.UnSelect();
        else detail.Select();
        _saveManager?.Save();
    }

    /// <summary>Buys a detail the wallet can pay for; a detail already bought is not sold twice.</summary>
    public void Bought(SkinDetail detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        if (_coins is null || detail.IsBought || _coins.Count < detail.Cost) return;
        _coins.DecreaseOn(detail.Cost);
        detail.Buy();
        PlayConfetties();
        Selected(detail);
        if (_goldMaterial is not null) detail.StartMaterialAnimating(_goldMaterial);
    }

    private void Clear()
    {
        foreach (var button in Buttons)
        {
            if (!button.Alive()) continue;
            // Hidden at once, so the new row is laid out without it; the object goes at the end of the frame.
            button.GameObject.SetActive(false);
            Destroy(button.GameObject);
        }
        Buttons = [];
    }

    private void PlayConfetties()
    {
        foreach (var confetti in _confetties)
        {
            if (confetti.Alive()) confetti.Play();
        }
    }
}
