using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using TerraRace.Engine.Core;
using TerraRace.Game.Content;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Scenes;

/// <summary>
/// The numbers one transport template is made with: "Tuning" (template fields by name, such as "_defaultSpeed" or
/// "_maxSpeed") and "Upgrades" (rows of "Value" and "Cost") of its record in data/tuning/transports.json.
/// </summary>
public sealed class VehicleTuning
{
    public required ETransportType TransportType { get; init; }

    /// <summary>Where the record sits in the file ("Transports[1]"), for messages.</summary>
    public required string Path { get; init; }

    public required IReadOnlyDictionary<string, float> Fields { get; init; }

    public required (int Value, int Cost)[] Upgrades { get; init; }

    public float this[string field] => Fields[field];

    /// <summary>Writes each tuned field the transport component has into it; <see cref="Check"/> names the others.</summary>
    public static void Apply(VehicleTuning? tuning, Transport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        if (tuning is null) return;
        foreach (var (name, value) in tuning.Fields)
        {
            if (FindField(transport.GetType(), name) is { } field && field.FieldType == typeof(float)) field.SetValue(transport, value);
        }
    }

    /// <summary>
    /// What the template of <paramref name="type"/> cannot take from its tuning: no tuning at all, a number the
    /// transport has no field for, a number the runner needs and lacks. The template builders log these and the
    /// content check reports them, so both find the same faults.
    /// </summary>
    public static IReadOnlyList<ContentFault> Check(VehicleTuning? tuning, ETransportType type)
    {
        var file = ContentPaths.Display(ContentPaths.Transports);
        if (tuning is null) return [new ContentFault(file, type.ToString(), "no tuning; the template keeps zero speeds and one level without a bonus")];
        var faults = new List<ContentFault>();
        var component = TransportKind.Of(type).Component;
        foreach (var name in tuning.Fields.Keys)
        {
            if (FindField(component, name) is not { } field || field.FieldType != typeof(float))
                faults.Add(new ContentFault(file, $"{tuning.Path}.Tuning.{name}", $"{component.Name} has no number field of that name"));
        }
        if (type == ETransportType.Human)
        {
            foreach (var field in HumanTemplates.TuningFields.Where(f => !tuning.Fields.ContainsKey(f)))
                faults.Add(new ContentFault(file, $"{tuning.Path}.Tuning.{field}", "missing field (the runner needs it)"));
        }
        return faults;
    }

    private static FieldInfo? FindField([DynamicallyAccessedMembers(ComponentMembers.Kept)] Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = ComponentMembers.BaseOf(t))
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null && !field.IsDefined(typeof(RuntimeStateAttribute), inherit: false)) return field;
        }
        return null;
    }
}
