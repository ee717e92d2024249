using System.Text;
using System.Text.Json;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Physics;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.App;

/// <summary>What a simulated race came to.</summary>
public sealed record SimulationResult(int Level, string Result, double Seconds, int Switches, IReadOnlyList<string> FinishOrder)
{
    /// <summary>The wallet once the win screen was left (with a reward choice); none otherwise.</summary>
    public int? Coins { get; init; }

    /// <summary>With --reward video: whether a video paid the reward (false: it was refused and the plain reward taken).</summary>
    public bool? Video { get; init; }

    /// <summary>Why the run did not go the way it was asked to (the chosen way out of the win screen); none when it did.</summary>
    public string? Error { get; init; }

    public const string Win = "Win";
    public const string Fail = "Fail";
    public const string Timeout = "Timeout";

    /// <summary>One JSON line: {"level","result","seconds","switches","finishOrder"}.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("level", Level);
            json.WriteString("result", Result);
            json.WriteNumber("seconds", Math.Round(Seconds, 2));
            json.WriteNumber("switches", Switches);
            json.WriteStartArray("finishOrder");
            foreach (var name in FinishOrder) json.WriteStringValue(name);
            json.WriteEndArray();
            if (Coins is { } coins) json.WriteNumber("coins", coins);
            if (Video is { } video) json.WriteBoolean("video", video);
            if (Error is { } error) json.WriteString("error", error);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>
/// Plays the real game scene the way a player would: presses the start button and taps transformation buttons
/// (and the help hand) through the UI's input path, never by calling the racers. Call <see cref="Step"/> after
/// every frame. It also notes the switches, the race time and the order in which racers cross the finish.
/// </summary>
public sealed partial class RaceDriver
{
    /// <summary>
    /// Seconds of driving before a piece at which the perfect player taps, on top of the time a tap takes to become
    /// a switch (measured; the box clip at first), so the old ride reaches the piece as the new one appears. At
    /// least <see cref="MinLead"/> units.
    /// </summary>
    public const float LeadSeconds = 0.15f;
    public const float MinLead = 1f;

    /// <summary>How long a tap is given to turn into a switch before the perfect player taps again.</summary>
    public const float SwitchPatience = 1.2f;

    /// <summary>Units ahead within which the perfect player keeps a ride that suits the next piece.</summary>
    public const float KeepAhead = 4f;

    /// <summary>How far ahead of where a new ride appears its body reaches when its template tells nothing.</summary>
    public const float SpawnReach = 2.2f;

    /// <summary>Game seconds without moving after which the racer counts as stuck and the perfect player taps regardless.</summary>
    public const float StillSeconds = 0.6f;

    /// <summary>Below this many units per second the racer is not moving.</summary>
    public const float StillSpeed = 0.3f;

    private readonly Runtime _runtime;
    private readonly SimulationPolicy _policy;
    private readonly RandomSource _random;
    private readonly List<string> _finishOrder = [];
    private readonly List<(Terrain Terrain, float Start, float End)> _pieces = [];
    private readonly Dictionary<ETransportType, float> _reach = [];
    private Transport? _lastTransport;
    private double _startedAt = double.NaN;
    private double _decidedAt = double.NaN;
    private double _nextRandomTap;
    private double _lastTap = double.NegativeInfinity;
    private ETransportType? _tapped;
    private long _piecesReadAt = -1;
    private float _lastZ = float.NaN;
    private double _lastZAt;
    private float _speed;
    private double _movingAt;
    private float _switchTime = TransformationContent.BoxClipLength;
    private Terrain? _committed;
    private Transport? _committedRide;
    private ETransportType? _committing;

    public RaceDriver(Runtime runtime, SimulationPolicy policy, int seed)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _policy = policy;
        _random = new RandomSource(seed);
        Ads = new SimulatedAds(runtime);
    }

    public GameScreens? Screens => _runtime.FindObjectOfType<GameScreens>();

    /// <summary>Answers the consent dialog and closes the ads the stand-in of the Google Play build draws.</summary>
    public SimulatedAds Ads { get; }

    public bool StartPressed { get; private set; }

    /// <summary>The race runs or has run (the buttons have shuffled in).</summary>
    public bool Started => !double.IsNaN(_startedAt);

    /// <summary>Game seconds since the race started, up to the result.</summary>
    public double RaceSeconds => !Started ? 0 : (Decided ? _decidedAt : _runtime.Time.Now) - _startedAt;

    public bool Decided => !double.IsNaN(_decidedAt);

    public EGameStatus Status => GameStatus.Status;

    public int Switches { get; private set; }

    /// <summary>While set, the player taps no transformation button (the frozen lesson is still answered).</summary>
    public bool Holding { get; set; }

    public IReadOnlyList<string> FinishOrder => _finishOrder;

    /// <summary>Taps the start button on the next frame.</summary>
    public void PressStart()
    {
        if (Screens?.StartButton is not { } start) throw new InvalidOperationException("The game scene has no start button.");
        Tap(start.GetComponent<RectTransform>()!);
        StartPressed = true;
    }

    /// <summary>Looks at the frame that has just run and queues the next taps.</summary>
    public void Step()
    {
        var now = _runtime.Time.Now;
        Ads.Step();
        WatchFinishLines();
        var player = _runtime.FindObjectOfType<PlayerTransformationControl>();
        if (player?.Transport is { } ridden)
        {
            if (_lastTransport is not null && ridden != _lastTransport)
            {
                Switches++;
                Switched();
                if (_tapped == ridden.Type && now - _lastTap < SwitchPatience) _switchTime += ((float)(now - _lastTap) - _switchTime) * 0.5f;
                _tapped = null;
                // A new ride starts half a unit back and from its own speed: measure it afresh.
                _lastZ = float.NaN;
                _speed = 0f;
                // The ride tapped for the piece ahead has come: hold on to that piece with it.
                if (_committed is not null && _committedRide is null && ridden.Type == _committing) _committedRide = ridden;
                else _committed = null;
            }
            _lastTransport = ridden;
            MeasureSpeed(ridden.Transform.Position.Z, now);
        }
        if (!Started && GameStatus.Status == EGameStatus.Game) _startedAt = now;
        if (Started && !Decided && GameStatus.Status is EGameStatus.Win or EGameStatus.Fail) _decidedAt = now;
        if (!Started || Decided || player?.Transport is null || _policy == SimulationPolicy.First) return;

        var screens = Screens;
        if (screens?.Help is { IsShown: true } help && _runtime.Time.TimeScale == 0f)
        {
            // The frozen lesson waits for a tap on the hand.
            if (help.Hand?.RectTransform is { } hand && !_runtime.IsSceneLoadPending) Tap(hand);
            return;
        }
        if (screens?.Buttons is not { } bar || Holding) return;
        if (_policy == SimulationPolicy.Reactive && screens.Help is { IsShown: true } hint && AnswerHint(hint, now)) return;
        switch (_policy)
        {
            case SimulationPolicy.Perfect:
                TapRightButton(player, bar, now);
                break;
            case SimulationPolicy.Reactive:
                React(player, bar, now);
                break;
            case SimulationPolicy.Random:
                if (now < _nextRandomTap) return;
                var buttons = bar.Get();
                if (buttons.Length > 0) TapButton(buttons[_random.Range(0, buttons.Length)], now);
                _nextRandomTap = now + _random.Range(1f, 3f);
                break;
        }
    }

    private void TapRightButton(PlayerTransformationControl player, TransformationButtons bar, double now)
    {
        var ridden = player.Transport!;
        ReadPieces();
        var z = ridden.Transform.Position.Z;
        var lead = MathF.Max(MinLead, _speed * (_switchTime + LeadSeconds));
        var (next, distance) = NextPiece(z);
        if (_committed is not null && (_committed != next || (_committedRide is not null && _committedRide != ridden))) _committed = null;
        // Once switched for the piece ahead, stay with it until the racer gets there (the new ride may be slower).
        var stuck = StandingStill(now);
        var target = _committed ?? (next is not null && distance <= lead ? next : PieceAt(z));
        // Stuck in a gap between two pieces' ground: what the piece just ahead needs.
        if (target is null && stuck && next is not null && distance <= KeepAhead) target = next;
        if (target is null) return;
        var right = TransformationControl.PickTransport(target, player.OpenTransports);
        // Stuck on the right ride for the map: do what the help arrow says, which knows the ground reported last;
        // stuck on that one too, take what the piece just ahead needs (a wall the map's ground ends against).
        if (stuck && right?.Type == ridden.Type) right = TransformationControl.PickTransport(player.LastTerrain, player.OpenTransports);
        if (stuck && right?.Type == ridden.Type && next is not null && distance <= KeepAhead) right = TransformationControl.PickTransport(next, player.OpenTransports);
        if (right is null || right.Type == ridden.Type) return;
        if (_tapped == right.Type && now - _lastTap < SwitchPatience) return;
        // Riding already what the piece just ahead needs (a car crawling out of the water): keep it.
        if (!stuck && target != next && next is not null && distance <= KeepAhead && TransformationControl.PickTransport(next, player.OpenTransports)?.Type == ridden.Type) return;
        // The new ride appears half a unit back and takes the ground under its front: wait while that is ground
        // it cannot move on, unless the racer is stuck anyway.
        var spawn = z - TransformationControl.SpawnBack;
        var fits = Carries(PieceAt(spawn + FrontReach(right)), target, right);
        if (!fits && !stuck) return;
        foreach (var button in bar.Get())
        {
            if (button.Transport?.Type != right.Type) continue;
            TapButton(button, now);
            _tapped = right.Type;
            if (target == next && !stuck)
            {
                _committed = next;
                _committedRide = null;
                _committing = right.Type;
            }
            return;
        }
    }

    /// <summary>How far ahead of its position a ride of this template reaches (its nose).</summary>
    private float FrontReach(Transport template)
    {
        if (_reach.TryGetValue(template.Type, out var reach)) return reach;
        reach = float.NegativeInfinity;
        foreach (var collider in template.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (!collider.IsTrigger) reach = MathF.Max(reach, collider.Bounds.Max.Z - template.Transform.Position.Z);
        }
        if (float.IsNegativeInfinity(reach)) reach = SpawnReach;
        _reach[template.Type] = reach;
        return reach;
    }

    private static bool Carries(Terrain? ground, Terrain target, Transport transport) =>
        ground is null || ground == target || ground.CanIRoad(transport) || Array.IndexOf(ground.TransportTypes, transport.Type) >= 0;

    private bool StandingStill(double now) => now - _movingAt >= StillSeconds;

    /// <summary>Forward speed in units per game second, smoothed over a few frames (transports report speed in different units).</summary>
    private void MeasureSpeed(float z, double now)
    {
        var dt = now - _lastZAt;
        if (!float.IsNaN(_lastZ) && dt > 0)
        {
            var v = (float)((z - _lastZ) / dt);
            if (MathF.Abs(v) < 200f) _speed += (v - _speed) * 0.3f;
        }
        if (_speed > StillSpeed || float.IsNaN(_lastZ)) _movingAt = now;
        if (dt > 0 || float.IsNaN(_lastZ))
        {
            _lastZ = z;
            _lastZAt = now;
        }
    }

    /// <summary>The nearest piece that starts ahead of <paramref name="z"/>, and how far ahead it starts.</summary>
    private (Terrain? Piece, float Distance) NextPiece(float z)
    {
        Terrain? next = null;
        var nextStart = float.PositiveInfinity;
        foreach (var (terrain, start, _) in _pieces)
        {
            if (start > z && start < nextStart)
            {
                next = terrain;
                nextStart = start;
            }
        }
        return (next, nextStart - z);
    }

    /// <summary>The piece under <paramref name="z"/>; where pieces overlap, the one that starts last.</summary>
    private Terrain? PieceAt(float z)
    {
        Terrain? under = null;
        var underStart = float.NegativeInfinity;
        foreach (var (terrain, start, end) in _pieces)
        {
            if (start <= z && z <= end && start > underStart)
            {
                under = terrain;
                underStart = start;
            }
        }
        return under;
    }

    private void ReadPieces()
    {
        // The track is built once the level starts; look again now and then in case it grows.
        var frame = _runtime.Time.FrameCount;
        if (_piecesReadAt >= 0 && frame - _piecesReadAt < 60) return;
        _piecesReadAt = frame;
        _pieces.Clear();
        foreach (var terrain in _runtime.FindObjectsOfType<Terrain>())
        {
            var collider = terrain.GetComponent<Collider>();
            if (collider is null) continue;
            var bounds = collider.Bounds;
            _pieces.Add((terrain, bounds.Min.Z, bounds.Max.Z));
        }
    }

    private void TapButton(TransformationButton button, double now)
    {
        if (button.RectTransform is not { } rect) return;
        Tap(rect);
        _lastTap = now;
    }

    private void Tap(RectTransform element) => Tap(_runtime, element);

    /// <summary>A click on <paramref name="element"/> through the UI's input path, as a player's tap.</summary>
    internal static void Tap(Runtime runtime, RectTransform element)
    {
        UiSystem.For(runtime).ForceUpdateCanvases();
        InputSystem.For(runtime).Script.ClickElement(element);
    }

    private void WatchFinishLines()
    {
        // The finish line is placed with the track; a look now and then finds it before anyone gets there.
        if (_runtime.Time.FrameCount % 30 != 1) return;
        foreach (var finish in _runtime.FindObjectsOfType<Finish>())
        {
            if (finish.GetComponent<FinishWatch>() is null) finish.GameObject.AddComponent<FinishWatch>(w => w.Order = _finishOrder);
        }
    }

    /// <summary>Notes each racer that enters the finish volume, in the same physics callbacks the finish line hears.</summary>
    private sealed class FinishWatch : Behaviour
    {
        public List<string>? Order;

        protected override void OnTriggerEnter(Collider other)
        {
            var transport = other.AttachedRigidbody?.GetComponent<Transport>() ?? other.GetComponent<Transport>();
            var racer = transport?.Transform.Parent?.GameObject.GetComponent<TransformationControl>();
            if (racer is null || Order is null || Order.Contains(racer.Name)) return;
            Order.Add(racer.Name);
        }
    }
}

/// <summary>A whole level played headless by a <see cref="RaceDriver"/>, from the start button to the result.</summary>
public static class Simulation
{
    /// <summary>Game seconds the racers keep going after the result, so later finishers are noted too.</summary>
    public const float RunOut = 5f;

    /// <summary>Real seconds beyond the allowed race time after which a frozen or never-starting game gives up.</summary>
    public const float Grace = 10f;

    /// <summary>Frames the player is given to answer what covers the menu before pressing start.</summary>
    public const int MaxAdFrames = 600;

    /// <summary>Loads the game scene on level <paramref name="level"/> (1-based), plays it and reports the result.</summary>
    public static SimulationResult Run(Runtime runtime, GameContent content, int level, SimulationPolicy policy, float maxSeconds, int seed) =>
        Run(runtime, content, level, policy, maxSeconds, seed, reward: null);

    /// <summary>As the other overload; after a win the player leaves the win screen per <paramref name="reward"/> and the wallet is reported.</summary>
    public static SimulationResult Run(Runtime runtime, GameContent content, int level, SimulationPolicy policy, float maxSeconds, int seed, RewardChoice? reward)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, content.Levels.Levels.Count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSeconds);

        runtime.Prefs.SetInt(LevelController.CurrentLevelKey, level - 1);
        GameScene.Register(runtime, content);
        runtime.LoadSceneNow(GameScene.Name);
        var result = Play(runtime, level, policy, maxSeconds, seed);
        if (reward is not { } choice || result.Result != SimulationResult.Win) return result;
        var outcome = WinScreenExit.LeaveOrExplain(runtime, choice);
        if (outcome.Error is { } error) runtime.Log.Error(error);
        return result with { Coins = runtime.Prefs.GetInt(Coins.CoinsKey, 0), Video = outcome.Video, Error = outcome.Error };
    }

    /// <summary>Plays the game scene already loaded: start button, race, result.</summary>
    public static SimulationResult Play(Runtime runtime, int level, SimulationPolicy policy, float maxSeconds, int seed)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var driver = new RaceDriver(runtime, policy, seed);
        runtime.Tick();
        // A consent dialog over the menu is answered first.
        for (var frame = 0; frame < MaxAdFrames && driver.Ads.Covered; frame++)
        {
            driver.Ads.Step();
            runtime.Tick();
        }
        driver.PressStart();
        var pressedAt = runtime.Time.UnscaledNow;
        var racers = runtime.FindObjectsOfType<TransformationControl>().Length;
        double? decidedAt = null;
        while (true)
        {
            runtime.Tick();
            driver.Step();
            if (driver.Decided)
            {
                decidedAt ??= runtime.Time.Now;
                if (driver.FinishOrder.Count >= racers || runtime.Time.Now - decidedAt >= RunOut) break;
                continue;
            }
            // Real time counts too, so a game frozen for good ends as well.
            if (driver.RaceSeconds > maxSeconds || runtime.Time.UnscaledNow - pressedAt > maxSeconds + Grace) break;
        }
        var result = !driver.Decided ? SimulationResult.Timeout : GameStatus.Status == EGameStatus.Win ? SimulationResult.Win : SimulationResult.Fail;
        return new SimulationResult(level, result, driver.RaceSeconds, driver.Switches, [.. driver.FinishOrder]);
    }
}
