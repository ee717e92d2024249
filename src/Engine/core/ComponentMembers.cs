using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TerraRace.Engine.Core;

/// <summary>
/// The members the engine reaches by reflection on a component class: its constructor (Instantiate), its fields
/// (Instantiate, tuning by name) and its methods (overridden callbacks, Invoke, animation events). <see cref="Component"/>
/// carries them as an annotation, so every component class keeps them when the game is trimmed or compiled ahead of time.
/// </summary>
public static class ComponentMembers
{
    public const DynamicallyAccessedMemberTypes Kept =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>The class <paramref name="type"/> derives from, with the same members kept.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification =
        "The annotation on Component holds for every class derived from it, so a base class that is still a component class keeps the same members; above Component the walks find nothing they look for.")]
    [return: DynamicallyAccessedMembers(Kept)]
    public static Type? BaseOf([DynamicallyAccessedMembers(Kept)] Type type) => type.BaseType;

    /// <summary>Whether the class overrides one of Behaviour's virtual callbacks (a method only named alike does not count).</summary>
    internal static bool OverridesCallback([DynamicallyAccessedMembers(Kept)] Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
