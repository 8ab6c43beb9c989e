using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Remote;
using Xunit;
using Yamzo.Tests;
using Yamzo.Tests.Services.CrossPromo;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.SceneLoader;
using Zoriri.Infrastructure.SceneLoader.Interfaces;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Map.Tests;

/// <summary>The first edition's map with the shipped promotion storage: each time the map opens, its promotion machine
/// tells the service the map's number of promotion places (the remote count) for the child's language and asks for
/// that language's promotions, and it is ready once the first one is in.</summary>
public sealed class MapPromotionLoadingTests : IDisposable
{
    private readonly ShellFlowRig rig = new();
    private readonly string previousIdentifier = Application.Identifier;

    public MapPromotionLoadingTests() => Application.Identifier = BuildConfig.Load(ShippedContent.DefaultRoot)["first"].Identifier;

    public void Dispose()
    {
        rig.Dispose();
        Application.Identifier = previousIdentifier;
    }

    [Fact]
    public void EachOpeningOfTheMapSetsItsPlacesForTheChildsLanguageAndIsReadyOnceAPromotionIsIn()
    {
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, "CrossPromo");
        rig.OpenFromTheMap("Letters", "4S");
        int places = RemoteConfig.GetInteger(new AppAnalyticsKey("cp", "iconsCount"), 8);
        // The service starts with its own number for every language; the map's must be the one that counts.
        Assert.NotEqual(CrossPromotionController.DefaultIconsCount, places);
        var manager = CrossManager.Instance!;
        Assert.Equal(places, manager.GetPlacesCountForCurrentLanguage(-1));
        var loader = (SceneLoaderService)rig.Container.Resolve<ISceneLoader>();
        rig.StepUntil(() => loader.NeedReloadMap, 60);

        // While the child played, the service was told another number: the map built again tells its own anew.
        manager.SetNumberOfPromosForLanguage(CrossEnvironment.Current.CurrentLanguage, 0);
        ButtonClickListener.BackClicked();
        rig.StepUntil(() => rig.ActiveState is MapSceneState && !loader.NeedReloadMap, 10);
        var machine = MapMachine();
        rig.StepUntil(() => machine.ActiveStateName == "Ready", 10);
        Assert.Equal(places, manager.GetPlacesCountForCurrentLanguage(-1));
        Assert.True(manager.CountIconsForCurrentLanguage() >= 1);
        // Asking again for promotions that are in makes no new arrival, so the map is not built once more.
        rig.Host.StepSeconds(2 * CrossPromotionController.SettleSeconds + 1f);
        Assert.False(loader.NeedReloadMap);
    }

    private static Fsm MapMachine() => SceneManager.GetSceneByName("ICONS")!.GetRootObjects().Single(o => o.Name == "Promotions")
        .GetComponent<FsmComponent>()!.Fsm!;
}

/// <summary>The shipped promotion place with promotion icons served locally: an icon that comes to its place plays its
/// background clip once, but only after the promotion animation already playing has ended.</summary>
public sealed class MapPromotionPlaceClipTests : ActionSceneTest
{
    private const string PlacePath = "Prefabs/MAP/PLACES_CONTAINER/C";
    private readonly PromoServer server = new();
    private readonly CrossManager manager;

    public MapPromotionPlaceClipTests()
    {
        CrossEnvironment.Current = new FakeCrossEnvironment();
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        var bundles = server.ServeBuiltBundles(Path.Combine(host.DataDir, "promo-out"));
        manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        var template = "Resources/" + PlacePath + ".template.yaml";
        content.Write(template, File.ReadAllText(Path.Combine(ShippedContent.DefaultRoot, template)));
    }

    [Fact]
    public void AnArrivingIconPlaysItsClipOnceAfterThePlayingAnimationHasEnded()
    {
        Load("PLACES", "  - name: Row\n");
        var row = Obj("Row").Transform;
        var other = manager.GetIconCopyByIndex(1)!;
        other.Transform.SetParent(row, false);
        var otherClip = other.GetComponent<PromoAnimationBehaviour>()!;
        // Just placed, an icon plays its intro.
        host.WaitFor(() => otherClip.IsPlaying);

        // As the row makes it: the place is given its icon's number before its machine starts.
        var place = EngineObject.Instantiate(Resources.Load<SceneObject>(PlacePath)!, row);
        var machine = place.GetComponent<FsmComponent>()!.Fsm!;
        ((FsmInt)machine.Variables.Find("icoIndex")!).Value = 0;
        PromoAnimationBehaviour? clip = null;
        bool heldBack = false, overTheOther = false;
        host.WaitFor(() =>
        {
            clip ??= place.GetComponentInChildren<PromoAnimationBehaviour>();
            heldBack |= machine.ActiveStateName == "AwaitQuiet" && otherClip.IsPlaying;
            overTheOther |= clip is { Plays: > 0 } && otherClip.IsPlaying;
            return machine.ActiveStateName == "Shown";
        });

        Assert.Equal(manager.IconOriginals[0].appTag, place.GetComponentInChildren<PromoIconCopy>()!.appTag);
        Assert.True(heldBack, "the place waited while the other icon played");
        Assert.False(overTheOther, "the icon's clip began while the other icon still played");
        Assert.Equal(1, clip!.Plays);
        Assert.False(PromoAnimationBehaviour.IsAnyIconAnimationPlaying);
    }
}
