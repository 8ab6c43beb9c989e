// The object-tree grammar of scenes and templates:
//   name, tag, layer (name or number), active, transform { position, rotation, scale },
//   components (each `type:` and its fields), children, and for a template instance
//   `instance: Resource/Path` with `overrides: { "Child/Path:Type.field": value }`
//   (plus components and children added to the copy).
// Loading runs in passes so that references may point forward: first every object and
// component is made, then fields are read (references resolve against the finished tree),
// then instance overrides apply. Nothing wakes: scenes go live later, templates never do.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Engine;

internal sealed class ObjectTreeLoader
{
    private static readonly string[] objectKeys = { "name", "tag", "layer", "active", "transform", "components", "children", "instance", "overrides" };
    private static readonly string[] transformKeys = { "position", "rotation", "scale" };
    private static readonly string[] objectOverrideFields = { "name", "tag", "layer", "active" };

    private readonly ContentReadContext ctx;
    private readonly ResourceStore store;
    private readonly List<(YamlMappingNode Map, Component Component)> components = new();
    private readonly List<(YamlMappingNode Map, SceneObject Instance)> overrides = new();

    private ObjectTreeLoader(ContentReadContext ctx)
    {
        this.ctx = ctx;
        store = ctx.Store;
    }

    private string File => ctx.File;

    /// <summary>Builds a scene file's root objects into <paramref name="target"/> (not live); on error nothing is left in it.</summary>
    public static void BuildScene(string file, YamlNode? document, Scene target, ResourceStore store)
    {
        var roots = new List<SceneObject>();
        var before = new HashSet<SceneObject>(target.GetRootObjects());
        var loader = new ObjectTreeLoader(new ContentReadContext(file, store, roots));
        try
        {
            if (document is null) return;
            var map = ContentYaml.ExpectMap(file, document, "A scene file");
            foreach (var (key, keyNode, value) in ContentYaml.Entries(file, map))
            {
                if (key != "objects") throw ContentYaml.Error(file, keyNode, $"unknown key '{key}' in a scene file (known: objects)");
                if (ContentYaml.IsNull(value)) continue;
                foreach (var item in ContentYaml.ExpectList(file, value, "objects").Children)
                    roots.Add(loader.BuildObject(ContentYaml.ExpectMap(file, item, "An object"), null, target, "New Object"));
            }
            loader.Finish(roots);
        }
        catch
        {
            // Objects made so far, also by component readers, leave with the failed build.
            foreach (var r in target.GetRootObjects())
                if (!before.Contains(r)) r.RemoveNow();
            throw;
        }
    }

    /// <summary>Builds a template file's object tree, detached from every scene.</summary>
    public static SceneObject BuildTemplate(string file, YamlNode? document, ResourceStore store, string defaultName)
    {
        if (document is null) throw new ContentException(file, "the template file is empty");
        var ctx = new ContentReadContext(file, store);
        var loader = new ObjectTreeLoader(ctx);
        var map = ContentYaml.ExpectMap(file, document, "A template file");
        var root = loader.BuildObject(map, null, null, defaultName);
        // A template made from another one is still named after its own file.
        if (ContentYaml.Get(map, "name") is null) root.Name = defaultName;
        try
        {
            ctx.TemplateRoot = root;
            loader.Finish(new[] { root });
        }
        catch
        {
            root.RemoveNow();
            throw;
        }
        return root;
    }

    private void Finish(IReadOnlyList<SceneObject> roots)
    {
        foreach (var (map, component) in components) ctx.ReadFields(map, component, "type");
        ctx.RunDeferred();
        foreach (var (map, instance) in overrides) ApplyOverrides(map, instance);
        ctx.RunDeferred();
        foreach (var r in roots) Cloner.RefreshActiveFlags(r);
    }

    // Pass 1: objects and components.

    private SceneObject BuildObject(YamlMappingNode map, Transform? parent, Scene? scene, string defaultName)
    {
        var entries = ContentYaml.Entries(File, map).ToList();
        foreach (var (key, keyNode, _) in entries)
            if (Array.IndexOf(objectKeys, key) < 0)
                throw ContentYaml.Error(File, keyNode, $"unknown key '{key}' on an object (known: {string.Join(", ", objectKeys)})");

        var instanceNode = ContentYaml.Get(map, "instance");
        SceneObject obj = instanceNode is null ? new SceneObject(defaultName, (Scene?)null) : Instantiate(instanceNode);
        YamlMappingNode? ownOverrides = null;
        foreach (var (key, keyNode, value) in entries)
        {
            switch (key)
            {
                case "name":
                    obj.Name = value is YamlScalarNode { Value: { } n } ? n : throw ContentYaml.Error(File, value, $"a name must be a text value, got {ContentYaml.Describe(value)}");
                    break;
                case "tag":
                    obj.Tag = ContentYaml.ExpectText(File, value, "A tag");
                    break;
                case "layer":
                    obj.Layer = ReadLayer(value);
                    break;
                case "active":
                    obj.SetActiveSelfRaw(ctx.ReadBool(value));
                    break;
                case "transform":
                    ReadTransform(value, obj.Transform);
                    break;
                case "overrides":
                    if (instanceNode is null) throw ContentYaml.Error(File, keyNode, "overrides apply to a template instance: this object has no 'instance:'");
                    if (!ContentYaml.IsNull(value)) ownOverrides = ContentYaml.ExpectMap(File, value, "overrides");
                    break;
            }
        }

        if (parent is not null)
        {
            parent.AddChildRaw(obj.Transform);
            Transform.SetSceneRecursive(obj, parent.SceneObject.Scene);
        }
        else if (scene is not null)
        {
            Transform.SetSceneRecursive(obj, scene);
            scene.AddRoot(obj);
        }

        // Placed before its components and children are made, so that a failure below is
        // cleaned up with the scene it is in.
        if (ContentYaml.Get(map, "components") is { } comps && !ContentYaml.IsNull(comps))
            foreach (var item in ContentYaml.ExpectList(File, comps, "components").Children)
                AddComponent(obj, ContentYaml.ExpectMap(File, item, "A component"));
        if (ContentYaml.Get(map, "children") is { } kids && !ContentYaml.IsNull(kids))
            foreach (var item in ContentYaml.ExpectList(File, kids, "children").Children)
                BuildObject(ContentYaml.ExpectMap(File, item, "A child object"), obj.Transform, null, "New Object");
        // After the children's: an enclosing instance's overrides have the last word.
        if (ownOverrides is not null) overrides.Add((ownOverrides, obj));
        return obj;
    }

    private SceneObject Instantiate(YamlNode instanceNode)
    {
        var path = ContentYaml.ExpectText(File, instanceNode, "An instance's template path");
        var template = store.TemplateForInstance(ctx, instanceNode, path);
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        return Cloner.CopyDetached(template, map);
    }

    private void AddComponent(SceneObject obj, YamlMappingNode map)
    {
        var typeNode = ContentYaml.Get(map, "type") ?? throw ContentYaml.Error(File, map, "a component needs a 'type:'");
        var type = ctx.ResolveComponentType(typeNode, ContentYaml.ExpectText(File, typeNode, "A component type"));
        if (type.IsAbstract) throw ContentYaml.Error(File, typeNode, $"{type.Name} is abstract: name a concrete component type");
        Component component;
        try { component = obj.AddComponent(type); }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            throw ContentYaml.Error(File, typeNode, $"cannot add {type.Name}: {inner.Message}", inner);
        }
        components.Add((map, component));
    }

    private int ReadLayer(YamlNode node)
    {
        var text = ContentYaml.ExpectText(File, node, "A layer");
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            if (n is < 0 or > 31) throw ContentYaml.Error(File, node, $"layer {n} is out of range (0 to 31)");
            return n;
        }
        int layer = LayerMask.NameToLayer(text);
        if (layer < 0)
            throw ContentYaml.Error(File, node, $"unknown layer '{text}' (known: {string.Join(", ", LayerMask.NamedLayers.Select(l => l.Name))})");
        return layer;
    }

    private void ReadTransform(YamlNode node, Transform t)
    {
        var map = ContentYaml.ExpectMap(File, node, "transform");
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        var scale = t.LocalScale;
        foreach (var (key, keyNode, value) in ContentYaml.Entries(File, map))
        {
            switch (key)
            {
                case "position": position = ReadPosition(value); break;
                case "rotation": rotation = ReadRotation(value); break;
                case "scale": scale = ReadScale(value); break;
                default:
                    throw ContentYaml.Error(File, keyNode, $"unknown key '{key}' in transform (known: {string.Join(", ", transformKeys)})");
            }
        }
        t.SetLocalRaw(position, rotation, scale);
    }

    // 2D content writes [x, y]: z is 0 for positions and 1 for scales; a single number
    // is a uniform scale or a rotation about Z.
    private Vector3 ReadPosition(YamlNode node) =>
        node is YamlSequenceNode { Children.Count: 2 } s
            ? new Vector3(Number(s.Children[0]), Number(s.Children[1]), 0f)
            : ctx.ReadValue<Vector3>(node);

    private Vector3 ReadScale(YamlNode node) => node switch
    {
        YamlScalarNode when !ContentYaml.IsNull(node) => new Vector3(Number(node)),
        YamlSequenceNode { Children.Count: 2 } s => new Vector3(Number(s.Children[0]), Number(s.Children[1]), 1f),
        _ => ctx.ReadValue<Vector3>(node),
    };

    private Quaternion ReadRotation(YamlNode node) =>
        node is YamlScalarNode && !ContentYaml.IsNull(node) ? MathUtil.Euler(0f, 0f, Number(node)) : ctx.ReadValue<Quaternion>(node);

    private float Number(YamlNode node) => (float)ctx.ReadNumber(node, typeof(float));

    // Pass 3: overrides on instances.

    private void ApplyOverrides(YamlMappingNode map, SceneObject instance)
    {
        foreach (var (key, keyNode, value) in ContentYaml.Entries(File, map))
        {
            int colon = key.LastIndexOf(':');
            if (colon < 0 || colon == key.Length - 1)
                throw ContentYaml.Error(File, keyNode, $"override '{key}' must read 'Child/Path:Type.field' (an empty path is the instance itself)");
            var path = key[..colon];
            var member = key[(colon + 1)..].Trim();
            var target = ContentReadContext.FindBelow(instance, path, out var why)
                ?? throw ContentYaml.Error(File, keyNode, $"override '{key}' finds nothing: {why}");

            var segments = member.Split('.');
            if (segments.Length == 2 && segments[0] == nameof(SceneObject) && Array.IndexOf(objectOverrideFields, segments[1]) >= 0)
            {
                SetObjectField(target, segments[1], value);
                continue;
            }
            var (type, fieldPath) = SplitMember(keyNode, key, segments);
            var component = target.GetComponent(type)
                ?? throw ContentYaml.Error(File, keyNode, $"override '{key}': '{(path.Length == 0 ? instance.Name : path)}' has no {type.Name}");

            if (fieldPath.Length == 1)
            {
                var name = fieldPath[0];
                var table = ContentFieldTable.For(component.GetType());
                if (ContentReaders.Find(component.GetType(), name) is { } reader) { reader(ctx, value, component); continue; }
                if (name == "enabled" && !table.HasExact(name)) { ctx.SetEnabled(component, keyNode, value); continue; }
                if (component is Transform t && Array.IndexOf(transformKeys, name) >= 0 && table.Find(name) is null)
                {
                    switch (name)
                    {
                        case "position": t.SetLocalRaw(ReadPosition(value), t.LocalRotation, t.LocalScale); break;
                        case "rotation": t.SetLocalRaw(t.LocalPosition, ReadRotation(value), t.LocalScale); break;
                        default: t.SetLocalRaw(t.LocalPosition, t.LocalRotation, ReadScale(value)); break;
                    }
                    continue;
                }
            }
            SetMember(component, fieldPath, 0, keyNode, value);
        }
    }

    private void SetObjectField(SceneObject target, string field, YamlNode value)
    {
        switch (field)
        {
            case "name": target.Name = ContentYaml.ExpectText(File, value, "A name"); break;
            case "tag": target.Tag = ContentYaml.ExpectText(File, value, "A tag"); break;
            case "layer": target.Layer = ReadLayer(value); break;
            default: target.SetActiveSelfRaw(ctx.ReadBool(value)); break;
        }
    }

    /// <summary>"Namespace.Type.field.sub": the longest leading part that names a component type.</summary>
    private (Type Type, string[] Fields) SplitMember(YamlNode keyNode, string key, string[] segments)
    {
        for (int n = segments.Length - 1; n >= 1; n--)
        {
            var typeName = string.Join('.', segments[..n]);
            Type? t;
            try { t = TypeRegistry.Resolve<Component>(typeName); }
            catch (AmbiguousTypeException e)
            {
                throw ContentYaml.Error(File, keyNode, $"override '{key}': component type '{typeName}' is ambiguous: write one of {string.Join(", ", e.Candidates)}");
            }
            if (t is not null) return (t, segments[n..]);
        }
        throw ContentYaml.Error(File, keyNode, segments.Length < 2
            ? $"override '{key}' must name a component type and a field ('Path:Type.field')"
            : $"override '{key}': unknown component type '{string.Join('.', segments[..^1])}'");
    }

    /// <summary>Sets a field, walking into records (structs are written back to their holder).</summary>
    private void SetMember(object holder, string[] names, int index, YamlNode keyNode, YamlNode value)
    {
        var type = holder.GetType();
        var field = ctx.FindField(ContentFieldTable.For(type), type, names[index], keyNode);
        if (index == names.Length - 1)
        {
            field.SetValue(holder, ctx.ReadValue(value, field.FieldType));
            return;
        }
        var ft = field.FieldType;
        if (!ft.IsValueType && !ContentReadContext.IsRecordClass(ft) || ContentReadContext.IsReferenceType(ft))
            throw ContentYaml.Error(File, keyNode, $"'{field.Name}' is a {ContentReadContext.TypeName(ft)}: an override path goes on only through records");
        var inner = field.GetValue(holder) ?? ContentReadContext.CreateRecord(ft);
        SetMember(inner, names, index + 1, keyNode, value);
        field.SetValue(holder, inner);
    }
}
