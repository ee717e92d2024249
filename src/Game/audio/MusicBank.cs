/*
 * Reads the music description from JSON into instruments, tunes and instrument sets, and renders a
 * tune to a loop of float samples on request. Load fetches the text and hands it to Parse, which
 * fills the dictionaries in one pass; ReadTune builds each Tune with its parts. Bad entries don't
 * stop the loading: they are left out and noted in the fault list, so a bank comes back even from
 * a broken file. Samples then joins the pieces, matching each part's role to an instrument through
 * the chosen set, and keeps the result for the next call.
 */
using System.Text.Json;
using TerraRace.Engine.Audio;

namespace TerraRace.Game.Audio;

/// <summary>One part of a tune: which instrument of the set plays it, how loud, and its notes, one token a step.</summary>
public sealed record TunePart(string Role, float Gain, IReadOnlyList<string> Steps);

/// <summary>A looping tune: its tempo, steps per beat and parts.</summary>
public sealed record Tune(float Tempo, int StepsPerBeat, IReadOnlyList<TunePart> Parts)
{
    /// <summary>
    /// Seconds in a minute over beats, then over steps: a tempo of 120 with 2 steps per beat gives
    /// 60 / 120 / 2 = 0.25 s.
    /// </summary>
    public float StepSeconds => 60f / Tempo / StepsPerBeat;
}

/// <summary>
/// data/audio/music.json: the instruments, the tunes (one for the menu and the garage, one for the race) and the
/// instrument set each plays with: the menu's own, and for the race the set of the level's colour theme. A tune
/// is rendered into one loop the first time it is asked for in a set.
/// </summary>
public sealed class MusicBank
{
    public const string File = "audio/music.json";
    public const string MenuTune = "Menu";
    public const string RaceTune = "Race";
    public const string MenuSet = "Menu";

    /// <summary>
    /// Names are compared ordinally here and in the other name tables, so "Bass" and "bass" are
    /// different entries.
    /// </summary>
    private readonly Dictionary<string, SoundLayer> _instruments = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Tune> _tunes = new(StringComparer.Ordinal);
    /// <summary>
    /// Set name to role to instrument name; Parse stores only instrument names that exist in
    /// _instruments.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> _sets = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by tune and by the set actually used, after Samples has applied its fallback.
    /// </summary>
    private readonly Dictionary<(string, string), float[]> _rendered = [];
    private readonly List<string> _faults = [];

    public IReadOnlyList<string> Faults => _faults;
    public IReadOnlyCollection<string> Sets => _sets.Keys;
    public IReadOnlyCollection<string> Tunes => _tunes.Keys;

    public static MusicBank Load(string root)
    {
        if (SoundJson.ReadFile(root, File, out var fault) is { } text) return Parse(text);
        // An unreadable file yields an empty bank holding the one fault, and Samples answers null
        // for whatever tune is asked of it.
        var bank = new MusicBank();
        bank._faults.Add(fault);
        return bank;
    }

    public static MusicBank Parse(string json)
    {
        var bank = new MusicBank();
        var reader = new SoundJson(File, bank._faults);
        if (reader.Root(json) is not { } root) return bank;
        using (root)
        {
            var doc = root.RootElement;
            reader.Fields(doc, "", ["Instruments", "Tunes", "Sets"]);
            // Instruments must be read before the sets, whose entries are checked against them. A
            // repeated name keeps its last readable entry.
            if (reader.Object(doc, "Instruments", "") is { } instruments)
            {
                foreach (var i in instruments.EnumerateObject())
                {
                    if (reader.Layer(i.Value, "Instruments." + i.Name) is { } layer) bank._instruments[i.Name] = layer;
                }
            }
            if (reader.Object(doc, "Tunes", "") is { } tunes)
            {
                foreach (var t in tunes.EnumerateObject())
                {
                    if (ReadTune(reader, t.Value, "Tunes." + t.Name) is { } tune) bank._tunes[t.Name] = tune;
                }
            }
            if (reader.Object(doc, "Sets", "") is { } sets)
            {
                foreach (var s in sets.EnumerateObject())
                {
                    var at = "Sets." + s.Name;
                    if (s.Value.ValueKind != JsonValueKind.Object) { reader.Fault(at, "expected an object"); continue; }
                    var set = new Dictionary<string, string>(StringComparer.Ordinal);
                    foreach (var role in s.Value.EnumerateObject())
                    {
                        var name = role.Value.ValueKind == JsonValueKind.String ? role.Value.GetString()! : null;
                        // A role with an unknown instrument is left out of the set, so a tune that
                        // uses the role is reported again by the cross-check below.
                        if (name is null || !bank._instruments.ContainsKey(name)) reader.Fault(at + "." + role.Name, $"no instrument {SoundJson.Short(role.Value)} in Instruments");
                        else set[role.Name] = name;
                    }
                    // Stored even if roles are missing or it is empty, so Samples uses it as it is
                    // and doesn't fall back to the menu's set.
                    bank._sets[s.Name] = set;
                }
            }
            // Needs both tables complete. Each tune is checked against each set, since Samples
            // accepts any pairing; a gap is only reported, and the part stays silent in that set.
            foreach (var (tuneName, tune) in bank._tunes)
            {
                foreach (var (setName, set) in bank._sets)
                {
                    foreach (var part in tune.Parts)
                    {
                        if (!set.ContainsKey(part.Role)) reader.Fault($"Sets.{setName}", $"no instrument for the part \"{part.Role}\" of tune \"{tuneName}\"");
                    }
                }
            }
        }
        return bank;
    }

    private static Tune? ReadTune(SoundJson reader, JsonElement obj, string at)
    {
        if (obj.ValueKind != JsonValueKind.Object) { reader.Fault(at, "expected an object"); return null; }
        reader.Fields(obj, at, ["Tempo", "StepsPerBeat", "Parts"]);
        var tempo = reader.Number(obj, at, "Tempo", 120f, 20f, 400f);
        // The cast drops a fraction: 2.9 steps become 2.
        var steps = (int)reader.Number(obj, at, "StepsPerBeat", 2f, 1f, 16f);
        if (!obj.TryGetProperty("Parts", out var parts) || parts.ValueKind != JsonValueKind.Array)
        {
            // Without a parts list the whole tune is dropped, whereas a bad part below costs only
            // itself.
            reader.Fault(at + ".Parts", "expected a list of parts");
            return null;
        }
        var list = new List<TunePart>();
        var i = 0;
        foreach (var part in parts.EnumerateArray())
        {
            // The index advances before any check can skip the part, so fault paths keep matching
            // positions in the JSON list.
            var p = $"{at}.Parts[{i++}]";
            if (part.ValueKind != JsonValueKind.Object) { reader.Fault(p, "expected an object"); continue; }
            reader.Fields(part, p, ["Role", "Gain", "Notes"]);
            var role = part.TryGetProperty("Role", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : null;
            var notes = part.TryGetProperty("Notes", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
            if (role is null) { reader.Fault(p + ".Role", "expected the name of an instrument role"); continue; }
            if (notes is null) { reader.Fault(p + ".Notes", "expected notes like \"C4 . E4 G4\""); continue; }
            var tokens = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // One bad token rejects the whole part, because dropping just that token would move
            // the later notes a step earlier.
            var bad = Array.Find(tokens, t => t != "." && Synth.NoteFrequency(t) is null);
            if (bad is not null) { reader.Fault(p + ".Notes", $"\"{bad}\" is neither a note (\"C#4\") nor a rest (\".\")"); continue; }
            list.Add(new TunePart(role, reader.Number(part, p, "Gain", 0.3f, 0f, 2f), tokens));
        }
        return new Tune(tempo, steps, list);
    }

    /// <summary>The loop of <paramref name="tune"/> played by instrument set <paramref name="set"/> (the menu's set when it has none of that name); null without such a tune.</summary>
    public float[]? Samples(string tune, string set)
    {
        if (!_tunes.TryGetValue(tune, out var t)) return null;
        // Replaced before the cache lookup, so all unknown set names share the menu set's one
        // rendering.
        if (!_sets.ContainsKey(set)) set = MenuSet;
        if (_rendered.TryGetValue((tune, set), out var samples)) return samples;
        var instruments = _sets.GetValueOrDefault(set) ?? [];
        var parts = new List<(SoundLayer, float, IReadOnlyList<string>)>();
        foreach (var part in t.Parts)
        {
            // The indexer can't miss, as Parse admitted only known instrument names; a role absent
            // from the set is skipped.
            if (instruments.TryGetValue(part.Role, out var name)) parts.Add((_instruments[name], part.Gain, part.Steps));
        }
        samples = Synth.RenderTune(t.StepSeconds, parts);
        // The cached array itself is handed out, so a caller that writes to it changes what later
        // calls get.
        _rendered[(tune, set)] = samples;
        return samples;
    }
}
