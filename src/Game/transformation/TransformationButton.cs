using System.Collections;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Transformation;

/// <summary>
/// One button of the bar: shuffles through random transport icons, settles on its own transport and from then on
/// switches the player to it when tapped.
/// </summary>
public class TransformationButton : Behaviour
{
    /// <summary>Seconds each shuffled icon stays.</summary>
    public const float ShuffleStep = 0.1f;

    // Set in the template.
    internal Image? _icon;
    internal Text? _keyLabel;

    [RuntimeState] private LevelController? _levelController;
    [RuntimeState] private TransformationControl? _player;
    [RuntimeState] private Transport? _transport;
    [RuntimeState] private bool _completed;

    /// <summary>Raised once, when the shuffle ends.</summary>
    public event Action? Completed;

    public Transport? Transport => _transport;

    /// <summary>The shuffle has ended and taps switch the transport.</summary>
    public bool IsCompleted => _completed;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The tap binding: taps (and the button's shortcut key) come here.</summary>
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnTrasformationClicked);

    /// <summary>Binds the button and starts its shuffle.</summary>
    public void Init(Transport transport, TransformationControl? player, LevelController? levelController)
    {
        _transport = transport;
        _player = player;
        _levelController = levelController;
        StartRoutine(Shuffle(() => Complete(transport.Skin?.Icon)));
    }

    internal void SetKey(string label)
    {
        if (_keyLabel is not null) _keyLabel.Value = label;
    }

    public void OnTrasformationClicked()
    {
        if (!_completed || _transport is null) return;
        _player?.ChangeTransport(_transport);
    }

    private IEnumerator Shuffle(Action complete)
    {
        var all = (_levelController?.DataConverter.GetAllTransports() ?? []).OfType<Transport>().ToArray();
        var shown = _transport;
        for (var i = 0; i < all.Length; i++)
        {
            var pick = all[Random.Range(0, all.Length)];
            if (shown is not null && Array.Exists(all, t => t.Type != shown.Type))
            {
                while (pick.Type == shown.Type) pick = all[Random.Range(0, all.Length)];
            }
            shown = pick;
            ShowIcon(pick.Skin?.Icon);
            yield return new WaitForSeconds(ShuffleStep);
        }
        complete();
    }

    private void Complete(ISpriteSource? sprite)
    {
        _completed = true;
        ShowIcon(sprite);
        Completed?.Invoke();
    }

    private void ShowIcon(ISpriteSource? sprite)
    {
        if (_icon is not null) _icon.Sprite = sprite;
    }
}
