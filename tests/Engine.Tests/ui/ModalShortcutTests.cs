/*
 * Checks that UiSystem.ModalRoot limits which button shortcuts a key press can reach. Two buttons
 * share Enter, one outside the dialog and one inside it, and the order of names in one list shows
 * which were pressed as the dialog is made modal, hidden and released.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;

namespace TerraRace.Engine.Tests.UI;

public sealed class ModalShortcutTests : EngineFixture
{
    [Fact]
    public void While_a_modal_panel_is_up_keys_press_only_its_own_buttons()
    {
        var pressed = new List<string>();
        // Assigned inside the scene callback and read after LoadScene, so the callback must have
        // run by then.
        GameObject? panel = null;
        LoadScene(scene =>
        {
            var root = scene.CreateObject("UI");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            root.CreateChild("Start").AddComponent<Button>(b => b.Shortcut = KeyCode.Enter).OnClick.AddListener(() => pressed.Add("start"));
            panel = root.CreateChild("Dialog");
            panel.CreateChild("Accept").AddComponent<Button>(b => b.Shortcut = KeyCode.Enter).OnClick.AddListener(() => pressed.Add("accept"));
        });
        var ui = UiSystem.For(Runtime);
        var script = InputSystem.For(Runtime).Script;

        ui.ModalRoot = panel;
        script.PressKey(KeyCode.Enter);
        Tick(2);
        Assert.Equal(["accept"], pressed);

        // A modal panel that is hidden holds nothing back.
        panel!.SetActive(false);
        script.PressKey(KeyCode.Enter);
        Tick(2);
        Assert.Equal(["accept", "start"], pressed);

        panel.SetActive(true);
        ui.ModalRoot = null;
        script.PressKey(KeyCode.Enter);
        Tick(2);
        // With no modal root one key press reaches both buttons, and "start", created first, comes
        // before "accept".
        Assert.Equal(["accept", "start", "start", "accept"], pressed);
    }
}
