// The files under one content folder's Resources, by resource path: the path relative to
// Resources with the file name cut at its first dot, any case ("Prefabs/MAP/ICON" finds
// Prefabs/map/Icon.template.yaml; a template or settings asset keeps the dots of its name:
// "LangData/Zoriri.LanguageData" finds Zoriri.LanguageData.asset.yaml). Files sharing a path (A.svg, A.txt) are told apart by the
// type asked for. Import settings beside a file (A.svg.yaml next to A.svg) are not assets.
// Each file kind gives:
//   *.template.yaml  a detached object tree (built once, never woken) or a component of its root
//   *.asset.yaml     a SettingsAsset of the type the file names
//   registered extensions (AssetLoaders) what their loader gives (pictures, sounds)
//   text files       a TextAsset
// Loaded assets are kept until unloaded, sounds only while something else holds them (a scene's sources, a settings
// asset's list): a game's voices and effects go with the game instead of adding their samples for the whole run, and a
// sound asked for again after that is decoded again from its file. A file that fails to load is tried again next time.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Runtime.CompilerServices;
using YamlDotNet.RepresentationModel;

namespace Engine;

internal sealed class ResourceFile
{
    // Given whole (a bundle's entries), or null for a file of a store's index, whose full path and shown path are its
    // folder and "Resources/" joined with ResourcePath and Suffix: an index holds thousands of files (every language's
    // sounds), and three paths each would be megabytes of strings kept for the whole run.
    private readonly string? fullPath, file;
    private readonly string? folder;
    private readonly string suffix;

    public ResourceFile(string fullPath, string file, string resourcePath, string fullExtension, string extension)
        : this(fullPath, file, null, "", resourcePath, fullExtension, extension)
    {
    }

    private ResourceFile(string? fullPath, string? file, string? folder, string suffix, string resourcePath, string fullExtension, string extension)
    {
        this.fullPath = fullPath;
        this.file = file;
        this.folder = folder;
        this.suffix = suffix;
        ResourcePath = resourcePath;
        FullExtension = fullExtension;
        Extension = extension;
    }

    /// <summary>A file of an index: <paramref name="resourcesFolder"/> (its full path, ending in a separator) holds
    /// <paramref name="resourcePath"/> + <paramref name="nameSuffix"/> (the name's extensions as on disk).</summary>
    public static ResourceFile InIndex(string resourcesFolder, string resourcePath, string nameSuffix, string fullExtension, string extension) =>
        new(null, null, resourcesFolder, nameSuffix, resourcePath, fullExtension, extension);

    public string FullPath => fullPath ?? string.Concat(folder, Native(ResourcePath), suffix);

    /// <summary>Relative to the content folder ("Resources/Prefabs/Icon.template.yaml"), for messages.</summary>
    public string File => file ?? string.Concat("Resources/", ResourcePath, suffix);

    private static string Native(string path) => Path.DirectorySeparatorChar == '/' ? path : path.Replace('/', Path.DirectorySeparatorChar);

    /// <summary>As on disk, without extensions ("Prefabs/Icon").</summary>
    public string ResourcePath { get; }

    /// <summary>Everything from the name's first dot, lower-case (".template.yaml").</summary>
    public string FullExtension { get; }

    /// <summary>The last extension, lower-case (".yaml").</summary>
    public string Extension { get; }

    public bool IsTemplate => FullExtension == ".template.yaml";
    public bool IsSettings => FullExtension == ".asset.yaml";
    public bool IsText => ResourceStore.TextExtensions.Contains(Extension);

    /// <summary>The file name without extensions: the default name of what it gives.</summary>
    public string BaseName => ResourcePath[(ResourcePath.LastIndexOf('/') + 1)..];
}

internal sealed class ResourceStore
{
    public static readonly HashSet<string> TextExtensions = new(StringComparer.Ordinal)
    {
        ".txt", ".json", ".xml", ".csv", ".bytes", ".yaml", ".yml", ".html", ".htm", ".md",
    };

    private readonly object gate = new();
    private Dictionary<string, List<ResourceFile>>? index;
    private readonly Dictionary<string, SceneObject> templates = new();
    private readonly Dictionary<string, SettingsAsset> settings = new();
    private readonly Dictionary<string, TextAsset> texts = new();
    private readonly Dictionary<(string, Type), EngineObject> loaded = new();
    private readonly Dictionary<(string, Type), WeakReference<EngineObject>> heldElsewhere = new();
    private readonly HashSet<string> building = new();
    private readonly ConditionalWeakTable<EngineObject, string> paths = new();

    /// <summary>For a bundle that may not replace built-in content: a template the built-in resources have is theirs, not the bundle's.</summary>
    public bool BuiltInFirst { get; init; }

    public ResourceStore(string contentDir)
    {
        ContentDir = Path.GetFullPath(contentDir);
        ResourcesDir = Path.Combine(ContentDir, "Resources");
    }

    public string ContentDir { get; }
    public string ResourcesDir { get; }

    public static string Normalize(string path) =>
        string.Join('/', path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            .ToLowerInvariant();

    /// <summary>Every file of the index, in path order.</summary>
    public List<ResourceFile> AllFiles()
    {
        lock (gate) return Index().Values.SelectMany(x => x).OrderBy(f => f.File, StringComparer.Ordinal).ToList();
    }

    /// <summary>The files with that resource path (any case).</summary>
    public List<ResourceFile> FilesAt(string path)
    {
        lock (gate) return Index().TryGetValue(Normalize(path), out var list) ? new List<ResourceFile>(list) : new List<ResourceFile>();
    }

    public EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        EnsureTypeReady(type);
        lock (gate)
        {
            if (!Index().TryGetValue(Normalize(path), out var files)) return null;
            foreach (var f in files)
                if (LoadFile(f, type) is { } asset) return asset;
            return null;
        }
    }

    /// <summary>Every asset of the type at or below a folder (the empty folder is all of Resources), in path order.</summary>
    public List<EngineObject> LoadAll(string folder, Type type)
    {
        ArgumentNullException.ThrowIfNull(folder);
        EnsureTypeReady(type);
        lock (gate)
        {
            var key = Normalize(folder);
            var result = new List<EngineObject>();
            foreach (var (k, files) in Index().OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                if (key.Length > 0 && k != key && !k.StartsWith(key + "/", StringComparison.Ordinal)) continue;
                foreach (var f in files)
                    if (LoadFile(f, type) is { } asset) result.Add(asset);
            }
            return result;
        }
    }

    /// <summary>Runs the static set-up of the asked type first: systems register their file
    /// loaders there (asking for a Sprite makes sure pictures can be read).</summary>
    private static void EnsureTypeReady(Type type) => RuntimeHelpers.RunClassConstructor(type.TypeHandle);

    public EngineObject? LoadFile(ResourceFile f, Type type)
    {
        lock (gate)
        {
            if (f.IsTemplate)
            {
                if (type.IsAssignableFrom(typeof(SceneObject))) return Template(f);
                if (typeof(Component).IsAssignableFrom(type) || type.IsInterface) return Template(f).GetComponent(type);
                return null;
            }
            if (f.IsSettings)
            {
                var asset = Settings(f);
                return type.IsInstanceOfType(asset) ? asset : null;
            }
            if (f.FullExtension != f.Extension && AssetLoaders.IsRegistered(f.FullExtension) && FromLoader(f, f.FullExtension, type) is { } a) return a;
            if (AssetLoaders.IsRegistered(f.Extension) && FromLoader(f, f.Extension, type) is { } b) return b;
            if (f.IsText && type.IsAssignableFrom(typeof(TextAsset))) return Text(f);
            return null;
        }
    }

    /// <summary>The template an `instance:` names; a missing or self-containing template is an error at the node.</summary>
    public SceneObject TemplateForInstance(ContentReadContext ctx, YamlNode node, string path)
    {
        lock (gate)
        {
            var files = FilesAt(path);
            var f = files.FirstOrDefault(x => x.IsTemplate);
            if ((f is null || BuiltInFirst) && SharedFallback() is { } shared && shared.FilesAt(path).Any(x => x.IsTemplate))
                return shared.TemplateForInstance(ctx, node, path);
            if (f is null)
                throw ctx.Error(node, files.Count == 0
                    ? $"template '{path}' not found (no file under Resources has that path)"
                    : $"'{path}' is not a template (found {string.Join(", ", files.Select(x => x.File))})");
            if (building.Contains(f.FullPath)) throw ctx.Error(node, $"template '{path}' contains an instance of itself");
            return Template(f);
        }
    }

    /// <summary>The built-in resources, for a store of another folder (a bundle's): its content may name their
    /// templates and assets, its own coming first. Null for the built-in store itself.</summary>
    internal ResourceStore? SharedFallback()
    {
        var shared = Resources.Store;
        return ReferenceEquals(shared, this) || string.Equals(shared.ContentDir, ContentDir, StringComparison.Ordinal) ? null : shared;
    }

    private SceneObject Template(ResourceFile f)
    {
        if (templates.TryGetValue(f.FullPath, out var t) && t.IsAlive()) return t;
        if (!building.Add(f.FullPath)) throw new ContentException(f.File, "the template is asked for while it is being built (it refers to itself)");
        try
        {
            var doc = ContentYaml.ParseFile(f.FullPath, f.File);
            t = ObjectTreeLoader.BuildTemplate(f.File, doc, this, f.BaseName);
            if (TemplateRequirements.ProblemOf(f.ResourcePath, t) is { } lacking)
            {
                t.RemoveNow();
                throw new ContentException(f.File, lacking);
            }
        }
        finally { building.Remove(f.FullPath); }
        templates[f.FullPath] = t;
        Remember(t, f);
        return t;
    }

    private SettingsAsset Settings(ResourceFile f)
    {
        if (settings.TryGetValue(f.FullPath, out var cached) && cached.IsAlive()) return cached;
        var doc = ContentYaml.ParseFile(f.FullPath, f.File) ?? throw new ContentException(f.File, "the settings asset file is empty");
        var asset = SettingsAssetReader.Read(f.File, doc, this, f.BaseName);
        settings[f.FullPath] = asset;
        Remember(asset, f);
        return asset;
    }

    private TextAsset Text(ResourceFile f)
    {
        if (texts.TryGetValue(f.FullPath, out var cached) && cached.IsAlive()) return cached;
        byte[] data;
        try { data = File.ReadAllBytes(f.FullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(f.File, $"cannot read the file: {e.Message}", e);
        }
        var text = new TextAsset(data, f.BaseName);
        texts[f.FullPath] = text;
        Remember(text, f);
        return text;
    }

    private EngineObject? FromLoader(ResourceFile f, string extension, Type type)
    {
        var key = (f.FullPath, type);
        if (loaded.TryGetValue(key, out var cached) && cached.IsAlive()) return cached;
        if (heldElsewhere.TryGetValue(key, out var weak) && weak.TryGetTarget(out var kept) && kept.IsAlive()) return kept;
        object? result;
        try { result = AssetLoaders.Load(extension, new AssetRequest(f.FullPath, f.ResourcePath, type)); }
        catch (ContentException) { throw; }
        catch (Exception e) { throw new ContentException(f.File, $"cannot load the file: {e.Message}", e); }
        if (result is not EngineObject asset) return null;
        if (asset is AudioClip) heldElsewhere[key] = new WeakReference<EngineObject>(asset);
        else loaded[key] = asset;
        Remember(asset, f);
        return asset;
    }

    private void Remember(EngineObject asset, ResourceFile f) => paths.AddOrUpdate(asset, f.ResourcePath);

    /// <summary>The resource path an asset was loaded from; null for objects not loaded here.</summary>
    public string? PathOf(EngineObject asset) => paths.TryGetValue(asset, out var p) ? p : null;

    public bool Unload(EngineObject asset)
    {
        lock (gate)
        {
            bool found = false;
            found |= RemoveValue(templates, v => ReferenceEquals(v, asset));
            found |= RemoveValue(settings, v => ReferenceEquals(v, asset));
            found |= RemoveValue(texts, v => ReferenceEquals(v, asset));
            found |= RemoveValue(loaded, v => ReferenceEquals(v, asset));
            found |= RemoveValue(heldElsewhere, w => w.TryGetTarget(out var a) && ReferenceEquals(a, asset));
            return found;
        }
    }

    private static bool RemoveValue<TKey, TValue>(Dictionary<TKey, TValue> dict, Func<TValue, bool> isAsset) where TKey : notnull
    {
        var keys = dict.Where(e => isAsset(e.Value)).Select(e => e.Key).ToList();
        foreach (var k in keys) dict.Remove(k);
        return keys.Count > 0;
    }

    /// <summary>Forgets every loaded asset and the file index (files added since are found again).</summary>
    public void Clear()
    {
        lock (gate)
        {
            index = null;
            templates.Clear();
            settings.Clear();
            texts.Clear();
            loaded.Clear();
            heldElsewhere.Clear();
        }
    }

    // Templates and settings assets may carry dots in their names ("Zoriri.LanguageData.asset.yaml"):
    // their path ends where the kind's suffix begins. Other files end at their name's first dot.
    private static readonly string[] dottedKinds = { ".template.yaml", ".asset.yaml" };

    private static int KindDot(string name)
    {
        foreach (var suffix in dottedKinds)
            if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return name.Length - suffix.Length;
        return name.IndexOf('.');
    }

    // The listing is only ever read (callers get copies of its lists), so one may serve every store of the folder.
    private Dictionary<string, List<ResourceFile>> Index() => index ??= ContentFileCache.GetOrListFolder(ResourcesDir, ListFiles);

    private Dictionary<string, List<ResourceFile>> ListFiles()
    {
        var result = new Dictionary<string, List<ResourceFile>>(StringComparer.Ordinal);
        // Extensions repeat across thousands of files: one string of each.
        var shared = new Dictionary<string, string>(StringComparer.Ordinal);
        string Shared(string text) => shared.TryGetValue(text, out var one) ? one : shared[text] = text;
        var folder = Path.TrimEndingDirectorySeparator(ResourcesDir) + Path.DirectorySeparatorChar;
        if (Directory.Exists(ResourcesDir))
        {
            var all = Directory.EnumerateFiles(ResourcesDir, "*", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal).ToList();
            var present = new HashSet<string>(all, StringComparer.Ordinal);
            foreach (var full in all)
            {
                var name = Path.GetFileName(full);
                int dot = KindDot(name);
                if (name.StartsWith('.') || dot == 0) continue;
                if (name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase)) continue;
                // Import settings beside a file belong to it.
                if (name.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) && present.Contains(full[..^5])) continue;
                var rel = Path.GetRelativePath(ResourcesDir, full).Replace('\\', '/');
                var relDir = rel.Contains('/') ? rel[..rel.LastIndexOf('/')] + "/" : "";
                var baseName = dot < 0 ? name : name[..dot];
                var resourcePath = relDir + baseName;
                var fullExt = dot < 0 ? "" : Shared(name[dot..].ToLowerInvariant());
                var ext = Shared(Path.GetExtension(name).ToLowerInvariant());
                var file = ResourceFile.InIndex(folder, resourcePath, dot < 0 ? "" : Shared(name[dot..]), fullExt, ext);
                var key = resourcePath.ToLowerInvariant();
                if (key == resourcePath) key = resourcePath;
                // Most paths name one file.
                if (!result.TryGetValue(key, out var list)) result[key] = list = new List<ResourceFile>(1);
                list.Add(file);
            }
        }
        return result;
    }
}
