/*
 * Checks what happens when the player leaves a game: the static button entry points, the listener
 * that relays them as events, the navigation service that acts on those events, and the scene load
 * that asks for an interstitial before entering the target. The state machine is replaced by a
 * recorder, so the tests compare lists of scene names instead of loading scenes. PIZZA is the
 * active scene throughout, which makes it both the game named in the ad request and the target of
 * a reload.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Zoriri.Ads.Interstitial;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Modules.Advertisement.Interstitial.Enums;
using Tiko.CrossPromotion;
using Xunit;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.SceneInfo.Tests;

/// <summary>The end-of-game entry points, their relays and navigation, and the application scene load they lead to.</summary>
public sealed class EndOfGameTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly RecordingMachine machine = new();
    private readonly RecordingInterstitialAds ads = new(new DummyInterstitialAdsService());
    private readonly ApplicationSceneLoad sceneLoad;

    public EndOfGameTests()
    {
        SceneManager.RegisterScene("PIZZA", _ => { });
        SceneManager.LoadScene("PIZZA");
        host.Step();
        // The next-game service is the real one, reading its order of games from the shipped
        // content, so the content has to be in place before this line.
        var next = new NextGameService(new CartoonMapEntries());
        next.Construct(new Zoriri.Data.FavouriteGames(new Tiko.ToolKit.Configuration.AssetProvider()));
        sceneLoad = new ApplicationSceneLoad(machine, next, ads, new NullAdditionalContentDownload(), new WaitForDownloadPopUpFactory());
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Notes a state with a payload by the payload's text, which is the scene name here, and a
    /// state without one by its type name. ChangeState throws because a test that reached it would
    /// be testing something else.
    /// </summary>
    private sealed class RecordingMachine : IGameStateMachine
    {
        public List<string> Entered { get; } = new();

        public void Enter<TState>() where TState : class, IState => Entered.Add(typeof(TState).Name);

        public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload> => Entered.Add(payload?.ToString() ?? "");

        public TState ChangeState<TState>() where TState : class, IExitableState => throw new NotSupportedException();
    }

    /// <summary>
    /// The operations are invoked by reflection; nameof makes a renamed method break the build
    /// instead of the lookup at run time.
    /// </summary>
    public static TheoryData<string, Source, string> Leaving => new()
    {
        { nameof(ApplicationSceneLoad.LoadMap), Source.gameFinish, "ICONS" },
        { nameof(ApplicationSceneLoad.LoadStartScene), Source.gameFinish, "ICONS" },
        { nameof(ApplicationSceneLoad.ReloadGame), Source.gameRestart, "PIZZA" },
        { nameof(ApplicationSceneLoad.LoadNextGame), Source.gameNext, "CAFE" },
    };

    /// <summary>
    /// For LoadNextGame the stored order is "0S_1S_2S" and the current entry "10&gt;0" stands for
    /// game 0 of that category, so the next is game 1, whose scene is CAFE. The other operations do
    /// not depend on these two values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leaving))]
    public void LeavingAGameAsksForAnInterstitialForItThenLoadsTheTarget(string operation, Source source, string target)
    {
        Zoriri.PlayerPrefs.SetString("categoryGamesNew_FunnyGames", "0S_1S_2S");
        Zoriri.IconsPool.CurrentGame = "10>0";
        // The closing is written into the machine's own list, so one comparison shows both that it
        // happened and that no scene was entered before it.
        ads.OnInterstitialClosed += () => machine.Entered.Add("ad closed");
        typeof(ApplicationSceneLoad).GetMethod(operation)!.Invoke(sceneLoad, null);
        Assert.Equal((source, "PIZZA"), Assert.Single(ads.Requests));
        Assert.Equal(new[] { "ad closed", target }, machine.Entered);
    }

    [Fact]
    public void LoadingByNameAsksForNoInterstitial()
    {
        sceneLoad.LoadSceneBy("SHOP");
        Assert.Empty(ads.Requests);
        Assert.Equal(new[] { "SHOP" }, machine.Entered);
    }

    /// <summary>
    /// Listening and navigating are separate: the listener relays a click as soon as it is
    /// configured, while a scene is entered only between Subscribe and UnSubscribe.
    /// </summary>
    [Fact]
    public void TheRelaysHearEveryEntryPointAndNavigationFollowsOnlyWhileSubscribed()
    {
        var listener = new ButtonClickListener();
        var heard = new List<string>();
        listener.ExitToMap += () => heard.Add("exit");
        listener.NextGame += () => heard.Add("next");
        listener.AutoNextGame += () => heard.Add("auto next");
        listener.ReloadGame += () => heard.Add("reload");
        listener.AutoReloadGame += () => heard.Add("auto reload");
        ButtonClickListener.BackClicked(); // before the start of the services: nobody listens
        listener.Configure();
        // Configuring twice must not double the relays: each later click appears once in the heard
        // list.
        listener.Configure();
        var navigation = new NavigationButtonService(sceneLoad);

        ButtonClickListener.BackClicked();
        Assert.Empty(machine.Entered);
        navigation.Subscribe();
        ButtonClickListener.BackClicked();
        ButtonClickListener.ReloadClicked();
        ButtonClickListener.ReloadAutoClicked();
        ButtonClickListener.NextAutoClicked();
        // Four clicks after Subscribe give four entries. The automatic next game leads to ICONS
        // because this test stores no category order to find a next game in. The heard list has
        // one "exit" more, from the click made before Subscribe, and none from the click made
        // before Configure.
        Assert.Equal(new[] { "ICONS", "PIZZA", "PIZZA", "ICONS" }, machine.Entered);
        Assert.Equal(new[] { "exit", "exit", "reload", "auto reload", "auto next" }, heard);

        navigation.UnSubscribe();
        listener.Destroy();
        ButtonClickListener.NextClicked();
        Assert.Equal(4, machine.Entered.Count);
        Assert.Equal(5, heard.Count);
    }
}
