// The content check: loads every scene (into a scene that never goes live, then drops it),
// every template, settings asset and asset of a registered kind under Resources, and
// build.yaml, whose build lists must name existing scenes, and the shaders (ShaderCheck). What a
// scene's components ask to be injected with must be bound by its edition's project installers or
// the scene's own (their bindings made, nothing built). It
// collects every error instead of stopping at the first, each with its file and line. Systems
// whose files hold more than one can be wrong in (scripts) add a file check of their own.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Injection;
using System.Runtime.CompilerServices;

namespace Engine;

public static class ContentChecker
{
    private sealed record FileCheck(Func<string, string, IEnumerable<ContentException>> Run, bool Alone, bool InsteadOfLoad);

    private static readonly Dictionary<string, FileCheck> fileChecks = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Adds a check for files ending in <paramref name="extension"/>: given the full path and the
    /// content-relative name, it lists every problem of the file. A check that only reads its own file
    /// (<paramref name="alone"/>) runs on several files at once: the check of thousands of sounds then takes
    /// the machine's cores instead of one. A check that reads the file as its loader does and says what the loader
    /// would (<paramref name="insteadOfLoad"/>) stands for the loader's load, which the check then leaves out: a
    /// sound is decoded once, not once by its check and again by its loader.</summary>
    public static void AddFileCheck(string extension, Func<string, string, IEnumerable<ContentException>> check, bool alone = false,
        bool insteadOfLoad = false) =>
        fileChecks[extension] = new FileCheck(check, alone, insteadOfLoad);

    /// <summary>The problems a check lists, and the exception that ended it early, if any.</summary>
    private sealed record FileCheckResult(List<ContentException> Problems, Exception? Failure);

    private static FileCheckResult RunCheck(FileCheck check, string fullPath, string file)
    {
        var problems = new List<ContentException>();
        try { foreach (var e in check.Run(fullPath, file)) problems.Add(e); }
        catch (Exception e) { return new FileCheckResult(problems, e); }
        return new FileCheckResult(problems, null);
    }

    private static FileCheck? CheckOf(ResourceFile f) =>
        fileChecks.TryGetValue(f.FullExtension, out var check) || fileChecks.TryGetValue(f.Extension, out check) ? check : null;

    /// <summary>True while a check runs on this thread: a missing or damaged sound, only a warning
    /// while the program runs, is then an error of the file that names it.</summary>
    [ThreadStatic] internal static bool Checking;

    public static List<ContentException> Check(string contentDir)
    {
        bool outer = Checking;
        Checking = true;
        try { return CheckNow(contentDir); }
        finally { Checking = outer; }
    }

    private static List<ContentException> CheckNow(string contentDir)
    {
        var errors = new List<ContentException>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(ContentException e)
        {
            // A broken template shows up for itself and for every scene that uses it: once is enough.
            if (seen.Add(e.Message)) errors.Add(e);
        }
        void Guard(string file, Action action)
        {
            try { action(); }
            catch (ContentException e) { Add(e); }
            catch (Exception e) { Add(new ContentException(file, $"{e.GetType().Name}: {e.Message}", e)); }
        }

        var dir = Path.GetFullPath(contentDir);
        var store = new ResourceStore(dir);
        var scenes = new ContentSceneSource(dir, store);

        Guard(BuildConfig.FileName, () => BuildListErrors(dir, scenes, null).ForEach(Add));

        // A scene of an edition's build list is injected from that edition's project bindings: what its components
        // ask for must be bound there or by the scene's own installers. The installers' objects stay out of play.
        var editions = new List<Edition>();
        try { editions.AddRange(BuildConfig.Read(dir).Select(e => e.Edition)); }
        catch (ContentException) { } // the build list check has said why
        var installersScene = new Scene("(project installers)", -1, "");
        var projects = new Dictionary<string, DiContainer?>(StringComparer.Ordinal);
        DiContainer? ProjectOf(Edition edition)
        {
            if (projects.TryGetValue(edition.Name, out var known)) return known;
            DiContainer? made = null;
            Guard(BuildConfig.FileName, () => SceneManager.BuildInto(installersScene, () => made = ProjectContext.ForCheck(edition.Installers)));
            return projects[edition.Name] = made;
        }

        foreach (var name in scenes.SceneNames)
        {
            var file = $"Scenes/{name}.scene.yaml";
            Guard(file, () =>
            {
                var scene = new Scene(name, -1, SceneManager.ScenePathOf(name));
                try
                {
                    SceneManager.BuildInto(scene, () => scenes.Build(name, scene));
                    foreach (var edition in editions.Where(e => e.Scenes.Contains(name, StringComparer.OrdinalIgnoreCase)))
                        if (ProjectOf(edition) is { } project)
                            SceneManager.BuildInto(scene, () =>
                            {
                                foreach (var problem in SceneContext.Unresolved(scene, project)) Add(new ContentException(file, problem));
                            });
                }
                finally
                {
                    foreach (var root in scene.GetRootObjects()) root.RemoveNow();
                }
            });
        }
        foreach (var root in installersScene.GetRootObjects()) root.RemoveNow();

        // Systems register their file loaders in their types' static set-up: run it for every
        // asset type so that each registered kind of file is checked.
        foreach (var t in TypeRegistry.AllOf<EngineObject>())
            Guard(t.FullName ?? t.Name, () => RuntimeHelpers.RunClassConstructor(t.TypeHandle));

        // The checks that read only their own file run side by side first; their problems are added in the files'
        // order, each where its file comes.
        var files = store.AllFiles();
        var alone = new FileCheckResult?[files.Count];
        System.Threading.Tasks.Parallel.For(0, files.Count, i =>
        {
            if (CheckOf(files[i]) is { Alone: true } check) alone[i] = RunCheck(check, files[i].FullPath, files[i].File);
        });
        for (int i = 0; i < files.Count; i++)
        {
            var f = files[i];
            var check = CheckOf(f);
            if (check is not { InsteadOfLoad: true }) Load(f);
            if (check is null) continue;
            var result = alone[i] ?? RunCheck(check, f.FullPath, f.File);
            Guard(f.File, () =>
            {
                result.Problems.ForEach(Add);
                if (result.Failure is { } failure) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            });
        }
        ShaderCheck.Check(dir, Add);
        foreach (var e in Font.CheckFiles(dir)) Add(e);
        return errors;

        void Load(ResourceFile f)
        {
            if (f.IsTemplate) Guard(f.File, () => store.LoadFile(f, typeof(SceneObject)));
            else if (f.IsSettings) Guard(f.File, () => store.LoadFile(f, typeof(SettingsAsset)));
            else if (AssetLoaders.IsRegistered(f.FullExtension) || AssetLoaders.IsRegistered(f.Extension))
                Guard(f.File, () => store.LoadFile(f, typeof(EngineObject)));
        }
    }

    /// <summary>The build-list entries of an edition (every edition when null) that name no scene of the content,
    /// each an error at its line of build.yaml. A build.yaml that cannot be read throws its ContentException.</summary>
    public static List<ContentException> BuildListErrors(string contentDir, string? edition = null) =>
        BuildListErrors(Path.GetFullPath(contentDir), new ContentSceneSource(contentDir), edition);

    private static List<ContentException> BuildListErrors(string dir, ContentSceneSource scenes, string? only)
    {
        var errors = new List<ContentException>();
        foreach (var (edition, nodes) in BuildConfig.Read(dir))
        {
            if (only is not null && !string.Equals(edition.Name, only, StringComparison.OrdinalIgnoreCase)) continue;
            for (int i = 0; i < edition.Scenes.Count; i++)
                if (!scenes.HasScene(edition.Scenes[i]))
                    errors.Add(ContentYaml.Error(BuildConfig.FileName, nodes[i],
                        $"scene '{edition.Scenes[i]}' of edition '{edition.Name}' does not exist (no Scenes/{edition.Scenes[i]}.scene.yaml)"));
        }
        return errors;
    }
}
