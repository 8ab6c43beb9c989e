// Installers make a context's bindings. Three kinds, one contract (InstallBindings with
// Container set): a plain class (Installer), a component placed in a scene or on a template
// (ComponentInstaller, its fields set by content) and a settings asset (SettingsInstaller).
namespace Engine.Injection;

public abstract class Installer
{
    /// <summary>The container being installed (set before InstallBindings).</summary>
    public DiContainer Container { get; internal set; } = null!;

    public abstract void InstallBindings();
}

public abstract class ComponentInstaller : Behaviour
{
    public DiContainer Container { get; internal set; } = null!;

    public abstract void InstallBindings();
}

public abstract class SettingsInstaller : SettingsAsset
{
    public DiContainer Container { get; internal set; } = null!;

    public abstract void InstallBindings();
}

public static class InstallerExtensions
{
    public static void Install(this DiContainer container, ComponentInstaller installer)
    {
        installer.Container = container;
        installer.InstallBindings();
    }

    public static void Install(this DiContainer container, SettingsInstaller installer)
    {
        installer.Container = container;
        installer.InstallBindings();
    }
}
