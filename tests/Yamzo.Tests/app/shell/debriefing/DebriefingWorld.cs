using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.ApplicationData;
using Common.Scripts.Modules.Data;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Zoriri.Data;
using Zoriri.Infrastructure.Debriefing.Navigator;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Scripts.Legacy.MapGeneration.Icons;

namespace Zoriri.Infrastructure.Debriefing.Tests;

/// <summary>
/// The first edition started as the program starts it, its map on screen and the game "PIZZA" opened over it from
/// the map's icon; the debriefing under test in a container of its own, with the real map's icons, and a settings
/// reader that reads only the document the test gives it.
/// </summary>
internal sealed class DebriefingWorld : IDisposable
{
    public readonly ShellFlowRig Rig = new();
    public readonly Dataset Dataset = new(new SaveLoadService(), new DefaultData(new AssetProvider()));
    public readonly Icons Observer = new();
    public readonly DiContainer Container = new();
    public readonly ReadRemote Remote;
    private DebriefingService? service;

    public DebriefingWorld()
    {
        // Made before remote configuration starts and deaf to it: the shipped document never reaches it.
        Remote = new ReadRemote(Dataset);
        Remote.Destroy();
        SceneManager.RegisterScene("OTHER", _ => { });
        Rig.Start();
        Rig.Host.Step(2);
        Rig.StepUntil(() => Rig.ActiveState is MapSceneState, 10);
        Rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 2);
        OpenGame("0S");
        errorsBefore = EngineLog.Errors.Count;
    }

    private readonly int errorsBefore;

    /// <summary>Errors logged since the game was opened (the shell's start logs its own missing desktop services).</summary>
    public IReadOnlyList<string> NewErrors => EngineLog.Errors.Skip(errorsBefore).ToList();

    public EngineTestHost Host => Rig.Host;

    public static Camera MapCamera => SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;

    public static Camera GameCamera => SceneManager.GetActiveScene().GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;

    /// <summary>A tap on the map's icon of a game entry, and the game over the map once it is uncovered.</summary>
    public void OpenGame(string entry)
    {
        Rig.TapOn(ShellFlowRig.MapIcon(entry), MapCamera);
        Rig.StepUntil(() => Rig.ActiveState is MiniGameSceneState, 5);
        Rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
    }

    /// <summary>The game's back button: the map again.</summary>
    public void BackToTheMap()
    {
        Zoriri.Infrastructure.SceneInfo.ButtonClickListener.BackClicked();
        Rig.StepUntil(() => Rig.ActiveState is MapSceneState, 5);
        Rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
    }

    /// <summary>Remote configuration's transfer-menu document as the reader gets it (null: no such key).</summary>
    public DebriefingWorld WithSettings(string? document)
    {
        Remote.ReadTransferMenuSettings(document);
        return this;
    }

    public static string Document(bool enable = true, bool carrot = false, int slots = 3, params (string? category, string game)[] popularity)
    {
        var entries = string.Join(",", Array.ConvertAll(popularity, p => $"{{\"category\":{(p.category is null ? "null" : "\"" + p.category + "\"")},\"minigame\":\"{p.game}\"}}"));
        var sequence = string.Join(",", new int[slots]);
        return $"{{\"Enable\":{(enable ? "true" : "false")},\"CarrotEnable\":{(carrot ? "true" : "false")},\"GamesSequence\":[{sequence}],\"CategoriesByPopularity\":[{entries}]}}";
    }

    public static readonly (string?, string)[] ThreeGames = { ("FUNNY_GAMES", "CAFE"), ("FUNNY_GAMES", "PIZZA"), ("FUNNY_GAMES", "BATHROOM") };

    /// <summary>The service as the edition makes it, its transfer menus injected from this world's container.</summary>
    public DebriefingService Service
    {
        get
        {
            if (service is not null) return service;
            BindMenuServices(Container, Dataset, Remote, Observer);
            service = new DebriefingService(Remote, Observer, () => new DebriefingTransferMenu(Container));
            return service;
        }
    }

    /// <summary>What a transfer menu is injected with, as the edition binds it.</summary>
    public static void BindMenuServices(DiContainer container, Dataset dataset, ReadRemote remote, IGameIconClickObserver observer)
    {
        container.Bind<ReadRemote>().WithId(DebriefingService.ReaderId).FromInstance(remote);
        container.Bind<IDataset>().FromInstance(dataset);
        container.Bind<IIconsFactory>().FromInstance(new IconsFactory(new AssetProvider()));
        container.Bind<AsyncProcessor>().FromInstance(new SceneObject("processor").AddComponent<AsyncProcessor>());
        container.Bind<IGamesNavigator>().FromInstance(new VeskGamesCycleNavigator(dataset, null!));
        container.Bind<IGamesFactory>().FromInstance(new PlacesFactory(new AssetProvider(), container));
        container.Bind<IGameIconClickObserver>().FromInstance(observer);
    }

    /// <summary>The screen rectangle of a renderer's bounds as the camera shows it.</summary>
    public static Rect ScreenRect(Camera camera, Renderer renderer)
    {
        var bounds = renderer.Bounds;
        var a = camera.WorldToScreenPoint(bounds.Min);
        var b = camera.WorldToScreenPoint(bounds.Max);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>The plate of a filled slot of the menu.</summary>
    public static SpriteRenderer Plate(DebriefingTransferMenu menu, int slot) =>
        menu.LayoutElements[slot].Transform.GetChild(0).Find("Plate")!.SceneObject.GetComponent<SpriteRenderer>()!;

    /// <summary>The state of the game scene's end buttons.</summary>
    public static string ButtonsState =>
        SceneManager.GetActiveScene().GetRootObjects().First(o => o.Name == "Buttons").GetComponent<FsmComponent>()!.Fsm!.ActiveStateName;

    public List<MiniGameRating.MiniGame> Rating => Dataset.GetData<MiniGameRating>().MiniGames;

    public void Dispose() => Rig.Dispose();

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
