using System.Collections;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Progression;

/// <summary>
/// The garage carousel, on the container that slides: one slot per skin template, its children, spaced along the
/// container's local x. The selected slot is brought to the centre by a smooth motion; a drag picks the nearest slot.
/// </summary>
public class TransitionTransports : Behaviour
{
    /// <summary>The centring motion stops and snaps once this close along x.</summary>
    public const float SnapDistance = 0.01f;

    // Set in the scene.
    public float _harshness = 6f;

    private TransportItem _transportItemPrefab = null!;
    private Skin[] _skinPrefabs = null!;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "IDE1006", Justification = "The garage's save manager keeps its established name.")]
    private SaveManager saveManager = null!;

    /// <summary>Distance between neighbouring slots along the container's local x, units.</summary>
    public float _spacing = 6f;

    [RuntimeState] internal TransportItem[] _transports = [];
    [RuntimeState] private Routine? _setMenuCoroutine;
    [RuntimeState] private int _indexOfTransport;

    [field: RuntimeState] public TransportItem? CurrentTransport { get; private set; }

    /// <summary>Told the skin of every newly selected slot.</summary>
    public event Action<Skin>? TransportChanged;

    public IReadOnlyList<TransportItem> Transports => _transports;

    public int IndexOfTransport => _indexOfTransport;

    /// <summary>The centring motion is under way.</summary>
    public bool IsCentring => _setMenuCoroutine is { IsRunning: true };

    /// <summary>A new array with each slot's skin, in slot order.</summary>
    public Skin[] Skins => [.. _transports.Select(t => t.Skin).OfType<Skin>()];

    public bool IsFirst => _indexOfTransport == 0;

    public bool IsLast => _transports.Length > 0 && _indexOfTransport + 1 == _transports.Length;

    /// <summary>The slot template, one skin template per slot, and the save their details are read from.</summary>
    public void Bind(TransitionTransportsParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        _transportItemPrefab = parts.TransportItemPrefab;
        _skinPrefabs = parts.SkinPrefabs;
        saveManager = parts.SaveManager;
    }

    protected override void Awake() => Binding.Require(saveManager, this);

    protected override void Start()
    {
        saveManager.Init();
        SpawnTransports();
        UiSystem.For(Runtime).ForceUpdateCanvases();
        if (_transports.Length > 0) SetTransport(0);
    }

    public void SetTransport(int index)
    {
        if (index < 0 || index >= _transports.Length) return;
        _indexOfTransport = index;
        StopSettingsMenu();
        var slot = _transports[index];
        if (slot.Skin is { } skin) TransportChanged?.Invoke(skin);
        _setMenuCoroutine = StartRoutine(SetMenuCoroutine(slot));
    }

    public void SetNextTransport()
    {
        var at = Array.IndexOf(_transports, CurrentTransport);
        if (at < 0 || at + 1 >= _transports.Length) return;
        SetTransport(at + 1);
    }

    public void SetPreviousTransport()
    {
        var at = Array.IndexOf(_transports, CurrentTransport);
        if (at <= 0) return;
        SetTransport(at - 1);
    }

    public void OnBeginDrag() => StopSettingsMenu();

    public void OnDrag() => _indexOfTransport = FindNearestTransportIndex();

    public void OnEndDrag() => SetTransport(_indexOfTransport);

    /// <summary>Moves the container toward the slot's place at the centre, a share of the way each frame.</summary>
    public IEnumerator SetMenuCoroutine(TransportItem slot)
    {
        CurrentTransport = slot;
        var start = Transform.LocalPosition;
        var target = new Vector3(-slot.Transform.LocalPosition.X, start.Y, start.Z);
        while (true)
        {
            var p = Transform.LocalPosition;
            if (MathF.Abs(p.X - target.X) <= SnapDistance)
            {
                Transform.LocalPosition = target;
                yield break;
            }
            Transform.LocalPosition = p + (target - p) * (_harshness * Time.DeltaTime);
            yield return null;
        }
    }

    private void StopSettingsMenu()
    {
        if (_setMenuCoroutine is null) return;
        StopRoutine(_setMenuCoroutine);
        _setMenuCoroutine = null;
    }

    /// <summary>
    /// The slot nearest the carousel's centre, closer than one spacing; the current slot counts as farther by a share
    /// of the best distance so far, so a short drag already reaches a neighbour. Slot 0 when none is close enough.
    /// </summary>
    private int FindNearestTransportIndex()
    {
        if (_transports.Length < 2) return 0;
        var best = MathF.Abs(_transports[0].Transform.Position.Z - _transports[1].Transform.Position.Z);
        var result = 0;
        var container = Transform.LocalPosition;
        for (var i = 0; i < _transports.Length; i++)
        {
            var slot = _transports[i];
            var d = (slot.Transform.LocalPosition + container).Length();
            if (slot == CurrentTransport) d += best / 1.2f;
            if (d < best)
            {
                best = d;
                result = i;
            }
        }
        return result;
    }

    private void SpawnTransports()
    {
        var slots = new List<TransportItem>(_skinPrefabs.Length);
        foreach (var template in _skinPrefabs)
        {
            var slot = Instantiate(_transportItemPrefab, Transform);
            slot.Transform.LocalPosition = _transportItemPrefab.Transform.LocalPosition + new Vector3(slots.Count * _spacing, 0f, 0f);
            slot.Init(template);
            slot.Skin!.Load(saveManager);
            slots.Add(slot);
        }
        _transports = [.. slots];
    }
}

/// <summary>What the garage carousel is built with.</summary>
public sealed record TransitionTransportsParts
{
    public required TransportItem TransportItemPrefab { get; init; }

    /// <summary>The skins shown, one slot each, in carousel order.</summary>
    public required Skin[] SkinPrefabs { get; init; }

    public required SaveManager SaveManager { get; init; }
}
