using System;
using System.Linq;
using Engine;
using Engine.External;
using Tiko.CrossPromotion;
using Xunit;
using Yamzo.Tests;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.SceneLoader;
using Zoriri.Infrastructure.SceneLoader.Interfaces;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.Flow.Tests;

/// <summary>The first edition with the shipped promotion storage: the promotion icons finish arriving while the child plays
/// a game, so the way back builds the map again. The map comes back on the category the child left, and it promotes the
/// second edition only, never the first edition itself.</summary>
public sealed class PromotionMapRebuildTests : IDisposable
{
    private readonly ShellFlowRig rig = new();
    private readonly string previousIdentifier = Application.Identifier;

    // The program names the running edition by its build identifier.
    public PromotionMapRebuildTests() => Application.Identifier = BuildConfig.Load(ShippedContent.DefaultRoot)["first"].Identifier;

    public void Dispose()
    {
        rig.Dispose();
        Application.Identifier = previousIdentifier;
    }

    [Fact]
    public void The_map_built_again_after_a_game_keeps_the_childs_category_and_promotes_only_the_other_edition()
    {
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, "CrossPromo");
        rig.OpenFromTheMap("Letters", "4S");
        Assert.Equal("Letters", rig.ActiveScene);
        var loader = (SceneLoaderService)rig.Container.Resolve<ISceneLoader>();
        rig.StepUntil(() => loader.NeedReloadMap, 60);
        var before = SceneManager.GetSceneByName("ICONS");

        ButtonClickListener.BackClicked();
        rig.StepUntil(() => rig.ActiveState is MapSceneState && !loader.NeedReloadMap, 10);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        Assert.NotEqual(before, SceneManager.GetSceneByName("ICONS"));
        Assert.Equal("LETTERS", ShellFlowRig.Find("CurIconsHolder").Transform.GetChild(0).SceneObject.Name);
        // A row's promotion places take their icons when the row is first shown: bring in a row that has one.
        var holder = ShellFlowRig.Find("IconsHolder").Transform;
        var promoting = Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i))
            .First(row => Enumerable.Range(0, row.ChildCount).Any(i => row.GetChild(i).SceneObject.Name == "C"));
        EngineObject.FindObjectsOfType<Zoriri.Map.ScrollMenuControll>().Single().ChangeCategories(promoting.SceneObject.Name, true);
        rig.Host.StepSeconds(1.5f);

        var manager = CrossManager.Instance!;
        Assert.Equal(new[] { "yamzo-second" }, manager.ItemLoader.AllItems.Select(i => i.AppTag).Distinct());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<PromoIconCopy>(includeInactive: true));
        Assert.All(EngineObject.FindObjectsOfType<PromoIconCopy>(includeInactive: true), c => Assert.Equal("yamzo-second", c.appTag));
    }
}
