/*
 * Reads a JSON list of steps and plays them against a running game. Load and Parse check the form
 * of each step up front, so that Perform can read the values without testing them again. Run then
 * takes the steps in order, and Perform feeds taps, keys and drags to the input system's script,
 * runs frames through the delegate it was given, or compares game state in Expect. A problem
 * travels as a text, with null for success, or as a ScriptException; Run reports either one and
 * stops at the first. The delegates are what lets the same steps play in a window or headless.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;

namespace TerraRace.App;

/// <summary>A script that cannot be run: the file is missing, is not JSON, or a step is malformed.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>One step of a script, as written in the file (<see cref="Text"/>) and read.</summary>
public sealed record ScriptStep(int Number, string Text, string Kind, JsonElement Value);

/// <summary>
/// Plays a script of steps through the player's input path: taps on buttons named by their objects, keys, drags,
/// waits, screenshots (in the window) and expectations on preferences, objects and the scene.
/// </summary>
public sealed class ScriptedPlay
{
    /// <summary>
    /// The names are matched again in Perform and Check, where "expect" is the default arm of each
    /// switch. A kind added only here would be checked and played as an expectation.
    /// </summary>
    public static readonly IReadOnlyList<string> Kinds = ["tap", "key", "drag", "wait", "away", "screenshot", "expect", "list-buttons"];

    /// <summary>Frames run after a tap or a key, so what it started (a scene load, a routine's first step) has happened.</summary>
    public const int SettleFrames = 2;

    private readonly Runtime _runtime;
    private readonly Action<int> _runFrames;
    private readonly Action<string>? _screenshot;
    private readonly TextWriter _output;

    /// <param name="runtime">The runtime the script drives.</param>
    /// <param name="runFrames">Runs so many frames (drawn ones in the window).</param>
    /// <param name="screenshot">Draws one frame and saves it as a PNG; none headless.</param>
    /// <param name="output">Where the script's lines are written.</param>
    public ScriptedPlay(Runtime runtime, Action<int> runFrames, Action<string>? screenshot, TextWriter output)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _runFrames = runFrames ?? throw new ArgumentNullException(nameof(runFrames));
        _screenshot = screenshot;
        _output = output ?? throw new ArgumentNullException(nameof(output));
    }

    /// <summary>Reads a script: a JSON list of objects with one key each, the step's kind.</summary>
    public static IReadOnlyList<ScriptStep> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Turned into a ScriptException so that the command can answer with a usage message
            // before a window or runtime is opened.
            throw new ScriptException($"cannot read the script \"{path}\": {e.Message}");
        }
        return Parse(text);
    }

    /// <summary>
    /// Nothing is returned until the whole list has been checked: a malformed step 5 means that
    /// steps 1 to 4 are not played either.
    /// </summary>
    public static IReadOnlyList<ScriptStep> Parse(string json)
    {
        JsonDocument document;
        try
        {
            // Comments and a comma after the last step are allowed, since scripts are written by
            // hand.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ScriptException($"the script is not JSON: {e.Message}");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array) throw new ScriptException("the script must be a JSON list of steps, e.g. [{\"tap\": \"Garage button\"}].");
            // Must come before the steps are read: property names and strings with a lone
            // surrogate parse as JSON but throw InvalidOperationException when they are fetched,
            // also in the messages below.
            if (!IsUnicode(document.RootElement)) throw new ScriptException("the script holds a text that is not valid Unicode (a lone surrogate such as \\ud800)");
            var steps = new List<ScriptStep>();
            foreach (var element in document.RootElement.EnumerateArray())
            {
                var number = steps.Count + 1;
                var written = element.GetRawText();
                // An empty object counts 0 and {"tap": "A", "key": "Left"} counts 2, so both are
                // refused. A key written twice also counts as 2.
                if (element.ValueKind != JsonValueKind.Object || element.EnumerateObject().Count() != 1)
                    throw new ScriptException($"step {number} {written}: a step is an object with one key, one of {string.Join(", ", Kinds)}.");
                var property = element.EnumerateObject().First();
                if (!Kinds.Contains(property.Name)) throw new ScriptException($"step {number} {written}: unknown step \"{property.Name}\"; the steps are {string.Join(", ", Kinds)}.");
                // The clone keeps the value readable after the document is disposed at the end of
                // the using block; without it, playing the step would fail.
                var step = new ScriptStep(number, written, property.Name, property.Value.Clone());
                Check(step);
                steps.Add(step);
            }
            return steps;
        }
    }

    // Every key and text read once, so none can fail later: a lone surrogate escape is no string.
    private static bool IsUnicode(JsonElement value)
    {
        try
        {
            // Walks down through objects and arrays and fetches each name and string once;
            // numbers, true, false and null hold no text, so they pass.
            switch (value.ValueKind)
            {
                case JsonValueKind.String:
                    _ = value.GetString();
                    return true;
                case JsonValueKind.Object:
                    foreach (var property in value.EnumerateObject())
                    {
                        _ = property.Name;
                        if (!IsUnicode(property.Value)) return false;
                    }
                    return true;
                case JsonValueKind.Array:
                    return value.EnumerateArray().All(IsUnicode);
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            // This is what GetString and Name throw for text that cannot be decoded. Each nested
            // call catches its own, so the answer comes back up as a plain false.
            return false;
        }
    }

    /// <summary>Plays the steps; false at the first that fails, which is told on <paramref name="errors"/>.</summary>
    public bool Run(IReadOnlyList<ScriptStep> steps, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var step in steps)
        {
            string? problem;
            try
            {
                // A failure arrives in two ways: as the returned text when the step itself finds
                // it, or as a ScriptException from a frame delegate, for instance when the window
                // was closed.
                problem = Perform(step);
            }
            catch (ScriptException e)
            {
                problem = e.Message;
            }
            if (problem is not null)
            {
                errors.WriteLine($"TerraRace: step {step.Number} {step.Text} failed: {problem}.");
                return false;
            }
            _output.WriteLine($"step {step.Number} {step.Text}: ok");
        }
        return true;
    }

    /// <summary>The names of the buttons on screen now, in drawing order, each once.</summary>
    public IReadOnlyList<string> ButtonsOnScreen()
    {
        UiSystem.For(_runtime).ForceUpdateCanvases();
        // Two active buttons of the same name give one entry here, and a tap on that name takes
        // the first of them.
        return [.. _runtime.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled).Select(b => b.GameObject.Name).Distinct()];
    }

    /// <summary>
    /// Names are written as JSON strings with quotes and special characters escaped, so one can be
    /// copied straight into a tap step.
    /// </summary>
    public void ListButtons() => _output.WriteLine("buttons on screen: " + string.Join(", ", ButtonsOnScreen().Select(n => JsonValue.Create(n).ToJsonString())));

    /// <summary>
    /// Returns null when the step succeeded, otherwise the problem without a closing full stop,
    /// which Run adds. It relies on Check having accepted the step: the getters below would throw
    /// on a value of the wrong type.
    /// </summary>
    private string? Perform(ScriptStep step)
    {
        var script = InputSystem.For(_runtime).Script;
        switch (step.Kind)
        {
            case "tap":
                {
                    var name = step.Value.GetString()!;
                    // Canvases are updated before the click, because it is aimed at the button's
                    // rectangle.
                    UiSystem.For(_runtime).ForceUpdateCanvases();
                    var button = _runtime.FindObjectsOfType<Button>().FirstOrDefault(b => b.IsActiveAndEnabled && b.GameObject.Name == name);
                    // Covers a name that matches no active button as well as a button without a
                    // RectTransform; the message lists the names that would work.
                    if (button?.GetComponent<RectTransform>() is not { } rect)
                        return $"no button \"{name}\" on screen; on screen: {string.Join(", ", ButtonsOnScreen())}";
                    script.ClickElement(rect);
                    _runFrames(SettleFrames);
                    return null;
                }
            case "key":
                // Check has already parsed this name, so None is reached only by a step that was
                // not made through Parse.
                script.PressKey(KeyCodes.TryParse(step.Value.GetString(), out var key) ? key : KeyCode.None);
                _runFrames(SettleFrames);
                return null;
            case "drag":
                {
                    var v = step.Value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    // The duration becomes whole frames, rounded up: a quotient of 4.4 gives 5
                    // frames. A drag of 0 seconds still gets 1.
                    var frames = Math.Max(1, (int)MathF.Ceiling(v[4] / _runtime.Options.FrameTime));
                    script.Drag(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), frames);
                    // The drag is only handed to the script above; these frames play it out, with
                    // the settle frames on top.
                    _runFrames(frames + SettleFrames);
                    return null;
                }
            // The clock is tested before each frame, so a wait of 0 runs none, and a longer one
            // ends with the first frame that reaches its time.
            case "wait":
                {
                    // Wall-clock seconds, as a tester counts them: they run on under an ad that holds the game still.
                    var until = _runtime.Time.RealNow + step.Value.GetDouble();
                    while (_runtime.Time.RealNow < until) _runFrames(1);
                    return null;
                }
            case "away":
                {
                    // Sent to the background and brought back, as a player who switches apps does; the wall clock runs on.
                    _runtime.Application.SetFocus(false);
                    // Focus goes before the pause and comes back after it, so the two calls at the
                    // end mirror these.
                    _runtime.Application.SetPaused(true);
                    var back = _runtime.Time.RealNow + step.Value.GetDouble();
                    // The test comes after the frame, so even an absence of 0 seconds runs one
                    // frame while the game is paused.
                    do _runFrames(1);
                    while (_runtime.Time.RealNow < back);
                    _runtime.Application.SetPaused(false);
                    _runtime.Application.SetFocus(true);
                    _runFrames(SettleFrames);
                    return null;
                }
            case "screenshot":
                if (_screenshot is null)
                {
                    _output.WriteLine($"step {step.Number}: no window, so no screenshot");
                    return null;
                }
                // A relative name is resolved against the current directory of the process.
                _screenshot(Path.GetFullPath(step.Value.GetString()!));
                return null;
            case "list-buttons":
                ListButtons();
                return null;
            default:
                return Expect(step.Value);
        }
    }

    /// <summary>
    /// Returns null when the expectation holds. CheckExpect has made sure that exactly one of the
    /// three forms is present, so the order of the tests does not matter.
    /// </summary>
    private string? Expect(JsonElement expect)
    {
        if (expect.TryGetProperty("pref", out var pref))
        {
            var key = pref.GetString()!;
            var wanted = expect.GetProperty("equals");
            var prefs = _runtime.Prefs;
            switch (wanted.ValueKind)
            {
                // Whole numbers that fit an int are compared as ints; one such as 0.5 falls to the
                // float case below. The default of 0 means that "equals": 0 also passes for a
                // preference that was never stored.
                case JsonValueKind.Number when wanted.TryGetInt32(out var i):
                    var held = prefs.GetInt(key, 0);
                    return held == i ? null : $"preference {key} is {held}, not {i}";
                case JsonValueKind.Number:
                    var f = prefs.GetFloat(key, 0f);
                    // Exact comparison without tolerance, but both sides are floats: 0.1 in the
                    // script is rounded to the same float as a stored 0.1f.
                    return f == wanted.GetSingle() ? null : $"preference {key} is {f.ToString(CultureInfo.InvariantCulture)}, not {wanted.GetRawText()}";
                default:
                    var s = prefs.GetString(key, "");
                    return s == wanted.GetString() ? null : $"preference {key} is \"{s}\", not \"{wanted.GetString()}\"";
            }
        }
        if (expect.TryGetProperty("scene", out var scene))
        {
            var active = _runtime.ActiveScene?.Name;
            return active == scene.GetString() ? null : $"the scene is \"{active}\", not \"{scene.GetString()}\"";
        }
        var path = expect.GetProperty("object").GetString()!;
        var wantActive = expect.GetProperty("active").GetBoolean();
        var found = FindObjects(path);
        if (found.Count == 0) return $"no object \"{path}\" in the scene";
        // More than one match fails even if all of them are in the wanted state, since the step
        // would not say which object it means.
        if (found.Count > 1) return $"{found.Count} objects match \"{path}\"; name more of the objects above it";
        // Takes the objects above into account: an object under an inactive parent counts as not
        // active. A missing object has failed already, so "active": false cannot pass for a
        // misspelt path.
        var isActive = found[0].ActiveInHierarchy;
        return isActive == wantActive ? null : $"\"{path}\" is {(isActive ? "active" : "not active")}";
    }

    /// <summary>Objects named by the last part of <paramref name="path"/> with the other parts, in order, among the objects above them.</summary>
    private List<GameObject> FindObjects(string path)
    {
        // Empty parts are dropped, so "/Player//Cap" means the same as "Player/Cap".
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var found = new List<GameObject>();
        // A path such as "/" has no parts, and parts[^1] would throw.
        if (parts.Length == 0) return found;
        foreach (var obj in _runtime.Objects)
        {
            if (!obj.IsAlive || obj.Name != parts[^1]) continue;
            // Index of the ancestor name still to be found, going from right to left. For
            // "Player/Cap" it starts at 0; walking up from Cap, an object named Body in between is
            // passed over, and Player brings it to -1, which is a match. A path of one part starts
            // at -1 and needs no ancestor.
            var next = parts.Length - 2;
            for (var t = obj.Transform.Parent; t is not null && next >= 0; t = t.Parent)
            {
                if (t.GameObject.Name == parts[next]) next--;
            }
            if (next < 0) found.Add(obj);
        }
        return found;
    }

    private static void Check(ScriptStep step)
    {
        var v = step.Value;
        // Each arm tests the kind of value before reading it, as the getters throw on other kinds.
        // A drag needs exactly five numbers that are finite as floats, so 1e99 is refused, and a
        // duration of at least 0. Waits take 0 and 3600 themselves, and list-buttons takes only
        // true.
        var ok = step.Kind switch
        {
            "tap" => v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0,
            "key" => v.ValueKind == JsonValueKind.String && KeyCodes.TryParse(v.GetString(), out _),
            "drag" => v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 5 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number && float.IsFinite(e.GetSingle()))
                && v[4].GetSingle() >= 0f,
            "wait" or "away" => v.ValueKind == JsonValueKind.Number && v.GetDouble() is >= 0 and <= 3600,
            "screenshot" => v.ValueKind == JsonValueKind.String && v.GetString()!.EndsWith(".png", StringComparison.OrdinalIgnoreCase),
            "list-buttons" => v.ValueKind == JsonValueKind.True,
            _ => CheckExpect(v),
        };
        if (ok) return;
        // Has an arm for the same kinds as the switch above, so a new kind needs its form here
        // too, or its error would show the expect forms.
        var form = step.Kind switch
        {
            "tap" => "{\"tap\": \"<button name>\"}",
            "key" => "{\"key\": \"Right\"} (a key: 2, Enter, Esc, Left, Right, Escape, Alpha1...)",
            "drag" => "{\"drag\": [x0, y0, x1, y1, seconds]} in window pixels",
            "wait" => "{\"wait\": seconds} (0 to 3600)",
            "away" => "{\"away\": seconds} (0 to 3600)",
            "screenshot" => "{\"screenshot\": \"file.png\"}",
            "list-buttons" => "{\"list-buttons\": true}",
            _ => "{\"expect\": {\"pref\": \"Coins\", \"equals\": 0}}, {\"expect\": {\"object\": \"Player/Cap\", \"active\": true}} or {\"expect\": {\"scene\": \"Meta\"}}",
        };
        throw new ScriptException($"step {step.Number} {step.Text}: write it as {form}.");
    }

    private static bool CheckExpect(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) return false;
        // Sorted so that the order in the file does not matter, with the arrays below written in
        // that same ordinal order. An extra or repeated key makes the sequence longer, so it
        // matches none of the forms.
        var names = v.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
        if (names.SequenceEqual(["equals", "pref"]))
            return v.GetProperty("pref").ValueKind == JsonValueKind.String && v.GetProperty("equals").ValueKind is JsonValueKind.Number or JsonValueKind.String;
        if (names.SequenceEqual(["active", "object"]))
            return v.GetProperty("object").ValueKind == JsonValueKind.String && v.GetProperty("active").ValueKind is JsonValueKind.True or JsonValueKind.False;
        if (names.SequenceEqual(["scene"])) return v.GetProperty("scene").ValueKind == JsonValueKind.String;
        return false;
    }
}
