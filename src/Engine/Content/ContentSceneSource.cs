// Scenes from content: `<content>/Scenes/NAME.scene.yaml`, found by name in any case.
// Parsed documents are kept while the collector leaves them, and re-read when the file changes: a
// scene built again soon (a replay) reads its file once, but the tree of every scene ever loaded
// does not stay for the whole run. Every build makes new objects, at once or in pieces (a scene
// loaded over frames).
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using YamlDotNet.RepresentationModel;

namespace Engine;

public sealed class ContentSceneSource : ISceneSource
{
    // An empty file's document is null, and kept as such.
    private readonly Dictionary<string, ((DateTime, long) Stamp, WeakReference<YamlNode>? Document)> parsed = new(StringComparer.Ordinal);
    private Dictionary<string, string>? files;
    private ResourceStore? ownStore;
    private readonly bool useOwnStore;

    public ContentSceneSource(string contentDir)
    {
        ContentDir = Path.GetFullPath(contentDir);
    }

    /// <summary>A source whose scenes take assets from a given store (the content check's own).</summary>
    internal ContentSceneSource(string contentDir, ResourceStore store) : this(contentDir)
    {
        ownStore = store;
        useOwnStore = true;
    }

    public string ContentDir { get; }

    public string ScenesDir => Path.Combine(ContentDir, "Scenes");

    /// <summary>The scene names found, as the files spell them.</summary>
    public IReadOnlyList<string> SceneNames => Files(refresh: true).Values.Select(NameOf).OrderBy(n => n, StringComparer.Ordinal).ToList();

    public bool HasScene(string name) => FileFor(name) is not null;

    public void Build(string name, Scene target)
    {
        var steps = Steps(name, target, mayReadAside: false);
        while (steps.MoveNext()) { }
    }

    /// <summary>The build of a scene in pieces: the file is read on a worker, then objects, fields and
    /// overrides follow a piece a step.</summary>
    public IEnumerator<float> BuildInSteps(string name, Scene target) => Steps(name, target, mayReadAside: true);

    private IEnumerator<float> Steps(string name, Scene target, bool mayReadAside)
    {
        var full = FileFor(name) ?? throw new ArgumentException($"Scene '{name}' is not in {ScenesDir}.", nameof(name));
        var file = "Scenes/" + Path.GetFileName(full);
        // Assets come from the shared resources when they are this content's; else from our own store.
        var store = (useOwnStore ? ownStore : Resources.StoreIfShared(ContentDir)) ?? (ownStore ??= new ResourceStore(ContentDir));
        var info = new FileInfo(full);
        var stamp = (info.LastWriteTimeUtc, info.Length);
        bool current = Cached(full, stamp, out _);
        return ObjectTreeLoader.BuildSceneInSteps(file, () => Parse(full, file), current ? 0 : info.Length, target, store, mayReadAside);
    }

    /// <summary>The file of a scene name; null when none.</summary>
    internal string? FileFor(string name)
    {
        var key = name.ToLowerInvariant();
        if (Files(refresh: false).TryGetValue(key, out var f) && File.Exists(f)) return f;
        return Files(refresh: true).TryGetValue(key, out f) ? f : null;
    }

    private YamlNode? Parse(string full, string file)
    {
        // Time and size: a rewrite within the clock's resolution still shows.
        var info = new FileInfo(full);
        var stamp = (info.LastWriteTimeUtc, info.Length);
        if (Cached(full, stamp, out var kept)) return kept;
        var doc = ContentYaml.ParseFile(full, file);
        lock (parsed) parsed[full] = (stamp, doc is null ? null : new WeakReference<YamlNode>(doc));
        return doc;
    }

    /// <summary>Parsed documents still in memory.</summary>
    internal int DocumentsHeld
    {
        get
        {
            lock (parsed) return parsed.Values.Count(p => p.Document is not null && p.Document.TryGetTarget(out _));
        }
    }

    private bool Cached(string full, (DateTime, long) stamp, out YamlNode? document)
    {
        document = null;
        lock (parsed)
        {
            if (!parsed.TryGetValue(full, out var p) || p.Stamp != stamp) return false;
            return p.Document is null || p.Document.TryGetTarget(out document);
        }
    }

    private Dictionary<string, string> Files(bool refresh)
    {
        if (files is not null && !refresh) return files;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(ScenesDir))
            foreach (var f in Directory.EnumerateFiles(ScenesDir, "*.scene.yaml", new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive }).OrderBy(x => x, StringComparer.Ordinal))
                map.TryAdd(NameOf(f).ToLowerInvariant(), f);
        files = map;
        return map;
    }

    private static string NameOf(string path)
    {
        var name = Path.GetFileName(path);
        return name[..^".scene.yaml".Length];
    }
}
