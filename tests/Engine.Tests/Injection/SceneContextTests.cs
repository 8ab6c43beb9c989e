/*
 * Covers injection at the level of whole scenes: the container each scene gets from its
 * SceneContext, the project container above it, prefab and resource bindings, and installers
 * listed in content. A test registers or writes a scene, loads it by stepping the host one frame,
 * then asks SceneContext.ContainerFor for its container. InjectProbe tells whether injection came
 * before Awake, and Journaled services tell when they were started and released. The constructor
 * clears the static records, and ProjectContext.InstallerNames has to be set before
 * ProjectContext.Instance is first used.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Injection.Tests;

public class SceneContextTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public SceneContextTests()
    {
        InjectProbe.Woken.Clear();
        Journaled.Journal.Clear();
        ProjectGreeterInstaller.Runs.Clear();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Registers a builder that runs when the scene is loaded, not now. It makes one active probe
    /// and one inactive probe under the context object. The loud flag picks the scene's greeter,
    /// "HELLO" when true and "hello" when false.
    /// </summary>
    private static void RegisterGame(string name, bool loud)
    {
        SceneManager.RegisterScene(name, _ =>
        {
            var ctx = new SceneObject("Context");
            var context = ctx.AddComponent<SceneContext>();
            var installer = ctx.AddComponent<GreeterComponentInstaller>();
            installer.loud = loud;
            context.Installers.Add(nameof(JournalSceneInstaller));
            context.ComponentInstallers.Add(installer);
            new SceneObject("Probe").AddComponent<InjectProbe>();
            var child = new SceneObject("Hidden");
            child.Transform.SetParent(ctx.Transform);
            child.AddComponent<InjectProbe>();
            // Switched off before the build callback ends, so this probe never wakes, though it
            // must still be injected.
            child.SetActive(false);
        });
    }

    /// <summary>
    /// LoadScene only asks for the load; the step carries it out. The lookup therefore has to
    /// follow the step, and a failing load throws from there.
    /// </summary>
    private Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneManager.LoadScene(name, mode);
        host.Step();
        return SceneManager.GetSceneByName(name)!;
    }

    [Fact]
    public void ALoadedSceneIsInjectedBeforeItsComponentsWakeAndEndsWithTheScene()
    {
        RegisterGame("Game", loud: true);
        SceneManager.RegisterScene("Other", _ => { });
        var scene = Load("Game");
        var container = SceneContext.ContainerFor(scene)!;
        Assert.Same(ProjectContext.Instance.Container, container.Parent);

        // Two probes exist but one woke, as the other is inactive.
        var awake = Assert.Single(InjectProbe.Woken);
        Assert.True(awake.InjectedBeforeAwake);
        var hidden = scene.GetRootObjects().Single(o => o.Name == "Context").GetComponentInChildren<InjectProbe>(true)!;
        Assert.Equal("HELLO", hidden.Greeter!.Greet()); // inactive components are injected too
        // Exactly one Construct call per probe: a second injection pass over the same objects
        // would make it 2.
        Assert.All(scene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<InjectProbe>(true)), p => Assert.Equal(1, p.ConstructCalls));

        // Takes two entries because the loading frame also ticks the services, which adds further
        // entries.
        Assert.Equal(new[] { "init DefaultService", "init LaterService" }, Journaled.Journal.Take(2));
        host.Step(2);
        Assert.Equal(3, container.Resolve<DefaultService>().Ticks); // the loading frame and two more
        Assert.Contains("tick LaterService", Journaled.Journal);

        // Cleared so that the final comparison holds just what unloading writes: Dispose in
        // reverse of the initialise order, then LateDispose in the same reverse order.
        Journaled.Journal.Clear();
        Load("Other");
        Assert.Null(SceneContext.ContainerFor(scene));
        Assert.True(container.IsDisposed);
        Assert.Equal(new[] { "dispose LaterService", "dispose DefaultService", "late LaterService", "late DefaultService" }, Journaled.Journal);
    }

    [Fact]
    public void EachSceneHasItsOwnContainerOverTheOneProjectContainer()
    {
        ProjectContext.InstallerNames = new() { nameof(ProjectGreeterInstaller) };
        RegisterGame("Loud", loud: true);
        RegisterGame("Quiet", loud: false);
        var loud = Load("Loud");
        // Additive, so the first scene and its container stay alive for the comparison.
        var quiet = Load("Quiet", LoadSceneMode.Additive);
        var a = SceneContext.ContainerFor(loud)!;
        var b = SceneContext.ContainerFor(quiet)!;
        Assert.Equal("HELLO", a.Resolve<IGreeter>().Greet());
        Assert.Equal("hello", b.Resolve<IGreeter>().Greet());
        // DefaultService is bound per scene and differs, whereas IFarewell is the same object
        // through both containers and so comes from their common parent. A single "project" run
        // confirms that the parent was built once.
        Assert.NotSame(a.Resolve<DefaultService>(), b.Resolve<DefaultService>());
        Assert.Same(a.Resolve<IFarewell>(), b.Resolve<IFarewell>());
        Assert.Same(loud, a.Resolve<Scene>());
        Assert.Equal(new[] { "project" }, ProjectGreeterInstaller.Runs);
    }

    [Fact]
    public void TheProjectContextIsBuiltOnceFromNamedInstallersAndSurvivesSceneLoads()
    {
        ProjectContext.InstallerNames = new() { nameof(ProjectGreeterInstaller) };
        SceneManager.RegisterScene("One", _ => { });
        SceneManager.RegisterScene("Two", _ => { });
        var project = ProjectContext.Instance.Container;
        var helper = project.Resolve<ProjectHelper>(); // eager: made while the context was built
        Assert.True(helper.InjectedBeforeAwake);
        Assert.Equal("_autoGlobal_Helper", helper.SceneObject.Name);
        // Both loads replace the current scene, so a helper living in an ordinary scene would be
        // destroyed here.
        Load("One");
        Load("Two");
        Assert.True(helper.IsAlive());
        Assert.Same(project, ProjectContext.Instance.Container);
        Assert.Same(helper, ProjectContext.Instance.Container.Resolve<ProjectHelper>());
        Assert.Equal(new[] { "project" }, ProjectGreeterInstaller.Runs);
    }

    /// <summary>
    /// The first name matches no type; the second names a real class that is not an installer. Both
    /// the name and the reason must appear in the message.
    /// </summary>
    [Theory]
    [InlineData("NoSuchInstallerType", "not a known type")]
    [InlineData(nameof(PlainGreeter), "is not an Installer")]
    public void ABadProjectInstallerNameIsAClearError(string name, string message)
    {
        ProjectContext.InstallerNames = new() { name };
        var e = Assert.Throws<InjectionException>(() => ProjectContext.Instance);
        Assert.Contains(name, e.Message);
        Assert.Contains(message, e.Message);
        // A failed build must not leave a half-made instance behind for later callers.
        Assert.False(ProjectContext.HasInstance);
    }

    [Fact]
    public void TemplatesInstantiatedThroughTheContainerAreInjectedBeforeTheyWake()
    {
        var c = new DiContainer();
        c.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
        var template = new SceneObject("Button");
        // The probe goes on a child, so the test also shows that injection reaches below the root
        // of the copy.
        new SceneObject("Icon").Transform.SetParent(template.Transform);
        template.Transform.Find("Icon")!.SceneObject.AddComponent<InjectProbe>();
        InjectProbe.Woken.Clear(); // the template's own probe woke uninjected

        var parent = new SceneObject("Menu");
        var copy = c.InstantiatePrefab(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal("Button(Clone)", copy.Name);
        var probe = Assert.Single(InjectProbe.Woken);
        Assert.True(probe.InjectedBeforeAwake);
        Assert.Equal(1, probe.ConstructCalls);
        // No object called "(injecting)" may remain in the scene once the copy is finished.
        Assert.Null(SceneObject.Find("(injecting)"));

        // The same promise for a component added to an existing, already active object: it is
        // injected before Awake.
        var added = c.InstantiateComponent<InjectProbe>(parent);
        Assert.True(added.InjectedBeforeAwake);
    }

    /// <summary>
    /// The type lines in the YAML name the classes to create, and the word key fills the field of
    /// that name. AsTransient makes a fresh copy of the template per request, hence two different
    /// probes.
    /// </summary>
    [Fact]
    public void ResourcesGiveSettingsAssetsAndTemplateCopies()
    {
        using var content = new ContentFolder().Use();
        content.Write("Resources/Settings/Greeting.asset.yaml", "type: GreeterSettings\nword: hi\n");
        content.Write("Resources/Prefabs/Probe.template.yaml", "components:\n  - type: InjectProbe\n");
        var c = new DiContainer();
        c.Bind<IGreeter>().To<LoudGreeter>().AsSingle();
        c.Bind<GreeterSettings>().FromResource("Settings/Greeting").AsSingle();
        c.Bind<InjectProbe>().FromComponentInNewPrefabResource("Prefabs/Probe").AsTransient();
        // Binding a missing resource is accepted. The error comes when it is resolved, and its
        // message holds the path.
        c.Bind<LoudGreeter>().FromResource("Settings/Missing").AsSingle();

        Assert.Equal("hi", c.Resolve<GreeterSettings>().word);
        var one = c.Resolve<InjectProbe>();
        var two = c.Resolve<InjectProbe>();
        Assert.NotSame(one, two);
        Assert.True(one.InjectedBeforeAwake);
        var e = Assert.Throws<InjectionException>(() => c.Resolve<LoudGreeter>());
        Assert.Contains("Settings/Missing", e.Message);
    }

    /// <summary>
    /// Uses the three installer lists at once: a type name, a reference to a component in the scene
    /// and a settings asset. Each leaves its own trace: the journal entry, the "HELLO" greeter and
    /// the word "bonjour".
    /// </summary>
    [Fact]
    public void ASceneFromContentListsItsInstallersByNameReferenceAndAsset()
    {
        using var content = new ContentFolder().Use();
        content.Write("Resources/Settings/Word.asset.yaml", "type: WordSettingsInstaller\nword: bonjour\n");
        // The raw string drops the indentation of its closing quotes, so the YAML begins at column
        // zero. The component reference reads object name, colon, component type, and points to a
        // component listed further down.
        content.Write("Scenes/Pairs.scene.yaml", """
            objects:
              - name: Context
                components:
                  - type: SceneContext
                    installers: [JournalSceneInstaller]
                    componentInstallers: [{ ref: "Context:GreeterComponentInstaller" }]
                    settingsInstallers: [{ asset: Settings/Word }]
                  - type: GreeterComponentInstaller
                    loud: true
              - name: User
                components:
                  - type: WordUser
                  - type: InjectProbe
            """);
        var scene = Load("Pairs");
        var user = scene.GetRootObjects().Single(o => o.Name == "User");
        Assert.Equal("bonjour", user.GetComponent<WordUser>()!.Word!.Owner);
        Assert.Equal("HELLO", user.GetComponent<InjectProbe>()!.Greeter!.Greet());
        Assert.True(user.GetComponent<InjectProbe>()!.InjectedBeforeAwake);
        Assert.Contains("init DefaultService", Journaled.Journal);
    }

    [Fact]
    public void AnUnknownSceneInstallerFailsTheLoadByName()
    {
        SceneManager.RegisterScene("Broken", _ => new SceneObject("C").AddComponent<SceneContext>().Installers.Add("MissingInstaller"));
        SceneManager.LoadScene("Broken");
        // The exception leaves through the step that performs the load, not through LoadScene.
        var e = Assert.Throws<InjectionException>(() => host.Step());
        Assert.Contains("MissingInstaller", e.Message);
    }

    /// <summary>
    /// Without the installer the probe's greeter has no binding and one problem is reported; with
    /// it the list is empty, which the null row stands for.
    /// </summary>
    [Theory]
    [InlineData(false, "Unable to resolve IGreeter while building InjectProbe: nothing is bound to it.")]
    [InlineData(true, null)]
    public void TheCheckOfABuiltSceneFindsWhatItsInjectionWouldMissWithoutInjectingOrWaking(bool withInstaller, string? missing)
    {
        var scene = new Scene("Checked", -1, "Scenes/Checked.scene.yaml");
        InjectProbe probe = null!;
        // Builds the objects into a scene that is never loaded, so nothing wakes and the check can
        // be made on its own.
        SceneManager.BuildInto(scene, () =>
        {
            var ctx = new SceneObject("Context");
            var context = ctx.AddComponent<SceneContext>();
            if (withInstaller) context.ComponentInstallers.Add(ctx.AddComponent<GreeterComponentInstaller>());
            probe = new SceneObject("Probe").AddComponent<InjectProbe>();
        });
        // Gives a project context for the check without setting the shared instance, as the last
        // assertion confirms.
        var project = ProjectContext.ForCheck(new[] { nameof(ProjectGreeterInstaller) });

        var problems = SceneContext.Unresolved(scene, project);

        Assert.Equal(missing is null ? Array.Empty<string>() : new[] { missing }, problems);
        Assert.Null(probe.Greeter);
        Assert.Equal(0, probe.ConstructCalls);
        Assert.Empty(InjectProbe.Woken);
        Assert.False(ProjectContext.HasInstance);
    }

    /// <summary>
    /// A failing asynchronous load does not throw from the step: the operation finishes and carries
    /// the message in Error, prefixed with the scene path. The half-built scene is gone, its probe
    /// never woke, and Map is still the active scene and the only one loaded.
    /// </summary>
    [Fact]
    public void AnAskedForLoadWhoseInjectionFindsNothingFailsWithoutTouchingTheScenesThatStay()
    {
        SceneManager.RegisterScene("Map", _ => new SceneObject("Tile"));
        // The probe asks for a greeter, and nothing binds one.
        SceneManager.RegisterScene("Game", _ => new SceneObject("Probe").AddComponent<InjectProbe>());
        var map = Load("Map");
        var op = SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        host.Step(2);
        Assert.True(op.IsDone);
        Assert.StartsWith("Scenes/Game.scene.yaml: ", op.Error);
        Assert.Contains("Unable to resolve IGreeter", op.Error);
        Assert.Null(SceneManager.GetSceneByName("Game"));
        Assert.Empty(InjectProbe.Woken);
        Assert.Same(map, SceneManager.GetActiveScene());
        Assert.Equal(new[] { "Map" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
    }
}
