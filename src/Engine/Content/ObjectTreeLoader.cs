// The object-tree grammar of scenes and templates:
//   name, tag, layer (name or number), active, transform { position, rotation, scale },
//   components (each `type:` and its fields), children, and for a template instance
//   `instance: Resource/Path` with `overrides: { "Child/Path:Type.field": value }`
//   (plus components and children added to the copy).
// Loading runs in passes so that references may point forward: first every object and
// component is made, then fields are read (references resolve against the finished tree),
// then instance overrides apply. Nothing wakes: scenes go live later, templates never do.
// A build advances in small pieces (one object, one component's fields, one instance's
// overrides), so that a scene can be built across frames; Fraction says how far it is. The
// file itself can be read on a worker meanwhile: parsing a large one takes longer than a frame.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Threading.Tasks;
using YamlDotNet.RepresentationModel;

namespace Engine;

internal sealed class ObjectTreeLoader
{
    private static readonly string[] objectKeys = { "name", "tag", "layer", "active", "transform", "components", "children", "instance", "overrides" };
    private static readonly string[] transformKeys = { "position", "rotation", "scale" };
    private static readonly string[] objectOverrideFields = { "name", "tag", "layer", "active" };

    private enum Stage { Objects, Fields, FieldsDeferred, Overrides, OverridesDeferred, ActiveFlags, Done, Failed }

    // One entry of the object walk: an object to make, or, once its children are made, an
    // instance whose overrides join the list (an enclosing instance's then come later and win).
    private readonly record struct Work(YamlMappingNode Map, Transform? Parent, Scene? Scene, string DefaultName, SceneObject? OverridesOf = null);

    private readonly ContentReadContext ctx;
    private readonly ResourceStore store;
    private readonly List<SceneObject> roots;
    private readonly List<(YamlMappingNode Map, Component Component)> components = new();
    private readonly List<(YamlMappingNode Map, SceneObject Instance)> overrides = new();
    private readonly Stack<Work> walk = new();
    private readonly Scene? target;
    private readonly HashSet<SceneObject>? before;
    private readonly string? templateName;
    private YamlMappingNode? templateMap;
    private Stage stage;
    private int index;
    private int done;
    private int total = 1;

    private ObjectTreeLoader(ContentReadContext ctx, List<SceneObject> roots, Scene? target, string? templateName)
    {
        this.ctx = ctx;
        store = ctx.Store;
        this.roots = roots;
        this.target = target;
        this.templateName = templateName;
        if (target is not null) before = new HashSet<SceneObject>(target.GetRootObjects());
    }

    private string File => ctx.File;

    /// <summary>How much of the build is done, 0 to 1.</summary>
    public float Fraction => stage == Stage.Done ? 1f : Math.Min(1f, (float)done / total);

    /// <summary>Builds a scene file's root objects into <paramref name="target"/> (not live); on error nothing is left in it.</summary>
    public static void BuildScene(string file, YamlNode? document, Scene target, ResourceStore store)
    {
        var build = BeginScene(file, document, target, store);
        while (build.Step()) { }
    }

    /// <summary>Files up to this size are read in the first step: they parse in well under a millisecond.</summary>
    internal const long ReadAsideBytes = 32 * 1024;

    /// <summary>A scene file's build in pieces, for a scene source. With <paramref name="mayReadAside"/>,
    /// a file of more than <see cref="ReadAsideBytes"/> (0: already parsed) is read on a worker thread,
    /// the steps meanwhile reporting <see cref="SceneManager.BuildWaits"/>; then the objects follow a
    /// piece a step.</summary>
    public static IEnumerator<float> BuildSceneInSteps(string file, Func<YamlNode?> read, long fileBytes, Scene target, ResourceStore store, bool mayReadAside)
    {
        YamlNode? document;
        if (mayReadAside && fileBytes > ReadAsideBytes)
        {
            var reading = Task.Run(read);
            while (!reading.IsCompleted) yield return SceneManager.BuildWaits;
            document = reading.GetAwaiter().GetResult();
        }
        else document = read();
        var build = BeginScene(file, document, target, store);
        while (build.Step()) yield return build.Fraction;
    }

    /// <summary>A scene build to advance with <see cref="Step"/>; on error nothing is left in <paramref name="target"/>.</summary>
    public static ObjectTreeLoader BeginScene(string file, YamlNode? document, Scene target, ResourceStore store)
    {
        var roots = new List<SceneObject>();
        var loader = new ObjectTreeLoader(new ContentReadContext(file, store, roots), roots, target, null);
        // A file with nothing but comments is one cut short or emptied; a scene meant to be empty says 'objects: []'.
        if (document is null) throw new ContentException(file, "the scene file is empty (a scene without objects says 'objects: []')");
        var map = ContentYaml.ExpectMap(file, document, "A scene file");
        var items = new List<YamlNode>();
        foreach (var (key, keyNode, value) in ContentYaml.Entries(file, map))
        {
            if (key != "objects") throw ContentYaml.Error(file, keyNode, $"unknown key '{key}' in a scene file (known: objects)");
            if (!ContentYaml.IsNull(value)) items.AddRange(ContentYaml.ExpectList(file, value, "objects").Children);
        }
        for (int i = items.Count - 1; i >= 0; i--)
            loader.walk.Push(new Work(ContentYaml.ExpectMap(file, items[i], "An object"), null, target, "New Object"));
        // Each root also has its turn in the active-flag pass; the two deferred runs close the passes.
        loader.total = items.Sum(i => CountPieces(i) + 1) + 2;
        return loader;
    }

    /// <summary>Builds a template file's object tree, detached from every scene.</summary>
    public static SceneObject BuildTemplate(string file, YamlNode? document, ResourceStore store, string defaultName)
    {
        if (document is null) throw new ContentException(file, "the template file is empty");
        var roots = new List<SceneObject>(1);
        var loader = new ObjectTreeLoader(new ContentReadContext(file, store), roots, null, defaultName);
        loader.templateMap = ContentYaml.ExpectMap(file, document, "A template file");
        loader.walk.Push(new Work(loader.templateMap, null, null, defaultName));
        while (loader.Step()) { }
        return roots[0];
    }

    /// <summary>Does one piece of the build; false once the build is complete. A failure
    /// removes what was made and is thrown; the build cannot go on after it.</summary>
    public bool Step()
    {
        if (stage == Stage.Done) return false;
        if (stage == Stage.Failed) throw new InvalidOperationException($"The build of {File} failed and cannot go on.");
        try { Advance(); }
        catch
        {
            stage = Stage.Failed;
            // Objects made so far, also by component readers, leave with the failed build.
            if (target is not null)
            {
                foreach (var r in target.GetRootObjects())
                    if (!before!.Contains(r)) r.RemoveNow();
            }
            else if (roots.Count > 0) roots[0].RemoveNow();
            throw;
        }
        return stage != Stage.Done;
    }

    private void Advance()
    {
        switch (stage)
        {
            case Stage.Objects when walk.Count > 0:
                MakeObject(walk.Pop());
                return;
            case Stage.Objects:
                if (templateName is not null)
                {
                    // A template made from another one is still named after its own file.
                    if (ContentYaml.Get(templateMap!, "name") is null) roots[0].Name = templateName;
                    ctx.TemplateRoot = roots[0];
                }
                Next(Stage.Fields);
                return;
            case Stage.Fields when index < components.Count:
                var (fieldMap, component) = components[index++];
                ctx.ReadFields(fieldMap, component, "type");
                break;
            case Stage.Fields:
                Next(Stage.FieldsDeferred);
                return;
            case Stage.FieldsDeferred:
                ctx.RunDeferred();
                Next(Stage.Overrides);
                break;
            case Stage.Overrides when index < overrides.Count:
                var (overrideMap, instance) = overrides[index++];
                ApplyOverrides(overrideMap, instance);
                break;
            case Stage.Overrides:
                Next(Stage.OverridesDeferred);
                return;
            case Stage.OverridesDeferred:
                ctx.RunDeferred();
                Next(Stage.ActiveFlags);
                break;
            case Stage.ActiveFlags when index < roots.Count:
                Cloner.RefreshActiveFlags(roots[index++]);
                break;
            case Stage.ActiveFlags:
                Next(Stage.Done);
                return;
        }
        done++;
    }

    private void Next(Stage next)
    {
        stage = next;
        index = 0;
    }

    // Pieces of work an object brings, for the fraction: itself, each component (made, then
    // read) and its overrides; its children alike.
    private static int CountPieces(YamlNode node)
    {
        if (node is not YamlMappingNode map) return 1;
        int n = 1;
        if (ContentYaml.Get(map, "components") is YamlSequenceNode comps) n += 2 * comps.Children.Count;
        if (ContentYaml.Get(map, "overrides") is YamlMappingNode) n++;
        if (ContentYaml.Get(map, "children") is YamlSequenceNode kids)
            foreach (var kid in kids.Children) n += CountPieces(kid);
        return n;
    }

    // Pass 1: objects and components.

    private void MakeObject(in Work w)
    {
        if (w.OverridesOf is { } instance)
        {
            overrides.Add((w.Map, instance));
            return;
        }
        var map = w.Map;
        var entries = ContentYaml.Entries(File, map).ToList();
        foreach (var (key, keyNode, _) in entries)
            if (Array.IndexOf(objectKeys, key) < 0)
                throw ContentYaml.Error(File, keyNode, $"unknown key '{key}' on an object (known: {string.Join(", ", objectKeys)})");

        var instanceNode = ContentYaml.Get(map, "instance");
        SceneObject obj = instanceNode is null ? new SceneObject(w.DefaultName, (Scene?)null) : Instantiate(instanceNode);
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

        if (w.Parent is { } parent)
        {
            parent.AddChildRaw(obj.Transform);
            Transform.SetSceneRecursive(obj, parent.SceneObject.Scene);
        }
        else
        {
            roots.Add(obj);
            if (w.Scene is { } scene)
            {
                Transform.SetSceneRecursive(obj, scene);
                scene.AddRoot(obj);
            }
        }
        done++;

        // Placed before its components and children are made, so that a failure below is
        // cleaned up with the scene it is in.
        if (ContentYaml.Get(map, "components") is { } comps && !ContentYaml.IsNull(comps))
            foreach (var item in ContentYaml.ExpectList(File, comps, "components").Children)
            {
                AddComponent(obj, ContentYaml.ExpectMap(File, item, "A component"));
                done++;
            }
        // A rectangle the content gives no position stands at its anchors (its anchored position, zero unless given),
        // not at the parent's origin.
        // A template's instance keeps the template's own rule unless the scene gives it a position.
        if (obj.Transform is UI.RectTransform rect)
        {
            if (GivesPosition(map)) rect.KeepPosition();
            else if (instanceNode is null) rect.PlaceAtAnchors();
        }
        if (ownOverrides is not null) walk.Push(new Work(ownOverrides, null, null, "", obj));
        if (ContentYaml.Get(map, "children") is { } kids && !ContentYaml.IsNull(kids))
        {
            var list = ContentYaml.ExpectList(File, kids, "children").Children;
            for (int i = list.Count - 1; i >= 0; i--)
                walk.Push(new Work(ContentYaml.ExpectMap(File, list[i], "A child object"), obj.Transform, null, "New Object"));
        }
    }

    private static bool GivesPosition(YamlMappingNode map) =>
        ContentYaml.Get(map, "transform") is YamlMappingNode t && ContentYaml.Get(t, "position") is not null;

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
                        case "position":
                            t.SetLocalRaw(ReadPosition(value), t.LocalRotation, t.LocalScale);
                            if (t is UI.RectTransform placedRect) placedRect.KeepPosition();
                            break;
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
