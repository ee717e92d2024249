using System.Globalization;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;

namespace Module.GeneralSDK.Platform;

/// <summary>
/// What the mediation stand-in draws over the game, on a canvas of its own kept across scene loads: the consent
/// dialog, the full-screen interstitial and rewarded ads, and the banner strip. The dialog and the full-screen ads
/// are modal: their shade catches the pointer and only their own buttons answer keys. Notifications to the
/// manager are raised from <see cref="Update"/>, on the main thread. A return-to-app ad, shown when the application
/// comes back from the background, stands over a game whose clock it holds still itself, as a device's ad activity
/// stops the game; the manager hears nothing of it but its failure.
/// </summary>
public sealed class AdsScreens : Behaviour
{
    public const string ObjectName = "PelkoGames_AdsScreens";
    public const int SortingOrder = 1000;

    /// <summary>Height of the banner strip in canvas units (1280x720 reference).</summary>
    public const float BannerHeight = 90f;

    /// <summary>Real seconds before a full-screen ad can be closed.</summary>
    public const float CloseDelaySeconds = 3f;

    /// <summary>Real seconds a rewarded ad must be watched for its reward.</summary>
    public const float RewardSeconds = 5f;

    /// <summary>Real seconds after which a full-screen ad closes itself.</summary>
    public const float MaxShowSeconds = 30f;

    private static readonly Color Shade = new(0.03f, 0.04f, 0.08f, 0.78f);
    private static readonly Color Ink = Color.FromHex("#1D2433");
    private static readonly Color Paper = Color.FromHex("#FFFFFF");
    private static readonly Color AdBlue = Color.FromHex("#2B5BD7");
    private static readonly Color Go = Color.FromHex("#4CD964");
    private static readonly Color Quiet = Color.FromHex("#C9CED8");

    /// <summary>
    /// Read through Current, which yields null once the object has been destroyed, so a dead
    /// instance is not handed out.
    /// </summary>
    private static AdsScreens? s_current;

    /// <summary>
    /// Subscribed once, when the type is first used. A reset forgets the old screens and drops the
    /// banner listeners, which would otherwise carry over into the next run.
    /// </summary>
    static AdsScreens() => SdkHost.Reset += () =>
    {
        s_current = null;
        BannerInsetChanged = null;
    };

    private readonly Queue<Action> _notifications = new();
    private MediationManager? _manager;
    private GameObject? _consent;
    private Text? _privacyLink;
    private string _privacyUrl = "";
    private Action<bool>? _consentAnswer;
    private EditorAdsScreen? _fullScreen;
    private Text? _countdown;
    private Button? _close;
    private GameObject? _banner;
    private MediationAdKind _kind;
    private double _shownAt;
    // What the countdown text says now: whole seconds left, or one of the two words below; it is formatted only when this changes.
    private int _countdownShows = CountdownUnset;
    private const int CountdownUnset = int.MinValue, CountdownRewarded = -1, CountdownGone = -2;
    private bool _rewarded;
    private bool _returnToApp;
    private bool _wasPaused;

    /// <summary>The hold a return-to-app ad takes on the game's time.</summary>
    public static readonly object ReturnToAppHold = new();

    /// <summary>Raised when the banner strip appears or goes; <see cref="BannerInset"/> says how much room it takes.</summary>
    public static event Action? BannerInsetChanged;

    /// <summary>The stand-in's screens of this run, if any were needed.</summary>
    public static AdsScreens? Current => s_current.Alive() ? s_current : null;

    /// <summary>Canvas units the banner strip takes at the bottom of the window; 0 while no banner is drawn.</summary>
    public static float BannerInset => Current is { IsBannerShown: true } ? BannerHeight : 0f;

    public bool IsConsentShown => _consent is { ActiveSelf: true };
    public Button? AcceptButton { get; private set; }
    public Button? PrivacyLinkButton { get; private set; }
    public Button? DeclineButton { get; private set; }

    public bool IsFullScreenShown => _fullScreen is { IsShown: true };

    /// <summary>The kind of the full-screen ad on screen.</summary>
    public MediationAdKind FullScreenKind => _kind;

    /// <summary>The placement the full-screen ad on screen was shown for.</summary>
    public string FullScreenPlacement { get; private set; } = "";

    /// <summary>The full-screen ad on screen is a return-to-app ad.</summary>
    public bool IsReturnToAppShown => IsFullScreenShown && _returnToApp;

    /// <summary>The close button of the full-screen ad, once it can be closed.</summary>
    public Button? CloseButton => _close is { GameObject.ActiveSelf: true } ? _close : null;

    public Text? Countdown => _countdown;

    public bool IsBannerShown => _banner is { ActiveSelf: true };

    /// <summary>The rewarded ad on screen has been watched long enough for its reward.</summary>
    public bool RewardEarned => IsFullScreenShown && _kind == MediationAdKind.Rewarded && _rewarded;

    internal GameObject? ConsentLayer => _consent;
    internal EditorAdsScreen? FullScreen => _fullScreen;
    internal GameObject? Banner => _banner;

    /// <summary>
    /// Reuses the living instance if it belongs to the given runtime, otherwise builds a new one.
    /// Build runs before the instance is stored in s_current, so callers of Current never see
    /// screens without their layers.
    /// </summary>
    internal static AdsScreens For(Runtime runtime)
    {
        if (Current is { } current && current.Runtime == runtime) return current;
        var obj = runtime.CreateObject(ObjectName);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1280f, 720f));
        obj.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        var screens = obj.AddComponent<AdsScreens>();
        screens.Build();
        runtime.DontDestroyOnLoad(obj);
        s_current = screens;
        return screens;
    }

    /// <summary>
    /// One manager is held at a time. The latest one attached gets the ticks and new notifications,
    /// while those already queued still go to the manager they were queued for.
    /// </summary>
    internal void Attach(MediationManager manager) => _manager = manager;

    internal void ShowConsent(string privacyPolicyUrl, Action<bool> answer)
    {
        _consentAnswer = answer;
        _privacyUrl = privacyPolicyUrl;
        _privacyLink!.Value = "Privacy policy: " + (privacyPolicyUrl.Length > 0 ? privacyPolicyUrl : "(no link set)");
        _consent!.SetActive(true);
        UpdateModal();
    }

    internal void ShowFullScreen(MediationAdKind kind, string placement) => Show(kind, placement, returnToApp: false);

    internal void ShowReturnToApp()
    {
        Time.SetPaused(ReturnToAppHold, true);
        Show(MediationAdKind.Interstitial, "return to app", returnToApp: true);
    }

    private void Show(MediationAdKind kind, string placement, bool returnToApp)
    {
        _kind = kind;
        _returnToApp = returnToApp;
        FullScreenPlacement = placement;
        _shownAt = Time.RealNow;
        _rewarded = false;
        _countdownShows = CountdownUnset;
        _close!.GameObject.SetActive(false);
        _fullScreen!.SetData(new EditorAdsScreen.Data
        {
            adType = returnToApp ? "Return-to-app ad" : kind == MediationAdKind.Interstitial ? "Interstitial ad" : "Rewarded video",
            placement = "placement: " + placement,
            duration = MaxShowSeconds,
            onHided = OnFullScreenHidden,
        });
        _fullScreen.Show();
        UpdateCountdown();
        UpdateModal();
        if (!returnToApp) Notify(m => m.RaiseShown(kind));
    }

    internal void SetBanner(bool visible)
    {
        // Leaving early when nothing changes keeps BannerInsetChanged to real changes. Listeners
        // are called directly, after the strip has been switched, so BannerInset already gives the
        // new value.
        if (IsBannerShown == visible) return;
        _banner!.SetActive(visible);
        BannerInsetChanged?.Invoke();
    }

    /// <summary>Every frame, on the main thread: the countdown, due loads, then the notifications in order.</summary>
    protected override void Update()
    {
        if (IsFullScreenShown) UpdateCountdown();
        _manager?.Tick(Time.RealNow);
        while (_notifications.TryDequeue(out var notification)) notification();
    }

    /// <summary>
    /// The manager is captured when the notification is queued, not when it runs. With no manager
    /// attached the notification is dropped.
    /// </summary>
    private void Notify(Action<MediationManager> notification)
    {
        var manager = _manager;
        if (manager is not null) _notifications.Enqueue(() => notification(manager));
    }

    private void UpdateCountdown()
    {
        var elapsed = Time.RealNow - _shownAt;
        if (_kind == MediationAdKind.Rewarded && !_rewarded && elapsed >= RewardSeconds)
        {
            _rewarded = true;
            Notify(m => m.RaiseCompleted());
        }
        if (elapsed >= CloseDelaySeconds && !_close!.GameObject.ActiveSelf) _close.GameObject.SetActive(true);
        var rewarded = _kind == MediationAdKind.Rewarded;
        var shows = rewarded
            ? _rewarded ? CountdownRewarded : WholeSeconds(RewardSeconds - elapsed)
            : elapsed < CloseDelaySeconds ? WholeSeconds(CloseDelaySeconds - elapsed) : CountdownGone;
        // A new text once a second, not a new string every frame.
        if (shows == _countdownShows) return;
        _countdownShows = shows;
        _countdown!.Value = shows switch
        {
            CountdownRewarded => "Reward earned",
            CountdownGone => "",
            _ => string.Format(CultureInfo.InvariantCulture, rewarded ? "Reward in {0} s" : "Close in {0} s", shows),
        };
    }

    // The full-screen ad is opaque and covers the screen: the 3D world under it is not drawn.
    protected override void LateUpdate()
    {
        if (IsFullScreenShown) Runtime.Graphics.HideWorldThisFrame();
    }

    private static int WholeSeconds(double left) => Math.Max(1, (int)Math.Ceiling(left));

    /// <summary>
    /// The dialog is hidden and the callback cleared before the callback is invoked. That way it
    /// runs at most once per request, and it may itself open a new consent request without having
    /// that one wiped afterwards.
    /// </summary>
    private void AnswerConsent(bool accepted)
    {
        if (!IsConsentShown) return;
        _consent!.SetActive(false);
        UpdateModal();
        var answer = _consentAnswer;
        _consentAnswer = null;
        answer?.Invoke(accepted);
    }

    private void OnFullScreenHidden()
    {
        UpdateModal();
        if (_returnToApp)
        {
            _returnToApp = false;
            Time.SetPaused(ReturnToAppHold, false);
            return;
        }
        var kind = _kind;
        Notify(m => m.RaiseClosed(kind));
    }

    private void ClickAd()
    {
        var kind = _kind;
        if (IsFullScreenShown && !_returnToApp) Notify(m => m.RaiseClicked(kind));
    }

    /// <summary>Back from the background: the manager's return-to-app ad, when it has them on.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        var returned = _wasPaused && !paused;
        _wasPaused = paused;
        if (returned && _manager is { } manager) manager.ReturnToApp(this);
    }

    /// <summary>
    /// Must be called after any change to what is shown. Consent wins when both layers are up. With
    /// neither up, the modal root is cleared only if it is one of these two layers, so a modal set
    /// by other UI stays in place.
    /// </summary>
    private void UpdateModal()
    {
        var ui = UiSystem.For(Runtime);
        var modal = IsConsentShown ? _consent : IsFullScreenShown ? _fullScreen!.GameObject : null;
        if (modal is not null) ui.ModalRoot = modal;
        else if (ui.ModalRoot == _consent || ui.ModalRoot == _fullScreen!.GameObject) ui.ModalRoot = null;
    }

    private void Build()
    {
        // The banner first, so the full-screen layers are drawn over it.
        _banner = Node(GameObject, "Banner", r => r.Stretch(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, BannerHeight)));
        Fill(_banner, AdBlue, catchesPointer: true);
        Label(_banner, "Caption", "Test banner ad  -  your ad here", 32f, Paper, TextAnchor.MiddleCenter, r => r.StretchFull());
        _banner.SetActive(false);

        var full = Node(GameObject, "Full-screen ad", r => r.StretchFull());
        Fill(full, Color.FromHex("#101B3D"), catchesPointer: true);
        full.AddComponent<Button>().OnClick.AddListener(ClickAd);
        Label(full, "Tag", "TEST AD", 28f, Quiet, TextAnchor.UpperLeft, r => r.Place(new Vector2(0f, 1f), new Vector2(32f, -28f), new Vector2(300f, 40f)));
        var type = Label(full, "Ad type", "", 84f, Paper, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(1100f, 100f)));
        var placement = Label(full, "Placement", "", 40f, Color.FromHex("#FFB21F"), TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(1100f, 50f)));
        Label(full, "Hint", "This stands in for an ad network's ad. Tap it to click it.", 28f, Quiet, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(1100f, 40f)));
        _countdown = Label(full, "Countdown", "", 40f, Paper, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(600f, 72f), new Vector2(0.5f, 1f)));
        _close = Button(full, "Close button", "Close  X", 34f, Paper, Ink, r => r.Place(new Vector2(1f, 1f), new Vector2(-32f, -32f), new Vector2(200f, 72f), new Vector2(1f, 1f)), () => _fullScreen?.Hide(), KeyCode.Escape);
        _close.GameObject.SetActive(false);
        _fullScreen = full.AddComponent<EditorAdsScreen>(e =>
        {
            e.adTypeText = type;
            e.placementText = placement;
        });
        full.SetActive(false);

        _consent = Node(GameObject, "Consent", r => r.StretchFull());
        Fill(_consent, Shade, catchesPointer: true);
        var panel = Node(_consent, "Panel", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 440f)));
        Fill(panel, Paper, catchesPointer: true);
        Label(panel, "Title", "Your privacy", 52f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(760f, 64f), new Vector2(0.5f, 1f)));
        Label(panel, "Text", "We and our ad partners use data from this device to show ads.\nAccept to allow personalised ads, or decline.", 28f, Ink, TextAnchor.MiddleCenter,
            r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(760f, 90f), new Vector2(0.5f, 1f)));
        _privacyLink = Label(panel, "Privacy policy", "", 24f, AdBlue, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(760f, 36f), new Vector2(0.5f, 1f)));
        // The link's line is a button of its own, without a face: a click opens the page.
        var linkHit = _privacyLink.GameObject.AddComponent<Image>(i =>
        {
            i.Color = new Color(1f, 1f, 1f, 0f);
            i.RaycastTarget = true;
        });
        PrivacyLinkButton = _privacyLink.GameObject.AddComponent<Button>(b => b.TargetGraphic = linkHit);
        PrivacyLinkButton.OnClick.AddListener(() => PrivacyPage.Open(_privacyUrl));
        AcceptButton = Button(panel, "Accept button", "Accept", 44f, Go, Ink, r => r.Place(new Vector2(0.5f, 0f), new Vector2(170f, 36f), new Vector2(300f, 100f), new Vector2(0.5f, 0f)), () => AnswerConsent(true), KeyCode.Enter);
        DeclineButton = Button(panel, "Decline button", "Decline", 44f, Quiet, Ink, r => r.Place(new Vector2(0.5f, 0f), new Vector2(-170f, 36f), new Vector2(300f, 100f), new Vector2(0.5f, 0f)), () => AnswerConsent(false));
        _consent.SetActive(false);
    }

    /// <summary>
    /// The result of place is ignored; the delegate returns a RectTransform just so that chained
    /// layout calls can be passed as short lambdas.
    /// </summary>
    private static GameObject Node(GameObject parent, string name, Func<RectTransform, RectTransform> place)
    {
        var obj = parent.CreateChild(name);
        place(obj.AddComponent<RectTransform>());
        return obj;
    }

    private static Image Fill(GameObject obj, Color color, bool catchesPointer) =>
        obj.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.RaycastTarget = catchesPointer;
        });

    /// <summary>
    /// Text does not catch the pointer, so a tap on a caption reaches the button or background
    /// behind it.
    /// </summary>
    private static Text Label(GameObject parent, string name, string value, float size, Color color, TextAnchor alignment, Func<RectTransform, RectTransform> place) =>
        Node(parent, name, place).AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });

    /// <summary>
    /// The background is made first because it is both the button's target graphic and the area
    /// that receives the pointer. The caption is a child stretched over it.
    /// </summary>
    private static Button Button(GameObject parent, string name, string caption, float size, Color color, Color ink, Func<RectTransform, RectTransform> place, Action onClick, KeyCode shortcut = KeyCode.None)
    {
        var obj = Node(parent, name, place);
        var background = Fill(obj, color, catchesPointer: true);
        var button = obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Shortcut = shortcut;
        });
        button.OnClick.AddListener(onClick);
        Label(obj, "Caption", caption, size, ink, TextAnchor.MiddleCenter, r => r.StretchFull());
        return button;
    }
}
