// Scene contexts: every scene that loads gets a container whose parent is the project
// container, made as the scene is about to go live (before its components wake). It runs the
// installers that the scene's SceneContext components list (code installers by type name, then
// component installers, then settings installers), injects every component of the scene that
// has inject points, then builds (eager values, initialisables). It is disposed when the
// scene unloads. The containers tick in the Update phase, the project's first.
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Linq;
using System.Runtime.CompilerServices;

namespace Engine.Injection;

public sealed class SceneContext : Behaviour
{
    private static readonly Dictionary<Scene, DiContainer> byScene = new();
    private static readonly List<DiContainer> ticking = new();

    /// <summary>Installer type names, run in this order.</summary>
    public List<string> Installers = new();

    /// <summary>Installer components of the scene, run after the named ones.</summary>
    public List<ComponentInstaller> ComponentInstallers = new();

    /// <summary>Installer settings assets, run last.</summary>
    public List<SettingsInstaller> SettingsInstallers = new();

    /// <summary>The container of this component's scene.</summary>
    public DiContainer Container => SceneObject.Scene is { } s && byScene.TryGetValue(s, out var c)
        ? c
        : throw new InjectionException($"The scene of \"{SceneObject.Name}\" has no scene context (it was not loaded through the scene manager).");

    /// <summary>The container of a loaded scene; none for a scene that was not loaded (or has unloaded).</summary>
    public static DiContainer? ContainerFor(Scene scene) => byScene.TryGetValue(scene, out var c) ? c : null;

    internal static void OnActivating(Scene scene)
    {
        var parent = ProjectContext.Instance.Container;
        var container = new DiContainer(parent) { Scene = scene };
        byScene[scene] = container;
        try
        {
            container.BindInstance(scene);
            var comps = ComponentsOf(scene);
            var done = new HashSet<Component>(ReferenceEqualityComparer.Instance);
            foreach (var c in comps)
            {
                if (c is not SceneContext sc) continue;
                foreach (var name in sc.Installers) container.Install(MakeInstaller(container, name, scene));
                foreach (var ci in sc.ComponentInstallers)
                {
                    if (!ci) throw new InjectionException($"The scene context on \"{sc.SceneObject.Name}\" in {scene} lists a missing component installer.");
                    if (done.Add(ci)) container.Inject(ci);
                    container.Install(ci);
                }
                foreach (var si in sc.SettingsInstallers)
                {
                    if (!si) throw new InjectionException($"The scene context on \"{sc.SceneObject.Name}\" in {scene} lists a missing settings installer.");
                    container.Inject(si);
                    container.Install(si);
                }
            }
            foreach (var c in comps)
                if (c is not Engine.Transform && !done.Contains(c) && c.IsAlive() && InjectionPlan.For(c.GetType()).HasMemberPoints) container.Inject(c);
            container.Build();
        }
        catch
        {
            byScene.Remove(scene);
            container.Dispose();
            throw;
        }
        ticking.Add(container);
    }

    /// <summary>For the content check: what the injection of a built scene (not live) would find nothing bound for,
    /// against the bindings of <paramref name="project"/>. The scene's installers make their bindings in a container of
    /// their own, the components' needs are looked up there; nothing is made, injected or woken.</summary>
    internal static List<string> Unresolved(Scene scene, DiContainer project)
    {
        var container = new DiContainer(project);
        container.BindInstance(scene);
        var problems = new List<string>();
        var comps = ComponentsOf(scene);
        var done = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var c in comps)
        {
            if (c is not SceneContext sc) continue;
            foreach (var name in sc.Installers) container.Install(MakeInstaller(container, name, scene));
            foreach (var installer in sc.ComponentInstallers.Cast<EngineObject>().Concat(sc.SettingsInstallers))
            {
                if (!installer) throw new InjectionException($"The scene context on \"{sc.SceneObject.Name}\" in {scene} lists a missing installer.");
                if (installer is Component ci && !done.Add(ci)) continue;
                problems.AddRange(container.UnresolvedFor(installer.GetType()));
                if (installer is ComponentInstaller component) container.Install(component);
                else container.Install((SettingsInstaller)installer);
            }
        }
        foreach (var c in comps)
            if (c is not Engine.Transform && !done.Contains(c) && c.IsAlive() && InjectionPlan.For(c.GetType()).HasMemberPoints)
                problems.AddRange(container.UnresolvedFor(c.GetType()));
        return problems;
    }

    private static List<Component> ComponentsOf(Scene scene)
    {
        var comps = new List<Component>();
        foreach (var root in scene.GetRootObjects()) comps.AddRange(root.GetComponentsInChildren<Component>(true));
        return comps;
    }

    private static Installer MakeInstaller(DiContainer container, string name, Scene scene)
    {
        Type? type;
        try { type = TypeRegistry.Resolve<Installer>(name); }
        catch (AmbiguousTypeException e) { throw new InjectionException($"Scene installer \"{name}\" of {scene}: {e.Message}", e); }
        if (type is null) throw new InjectionException($"Scene installer \"{name}\" of {scene} is not a known Installer type.");
        return (Installer)container.Instantiate(type);
    }

    internal static void OnUnloaded(Scene scene)
    {
        if (!byScene.Remove(scene, out var container)) return;
        ticking.Remove(container);
        container.Dispose();
    }

    internal static void TickAll()
    {
        if (ProjectContext.HasInstance) ProjectContext.Instance.Container.Tick();
        for (int i = 0; i < ticking.Count; i++) ticking[i].Tick();
    }

    internal static void Reset()
    {
        var all = new List<DiContainer>(ticking);
        byScene.Clear();
        ticking.Clear();
        all.Reverse();
        foreach (var c in all) c.Dispose();
    }
}

internal static class InjectionStartup
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Scene contexts must follow scene loads from the first scene on, before any injection type is touched.")]
    internal static void Initialize()
    {
        Hook();
        EngineLoop.AddHook(FramePhase.Update, SceneContext.TickAll);
        EngineLoop.AddResetAction(Reset);
    }

    private static void Hook()
    {
        SceneManager.SceneActivating -= SceneContext.OnActivating;
        SceneManager.SceneActivating += SceneContext.OnActivating;
        SceneManager.SceneUnloaded -= SceneContext.OnUnloaded;
        SceneManager.SceneUnloaded += SceneContext.OnUnloaded;
    }

    private static void Reset()
    {
        SceneContext.Reset();
        ProjectContext.Reset();
        Hook();
    }
}
