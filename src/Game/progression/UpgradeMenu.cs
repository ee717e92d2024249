using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;
using TerraRace.Game.Cues;

namespace TerraRace.Game.Progression;

/// <summary>
/// The main menu's speed shop: three cards, each selling the next level of an unlocked transport that is not at its
/// top level yet. A purchase charges, raises the level, plays the card's animation and then moves the card on.
/// </summary>
public class UpgradeMenu : Behaviour
{
    public const int CardCount = 3;

    /// <summary>Random picks per card slot and transport before the slot is left empty.</summary>
    public const int AttemptsPerTransport = 10;

    private UpgradeMenuParts _parts = null!;

    public void Bind(UpgradeMenuParts parts) => _parts = parts;

    internal UpgradeMenuParts Parts => _parts;

    protected override void Awake() => Binding.Require(_parts, this);

    [RuntimeState] private Transport?[] _transports = [];
    [RuntimeState] private UpgradeItemUI?[] _upgradeItemsUI = [];

    /// <summary>The cards by slot; an empty slot is null.</summary>
    public IReadOnlyList<UpgradeItemUI?> Cards => _upgradeItemsUI;

    protected override void Start() => Init();

    public void Init()
    {
        _upgradeItemsUI = new UpgradeItemUI?[CardCount];
        _transports = _parts.LevelController.DataConverter.GetAllTransports();
        var n = _transports.Length;
        for (var slot = 0; slot < CardCount; slot++)
        {
            for (var attempt = 0; attempt < AttemptsPerTransport * n; attempt++)
            {
                var transport = GetRandomTransport();
                if (transport is null || !CanSpawn(transport)) continue;
                _upgradeItemsUI[slot] = CreateUpgradeItem(transport, slot);
                break;
            }
        }
        if (_upgradeItemsUI[0] is null) _parts.Title.GameObject.SetActive(false);
    }

    private Transport? GetRandomTransport() => _transports[Random.Range(0, _transports.Length)];

    private bool CanSpawn(Transport transport)
    {
        var t = transport.Type;
        if (IsCreated(t)) return false;
        if (!_parts.OpeningTransports.IsOpen(t)) return false;
        return Level(t) < TopLevel(t);
    }

    private bool IsCreated(ETransportType transportType)
    {
        foreach (var card in _upgradeItemsUI)
        {
            if (card is not null && card.TransportType == transportType) return true;
        }
        return false;
    }

    private UpgradeItemUI CreateUpgradeItem(Transport transport, int slot)
    {
        var card = Instantiate(_parts.UpgradeItemPrefab, _parts.CardRow);
        card.GameObject.Name = $"Card {slot}";
        card.Init(OnUpgradeClicked, transport.Type);
        UpdateUI(card);
        return card;
    }

    private void UpdateUI(UpgradeItemUI card)
    {
        var transport = GetTransport(card.TransportType);
        var balance = _parts.Coins.Count;
        if (transport?.Upgrade is { } table)
        {
            var level = Level(card.TransportType);
            var row = table.GetNextUpgrade(level);
            card.SetUI(level + 1, transport.Skin?.Icon, row.Value, row.Cost, balance >= row.Cost);
            if (level >= table.GetMaxLevel()) card.SetMaxLevel();
        }
        foreach (var other in _upgradeItemsUI)
        {
            if (other is not null) other.SetCanUpgrade(balance >= other.Cost);
        }
    }

    /// <summary>The coins and the new level are stored in one write, so neither reaches the disk without the other.</summary>
    private void OnUpgradeClicked(UpgradeItemUI card, ETransportType transportType, int cost)
    {
        if (_parts.Coins.Count < cost) return;
        var level = Level(transportType);
        if (level >= TopLevel(transportType))
        {
            // Reached meanwhile (a level stored past the table's top): the card says so and takes nothing.
            UpdateUI(card);
            return;
        }
        _parts.Coins.DecreaseOn(cost);
        _parts.UpgradesOfPlayer.SetLevel(transportType, level + 1);
        Prefs.Save();
        GameCues.For(Runtime).Raise(Cue.UpgradeBought, card.GameObject, level + 1, isPlayer: true);
        card.ActiveAnimation(() => ChangeUpgradeUI(card));
    }

    private void ChangeUpgradeUI(UpgradeItemUI card)
    {
        foreach (var transport in _transports)
        {
            if (transport is null || !CanSpawn(transport)) continue;
            card.Init(OnUpgradeClicked, transport.Type);
            break;
        }
        UpdateUI(card);
    }

    private Transport? GetTransport(ETransportType transportType) => Array.Find(_transports, t => t is not null && t.Type == transportType);

    /// <summary>The stored level, held within the transport's table: a level past the top reads as the top.</summary>
    private int Level(ETransportType transportType) => Math.Min(_parts.UpgradesOfPlayer.GetLevel(transportType), TopLevel(transportType));

    private int TopLevel(ETransportType transportType) => GetTransport(transportType)?.Upgrade?.GetMaxLevel() ?? 0;
}

/// <summary>What the speed shop sells from and to: the speed levels, the wallet, the unlock schedule, the card template and row.</summary>
public sealed record UpgradeMenuParts
{
    public required UpgradesOfPlayer UpgradesOfPlayer { get; init; }
    public required Coins Coins { get; init; }

    /// <summary>Only transports already open are offered.</summary>
    public required OpeningTansport OpeningTransports { get; init; }
    public required LevelController LevelController { get; init; }
    public required UpgradeItemUI UpgradeItemPrefab { get; init; }

    /// <summary>The heading, hidden when there is nothing to sell.</summary>
    public required Image Title { get; init; }

    /// <summary>Where the cards are placed, side by side.</summary>
    public required Transform CardRow { get; init; }
}
