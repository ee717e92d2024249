using System.Globalization;
using System.Text.Json.Nodes;

namespace TerraRace.Bench;

/// <summary>
/// Breaks a JSON text the ways hand edits, bad tools and torn writes do: values of the wrong type or far out of
/// range, fields renamed, removed or given twice, arrays emptied or blown up, bytes cut, flipped or inserted.
/// One seed gives one mutation, so a failing case can be made again from its number.
/// </summary>
internal sealed class Mutator(int seed)
{
    private readonly Random _random = new(seed);

    private static readonly string s_huge = new('x', 2_000_000);

    private JsonNode? RandomValue() => _random.Next(24) switch
    {
        0 => JsonValue.Create(-1e30),
        1 => JsonNode.Parse("1e308"),
        2 => JsonValue.Create(1e30),
        3 => JsonValue.Create(-1),
        4 => JsonValue.Create(0),
        5 => JsonValue.Create(int.MaxValue),
        6 => JsonValue.Create(int.MinValue),
        7 => JsonValue.Create(2147483648L),
        8 => JsonValue.Create(1e-30),
        9 => JsonValue.Create(0.5),
        10 => JsonValue.Create("x"),
        11 => JsonValue.Create(""),
        12 => JsonValue.Create(s_huge),
        13 => null,
        14 => JsonValue.Create(true),
        15 => new JsonArray(),
        16 => new JsonObject(),
        17 => new JsonArray(JsonValue.Create(1), JsonValue.Create("x")),
        18 => JsonNode.Parse(new string('[', 60) + new string(']', 60)),
        19 => JsonValue.Create(_random.Next(-100, 100)),
        20 => JsonValue.Create(_random.NextDouble() * 1000 - 500),
        21 => JsonValue.Create("等级 "),
        22 => JsonNode.Parse("1" + new string('0', 400)),
        _ => JsonValue.Create(-0.0),
    };

    /// <summary>
    /// One to <paramref name="most"/> mutations of <paramref name="text"/>; <paramref name="textPercent"/> of them
    /// act on the text, the others on the JSON tree.
    /// </summary>
    public string Mutate(string text, int most = 3, int textPercent = 30)
    {
        var count = 1 + _random.Next(most);
        for (var i = 0; i < count; i++) text = _random.Next(100) < textPercent ? MutateText(text) : TryMutateTree(text);
        return text;
    }

    private string MutateText(string text)
    {
        if (text.Length == 0) return "{";
        var at = _random.Next(text.Length);
        switch (_random.Next(8))
        {
            case 0: return text[..at]; // torn write
            case 1: return text.Remove(at, 1).Insert(at, ((char)_random.Next(1, 0x3000)).ToString());
            case 2: return text.Insert(at, "\0\uFEFF\"\\u");
            case 3:
                {
                    // A line given twice: the fields on it appear twice in their object.
                    var lines = text.Split('\n').ToList();
                    var line = _random.Next(lines.Count);
                    lines.Insert(line, lines[line]);
                    return string.Join('\n', lines);
                }
            case 4:
                {
                    var lines = text.Split('\n').ToList();
                    lines.RemoveAt(_random.Next(lines.Count));
                    return string.Join('\n', lines);
                }
            case 5: return text + text;
            case 6: return "\uFEFF" + text;
            default:
                {
                    // A number rewritten.
                    var digit = text.IndexOfAny("0123456789".ToCharArray(), at);
                    return digit < 0 ? text : text.Insert(digit, _random.Next(2) == 0 ? "-" : "99999999999");
                }
        }
    }

    // A text the tree cannot hold (a field given twice, a syntax fault from an earlier mutation) is broken as text.
    private string TryMutateTree(string text)
    {
        try
        {
            return MutateTree(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            return MutateText(text);
        }
    }

    private string MutateTree(string text)
    {
        var root = JsonNode.Parse(text, documentOptions: new() { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        if (root is null) return "null";
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Half the time a number: most of what sizes geometry and memory is one.
        var numbers = nodes.Where(n => n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
        var target = numbers.Count > 0 && _random.Next(2) == 0 ? numbers[_random.Next(numbers.Count)] : nodes[_random.Next(nodes.Count)];
        var parent = target.Parent;
        switch (_random.Next(9))
        {
            case 0 or 1 or 2:
                if (parent is null) return RandomValue()?.ToJsonString() ?? "null";
                Replace(target, RandomValue());
                break;
            case 3 when parent is JsonObject obj:
                {
                    // A misspelt field.
                    var name = target.GetPropertyName();
                    obj.Remove(name);
                    obj[Misspell(name)] = target;
                    break;
                }
            case 4 when parent is JsonObject obj:
                obj.Remove(target.GetPropertyName());
                break;
            case 5 when parent is JsonArray array:
                array.Remove(target);
                break;
            case 6 when target is JsonArray array:
                {
                    // An array blown up.
                    var copies = _random.Next(2) == 0 ? 100 : 10_000;
                    var sample = array.Count > 0 ? array[_random.Next(array.Count)] : RandomValue();
                    for (var i = 0; i < copies; i++) array.Add(sample?.DeepClone());
                    break;
                }
            case 7 when target is JsonObject obj && obj.Count > 0:
                {
                    // A field given twice, written by hand since the tree keeps names unique.
                    var (name, value) = obj.ElementAt(_random.Next(obj.Count));
                    var json = root.ToJsonString();
                    var field = $"\"{name}\":{value?.ToJsonString() ?? "null"}";
                    var index = json.IndexOf(field, StringComparison.Ordinal);
                    return index < 0 ? json : json.Insert(index, field + ",");
                }
            default:
                if (target is JsonValue && parent is not null) Replace(target, JsonValue.Create(Misspell(target.ToJsonString().Trim('"'))));
                else if (parent is not null) Replace(target, RandomValue());
                break;
        }
        return root.ToJsonString();
    }

    private string Misspell(string name)
    {
        if (name.Length < 2) return name + "x";
        var at = _random.Next(name.Length - 1);
        return _random.Next(3) switch
        {
            0 => string.Concat(name.AsSpan(0, at), name.AsSpan(at + 1)),
            1 => name.ToLower(CultureInfo.InvariantCulture),
            _ => string.Concat(name.AsSpan(0, at), name[at + 1].ToString(), name[at].ToString(), name.AsSpan(at + 2)),
        };
    }

    private static void Replace(JsonNode target, JsonNode? value)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj[target.GetPropertyName()] = value;
                break;
            case JsonArray array:
                array[array.IndexOf(target)] = value;
                break;
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> nodes)
    {
        nodes.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                {
                    if (child is not null) Collect(child, nodes);
                }
                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is not null) Collect(child, nodes);
                }
                break;
        }
    }

    public int Next(int max) => _random.Next(max);

    /// <summary>A short description of a text for a report: its size and first characters.</summary>
    public static string Describe(string text) =>
        $"{text.Length} characters: {(text.Length > 120 ? text[..120] + "..." : text).Replace('\n', ' ')}";
}
