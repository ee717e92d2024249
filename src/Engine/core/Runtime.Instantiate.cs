/*
 * Copies an object hierarchy, from a template or a live object. The public overloads settle the
 * pose and hand over to the private Instantiate, which works in passes: CloneObject builds the
 * objects and bare components and records source and copy in a map, CopyFields fills the
 * components through CopyValue, and then the copy is placed, told through OnCopied and woken. The
 * map lives for one call and is what turns references inside the hierarchy towards the copy.
 * Reflection results are cached in static dictionaries shared by all runtimes.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace TerraRace.Engine.Core;

public sealed partial class Runtime
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_copyFields = new();

    /// <summary>Copies an object hierarchy (a template or a live object) at its own local pose under <paramref name="parent"/>.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        var source = RootOf(original);
        return Instantiate(original, source.Transform.LocalPosition, source.Transform.LocalRotation, parent, worldPose: false);
    }

    /// <summary>
    /// Deep-copies an object hierarchy: every component and field is copied; references into the copied
    /// hierarchy point at the copy, references outside stay. Then the copy wakes (Awake, OnEnable).
    /// </summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Instantiate(original, position, rotation, parent, worldPose: true);

    /// <summary>
    /// A copy at its own local pose under <paramref name="parent"/> that does not wake: its root is inactive, so no
    /// Awake or OnEnable runs and nothing joins the physics world until it is respawned (<see cref="Respawn"/>).
    /// </summary>
    public T InstantiateAsleep<T>(T original, Transform? parent) where T : EngineObject
    {
        var source = RootOf(original);
        return Instantiate(original, source.Transform.LocalPosition, source.Transform.LocalRotation, parent, worldPose: false, asleep: true);
    }

    private T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent, bool worldPose, bool asleep = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Dead) throw new ArgumentException($"Cannot instantiate destroyed {original}.", nameof(original));
        var sourceRoot = RootOf(original);
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Source, Component Copy)>();
        var copyRoot = CloneObject(sourceRoot, map, copies);
        // Only the root is switched off; objects below keep their own flag. This must come before
        // Activate, which has to find the root inactive.
        if (asleep) copyRoot.SetActiveSelfRaw(false);

        // Needs the complete map: a field may refer to an object further down the hierarchy, which
        // had no copy yet while the earlier ones were being cloned.
        foreach (var (src, dst) in copies) CopyFields(src, dst, map);

        // Attached before posing, so that a world pose is worked out against the new parent.
        if (parent is not null) parent.AttachChildRaw(copyRoot.Transform);
        if (worldPose) copyRoot.Transform.SetPositionAndRotation(position, rotation);
        else copyRoot.Transform.SetLocalRaw(position, rotation, copyRoot.Transform.LocalScale);

        // Runs after the fields, parent and pose of the whole copy are set, so a component's hook
        // may look at the others.
        foreach (var (src, dst) in copies) dst.OnCopied(src);

        // Inside a scene builder or Build, Deferred is above zero and waking is left to them once
        // the building is done.
        if (Lifecycle.Deferred == 0) Lifecycle.Activate(copyRoot);
        return (T)map[original];
    }

    /// <summary>
    /// The object that holds obj, which need not be the top of its hierarchy: parents above it are
    /// not copied.
    /// </summary>
    private static GameObject RootOf(EngineObject obj) => obj switch
    {
        GameObject g => g,
        Component c => c.GameObject,
        _ => throw new ArgumentException($"Cannot instantiate {obj.GetType().Name}.", nameof(obj)),
    };

    private GameObject CloneObject(GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> copies)
    {
        var copy = new GameObject(this, source.Name, isTemplate: false)
        {
            Layer = source.Layer,
            Tag = source.Tag,
        };
        copy.SetActiveSelfRaw(source.ActiveSelf);
        // The copy belongs to the scene active now, not to the source's scene; this is null before
        // the first load.
        copy.Scene = ActiveScene;
        _objects.Add(copy);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var st = source.Transform;
        copy.Transform.SetLocalRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);

        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.Dead) continue;
            // The constructor runs here, a non-public one included; CopyFields then overwrites the
            // values of the copied fields.
            var clone = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} needs a parameterless constructor to be copied."));
            copy.AttachCopiedComponent(clone);
            map[c] = clone;
            copies.Add((c, clone));
        }
        foreach (var child in st.ChildList)
        {
            var childCopy = CloneObject(child.GameObject, map, copies);
            copy.Transform.AttachChildRaw(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyFields(Component source, Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        // Enabled is carried over by hand because FieldsToCopy stops below Behaviour.
        if (source is Behaviour sb && copy is Behaviour cb) cb.SetEnabledRaw(sb.Enabled);
        foreach (var f in FieldsToCopy(source.GetType()))
        {
            f.SetValue(copy, CopyValue(f.GetValue(source), map));
        }
    }

    /// <summary>The fields a copy takes over: those declared below Behaviour or Component, found once per class.</summary>
    private static FieldInfo[] FieldsToCopy([DynamicallyAccessedMembers(ComponentMembers.Kept)] Type type)
    {
        if (s_copyFields.TryGetValue(type, out var known)) return known;
        var list = new List<FieldInfo>();
        for (var x = type; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = ComponentMembers.BaseOf(x))
        {
            // GetFields leaves out private fields of base classes, so each level is asked for its
            // own: for B : A : Behaviour, first B's fields, then A's.
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A skipped field keeps what the copy's constructor gave it, so subscribers to the
                // source's events are not carried over.
                if (f.IsDefined(typeof(RuntimeStateAttribute), inherit: false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return s_copyFields.GetOrAdd(type, list.ToArray());
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
            case Delegate:
                // Reached for delegates inside an array, list or record, or in a field of a wider
                // type; they become null, so the copy does not call back into the source's
                // targets.
                return value is Delegate ? null : value;
            case Array array:
                {
                    var result = (Array)array.Clone();
                    if (!NeedsDeepCopy(array.GetType().GetElementType()!)) return result;
                    // With a child and an outside object as elements, the result holds the child's
                    // copy and the same outside object. An int[] or string[] was already complete
                    // after Clone.
                    for (var i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i), map), i);
                    return result;
                }
            // Exactly List<T>: a class derived from it, or a dictionary, falls through and stays
            // shared unless it is marked with RecordAttribute.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var result = NewList(value.GetType(), list.Count);
                    foreach (var item in list) result.Add(CopyValue(item, map));
                    return result;
                }
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            if (!ContainsReferences(type)) return value;
            return CopyRecord(value, type, map);
        }
        // The attribute is not inherited here, so a class derived from a marked one must carry it
        // itself or its values stay shared.
        if (type.IsDefined(typeof(RecordAttribute), inherit: false)) return CopyRecord(value, type, map);
        return value; // assets and other shared data stay shared
    }

    // The lists a component holds are built by the game's own code, so the ahead-of-time compiler has made them;
    // the dependency keeps List's constructors for reflection.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "List<T> keeps its public constructors through the dynamic dependency.")]
    private static IList NewList(Type listType, int capacity) => (IList)Activator.CreateInstance(listType, capacity)!;

    private static bool NeedsDeepCopy(Type elementType) =>
        !(elementType.IsPrimitive || elementType.IsEnum || elementType == typeof(string) || (elementType.IsValueType && !ContainsReferences(elementType)));

    private static readonly ConcurrentDictionary<Type, bool> s_containsRefs = new();

    /// <summary>Whether a value of the type holds a reference anywhere in it (a reference type always does).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The structs that hold references are the game's own, whose assemblies are kept whole (TerraRace.App.csproj).")]
    private static bool ContainsReferences(Type t)
    {
        if (!t.IsValueType) return true;
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return false;
        if (s_containsRefs.TryGetValue(t, out var known)) return known;
        var contains = false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // One reference is enough: a struct of an int and a string gives true, one of three
            // floats gives false.
            if (f.FieldType != t && ContainsReferences(f.FieldType)) { contains = true; break; }
        }
        return s_containsRefs.GetOrAdd(t, contains);
    }

    /// <summary>
    /// Copies field by field. The map knows only engine objects, so a record reached through two
    /// fields becomes two separate copies.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Records are the game's own classes and structs, whose assemblies are kept whole (TerraRace.App.csproj).")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "As above.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above.")]
    private static object CopyRecord(object value, Type type, Dictionary<EngineObject, EngineObject> map)
    {
        // A class record is made without running a constructor or field initialisers; the loop
        // below sets its fields.
        var copy = type.IsValueType ? value : RuntimeHelpers.GetUninitializedObject(type);
        for (var x = type; x is not null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A marked field is cleared to its default (null makes an int 0), while a marked
                // field of a component keeps its constructor's value.
                f.SetValue(copy, f.IsDefined(typeof(RuntimeStateAttribute), inherit: false) ? null : CopyValue(f.GetValue(value), map));
            }
        }
        return copy;
    }
}
