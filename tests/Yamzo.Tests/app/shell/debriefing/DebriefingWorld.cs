using System;
using System.Collections.Generic;
using Common.Scripts.Modules.ApplicationData;
using Common.Scripts.Modules.Data;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Zoriri.Data;
using Zoriri.FormsOrder;
using Zoriri.Infrastructure.Debriefing.Navigator;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Map.StandIns;

namespace Zoriri.Infrastructure.Debriefing.Tests;

/// <summary>
/// A finished game "PIZZA" (the shipped end buttons in it) over the shipped catalogue and menu template, the
/// transfer-menu settings as a remote value the test gives, and the debriefing's services in a container of its own.
/// </summary>
internal sealed class DebriefingWorld : IDisposable
{
    public readonly EngineTestHost Host = new();
    public readonly Yamzo.Tests.ShippedContent Content = new();
    public readonly Dataset Dataset = new(new SaveLoadService(), new DefaultData(new AssetProvider()));
    public readonly Icons Observer = new();
    public readonly DiContainer Container = new();
    public ReadRemote? Remote;
    private DebriefingService? service;

    public DebriefingWorld()
    {
        SceneManager.RegisterScene("PIZZA", _ =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 5.4f;
            camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
            EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Shell/GameEndButtons")!).Name = "Buttons";
        });
        SceneManager.RegisterScene("OTHER", _ => { });
        // The carrot's sounds find their clips by the application's language.
        var sceneManager = new Tiko.ToolKit.Configuration.AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<Tiko.ToolKit.Configuration.SceneSettings>());
        var app = Host.Add<Tiko.ToolKit.State.AppState>(Tiko.ToolKit.State.AppState.ObjectName);
        app.Enabled = false;
        app.Init(sceneManager, SettingsAsset.CreateInstance<Tiko.ToolKit.Configuration.AppSettings>());
        SceneManager.LoadScene("PIZZA");
        Host.Step();
    }

    /// <summary>Remote configuration reports ready with the given transfer-menu document (null: no such key).</summary>
    public DebriefingWorld WithSettings(string? document)
    {
        var values = document is null ? Array.Empty<(string, string)>() : new[] { ("app_gp_transferMenu", document) };
        var client = new ScriptedClient(Source.CloudRemoteConfig, values);
        RemoteConfigServiceLocator.Register(client);
        RemoteConfig.Initialize();
        Remote = new ReadRemote(Dataset);
        client.Report(ProviderState.Initialized);
        return this;
    }

    public static string Document(bool enable = true, bool carrot = false, int slots = 3, params (string? category, string game)[] popularity)
    {
        var entries = string.Join(",", Array.ConvertAll(popularity, p => $"{{\"category\":{(p.category is null ? "null" : "\"" + p.category + "\"")},\"minigame\":\"{p.game}\"}}"));
        var sequence = string.Join(",", new int[slots]);
        return $"{{\"Enable\":{(enable ? "true" : "false")},\"CarrotEnable\":{(carrot ? "true" : "false")},\"GamesSequence\":[{sequence}],\"CategoriesByPopularity\":[{entries}]}}";
    }

    public static readonly (string?, string)[] ThreeGames = { ("FUN_KITCHEN", "CAFE"), ("FUN_KITCHEN", "PIZZA"), ("FUN_KITCHEN", "SHOP") };

    /// <summary>The service as the edition makes it, its transfer menus injected from this world's container.</summary>
    public DebriefingService Service
    {
        get
        {
            if (service is not null) return service;
            Remote ??= new ReadRemote(Dataset);
            BindMenuServices(Container, Dataset, Remote, Observer);
            service = new DebriefingService(Remote, Observer, () => new DebriefingTransferMenu(Container));
            // The icons on the menu are the shell's icon buttons, injected from the project container.
            ProjectContext.InstallerNames = new();
            var project = ProjectContext.Instance.Container;
            project.Bind<IFavouriteGames>().FromInstance(new FavouriteGames(new AssetProvider()));
            project.Bind<IGameIconClickObserver>().FromInstance(Observer);
            project.Bind<IOrderableFormsController>().FromInstance(new NullOrderableFormsController());
            project.Bind<IDebriefingService>().FromInstance(service);
            return service;
        }
    }

    /// <summary>What a transfer menu is injected with, as the edition binds it.</summary>
    public static void BindMenuServices(DiContainer container, Dataset dataset, ReadRemote remote, IGameIconClickObserver observer)
    {
        container.Bind<ReadRemote>().WithId(DebriefingService.ReaderId).FromInstance(remote);
        container.Bind<IDataset>().FromInstance(dataset);
        container.Bind<IIconsFactory>().FromInstance(new IconsFactoryStandIn());
        container.Bind<AsyncProcessor>().FromInstance(new SceneObject("processor").AddComponent<AsyncProcessor>());
        container.Bind<IGamesNavigator>().FromInstance(new VeskGamesCycleNavigator(dataset, null!));
        container.Bind<IGamesFactory>().FromInstance(new PlacesFactory(new AssetProvider(), container));
        container.Bind<IGameIconClickObserver>().FromInstance(observer);
    }

    public string ButtonsState => SceneObject.Find("Buttons")!.GetComponent<FsmComponent>()!.Fsm!.ActiveStateName;

    public List<MiniGameRating.MiniGame> Rating => Dataset.GetData<MiniGameRating>().MiniGames;

    public void Dispose()
    {
        Content.Dispose();
        Host.Dispose();
    }

    /// <summary>The icon taps and launches of the shell, raised by the test.</summary>
    public sealed class Icons : IGameIconClickObserver
    {
        public event Action<string>? OnIconTouched;
        public event Action<string, GameLoadSource>? OnGameLaunch;

        public void OnTouch(SceneObject iconObject, int indexOfGame, Action<string, GameLoadSource>? gameLoad, GameLoadSource source) { }

        public void DisableTouch() { }

        public void Launch(string game)
        {
            OnIconTouched?.Invoke(game);
            OnGameLaunch?.Invoke(game, GameLoadSource.transferMenuGames);
        }
    }
}
