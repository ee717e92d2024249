using System.Globalization;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Engine.Window;
using TerraRace.Game.Content;
using TerraRace.Game.Scenes;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Game.Screens;

/// <summary>
/// The settings, from the menu and from the pause: the loudness (master, music, effects, mute) on the runtime's
/// volumes, full screen, the graphics, the language, the ads consent of a store build and, from the menu, the reset of the
/// player's progress behind a question.
/// </summary>
public class SettingsMenu : Behaviour
{
    private SettingsMenuParts _parts = null!;

    public void Bind(SettingsMenuParts parts) => _parts = parts;

    protected override void Awake() => Binding.Require(_parts, this);

    /// <summary>The colour of a choice not taken.</summary>
    public static readonly Color Quiet = Color.FromHex("#C9CED8");

    [RuntimeState] private Action? _onClose;
    [RuntimeState] private GameObject? _modalBefore;

    public bool IsOpen => _parts.Root.ActiveSelf;

    /// <summary>The question whether to reset is up.</summary>
    public bool AsksReset => IsOpen && _parts.ResetConfirm.ActiveSelf;

    protected override void Start()
    {
        _parts.Root.SetActive(false);
        if (UiSystem.For(Runtime).HasWindow) GameSettings.ApplyFullScreenOnce(Runtime);
    }

    /// <summary>Opens the settings over the screen; <paramref name="onClose"/> runs when BACK closes them (from the pause: back to it, and no reset there).</summary>
    public void Open(Action? onClose = null)
    {
        _onClose = onClose;
        _parts.ResetConfirm.SetActive(false);
        _parts.ResetButton.GameObject.SetActive(onClose is null);
        _parts.ConsentRow.SetActive(ConsentRequest.Applies());
        _parts.Root.SetActive(true);
        var ui = UiSystem.For(Runtime);
        _modalBefore = ui.ModalRoot;
        ui.ModalRoot = _parts.Root;
        Refresh();
    }

    /// <summary>BACK (and Esc): closes the settings.</summary>
    public void Back()
    {
        var then = _onClose;
        Close();
        then?.Invoke();
    }

    /// <summary>Closes the settings without a word to whoever opened them.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        _parts.Root.SetActive(false);
        var ui = UiSystem.For(Runtime);
        if (ui.ModalRoot == _parts.Root || ui.ModalRoot == _parts.ResetConfirm) ui.ModalRoot = _modalBefore is { IsAlive: true } before ? before : null;
        _modalBefore = null;
        _onClose = null;
    }

    protected override void Update()
    {
        if (IsOpen) Refresh();
    }

    public void ToggleMute() => Runtime.Volumes.Muted = !Runtime.Volumes.Muted;

    /// <summary>Full screen on or off now, kept for the next start.</summary>
    public void ToggleFullScreen()
    {
        var on = !IsFullScreen;
        if (UiSystem.For(Runtime).HasWindow) GameWindow.ToggleFullScreen(Runtime.Log);
        Prefs.SetInt(GameSettings.FullScreenKey, on ? 1 : 0);
        _fullScreenHeadless = on;
    }

    // Without a window the choice is only stored.
    [RuntimeState] private bool? _fullScreenHeadless;

    public bool IsFullScreen => UiSystem.For(Runtime).HasWindow ? GameWindow.IsFullScreen : _fullScreenHeadless ?? GameSettings.FullScreen(Prefs);

    public void ChooseLanguage(string code) => GameSettings.ChooseLanguage(Prefs, code);

    public void ChooseGraphics(GraphicsQuality quality) => GameSettings.ChooseGraphics(Runtime, quality);

    public static bool ConsentGiven => ConsentRequest.Kept == ConsentStatus.Accepted;

    public void ToggleConsent() => ConsentRequest.Answer(!ConsentGiven);

    /// <summary>RESET PROGRESS: asks first.</summary>
    public void AskReset()
    {
        _parts.ResetConfirm.SetActive(true);
        UiSystem.For(Runtime).ModalRoot = _parts.ResetConfirm;
    }

    public void CancelReset()
    {
        _parts.ResetConfirm.SetActive(false);
        UiSystem.For(Runtime).ModalRoot = _parts.Root;
    }

    /// <summary>The question's RESET: the progress goes and the menu opens again on the first level.</summary>
    public void ConfirmReset()
    {
        GameSettings.ResetProgress(Runtime, _parts.Economy);
        Close();
        if (Runtime.ActiveScene is { } scene) Runtime.LoadScene(scene.Name);
    }

    private void Refresh()
    {
        var v = Runtime.Volumes;
        foreach (var slider in _parts.Sliders) slider.Show();
        _parts.MuteCaption.Value = v.Muted ? ScreenTexts.Off : ScreenTexts.On;
        _parts.FullScreenCaption.Value = IsFullScreen ? ScreenTexts.On : ScreenTexts.Off;
        _parts.ConsentCaption.Value = ConsentGiven ? ScreenTexts.On : ScreenTexts.Off;
        var language = Languages.Current.Code;
        foreach (var (code, button) in _parts.LanguageButtons)
        {
            if (button.TargetGraphic is { } g) g.Color = code == language ? ScreenWidgets.Accent : Quiet;
        }
        var graphics = Runtime.Graphics.Setting;
        foreach (var (quality, button) in _parts.GraphicsButtons)
        {
            if (button.TargetGraphic is { } g) g.Color = quality == graphics ? ScreenWidgets.Accent : Quiet;
        }
    }

    /// <summary>A volume's share as the row shows it ("80%").</summary>
    public static string Percent(float share) => ((int)MathF.Round(share * 100f)).ToString(CultureInfo.InvariantCulture) + ScreenTexts.Percent;
}

/// <summary>A loudness bar: a tap or a drag along it sets the share; − and + step it by a tenth.</summary>
public sealed class VolumeSlider : Behaviour, IPointerDownHandler, IDragHandler
{
    public const float Step = 0.1f;

    private VolumeSliderParts _parts = null!;

    public void Bind(VolumeSliderParts parts) => _parts = parts;

    protected override void Awake() => Binding.Require(_parts, this);

    public float Share => _parts.Read();

    public void Set(float share)
    {
        // Whole percents, so steps land on round numbers.
        _parts.Write(MathF.Round(Math.Clamp(share, 0f, 1f) * 100f) / 100f);
        Show();
    }

    public void StepDown() => Set(Share - Step);

    public void StepUp() => Set(Share + Step);

    internal void Show()
    {
        _parts.Fill.AnchorMax = new System.Numerics.Vector2(Share, 1f);
        _parts.Value.Value = SettingsMenu.Percent(Share);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => SetAt(eventData.Position.X);

    void IDragHandler.OnDrag(PointerEventData eventData) => SetAt(eventData.Position.X);

    private void SetAt(float x)
    {
        var rect = _parts.Track.ScreenRect;
        if (rect.Width <= 0f) return;
        Set((x - rect.X) / rect.Width);
    }
}

/// <summary>The volume a slider shows and sets, its bar and the figure beside it.</summary>
public sealed record VolumeSliderParts
{
    public required Func<float> Read { get; init; }
    public required Action<float> Write { get; init; }
    public required RectTransform Track { get; init; }
    public required RectTransform Fill { get; init; }
    public required Text Value { get; init; }
}

/// <summary>What the settings screen works with: its layer, rows and the question whether to reset.</summary>
public sealed record SettingsMenuParts
{
    public required GameObject Root { get; init; }
    public required IReadOnlyList<VolumeSlider> Sliders { get; init; }
    public required Text MuteCaption { get; init; }
    public required Text FullScreenCaption { get; init; }
    public required IReadOnlyList<(string Code, Button Button)> LanguageButtons { get; init; }

    /// <summary>AUTO, LOW, MEDIUM and HIGH.</summary>
    public required IReadOnlyList<(GraphicsQuality Quality, Button Button)> GraphicsButtons { get; init; }

    /// <summary>The ads consent's row, shown in a store build whose ads ask for it.</summary>
    public required GameObject ConsentRow { get; init; }
    public required Text ConsentCaption { get; init; }
    public required Button ResetButton { get; init; }
    public required GameObject ResetConfirm { get; init; }

    /// <summary>The speed upgrades whose levels a reset clears.</summary>
    public required EconomyTable Economy { get; init; }
}
