// Instantiate: a deep copy of an object tree (or of an asset). Copied are the fields content
// can set: public fields and fields marked [SerializeField], through serializable records,
// lists and arrays. References to objects and components inside the copied tree are
// remapped to their copies; references outside it (assets, other objects) are kept.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Marks a non-public field as content: copied by Instantiate and settable from content files.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }

/// <summary>
/// Works in two passes over one map from each original to its copy. CopyTree builds the objects and
/// fills the map, then CopyFields sets the values through it. The passes stay apart because a field
/// may point to an object later in the tree, which has a copy only once the whole tree is built.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// DeclaredOnly because GetFields leaves out private fields of base types. The callers walk the
    /// base types themselves, and each field then turns up once.
    /// </summary>
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Both caches are read and filled under their own lock, and the cached arrays are handed out
    /// directly, so callers must not change them.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> contentFields = new();
    private static readonly Dictionary<Type, FieldInfo[]> allFields = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position = null, Quaternion? rotation = null) where T : EngineObject
    {
        // The test is EngineObject's bool operator: null and removed objects fail it, while one
        // marked by Destroy but not yet removed can still be copied.
        if (!original) throw new ArgumentException("The object to instantiate is null or destroyed.", nameof(original));
        SceneObject? sourceRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };
        // Anything that is neither a scene object nor a component has no tree and is copied as an
        // asset.
        if (sourceRoot is null) return (T)CloneAsset(original);

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(sourceRoot, map);
        copy.Name = sourceRoot.Name + "(Clone)";
        // Must come before Place, which wakes the copy: the behaviours then wake with their copied
        // values already set.
        CopyFields(map);
        Place(copy, parent, worldPositionStays, position, rotation);
        // For a component the whole object was copied, and the map gives back the counterpart of
        // the very component passed in.
        return (T)map[original];
    }

    /// <summary>Copies a tree without placing it (the content loader places instances itself).</summary>
    internal static SceneObject CopyDetached(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        // The caller's map is left filled, so it can look up the copy of any original. Parent,
        // scene, active flags and waking are left to the caller, and the name stays as it was.
        var copy = CopyTree(source, map);
        CopyFields(map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var st = source.Transform;
        // A source whose transform is of a derived type asks for a rect object, so that the copy's
        // transform can take the fields CopyFields sets later.
        var copy = new SceneObject(source.Name, null, null, rect: st.GetType() != typeof(Transform))
        {
            Tag = source.Tag,
            Layer = source.Layer,
            HideFlags = source.HideFlags,
        };
        if (!source.ActiveSelf) copy.SetActiveSelfRaw(false);
        map[source] = copy;
        map[st] = copy.Transform;
        copy.Transform.SetLocalRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        foreach (var c in source.components)
        {
            // The new object already has its transform, mapped above, so a second one must not be
            // added.
            if (c is Transform || c.IsRemoved) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Not woken here, as its fields still hold their constructor values.
            copy.AddComponentInstance(nc, wake: false);
            map[c] = nc;
        }
        foreach (var child in st.children)
        {
            if (child.IsRemoved) continue;
            var cc = CopyTree(child.SceneObject, map);
            copy.Transform.AddChildRaw(cc.Transform);
        }
        return copy;
    }

    private static void CopyFields(Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var (from, to) in map)
        {
            // Scene object pairs are skipped: CopyTree has already copied their name, tag, layer,
            // flags and active state.
            if (from is not Component fc || to is not Component tc) continue;
            if (from is Transform)
            {
                // Rect transforms carry content fields of their own.
                if (from.GetType() == typeof(Transform)) continue;
            }
            foreach (var f in ContentFields(fc.GetType()))
                f.SetValue(tc, CloneValue(f.GetValue(fc), map));
            // The enabled flag is private to Behaviour, where ContentFields stops, so it is copied
            // by hand. The copy has not had OnEnable yet, so setting false here calls no
            // OnDisable.
            if (fc is Behaviour fb && tc is Behaviour tb) tb.Enabled = fb.Enabled;
        }
    }

    private static void Place(SceneObject copy, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        if (parent is not null)
        {
            if (worldPositionStays)
            {
                // The copy has no parent yet, so its local pose is also its world pose. It is read
                // before parenting and set again after: a copy at (1,0,0) put under a parent at
                // (10,0,0) stays at (1,0,0) in the world, where the other branch would leave it at
                // (11,0,0) if that parent is unrotated and unscaled.
                var wp = copy.Transform.LocalPosition;
                var wr = copy.Transform.LocalRotation;
                parent.AddChildRaw(copy.Transform);
                Transform.SetSceneRecursive(copy, parent.SceneObject.Scene);
                copy.Transform.Position = wp;
                copy.Transform.Rotation = wr;
            }
            else
            {
                parent.AddChildRaw(copy.Transform);
                Transform.SetSceneRecursive(copy, parent.SceneObject.Scene);
            }
        }
        else
        {
            var scene = SceneManager.SceneForNewObjects;
            Transform.SetSceneRecursive(copy, scene);
            scene.AddRoot(copy);
        }
        // An explicit position or rotation is applied after parenting and replaces the one chosen
        // above; null leaves that as it is.
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        // The flags depend on the parent just linked, and must be right before the tree is woken.
        RefreshActiveFlags(copy);
        Lifecycle.WakeTree(copy);
        if (parent is not null) Transform.SendChildrenChanged(parent);
    }

    /// <summary>
    /// Works from the top down, as each object reads its parent's flag. An object active in itself
    /// under an inactive parent gets false, and so does everything below it. The parent of the
    /// starting object must already be up to date.
    /// </summary>
    internal static void RefreshActiveFlags(SceneObject so)
    {
        var parent = so.Transform.Parent;
        so.activeInHierarchy = so.ActiveSelf && (parent is null || parent.SceneObject.activeInHierarchy);
        foreach (var c in so.Transform.children) RefreshActiveFlags(c.SceneObject);
    }

    private static EngineObject CloneAsset(EngineObject original)
    {
        var copy = (EngineObject)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        // The map holds just the asset itself, so a field that refers back to it points to the
        // copy, while other assets and objects stay shared.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance) { [original] = copy };
        foreach (var f in ContentFields(original.GetType()))
            f.SetValue(copy, CloneValue(f.GetValue(original), map));
        if (original is ICloneHook hook) hook.AfterClone(copy);
        // Set after the hook, so a name given there does not last.
        copy.Name = original.Name + "(Clone)";
        return copy;
    }

    /// <summary>Public and [SerializeField] instance fields, base types first, engine bookkeeping excluded.</summary>
    internal static FieldInfo[] ContentFields(Type type)
    {
        lock (contentFields)
        {
            if (contentFields.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            // Inserting at the front puts base types first. The walk stops at the engine's own
            // base classes, so nothing they declare is copied.
            for (var t = type; t is not null && t != typeof(EngineObject) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
                chain.Insert(0, t);
            var list = new List<FieldInfo>();
            foreach (var t in chain)
                foreach (var f in t.GetFields(InstanceFields))
                    if (IsContentField(f)) list.Add(f);
            cached = list.ToArray();
            contentFields[type] = cached;
            return cached;
        }
    }

    /// <summary>
    /// The exclusions come first, so a readonly or [NonSerialized] field is left out even when
    /// marked [SerializeField]. An auto-property's backing field is private and counts only if the
    /// attribute is put on the field.
    /// </summary>
    internal static bool IsContentField(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        if (f.IsPublic) return true;
        return f.IsDefined(typeof(SerializeField), false);
    }

    /// <summary>
    /// Every instance field of a serializable record, private and readonly ones included, since its
    /// copy is made without a constructor and a field left out would stay at its default. Delegates
    /// are left out and so are null in the copy.
    /// </summary>
    private static FieldInfo[] AllFields(Type type)
    {
        lock (allFields)
        {
            if (allFields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(InstanceFields))
                    if (!f.IsStatic && !f.IsLiteral && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
            cached = list.ToArray();
            allFields[type] = cached;
            return cached;
        }
    }

    /// <summary>
    /// A copy of a field's value with the objects of <paramref name="map"/> replaced; with
    /// <paramref name="found"/>, also lists (once each) the scene objects and components the
    /// value holds: the references a copy of their tree would remap.
    /// </summary>
    internal static object? CloneValue(object? value, Dictionary<EngineObject, EngineObject> map, List<EngineObject>? found = null)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                // Listed whether or not the map has a copy for it.
                if (found is not null && eo is SceneObject or Component && !HoldsSame(found, eo)) found.Add(eo);
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var type = value.GetType();
        // A struct is returned whole, so references inside it are not remapped.
        if (type.IsPrimitive || type.IsEnum || type.IsValueType) return value;
        if (value is Array arr)
        {
            // With a and b in the tree and x outside it, [a, x, b] becomes [copy of a, x, copy of
            // b]; null elements stay null.
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map, found), i);
            return copy;
        }
        // Matches List itself; a class derived from it falls through to the tests below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CloneValue(item, map, found));
            return copy;
        }
        // The mark is not inherited, so a derived record needs its own. Records are not entered in
        // the map: one reached through two fields becomes two copies.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in AllFields(type)) f.SetValue(copy, CloneValue(f.GetValue(value), map, found));
            return copy;
        }
        return value; // other objects are shared
    }

    /// <summary>
    /// Compares by identity, as the map does, so an Equals override cannot merge two objects.
    /// </summary>
    private static bool HoldsSame(List<EngineObject> list, EngineObject eo)
    {
        foreach (var x in list) if (ReferenceEquals(x, eo)) return true;
        return false;
    }
}

/// <summary>Assets with state outside their content fields (pixel data, meshes) finish their copy here.</summary>
internal interface ICloneHook
{
    /// <summary>
    /// CloneAsset calls this on the original once the content fields are set. The copy has the same
    /// runtime type as the original, so it can be cast to it.
    /// </summary>
    void AfterClone(EngineObject copy);
}
