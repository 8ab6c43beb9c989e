using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Remote;
using Xunit;
using Yamzo.Tests;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.SceneLoader;
using Zoriri.Infrastructure.SceneLoader.Interfaces;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Map.Tests;

/// <summary>The first edition's map with the shipped promotion storage: each time the map opens it tells the promotion
/// service its number of promotion places for the child's language and asks for that language's promotions; every
/// promotion place of the map's rows, shown or waiting, holds a copy of its own promotion icon on its anchor, just in
/// front of the row, sized to the cell and reporting the place's number.</summary>
public sealed class MapPromotionPlacesTests : IDisposable
{
    private readonly ShellFlowRig rig = new();
    private readonly string previousIdentifier = Application.Identifier;

    public MapPromotionPlacesTests() => Application.Identifier = BuildConfig.Load(ShippedContent.DefaultRoot)["first"].Identifier;

    public void Dispose()
    {
        rig.Dispose();
        Application.Identifier = previousIdentifier;
    }

    [Fact]
    public void EachPromotionPlaceOfTheRowsHoldsItsOwnIconInFrontOfTheRowAndSizedToTheCell()
    {
        BackToTheMapBuiltAgain();
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);

        var manager = CrossManager.Instance!;
        var rows = Rows().ToList();
        Assert.Contains(rows, r => Places(r).Any());
        var scroller = EngineObject.FindObjectsOfType<ScrollMenuControll>().Single();
        foreach (var row in rows.Where(r => Places(r).Any()))
        {
            // A waiting row's places fill when the row is first shown.
            if (ShellFlowRig.Find("CurIconsHolder").Transform.GetChild(0).SceneObject != row)
            {
                scroller.ChangeCategories(row.Name, true);
                rig.Host.StepSeconds(1.5f);
            }
            foreach (var place in Places(row))
            {
                var machine = place.GetComponent<FsmComponent>()!.Fsm!;
                int index = ((FsmInt)machine.Variables.Find("icoIndex")!).Value;
                rig.StepUntil(() => machine.ActiveStateName == "Shown", 5);
                var anchor = place.Transform.Find("Anchor")!;
                var copy = Assert.Single(anchor.SceneObject.GetComponentsInChildren<PromoIconCopy>(includeInactive: true));
                Assert.Equal(manager.IconOriginals[index].appTag, copy.appTag);
                Assert.Equal(index + 1, copy.PositionForAnalytics);
                Assert.Equal(new Vector3(0f, 0f, -1f), copy.Transform.LocalPosition);
                // The icons are drawn 800 units wide; the cell is 380.
                Assert.Equal(380f, copy.Transform.LossyScale.X * 800f, 1f);
                Assert.Equal(380f, copy.Transform.LossyScale.Y * 800f, 1f);
            }
        }
    }

    [Fact]
    public void EachOpeningOfTheMapSetsItsPlacesForTheChildsLanguageAndIsReadyOnceAPromotionIsIn()
    {
        // While the child plays, the service is told another number: the map built again tells its own anew.
        var loader = BackToTheMapBuiltAgain(whilePlaying: () =>
        {
            Assert.Equal(MapPlaces(), CrossManager.Instance!.GetPlacesCountForCurrentLanguage(-1));
            CrossManager.Instance.SetNumberOfPromosForLanguage(CrossEnvironment.Current.CurrentLanguage, 0);
        });
        var manager = CrossManager.Instance!;
        var machine = SceneManager.GetSceneByName("ICONS")!.GetRootObjects().Single(o => o.Name == "Promotions").GetComponent<FsmComponent>()!.Fsm!;
        rig.StepUntil(() => machine.ActiveStateName == "Ready", 10);
        Assert.Equal(MapPlaces(), manager.GetPlacesCountForCurrentLanguage(-1));
        Assert.True(manager.CountIconsForCurrentLanguage() >= 1);
        // Asking again for promotions that are in makes no new arrival, so the map is not built once more.
        rig.Host.StepSeconds(2 * CrossPromotionController.SettleSeconds + 1f);
        Assert.False(loader.NeedReloadMap);
    }

    /// <summary>The map's number of promotion places: the remote one, 8 without it; the service starts with its own
    /// number for every language, so the map's must differ from it to be seen.</summary>
    private static int MapPlaces()
    {
        int places = RemoteConfig.GetInteger(new AppAnalyticsKey("cp", "iconsCount"), 8);
        Assert.NotEqual(CrossPromotionController.DefaultIconsCount, places);
        return places;
    }

    /// <summary>With the shipped promotion storage the icons arrive while the child plays a game; the map is built
    /// again, with their places, on the way back.</summary>
    private SceneLoaderService BackToTheMapBuiltAgain(Action? whilePlaying = null)
    {
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, "CrossPromo");
        rig.OpenFromTheMap("Letters", "4S");
        var loader = (SceneLoaderService)rig.Container.Resolve<ISceneLoader>();
        rig.StepUntil(() => loader.NeedReloadMap, 60);
        whilePlaying?.Invoke();
        ButtonClickListener.BackClicked();
        rig.StepUntil(() => rig.ActiveState is MapSceneState && !loader.NeedReloadMap, 10);
        return loader;
    }

    private static IEnumerable<SceneObject> Rows()
    {
        foreach (var holder in new[] { "IconsHolder", "CurIconsHolder" })
        {
            var t = ShellFlowRig.Find(holder).Transform;
            for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i).SceneObject;
        }
    }

    private static IEnumerable<SceneObject> Places(SceneObject row)
    {
        for (int i = 0; i < row.Transform.ChildCount; i++)
            if (row.Transform.GetChild(i).SceneObject is { Name: "C" } place && place.GetComponent<FsmComponent>() is not null) yield return place;
    }
}
