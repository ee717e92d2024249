/*
 * Turns the sounds JSON into a lookup table from game events to synthesised samples. Loading reads
 * the text and parses it through a small field reader, which appends each problem to the bank's
 * fault list, so a bad file still yields a usable, if emptier, bank. Patches are parsed first
 * because cues, engines and the horn are checked against them by name. At run time a caller maps a
 * cue or transport to a sound name, then asks for that name's samples, which are rendered once and
 * cached.
 */
using System.Globalization;
using System.Text.Json;
using TerraRace.Engine.Audio;
using TerraRace.Game.Content;
using TerraRace.Game.Cues;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Audio;

/// <summary>How a ride's engine loop follows its speed: playback rate (pitch, step rate) and gain, each a base plus a part per unit of speed, capped.</summary>
public sealed record EngineSound(string Sound, float Rate, float RatePerSpeed, float MaxRate, float Gain, float GainPerSpeed, float MaxGain)
{
    /// <summary>
    /// Uses the size of the speed, so reversing sounds like driving forward. With Rate 1,
    /// RatePerSpeed 0.1 and MaxRate 2.5, speed -10 gives 2 and speed 20 gives 3, capped to 2.5.
    /// MaxRate must not be negative, or Math.Clamp throws; Parse only lets through 0 to 16.
    /// </summary>
    public float RateAt(float speed) => Math.Clamp(Rate + RatePerSpeed * MathF.Abs(speed), 0f, MaxRate);

    /// <summary>
    /// The director multiplies this by the distance gain for bots, so MaxGain caps the loop before
    /// that fading.
    /// </summary>
    public float GainAt(float speed) => Math.Clamp(Gain + GainPerSpeed * MathF.Abs(speed), 0f, MaxGain);
}

/// <summary>How a bot's sounds fade with distance from the player and spread left to right.</summary>
public sealed record BotSound(float Gain, float Distance, float PanWidth)
{
    /// <summary>
    /// Stands in for a missing Bots section and, field by field, for missing or faulty values. In
    /// the director's formula a bot 12 units away plays at 0.5 / (1 + 12/12) = 0.25, and one 6
    /// units to the side is panned fully.
    /// </summary>
    public static readonly BotSound Default = new(0.5f, 12f, 6f);
}

/// <summary>
/// data/audio/sounds.json: every sound as a few synthesis parameters, which cue plays which sound, each ride's
/// engine loop, the train's horn and how bots sound. A sound's samples are made the first time it is asked for.
/// Faulty entries are left out and listed in <see cref="Faults"/>.
/// </summary>
public sealed class SoundBank
{
    public const string File = "audio/sounds.json";

    private readonly Dictionary<string, SoundPatch> _patches = new(StringComparer.Ordinal);
    /// <summary>
    /// Rendered samples by sound name. Each caller gets the same array, so writing to it would
    /// change the later plays of that sound too.
    /// </summary>
    private readonly Dictionary<string, float[]> _rendered = new(StringComparer.Ordinal);
    /// <summary>
    /// Values here, like the sound names in the engines and the horn, were checked against the
    /// patches, so looking them up finds a patch.
    /// </summary>
    private readonly Dictionary<Cue, string> _cues = [];
    private readonly Dictionary<ETransportType, EngineSound> _engines = [];
    private readonly List<string> _faults = [];

    public IReadOnlyList<string> Faults => _faults;
    public IReadOnlyCollection<string> SoundNames => _patches.Keys;
    /// <summary>
    /// Null when the file names no horn or names one that is not in Sounds; the director then plays
    /// none.
    /// </summary>
    public string? Horn { get; private set; }
    public BotSound Bots { get; private set; } = BotSound.Default;

    /// <summary>
    /// A file that cannot be read gives an empty bank holding that one fault, so callers need no
    /// separate failure path: each lookup just returns null.
    /// </summary>
    public static SoundBank Load(string root)
    {
        if (SoundJson.ReadFile(root, File, out var fault) is { } text) return Parse(text);
        var bank = new SoundBank();
        bank._faults.Add(fault);
        return bank;
    }

    public static SoundBank Parse(string json)
    {
        var bank = new SoundBank();
        // The reader writes straight into the bank's own list, so its faults show up in Faults
        // without being copied.
        var reader = new SoundJson(File, bank._faults);
        if (reader.Root(json) is not { } root) return bank;
        // The document must stay open while its elements are read. What the bank keeps are
        // strings, numbers and patches, not elements, so disposing it here leaves nothing
        // dangling.
        using (root)
        {
            var doc = root.RootElement;
            reader.Fields(doc, "", ["Sounds", "Cues", "Engines", "Horn", "Bots"]);
            // Must come before Cues, Engines and Horn, since Known looks names up in the patches
            // filled here. A sound dropped as faulty therefore also causes a fault at each place
            // that uses it.
            if (reader.Object(doc, "Sounds", "") is { } sounds)
            {
                foreach (var sound in sounds.EnumerateObject())
                {
                    if (reader.Sound(sound.Value, "Sounds." + sound.Name) is { } patch) bank._patches[sound.Name] = patch;
                }
            }
            // Returns the name only if a patch was kept for it; otherwise it records why and
            // returns null, which makes the caller skip the entry.
            string? Known(JsonElement value, string at)
            {
                if (value.ValueKind != JsonValueKind.String) { reader.Fault(at, "expected the name of a sound"); return null; }
                var name = value.GetString()!;
                if (!bank._patches.ContainsKey(name)) { reader.Fault(at, $"no sound \"{name}\" in Sounds"); return null; }
                return name;
            }
            if (reader.Object(doc, "Cues", "") is { } cues)
            {
                foreach (var cue in cues.EnumerateObject())
                {
                    // TryParse also accepts numbers and padded names. IsDefined rejects undefined
                    // values, and the ToString comparison rejects the rest: "0" may parse to a
                    // cue, but that cue's name is not "0".
                    if (!Enum.TryParse<Cue>(cue.Name, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || kind.ToString() != cue.Name)
                        reader.Fault("Cues." + cue.Name, "no such cue");
                    else if (Known(cue.Value, "Cues." + cue.Name) is { } name) bank._cues[kind] = name;
                }
            }
            if (reader.Object(doc, "Engines", "") is { } engines)
            {
                foreach (var engine in engines.EnumerateObject())
                {
                    var at = "Engines." + engine.Name;
                    if (!Enum.TryParse<ETransportType>(engine.Name, ignoreCase: false, out var type) || !Enum.IsDefined(type) || type.ToString() != engine.Name)
                    {
                        reader.Fault(at, "no such transport");
                        continue;
                    }
                    if (engine.Value.ValueKind != JsonValueKind.Object) { reader.Fault(at, "expected an object"); continue; }
                    reader.Fields(engine.Value, at, ["Sound", "Rate", "RatePerSpeed", "MaxRate", "Gain", "GainPerSpeed", "MaxGain"]);
                    // Both branches record their own fault before giving null, so the check below
                    // can skip the engine silently.
                    var sound = engine.Value.TryGetProperty("Sound", out var s) ? Known(s, at + ".Sound") : reader.Missing(at, "Sound");
                    if (sound is null) continue;
                    // The director plays engine sounds with looping on, so only patches marked as
                    // loops are accepted. The index cannot miss, because Known has just found the
                    // name.
                    if (!bank._patches[sound].Loop) { reader.Fault(at + ".Sound", $"sound \"{sound}\" is not a loop"); continue; }
                    // A bad number does not drop the engine: that field takes its default and the
                    // others stand.
                    bank._engines[type] = new EngineSound(sound,
                        reader.Number(engine.Value, at, "Rate", 1f, 0f, 16f), reader.Number(engine.Value, at, "RatePerSpeed", 0f, 0f, 16f),
                        reader.Number(engine.Value, at, "MaxRate", 4f, 0f, 16f), reader.Number(engine.Value, at, "Gain", 0.3f, 0f, 1f),
                        reader.Number(engine.Value, at, "GainPerSpeed", 0f, 0f, 1f), reader.Number(engine.Value, at, "MaxGain", 1f, 0f, 1f));
                }
            }
            if (doc.TryGetProperty("Horn", out var horn)) bank.Horn = Known(horn, "Horn");
            if (reader.Object(doc, "Bots", "") is { } bots)
            {
                reader.Fields(bots, "Bots", ["Gain", "Distance", "PanWidth"]);
                // Distance and PanWidth are divisors in the director's placement, so their lower
                // limit of 0.1 keeps them away from zero.
                bank.Bots = new BotSound(reader.Number(bots, "Bots", "Gain", BotSound.Default.Gain, 0f, 1f),
                    reader.Number(bots, "Bots", "Distance", BotSound.Default.Distance, 0.1f, 1000f),
                    reader.Number(bots, "Bots", "PanWidth", BotSound.Default.PanWidth, 0.1f, 1000f));
            }
        }
        return bank;
    }

    /// <summary>
    /// Null means the cue is silent, either because it is not listed or because its entry was
    /// faulty.
    /// </summary>
    public string? SoundFor(Cue cue) => _cues.GetValueOrDefault(cue);

    public EngineSound? EngineFor(ETransportType type) => _engines.GetValueOrDefault(type);

    public SoundPatch? Patch(string name) => _patches.GetValueOrDefault(name);

    /// <summary>The samples of a sound, made on first use; null for a name the bank does not hold.</summary>
    public float[]? Samples(string name)
    {
        if (_rendered.TryGetValue(name, out var samples)) return samples;
        if (!_patches.TryGetValue(name, out var patch)) return null;
        // Rendering happens inside the call, so the first request for a sound bears its cost.
        // Seeding from the name gives each sound the same noise in every run.
        samples = Synth.Render(patch, SoundJson.Seed(name));
        _rendered[name] = samples;
        return samples;
    }
}

/// <summary>Reads the sound files field by field, noting each fault with where it is ("Sounds.pop_in.Layers[0].Wave").</summary>
internal sealed class SoundJson(string file, List<string> faults)
{
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };

    /// <summary>
    /// Must match the names Layer reads. A field read there but absent here would still work, yet
    /// be reported as unknown.
    /// </summary>
    private static readonly string[] s_layerFields =
        ["Wave", "Freq", "FreqEnd", "Attack", "Decay", "Sustain", "Hold", "Release", "Cutoff", "Pulse", "PulseDepth", "Gain", "Delay"];

    /// <summary>A noise seed from the sound's name (the same in every run, unlike string hash codes).</summary>
    public static uint Seed(string name)
    {
        // FNV-1a hashing, applied to whole UTF-16 characters rather than bytes. The multiplication
        // is meant to wrap at 32 bits. Changing either constant changes every seed, and so the
        // noise drawn from it.
        var hash = 2166136261u;
        foreach (var c in name) hash = (hash ^ c) * 16777619u;
        return hash;
    }

    /// <summary>The text of a sound file, or none with the fault (missing, too large, not text, a pipe in its place).</summary>
    public static string? ReadFile(string root, string file, out string fault)
    {
        // The problem's own text already names the file, which is why Load adds it to the list
        // directly instead of going through Fault.
        var text = ContentReader.ReadText(root, file, out var problem);
        fault = problem?.ToString() ?? "";
        return text;
    }

    public void Fault(string at, string message) => faults.Add(at.Length == 0 ? $"{file}: {message}" : $"{file}: {at}: {message}");

    /// <summary>
    /// The caller owns the returned document and must dispose it. Null means a fault was recorded,
    /// and a root that is not an object is disposed here.
    /// </summary>
    public JsonDocument? Root(string json)
    {
        try
        {
            var doc = JsonDocument.Parse(json, s_options);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
            Fault("", "expected an object");
        }
        catch (JsonException e)
        {
            Fault("", $"not JSON ({e.Message})");
        }
        return null;
    }

    /// <summary>
    /// Only reports; unknown fields do not stop the known ones from being read.
    /// </summary>
    public void Fields(JsonElement obj, string at, IReadOnlyCollection<string> known)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (!known.Contains(p.Name)) Fault(Join(at, p.Name), "unknown field");
        }
    }

    /// <summary>
    /// An absent section is allowed and gives null without a fault; one of the wrong kind gives
    /// null with a fault.
    /// </summary>
    public JsonElement? Object(JsonElement parent, string name, string at)
    {
        if (!parent.TryGetProperty(name, out var value)) return null;
        if (value.ValueKind == JsonValueKind.Object) return value;
        Fault(Join(at, name), "expected an object");
        return null;
    }

    public string? Missing(string at, string name)
    {
        Fault(Join(at, name), "missing");
        return null;
    }

    /// <summary>
    /// An absent field takes the fallback quietly; a faulty one takes it with a fault. Values out
    /// of range are not clamped: a layer Gain of 5, where 4 is the most, becomes the fallback 1.
    /// The finite check catches numbers too large for a float, which can parse as infinity.
    /// </summary>
    public float Number(JsonElement obj, string at, string name, float fallback, float min, float max)
    {
        if (!obj.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number))
        {
            Fault(Join(at, name), $"expected a number, got {Short(value)}");
            return fallback;
        }
        if (number < min || number > max)
        {
            Fault(Join(at, name), string.Create(CultureInfo.InvariantCulture, $"must be from {min} to {max}, got {number}"));
            return fallback;
        }
        return number;
    }

    /// <summary>
    /// Only a value that is not an object or a bad Wave loses the layer; bad numbers fall back to
    /// defaults.
    /// </summary>
    public SoundLayer? Layer(JsonElement obj, string at)
    {
        if (obj.ValueKind != JsonValueKind.Object) { Fault(at, "expected an object"); return null; }
        Fields(obj, at, s_layerFields);
        var wave = Waveform.Sine;
        if (obj.TryGetProperty("Wave", out var w))
        {
            // A Wave that is not a string ends in the same fault as an unknown name. An absent
            // Wave skips this block and stays Sine.
            var text = w.ValueKind == JsonValueKind.String ? w.GetString()! : "";
            if (!Enum.TryParse(text, ignoreCase: false, out wave) || !Enum.IsDefined(wave) || wave.ToString() != text)
            {
                Fault(Join(at, "Wave"), $"is one of {string.Join(", ", Enum.GetNames<Waveform>())}; got {Short(w)}");
                return null;
            }
        }
        return new SoundLayer
        {
            Wave = wave,
            Freq = Number(obj, at, "Freq", 440f, 0f, 20000f),
            FreqEnd = Number(obj, at, "FreqEnd", 0f, 0f, 20000f),
            Attack = Number(obj, at, "Attack", 0.005f, 0f, 10f),
            Decay = Number(obj, at, "Decay", 0f, 0f, 10f),
            Sustain = Number(obj, at, "Sustain", 1f, 0f, 1f),
            Hold = Number(obj, at, "Hold", 0.1f, 0f, 10f),
            Release = Number(obj, at, "Release", 0.05f, 0f, 10f),
            Cutoff = Number(obj, at, "Cutoff", 0f, 0f, 20000f),
            Pulse = Number(obj, at, "Pulse", 0f, 0f, 200f),
            PulseDepth = Number(obj, at, "PulseDepth", 1f, 0f, 1f),
            Gain = Number(obj, at, "Gain", 1f, 0f, 4f),
            Delay = Number(obj, at, "Delay", 0f, 0f, 10f),
        };
    }

    /// <summary>
    /// Null drops the sound from the bank. Bad Loop or number fields only fall back to their
    /// defaults.
    /// </summary>
    public SoundPatch? Sound(JsonElement obj, string at)
    {
        if (obj.ValueKind != JsonValueKind.Object) { Fault(at, "expected an object"); return null; }
        Fields(obj, at, ["Layers", "Volume", "Repeat", "Gap", "Loop", "Length"]);
        if (!obj.TryGetProperty("Layers", out var layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
        {
            Fault(Join(at, "Layers"), "expected a list of at least one layer");
            return null;
        }
        var list = new List<SoundLayer>();
        var i = 0;
        foreach (var layer in layers.EnumerateArray())
        {
            // One unusable layer rejects the whole sound, so it never plays with part of its
            // layers missing. Layers after it are not checked, so their faults appear only once
            // this one is corrected.
            if (Layer(layer, $"{at}.Layers[{i++}]") is not { } l) return null;
            list.Add(l);
        }
        var loop = false;
        if (obj.TryGetProperty("Loop", out var loopValue))
        {
            if (loopValue.ValueKind is JsonValueKind.True or JsonValueKind.False) loop = loopValue.GetBoolean();
            else Fault(Join(at, "Loop"), $"expected true or false, got {Short(loopValue)}");
        }
        // Repeat is read as a float and cut to a whole number, so 2.7 plays as 2; its minimum of 1
        // keeps the result from reaching zero.
        return new SoundPatch
        {
            Layers = list,
            Volume = Number(obj, at, "Volume", 1f, 0f, 4f),
            Repeat = (int)Number(obj, at, "Repeat", 1f, 1f, 64f),
            Gap = Number(obj, at, "Gap", 0.1f, 0f, 10f),
            Loop = loop,
            Length = Number(obj, at, "Length", 0f, 0f, Synth.MaxSeconds),
        };
    }

    public static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;

    /// <summary>
    /// Quotes the raw JSON, so strings keep their quotation marks. Up to 40 characters are shown
    /// whole; longer values are cut there and marked with dots.
    /// </summary>
    public static string Short(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }
}
