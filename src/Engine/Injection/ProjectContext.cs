// The project context: one container per process, built on first use from the installers
// named in InstallerNames (the program fills it from the build settings). A name is looked up
// through the type registry: an Installer is constructed, a ComponentInstaller is added to a
// new object that survives scene loads, a SettingsInstaller is created with its defaults.
// Its objects survive scene loads; it ends when the engine is reset.
using System;
using System.Collections.Generic;

namespace Engine.Injection;

public sealed class ProjectContext
{
    private static ProjectContext? instance;
    private static bool building;

    private ProjectContext(DiContainer container) => Container = container;

    /// <summary>Installer type names, in the order they run (settable until the context is built).</summary>
    public static List<string> InstallerNames { get; set; } = new();

    public static bool HasInstance => instance is not null;

    public static ProjectContext Instance => instance ?? Build();

    public DiContainer Container { get; }

    private static ProjectContext Build()
    {
        if (building) throw new InjectionException("The project context was asked for while its own installers run; use the installer's Container.");
        building = true;
        var container = new DiContainer { ObjectsSurviveSceneLoads = true };
        try
        {
            foreach (var name in InstallerNames) RunInstaller(container, name);
            container.Build();
        }
        catch
        {
            container.Dispose();
            throw;
        }
        finally { building = false; }
        instance = new ProjectContext(container);
        return instance;
    }

    /// <summary>For the content check: a container with the bindings the named installers make, nothing built; the
    /// objects of component installers join the scene being built (one that never goes live, so nothing wakes).</summary>
    internal static DiContainer ForCheck(IEnumerable<string> installerNames)
    {
        var container = new DiContainer();
        foreach (var name in installerNames) RunInstaller(container, name);
        return container;
    }

    private static void RunInstaller(DiContainer container, string name)
    {
        Type? type;
        try { type = TypeRegistry.Resolve(name); }
        catch (AmbiguousTypeException e) { throw new InjectionException($"Project installer \"{name}\": {e.Message}", e); }
        if (type is null) throw new InjectionException($"Project installer \"{name}\" is not a known type.");
        if (typeof(Installer).IsAssignableFrom(type)) container.Install((Installer)container.Instantiate(type));
        else if (typeof(ComponentInstaller).IsAssignableFrom(type)) container.Install((ComponentInstaller)container.InstantiateComponentOnNewObjectOf(type, name));
        else if (typeof(SettingsInstaller).IsAssignableFrom(type))
        {
            var asset = (SettingsInstaller)SettingsAsset.CreateInstance(type);
            container.Inject(asset);
            container.Install(asset);
        }
        else throw new InjectionException($"Project installer \"{name}\" ({type.FullName}) is not an Installer, ComponentInstaller or SettingsInstaller.");
    }

    internal static void Reset()
    {
        var old = instance;
        instance = null;
        building = false;
        InstallerNames = new List<string>();
        old?.Container.Dispose();
    }
}
