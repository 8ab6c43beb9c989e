// Asset bundles: a folder, or a zip file, holding content laid out like the content folder
// (Resources/..., Scenes/...) with the manifest `bundle.yaml` at its root (see BundleManifest).
// What a bundle may do depends on its kind, which the caller gives (BundleLoadOptions):
//   Content  (default) any assets and scenes, but a scene or template that the built-in content
//            also has stays the built-in one (the bundle adds, never replaces)
//   Sounds   sound files only (.wav, .ogg): every other asset and every scene is dropped when
//            loaded, with one warning, and never unpacked
//   Game     a downloadable game: only loads when its content hash (recomputed from its files, as
//            the packer makes it) is the published one the caller gives (a mismatch or a missing
//            hash is a ContentException); like any bundle it adds and never replaces: a scene or
//            resource the program ships is dropped from it when it is loaded, with one warning
// A zip is unpacked into a private folder of the data folder's bundle cache when loaded, so the file kinds of
// Resources apply unchanged: templates, settings assets, pictures and sounds through their
// loaders, text files. Assets are found by manifest name (any case), by their path inside the
// bundle, or by their file name when only one asset has it. Scenes of loaded bundles load by
// name through AssetBundle.SceneSource. One bundle of a name is loaded at a time. A bundle's
// content may name templates and assets of the built-in resources; its own files come first.
// A damaged zip, a missing or broken manifest, or a manifest naming files the bundle lacks is
// a ContentException naming the bundle file. So is a zip that would unpack past its limits
// (BundleLimits: entries and uncompressed bytes, judged before anything is unpacked by the sizes
// the archive declares, and counted again while unpacking) or that holds an entry named
// outside the bundle (absolute, "..", a drive); nothing of such a zip stays on disk.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.IO.Compression;
using System.Linq;
using System.Threading.Tasks;
using Engine.Async;
using Engine.External;

namespace Engine;

/// <summary>What a loaded bundle may hold and do (see the header).</summary>
public enum AssetBundleKind
{
    Content,
    Sounds,
    Game,
}

/// <summary>How a bundle is loaded: its kind and, for a game, the published content hash it must have.</summary>
public readonly record struct BundleLoadOptions(AssetBundleKind Kind = AssetBundleKind.Content, Hash128 ExpectedHash = default)
{
    /// <summary>A download is kept only when the hash of its file's bytes is the version hash it was asked for
    /// (a publisher that names each version by its file's hash); one that differs is dropped, never cached.</summary>
    public bool VersionIsFileHash { get; init; }

    public static BundleLoadOptions Sounds => new(AssetBundleKind.Sounds);

    public static BundleLoadOptions Game(Hash128 publishedHash) => new(AssetBundleKind.Game, publishedHash);
}

public sealed class AssetBundle : EngineObject
{
    private static readonly List<AssetBundle> loadedBundles = new();
    private static readonly BundleSceneSource sceneSource = new();

    private readonly HashSet<EngineObject> given = new(ReferenceEqualityComparer.Instance);
    private readonly string? unpackedDir;
    private bool unloaded;

    static AssetBundle()
    {
        EngineLoop.AddResetAction(UnloadAllForReset);
    }

    private AssetBundle(OpenedBundle opened)
    {
        Manifest = opened.Manifest;
        Name = opened.Manifest.Name;
        SourcePath = opened.SourcePath;
        RootDir = opened.RootDir;
        unpackedDir = opened.UnpackedDir;
        Kind = opened.Kind;
        // A hash proves where a bundle came from, not that it may stand in for the program's own content.
        Store = new ResourceStore(RootDir) { BuiltInFirst = true };
    }

    public AssetBundleKind Kind { get; }

    public BundleManifest Manifest { get; }

    /// <summary>The folder or zip file the bundle was loaded from.</summary>
    public string SourcePath { get; }

    /// <summary>The folder its files are read from (the unpacked copy for a zip).</summary>
    internal string RootDir { get; }

    internal ResourceStore Store { get; }

    /// <summary>True for bundles whose manifest lists scenes only.</summary>
    public bool IsStreamedSceneAssetBundle => Manifest.Scenes.Count > 0 && Manifest.Assets.Count == 0;

    /// <summary>Scenes of every loaded bundle, by scene name: chain it with the content's scenes.</summary>
    public static ISceneSource SceneSource => sceneSource;

    /// <summary>A source that looks in loaded bundles first, then in <paramref name="fallback"/>.</summary>
    public static ISceneSource ScenesOver(ISceneSource? fallback) => new BundleSceneSource(fallback);

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => loadedBundles.ToArray();

    /// <summary>The loaded bundle of that name (any case); null when none.</summary>
    public static AssetBundle? GetLoaded(string name) =>
        loadedBundles.Find(b => string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Loads a bundle folder or zip file; <paramref name="crc"/>, when not 0, must be the zip file's CRC-32.</summary>
    public static AssetBundle LoadFromFile(string path, uint crc = 0) => LoadFromFile(path, crc, default);

    /// <summary>Loads a bundle of the given kind; a game bundle must have the options' published hash.</summary>
    public static AssetBundle LoadFromFile(string path, uint crc, BundleLoadOptions options)
    {
        CleanUpCache();
        var opened = Open(path, crc, Path.GetFileName(Path.TrimEndingDirectorySeparator(path)), BundleLimits.FromSettings(), options);
        return Register(opened);
    }

    /// <summary>Loads on a worker thread; the request finishes on the main loop, never throws.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0) => LoadFromFileAsync(path, crc, default);

    /// <summary>Loads a bundle of the given kind on a worker thread (unpacking and checks included).</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc, BundleLoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(path);
        MainLoopContext.EnsureInstalled();
        CleanUpCache();
        var request = new AssetBundleCreateRequest();
        var label = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
        // The settings are read here, on the main thread.
        var limits = BundleLimits.FromSettings();
        Task.Run(() =>
        {
            OpenedBundle? opened = null;
            string? error = null;
            try { opened = Open(path, crc, label, limits, options); }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                error = e.Message;
            }
            MainLoopContext.Instance.Post(_ =>
            {
                if (opened is null) { request.Finish(null, error); return; }
                try { request.Finish(Register(opened), null); }
                catch (ContentException e) { opened.Discard(); request.Finish(null, e.Message); }
            }, null);
        });
        return request;
    }

    /// <summary>Main thread, before a load: what an earlier run left in the cache goes (not the copies of bundles loaded now).</summary>
    internal static void CleanUpCache() =>
        Caching.CleanUpLeftovers(loadedBundles.Where(b => b.unpackedDir is not null).Select(b => Path.GetFullPath(b.unpackedDir!)).ToList());

    /// <summary>Main thread: makes an opened bundle a loaded one (a ContentException when its name is taken; the copy is then removed).</summary>
    internal static AssetBundle RegisterOpened(OpenedBundle opened) => Register(opened);

    /// <summary>Reads and checks the manifest of a bundle file or folder without loading it.</summary>
    public static BundleManifest ReadManifest(string path, string? label = null)
    {
        label ??= Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
        if (Directory.Exists(path))
        {
            var file = Path.Combine(path, BundleManifest.FileName);
            if (!File.Exists(file)) throw new ContentException(label, $"not a bundle: the folder has no {BundleManifest.FileName}");
            return BundleManifest.Parse(File.ReadAllText(file), $"{label}/{BundleManifest.FileName}");
        }
        if (!File.Exists(path)) throw new ContentException(label, $"no bundle file or folder at {path}");
        try
        {
            using var zip = ZipFile.OpenRead(path);
            BundleLimits.FromSettings().CheckDeclared(zip, label);
            var manifest = ManifestOf(zip, label);
            CheckListedFiles(manifest, zip.Entries.Select(e => e.FullName.Replace('\\', '/')), label);
            return manifest;
        }
        catch (InvalidDataException e)
        {
            throw new ContentException(label, $"not a bundle: the zip archive is damaged ({e.Message})", e);
        }
    }

    public bool Contains(string name) => Find(name) is not null;

    /// <summary>The asset names of the manifest, in its order.</summary>
    public string[] GetAllAssetNames() => Manifest.Assets.Select(a => a.Key).ToArray();

    /// <summary>The scene paths inside the bundle ("Scenes/Orchard.scene.yaml").</summary>
    public string[] GetAllScenePaths() => Manifest.Scenes.ToArray();

    public string[] GetAllSceneNames() => Manifest.Scenes.Select(BundleManifest.SceneNameOf).ToArray();

    public T? LoadAsset<T>(string name) where T : EngineObject => (T?)LoadAsset(name, typeof(T));

    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    /// <summary>The asset of that name as <paramref name="type"/>; null when the bundle has no such asset of that type.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        CheckLoaded();
        var entry = Find(name);
        return entry is null ? null : LoadEntry(entry.Value.Value, type);
    }

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject
    {
        var request = new AssetBundleRequest();
        try { request.Finish(LoadAsset<T>(name), null); }
        catch (ContentException e) { request.Finish(null, e.Message); }
        return request;
    }

    /// <summary>Every asset that gives <typeparamref name="T"/>, in manifest order.</summary>
    public T[] LoadAllAssets<T>() where T : EngineObject => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    public EngineObject[] LoadAllAssets() => LoadAllAssets(typeof(EngineObject));

    public EngineObject[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        CheckLoaded();
        var result = new List<EngineObject>();
        foreach (var (_, path) in Manifest.Assets)
            if (LoadEntry(path, type) is { } a) result.Add(a);
        return result.ToArray();
    }

    /// <summary>
    /// Unloads the bundle: its name can be loaded again. With <paramref name="unloadAllLoadedObjects"/>
    /// every asset it gave is destroyed too; otherwise those stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloaded) return;
        unloaded = true;
        if (unloadAllLoadedObjects)
            foreach (var obj in given) DestroyImmediate(obj);
        // Assets left usable stay findable; destroyed ones drop out of the registry on their own.
        given.Clear();
        Store.Clear();
        loadedBundles.Remove(this);
        if (unpackedDir is not null) Caching.DeleteDir(unpackedDir);
        CountRemoved();
        IsRemoved = true;
    }

    /// <summary>Unloads every loaded bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in loadedBundles.ToArray()) b.Unload(unloadAllObjects);
    }

    public override string ToString() => $"AssetBundle {Name} ({SourcePath})";

    internal bool HasScene(string sceneName) => ScenePathOf(sceneName) is not null;

    internal string? ScenePathOf(string sceneName) =>
        Manifest.Scenes.FirstOrDefault(p => string.Equals(BundleManifest.SceneNameOf(p), sceneName, StringComparison.OrdinalIgnoreCase)
                                            || string.Equals(p, sceneName, StringComparison.OrdinalIgnoreCase));

    /// <summary>The build of one of the bundle's scenes in pieces (see ObjectTreeLoader).</summary>
    internal IEnumerator<float> BuildSceneInSteps(string sceneName, Scene target, bool mayReadAside)
    {
        CheckLoaded();
        var path = ScenePathOf(sceneName) ?? throw new ArgumentException($"Bundle '{Name}' has no scene '{sceneName}'.", nameof(sceneName));
        var label = $"{Path.GetFileName(Path.TrimEndingDirectorySeparator(SourcePath))}/{path}";
        var full = Path.Combine(RootDir, path);
        long bytes = File.Exists(full) ? new FileInfo(full).Length : 0;
        return ObjectTreeLoader.BuildSceneInSteps(label, () => ContentYaml.ParseFile(full, label), bytes, target, Store, mayReadAside);
    }

    private KeyValuePair<string, string>? Find(string name)
    {
        var key = name.Replace('\\', '/').Trim();
        foreach (var a in Manifest.Assets)
            if (string.Equals(a.Key, key, StringComparison.OrdinalIgnoreCase)) return a;
        foreach (var a in Manifest.Assets)
            if (string.Equals(a.Value, key, StringComparison.OrdinalIgnoreCase)) return a;
        // A bare file name finds the one asset whose file (or name's last part) it is.
        KeyValuePair<string, string>? only = null;
        foreach (var a in Manifest.Assets)
        {
            if (!string.Equals(BaseName(a.Value), key, StringComparison.OrdinalIgnoreCase) && !string.Equals(LastPart(a.Key), key, StringComparison.OrdinalIgnoreCase)) continue;
            if (only is not null) return null;
            only = a;
        }
        return only;
    }

    private static string LastPart(string p) => p[(p.LastIndexOf('/') + 1)..];

    private static string BaseName(string p)
    {
        var file = LastPart(p);
        int dot = file.IndexOf('.');
        return dot <= 0 ? file : file[..dot];
    }

    private EngineObject? LoadEntry(string path, Type type)
    {
        var file = new ResourceFile(Path.Combine(RootDir, path), $"{Path.GetFileName(Path.TrimEndingDirectorySeparator(SourcePath))}/{path}",
            ResourcePathOf(path), FullExtension(path), Path.GetExtension(path).ToLowerInvariant());
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        var asset = Store.LoadFile(file, type);
        if (asset is not null)
        {
            given.Add(asset is Component c ? c.SceneObject : asset);
            ObjectRegistry.RegisterAsset(asset);
        }
        return asset;
    }

    private static string ResourcePathOf(string path)
    {
        var p = path.StartsWith("Resources/", StringComparison.OrdinalIgnoreCase) ? path["Resources/".Length..] : path;
        int slash = p.LastIndexOf('/');
        int dot = p.IndexOf('.', slash + 1);
        return dot > slash + 1 ? p[..dot] : p;
    }

    private static string FullExtension(string path)
    {
        var file = LastPart(path);
        int dot = file.IndexOf('.');
        return dot < 0 ? "" : file[dot..].ToLowerInvariant();
    }

    private void CheckLoaded()
    {
        if (unloaded) throw new InvalidOperationException($"Bundle '{Name}' was unloaded.");
    }

    private static AssetBundle Register(OpenedBundle opened)
    {
        if (GetLoaded(opened.Manifest.Name) is { } other)
        {
            opened.Discard();
            throw new ContentException(opened.Label, $"bundle '{opened.Manifest.Name}' is already loaded (from {other.SourcePath}); unload it first");
        }
        if (opened.Refused is not null) EngineLog.Warning(opened.Refused);
        if (opened.Kind == AssetBundleKind.Game) opened = WithoutShipped(opened);
        var bundle = new AssetBundle(opened);
        loadedBundles.Add(bundle);
        return bundle;
    }

    internal sealed class OpenedBundle
    {
        public required BundleManifest Manifest { get; init; }
        public required string SourcePath { get; init; }
        public required string RootDir { get; init; }
        public required string Label { get; init; }
        public string? UnpackedDir { get; init; }
        public AssetBundleKind Kind { get; init; }
        public string? Refused { get; init; }

        public void Discard()
        {
            if (UnpackedDir is not null) Caching.DeleteDir(UnpackedDir);
        }
    }

    /// <summary>Reads the manifest and, for a zip, unpacks the files into the bundle cache; checks the kind's rules; any thread.</summary>
    internal static OpenedBundle Open(string path, uint crc, string label, BundleLimits limits, BundleLoadOptions options = default)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (options.Kind == AssetBundleKind.Game && !options.ExpectedHash.IsValid)
            throw new ContentException(label, "a game bundle loads only with its published hash, and none was given");
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            var manifest = ReadManifest(full, label);
            var files = Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(full, f).Replace('\\', '/')).ToList();
            CheckListedFiles(manifest, files, label);
            CheckHash(options, full, files, label);
            var (kept, refused) = ForKind(manifest, options.Kind, label);
            return new OpenedBundle { Manifest = kept, SourcePath = full, RootDir = full, Label = label, Kind = options.Kind, Refused = refused };
        }
        if (!File.Exists(full)) throw new ContentException(label, $"no bundle file or folder at {full}");
        if (crc != 0)
        {
            uint actual = BundleCrc.OfFile(full);
            if (actual != crc) throw new ContentException(label, $"CRC mismatch: the file has {actual:x8}, expected {crc:x8}");
        }
        var target = Caching.NewUnpackDir();
        try
        {
            using var zip = ZipFile.OpenRead(full);
            limits.CheckDeclared(zip, label);
            var manifest = ManifestOf(zip, label);
            var (kept, refused) = ForKind(manifest, options.Kind, label);
            var wanted = options.Kind == AssetBundleKind.Sounds
                ? new HashSet<string>(kept.Assets.Select(a => a.Value), StringComparer.OrdinalIgnoreCase)
                : null;
            var names = new List<string>();
            long unpacked = 0;
            var buffer = new byte[81920];
            foreach (var entry in zip.Entries)
            {
                var name = entry.FullName.Replace('\\', '/');
                if (name.EndsWith('/')) continue;
                var rel = BundleManifest.NormalizePath(name) ?? throw new ContentException(label, name.Any(char.IsControl)
                    ? $"the archive entry '{string.Concat(name.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()))}' has a control character in its name"
                    : $"the archive entry '{entry.FullName}' points outside the bundle");
                names.Add(rel);
                if (wanted is not null && !wanted.Contains(rel) && !string.Equals(rel, BundleManifest.FileName, StringComparison.OrdinalIgnoreCase)) continue;
                var dest = Path.Combine(target, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
                using var input = entry.Open();
                using var output = new FileStream(dest, FileMode.Create, FileAccess.Write, FileShare.None);
                int n;
                // Counted as it goes: what an archive says of its sizes is not trusted alone.
                while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    unpacked += n;
                    if (unpacked > limits.MaxUnpackedBytes)
                        throw new ContentException(label, $"the archive unpacks to more than {limits.MaxUnpackedBytes.ToString(CultureInfo.InvariantCulture)} bytes, the most a bundle may unpack to (desktop setting {BundleLimits.MaxUnpackedBytesSetting})");
                    output.Write(buffer, 0, n);
                }
            }
            CheckListedFiles(manifest, names, label);
            CheckHash(options, target, names, label);
            return new OpenedBundle { Manifest = kept, SourcePath = full, RootDir = target, Label = label, UnpackedDir = target, Kind = options.Kind, Refused = refused };
        }
        catch (InvalidDataException e)
        {
            Caching.DeleteDir(target);
            throw new ContentException(label, $"not a bundle: the zip archive is damaged ({e.Message})", e);
        }
        catch
        {
            Caching.DeleteDir(target);
            throw;
        }
    }

    /// <summary>Main thread: the game bundle without the scenes and resources the program ships (one warning names them).</summary>
    private static OpenedBundle WithoutShipped(OpenedBundle opened)
    {
        var manifest = opened.Manifest;
        var shipped = manifest.Scenes.Where(s => SceneManager.ShipsScene(BundleManifest.SceneNameOf(s)))
            .Concat(manifest.Assets.Where(a => ShipsResource(a.Value)).Select(a => a.Value)).ToList();
        if (shipped.Count == 0) return opened;
        var kept = new BundleManifest { Name = manifest.Name, Version = manifest.Version, Hash = manifest.Hash };
        kept.Scenes.AddRange(manifest.Scenes.Where(s => !shipped.Contains(s)));
        kept.Assets.AddRange(manifest.Assets.Where(a => !shipped.Contains(a.Value)));
        EngineLog.Warning($"Asset bundle {opened.Label}: a downloaded game never replaces the program's own content; {shipped.Count} entr{(shipped.Count == 1 ? "y" : "ies")} the program ships {(shipped.Count == 1 ? "was" : "were")} refused and the built-in ones stay ({string.Join(", ", shipped.Take(5))}{(shipped.Count > 5 ? ", ..." : "")})");
        return new OpenedBundle { Manifest = kept, SourcePath = opened.SourcePath, RootDir = opened.RootDir, Label = opened.Label, UnpackedDir = opened.UnpackedDir, Kind = opened.Kind };
    }

    /// <summary>Whether the built-in resources have something at the resource path of a bundle file.</summary>
    internal static bool ShipsResource(string bundlePath) =>
        bundlePath.StartsWith("Resources/", StringComparison.OrdinalIgnoreCase) && ShipsResourcePath(ResourcePathOf(bundlePath));

    /// <summary>Whether the built-in resources have something at that resource path ("UI/Link").</summary>
    internal static bool ShipsResourcePath(string resourcePath) => Resources.Store.FilesAt(resourcePath).Count > 0;

    private static readonly string[] soundExtensions = { ".wav", ".ogg" };

    /// <summary>The manifest the kind allows, and a warning naming what it refused (null when nothing was).</summary>
    private static (BundleManifest kept, string? refused) ForKind(BundleManifest manifest, AssetBundleKind kind, string label)
    {
        if (kind != AssetBundleKind.Sounds) return (manifest, null);
        var kept = new BundleManifest { Name = manifest.Name, Version = manifest.Version, Hash = manifest.Hash };
        var refused = new List<string>(manifest.Scenes);
        foreach (var a in manifest.Assets)
        {
            if (soundExtensions.Any(x => a.Value.EndsWith(x, StringComparison.OrdinalIgnoreCase))) kept.Assets.Add(a);
            else refused.Add(a.Value);
        }
        if (refused.Count == 0) return (kept, null);
        return (kept, $"Asset bundle {label}: a sound bundle holds sounds only; {refused.Count} other entr{(refused.Count == 1 ? "y was" : "ies were")} refused ({string.Join(", ", refused.Take(5))}{(refused.Count > 5 ? ", ..." : "")})");
    }

    /// <summary>For a game: the content hash of the files as they are (as the packer computes it) must be the published one.</summary>
    private static void CheckHash(BundleLoadOptions options, string root, IEnumerable<string> files, string label)
    {
        if (options.Kind != AssetBundleKind.Game) return;
        var packed = files.Where(r => !string.Equals(r, BundleManifest.FileName, StringComparison.OrdinalIgnoreCase))
            .Where(r => !r.Split('/').Any(part => part.StartsWith('.')))
            .OrderBy(r => r, StringComparer.Ordinal).ToList();
        var actual = BundlePacker.HashOf(root, packed);
        if (actual != options.ExpectedHash)
            throw new ContentException(label, $"hash mismatch: the bundle's content has {actual}, the published hash is {options.ExpectedHash}");
    }

    private static BundleManifest ManifestOf(ZipArchive zip, string label)
    {
        var entry = zip.Entries.FirstOrDefault(e => string.Equals(e.FullName, BundleManifest.FileName, StringComparison.OrdinalIgnoreCase))
                    ?? throw new ContentException(label, $"not a bundle: the archive has no {BundleManifest.FileName} at its root");
        using var reader = new StreamReader(entry.Open());
        return BundleManifest.Parse(reader.ReadToEnd(), $"{label}/{BundleManifest.FileName}");
    }

    private static void CheckListedFiles(BundleManifest manifest, IEnumerable<string> files, string label)
    {
        var present = new HashSet<string>(files, StringComparer.OrdinalIgnoreCase);
        foreach (var (name, path) in manifest.Assets)
            if (!present.Contains(path)) throw new ContentException($"{label}/{BundleManifest.FileName}", $"asset '{name}' names '{path}', which the bundle does not hold");
        foreach (var s in manifest.Scenes)
            if (!present.Contains(s)) throw new ContentException($"{label}/{BundleManifest.FileName}", $"scene '{s}' is not in the bundle");
    }

    private static void UnloadAllForReset() => UnloadAllAssetBundles(false);
}

/// <summary>A bundle loading in the background; finishes on the main loop.</summary>
public sealed class AssetBundleCreateRequest : CustomYieldInstruction
{
    private Action<AssetBundleCreateRequest>? completed;

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The bundle; null until done, and after a failure.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    /// <summary>Why it failed (naming the file); null on success.</summary>
    public string? Error { get; private set; }

    public override bool KeepWaiting => !IsDone;

    public event Action<AssetBundleCreateRequest> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove => completed -= value;
    }

    internal void Finish(AssetBundle? bundle, string? error)
    {
        AssetBundle = bundle;
        Error = error;
        IsDone = true;
        if (error is not null) EngineLog.Error("Asset bundle: " + error);
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}

/// <summary>An asset loaded from a bundle.</summary>
public sealed class AssetBundleRequest : CustomYieldInstruction
{
    public bool IsDone { get; private set; }
    public EngineObject? Asset { get; private set; }
    public string? Error { get; private set; }
    public override bool KeepWaiting => !IsDone;

    internal void Finish(EngineObject? asset, string? error)
    {
        Asset = asset;
        Error = error;
        IsDone = true;
    }
}

/// <summary>Scenes of the loaded bundles by name, then those of a fallback source.</summary>
internal sealed class BundleSceneSource : ISceneSource
{
    private readonly ISceneSource? fallback;

    public BundleSceneSource(ISceneSource? fallback = null) { this.fallback = fallback; }

    public ISceneSource? Fallback => fallback;

    /// <summary>The source under every bundle layer: the program's own scenes.</summary>
    internal static ISceneSource? BuiltIn(ISceneSource? source)
    {
        while (source is BundleSceneSource layer) source = layer.fallback;
        return source;
    }

    public bool HasScene(string name) => BundleFor(name) is not null || (fallback?.HasScene(name) ?? false);

    // A bundle scene that shares its name with one of the fallback's is never used: bundles add scenes, never replace them.

    public void Build(string name, Scene target)
    {
        if (BundleFor(name) is { } bundle)
        {
            var steps = bundle.BuildSceneInSteps(name, target, mayReadAside: false);
            while (steps.MoveNext()) { }
        }
        else if (fallback is not null) fallback.Build(name, target);
        else throw new ArgumentException($"Scene '{name}' is in no loaded bundle.", nameof(name));
    }

    public IEnumerator<float> BuildInSteps(string name, Scene target)
    {
        if (BundleFor(name) is { } bundle) return bundle.BuildSceneInSteps(name, target, mayReadAside: true);
        if (fallback is not null) return fallback.BuildInSteps(name, target);
        throw new ArgumentException($"Scene '{name}' is in no loaded bundle.", nameof(name));
    }

    private AssetBundle? BundleFor(string name)
    {
        bool? builtIn = null;
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
        {
            if (!b.HasScene(name)) continue;
            builtIn ??= fallback?.HasScene(name) ?? false;
            if (!builtIn.Value) return b;
        }
        return null;
    }
}

/// <summary>CRC-32 (IEEE), as zip tools print it.</summary>
public static class BundleCrc
{
    private static readonly uint[] table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data) => ~Update(0xFFFFFFFFu, data);

    public static uint OfFile(string path)
    {
        using var stream = File.OpenRead(path);
        var buffer = new byte[81920];
        uint crc = 0xFFFFFFFFu;
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0) crc = Update(crc, buffer.AsSpan(0, n));
        return ~crc;
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}

/// <summary>
/// What unpacking one zip bundle may produce at most: entries, and uncompressed bytes. Read from the
/// desktop settings "bundles.maxUnpackedBytes" and "bundles.maxEntries"; a missing, unreadable or
/// non-positive value gives the generous default.
/// </summary>
public readonly record struct BundleLimits(long MaxUnpackedBytes, int MaxEntries)
{
    public const string MaxUnpackedBytesSetting = "bundles.maxUnpackedBytes";
    public const string MaxEntriesSetting = "bundles.maxEntries";
    public const long DefaultMaxUnpackedBytes = 1L << 30;
    public const int DefaultMaxEntries = 20000;

    public static BundleLimits FromSettings()
    {
        long bytes = DesktopSettings.GetLong(MaxUnpackedBytesSetting, DefaultMaxUnpackedBytes);
        int entries = DesktopSettings.GetInt(MaxEntriesSetting, DefaultMaxEntries);
        return new BundleLimits(bytes > 0 ? bytes : DefaultMaxUnpackedBytes, entries > 0 ? entries : DefaultMaxEntries);
    }

    /// <summary>Refuses an archive by what it says of itself, before anything is unpacked.</summary>
    internal void CheckDeclared(ZipArchive zip, string label)
    {
        if (zip.Entries.Count > MaxEntries)
            throw new ContentException(label, $"the archive has {zip.Entries.Count.ToString(CultureInfo.InvariantCulture)} entries, more than the {MaxEntries.ToString(CultureInfo.InvariantCulture)} a bundle may have (desktop setting {MaxEntriesSetting})");
        long declared = 0;
        foreach (var entry in zip.Entries)
        {
            declared += entry.Length;
            if (declared > MaxUnpackedBytes)
                throw new ContentException(label, $"the archive unpacks to more than {MaxUnpackedBytes.ToString(CultureInfo.InvariantCulture)} bytes, the most a bundle may unpack to (desktop setting {MaxUnpackedBytesSetting})");
        }
    }
}
