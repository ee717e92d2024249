using TerraRace.Engine.Core;
using TerraRace.Engine.UI;

namespace TerraRace.Game.Screens;

/// <summary>
/// Keeps a label on its text's key: after a language switch it shows the new language's text. A label that its
/// screen has since filled in with something else is left to that screen.
/// </summary>
public class TranslatedText : Behaviour
{
    private Text _text = null!;
    private string _key = "";
    private string _shown = "";
    [RuntimeState] private int _version = -1;

    /// <summary>The label and the key of the text it shows now.</summary>
    public void Bind(Text text, string key)
    {
        _text = text;
        _key = key;
        _shown = text.Value;
    }

    public string Key => _key;

    protected override void Awake() => Scenes.Binding.Require(_text, this);

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (_version == Languages.Version) return;
        _version = Languages.Version;
        if (!string.Equals(_text.Value, _shown, StringComparison.Ordinal)) return;
        _shown = Languages.Text(_key);
        _text.Value = _shown;
    }
}
