
/*
 * Gives the SDK tests their common ground: a base class that builds and removes a whole engine run
 * around each test, and helpers that replace or record the outside world. The constructor of
 * SdkTest prepares a temporary folder, sets the SDK's static clock and store override, and only
 * then starts the runtime and loads a scene; Dispose undoes this in turn. Because that state and
 * the AdsManager events are static, tests must not run side by side, and parallel runs are
 * switched off for the assembly. FakeAdsBackend records what the SDK asks of it, while AdsEventLog
 * records what the SDK announces to the game.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Module.GeneralSDK.Tests;

/// <summary>A clock the test sets by hand.</summary>
public sealed class FakeClock : TimeProvider
{
    /// <summary>
    /// Starts at a fixed UTC moment, so no result depends on the day of the run. Engine frames do
    /// not move it; time passes here only when a test sets it or calls Advance.
    /// </summary>
    public DateTimeOffset Now { get; set; } = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>
/// A fresh headless engine run per test, with the SDK's start-up steps, its own data folder and a copy of the
/// shipped SDK settings assets as its resources; the SDK starts afresh in each, as at an application start.
/// </summary>
public abstract class SdkTest : IDisposable
{
    /// <summary>
    /// Root of the test's temporary files. The data and resources folders both lie inside it, so
    /// deleting it removes both.
    /// </summary>
    private readonly string _dir;

    protected SdkTest()
    {
        // The fresh GUID keeps a folder that an earlier run could not delete from being picked up
        // again.
        _dir = Path.Combine(Path.GetTempPath(), "terrarace-sdk-tests-" + Guid.NewGuid().ToString("N"));
        ResourcesFolder = Path.Combine(_dir, "resources");
        var assets = Path.Combine(ResourcesFolder, "PelkoSDK");
        Directory.CreateDirectory(assets);
        // The assets are copied so that a test can overwrite or break them without touching the
        // repository.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, "data", "PelkoSDK"))) File.Copy(file, Path.Combine(assets, Path.GetFileName(file)));
        // The override and the clock are static and are set before the runtime exists, so the
        // start-up steps already see this test's values.
        SDKSelector.StoreOverride = null;
        SdkHost.Clock = Clock;
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = Path.Combine(_dir, "data"),
            ResourcesRoot = ResourcesFolder,
            Seed = 1,
            Headless = true,
            LogToStandardError = false,
            CaptureLog = true,
        });
        // Registered before the first scene load, so the SDK's steps are in place when that load
        // happens.
        SdkStartup.Register(Runtime);
        Runtime.RegisterScene("Game", _ => { });
        Runtime.LoadSceneNow("Game");
    }

    /// <summary>
    /// Found once per test process. If the search fails, the type cannot be initialised and the
    /// tests built on it fail with it.
    /// </summary>
    public static string RepoRoot { get; } = FindRoot();

    protected Runtime Runtime { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so the clock exists when the
    /// constructor hands it to SdkHost.
    /// </summary>
    protected FakeClock Clock { get; } = new();

    protected string ResourcesFolder { get; }

    /// <summary>
    /// Reads the log afresh at each use, so it includes entries written since the last look.
    /// </summary>
    protected IEnumerable<string> Lines => Runtime.Log.Entries.Select(e => e.Message);

    protected IEnumerable<string> Errors => Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Compares whole messages, not prefixes; a line with anything added to it does not count.
    /// </summary>
    protected int Count(string line) => Lines.Count(l => l == line);

    /// <summary>Replaces the shipped selector asset: the store of this build and its table.</summary>
    protected void WriteSelector(BuildStoreType store, params (BuildStoreType Store, SDKAdsType Sdk)[] table)
    {
        // With two dollar signs, double braces insert a value and single ones are plain JSON. The
        // pair (GooglePlay, None) becomes {"buldStoreType":"GooglePlay","sdkType":"None"}. The
        // rows keep the order of the arguments, which matters when a store appears twice.
        var rows = string.Join(",", table.Select(r => $$"""{"buldStoreType":"{{r.Store}}","sdkType":"{{r.Sdk}}"}"""));
        File.WriteAllText(Path.Combine(ResourcesFolder, "PelkoSDK", "SDKSelector.json"), $$"""{"currentBuildStoreType":"{{store}}","data":[{{rows}}]}""");
    }

    /// <summary>Runs headless frames for that many seconds of real (wall-clock) time, which runs on while the game is paused.</summary>
    protected void RunSeconds(double seconds)
    {
        // The loop ends only because Tick moves RealNow forward. The small tolerance absorbs
        // rounding in the summed frame times, which could otherwise cost one frame too many; zero
        // seconds runs no frame.
        var until = Runtime.Time.RealNow + seconds;
        while (Runtime.Time.RealNow < until - 1e-9) Runtime.Tick();
    }

    public void Dispose()
    {
        // The runtime goes first, since its data folder, with the log in it, lies in the directory
        // deleted below.
        Runtime.Dispose();
        SdkHost.Clock = TimeProvider.System;
        SDKSelector.StoreOverride = null;
        try
        {
            // A file that is still held open raises IOException, which is swallowed: a leftover
            // temporary folder should not fail a test that passed.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a directory holds TerraRace.slnx, so the
    /// tests work from whatever output folder inside the repository they are built to. Reaching the
    /// drive's root without finding it throws.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TerraRace.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No TerraRace.slnx above {AppContext.BaseDirectory}.");
    }
}

/// <summary>An ads backend that records every call and raises its events when the test says so.</summary>
public sealed class FakeAdsBackend : IAdsImplementation
{
    /// <summary>
    /// One text per call, in order, such as "Load Banner" or "Show Banner banner". Tests compare
    /// these texts exactly, so changing a format below breaks them.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Types added here are reported as unavailable. Changing the set raises no event; a test that
    /// needs one calls AvailabilityChanged itself.
    /// </summary>
    public HashSet<AdType> Unavailable { get; } = [];

    /// <summary>Calls the record's callbacks inside Initialize, as the dummy backend does.</summary>
    public bool ReadyAtOnce { get; set; } = true;

    public PelkoSDK.InitialData? Data { get; private set; }

    public event Action<AdType>? OnAdShowedEvent;
    public event Action<AdType>? OnAdHidedEvent;
    public event Action<string>? OnShouldGiveRewardEvent;
    public event Action<AdType>? OnAdShowFailedEvent;
    public event Action<AdType>? OnAdClickedEvent;
    public event Action<AdType>? OnAdAvailabilityChangedEvent;

    public bool IsAdAvailable(AdType adType) => !Unavailable.Contains(adType);

    /// <summary>
    /// The call is recorded before the callbacks run, so whatever they make the SDK ask for comes
    /// after "Initialize" in the list. With ReadyAtOnce off, the record is kept in Data and a test
    /// can invoke its callbacks later.
    /// </summary>
    public void Initialize(PelkoSDK.InitialData initialData)
    {
        Data = initialData;
        Calls.Add("Initialize");
        if (!ReadyAtOnce) return;
        initialData.gdprAcceptedCallback?.Invoke();
        initialData.adsInitializeCallback?.Invoke();
    }

    public void Deinitialize() => Calls.Add("Deinitialize");

    public void LoadMediatorAds(AdType adType) => Calls.Add($"Load {adType}");

    public void ShowMediatorAds(AdType adType, string placement) => Calls.Add($"Show {adType} {placement}");

    public void HideMediatorAds(AdType adType) => Calls.Add($"Hide {adType}");

    /// <summary>
    /// This method and the ones after it raise the backend's events by hand, as a real ad network
    /// would on its own. Without a subscriber they do nothing.
    /// </summary>
    public void Shown(AdType t) => OnAdShowedEvent?.Invoke(t);
    public void Hidden(AdType t) => OnAdHidedEvent?.Invoke(t);
    public void Failed(AdType t) => OnAdShowFailedEvent?.Invoke(t);
    public void Clicked(AdType t) => OnAdClickedEvent?.Invoke(t);
    public void AvailabilityChanged(AdType t) => OnAdAvailabilityChangedEvent?.Invoke(t);
    public void Reward(string placement) => OnShouldGiveRewardEvent?.Invoke(placement);
}

/// <summary>Writes down every event of the ads manager, in order.</summary>
public sealed class AdsEventLog : IDisposable
{
    /// <summary>
    /// Listens from construction on, so it should be created after the set-up whose events do not
    /// matter.
    /// </summary>
    public AdsEventLog()
    {
        AdsManager.OnAdShowed += Showed;
        AdsManager.OnAdHided += Hided;
        AdsManager.OnAdFailedShow += Failed;
        AdsManager.OnAdClicked += Clicked;
        AdsManager.OnShouldGiveReward += Rewarded;
        AdsManager.OnAdAvailabilityChanged += Availability;
    }

    public List<string> Events { get; } = [];

    /// <summary>
    /// Turns the requester into a stable word: null gives "none" and the manager itself "manager".
    /// Requester("menu") gives "menu", so its banner at "top" reads "Showed menu Banner top".
    /// </summary>
    private static string Name(object? handler) => handler switch
    {
        null => "none",
        AdsManager => "manager",
        _ => handler.ToString() ?? "?",
    };

    private void Showed(object? h, AdType t, string? p) => Events.Add($"Showed {Name(h)} {t} {p}");
    private void Hided(object? h, AdType t, string? p) => Events.Add($"Hided {Name(h)} {t} {p}");
    private void Failed(object? h, AdType t, string? p) => Events.Add($"Failed {Name(h)} {t} {p}");
    private void Clicked(object? h, AdType t, string? p) => Events.Add($"Clicked {Name(h)} {t} {p}");
    /// <summary>
    /// The reward event carries no ad type, so its line is one word shorter than the others, for
    /// instance "Reward menu top".
    /// </summary>
    private void Rewarded(object? h, string? p) => Events.Add($"Reward {Name(h)} {p}");
    private void Availability() => Events.Add("Availability");

    /// <summary>
    /// The events are static: without this the handlers would stay attached and go on collecting in
    /// later tests.
    /// </summary>
    public void Dispose()
    {
        AdsManager.OnAdShowed -= Showed;
        AdsManager.OnAdHided -= Hided;
        AdsManager.OnAdFailedShow -= Failed;
        AdsManager.OnAdClicked -= Clicked;
        AdsManager.OnShouldGiveReward -= Rewarded;
        AdsManager.OnAdAvailabilityChanged -= Availability;
    }
}

/// <summary>A requester with a name, for readable event lists.</summary>
public sealed class Requester(string name)
{
    public override string ToString() => name;
}
