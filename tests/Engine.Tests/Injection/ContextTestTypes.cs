using System.Collections.Generic;

namespace Engine.Injection.Tests;

/// <summary>A scene installer found by name: the life-cycle services of a scene.</summary>
public sealed class JournalSceneInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesAndSelfTo<DefaultService>().AsSingle();
        Container.BindInterfacesAndSelfTo<LaterService>().AsSingle();
    }
}

/// <summary>A component installer placed in a scene: binds the greeter from one of its fields.</summary>
public sealed class GreeterComponentInstaller : ComponentInstaller
{
    public bool loud;

    public override void InstallBindings()
    {
        if (loud) Container.Bind<IGreeter>().To<LoudGreeter>().AsSingle();
        else Container.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
    }
}

/// <summary>A project installer found by name.</summary>
public sealed class ProjectGreeterInstaller : Installer
{
    public static readonly List<string> Runs = new();

    public override void InstallBindings()
    {
        Runs.Add("project");
        Container.Bind<IFarewell>().To<PlainGreeter>().AsSingle();
        Container.Bind<ProjectHelper>().FromNewComponentOnNewObject("_autoGlobal_Helper").AsSingle().NonLazy();
    }
}

/// <summary>A settings installer: binds a word asset given by content.</summary>
public sealed class WordSettingsInstaller : SettingsInstaller
{
    public string word = "";

    public override void InstallBindings() => Container.BindInstance(new TaggedLog(word));
}

public sealed class ProjectHelper : Behaviour
{
    public IFarewell? Farewell;
    public bool InjectedBeforeAwake;

    public void Construct(IFarewell farewell) => Farewell = farewell;

    protected internal override void Awake() => InjectedBeforeAwake = Farewell is not null;
}

public sealed class WordUser : Behaviour
{
    [Inject] public TaggedLog? Word;
}
