/*
 * Runs the shell on a ShellFlowRig, which xUnit builds anew for each test and Dispose tears down.
 * Both tests enter the comparing game from the map, end it by raising its fanfares signal instead
 * of playing it, return to ICONS and then tap real buttons through the Main Camera. Much of what
 * they check lives in static members and player prefs, so the steps depend on their order: the
 * goal is stored and read before the first game is finished, and the gate is replaced before a
 * gated button is tapped.
 */
using System;
using System.Linq;
using Engine;
using Tiko.ToolKit.StandardMenus.Widgets;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;
using Tiko.ToolKit.Extensions;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>The whole first shell, headless: finished games feed the zone, the goal's medal follows the fanfares on the
/// map, and the zone opens from the map's lock button only through the gate.</summary>
public sealed class ParentZoneFlowTests : IDisposable
{
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Forces the return by entering SceneLoaderState directly, without a tap. Both the state and
    /// the active scene are awaited, and then the end of the fade, so that the next tap meets a
    /// settled map.
    /// </summary>
    private void BackToTheMap()
    {
        rig.Container.Resolve<IGameStateMachine>().Enter<SceneLoaderState, string>("ICONS");
        rig.StepUntil(() => rig.ActiveState is MapSceneState && rig.ActiveScene == "ICONS", 15);
        rig.StepUntil(() => Zoriri.FadeDispatcher.CurrentState == Zoriri.FadeDispatcher.FadeState.Unfaded, 5);
        rig.Host.StepSeconds(1f);
    }

    /// <summary>
    /// The wait comes first so that the signal is raised only once COMPARING is the active scene.
    /// No round is played: raising the signal is what counts the game.
    /// </summary>
    private void FinishComparing()
    {
        rig.StepUntil(() => rig.ActiveScene == "COMPARING", 15);
        FanfaresDoneListener.FanfaresDone();
    }

    [Fact]
    public void TheGamesUpToTheGoalBringTheMedalOnTheMapAndTheZoneOpensOnlyThroughTheGate()
    {
        rig.OpenFromTheMap("Math", "10S");
        // Rated already: no rate prompt comes between the fanfares and the medal.
        Tiko.ToolKit.StandardMenus.RateApp.RateAppEngine.MarkAsRated();
        // The remote settings as the fill stores them.
        Zoriri.PlayerPrefs.SetString(QE_ParentZoneController.SettingsKey, "{\"Categories\":{\"NumberOfGamesForMedal\":{\"MATH\":2,\"LETTERS\":5}}}");
        // Read follows the SetString because it takes the goals from that stored text. MATH needs
        // two finished games here, so the first must leave no medal and the second must earn it.
        QE_ParentZoneReadRemote.Read();
        FinishComparing();
        rig.Host.StepSeconds(2f);
        // An entry is the category, a dot, the game, its count and a closing space. One finished
        // game is below the goal of two, so the achievements record is still empty.
        Assert.Equal("MATH.COMPARING 1 ", Zoriri.PlayerPrefs.GetString(QE_ParentZoneInfoGames.CountCompleteGamesKey));
        Assert.Equal("", AchievementsRecord.Read());
        BackToTheMap();

        var map = SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;
        rig.TapOn(ShellFlowRig.MapIcon("10S"), map);
        FinishComparing();
        // Unlike the first game, nothing here forces the return: after the fanfares the shell
        // itself has to load ICONS and show the medal.
        rig.StepUntil(() => rig.ActiveScene == "ICONS" && SceneObjects.ByName("Medal").Any(m => m.IsAlive() && m.ActiveInHierarchy), 20);
        // The entry already reads "got" while the medal is still on show, before Collect is
        // tapped.
        Assert.Equal("MATH:got ", AchievementsRecord.Read());
        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(QE_ParentZoneStatus.StatusNumberKey));
        rig.Host.StepSeconds(1f);
        rig.TapOn(ShellFlowRig.Find("Collect"), map);
        rig.StepUntil(() => !SceneObjects.ByName("Medal").Any(m => m.IsAlive() && m.ActiveInHierarchy), 10);
        rig.Host.StepSeconds(0.5f);

        // Every gated button of the bar, tapped while the gate refuses: the gate is asked each time and nothing opens.
        int asked = 0;
        bool pass = false;
        // The lambda captures the variables themselves, so changing pass later changes the answer
        // of this same gate. The answer travels through the two callbacks; the return value is
        // true either way.
        WidgetGate.Show = (success, refused) =>
        {
            asked++;
            if (pass) success();
            else refused();
            return true;
        };
        Application.OpenedUrls.Clear();
        foreach (var button in new[] { "ParentZone", "Share" })
        {
            rig.TapOn(ShellFlowRig.Find(button), map);
            rig.Host.StepSeconds(0.5f);
        }
        Assert.Equal(2, asked);
        Assert.Null(QE_ParentZoneController.CurrentParentZone);
        Assert.Empty(Application.OpenedUrls);

        pass = true;
        rig.TapOn(ShellFlowRig.Find("ParentZone"), map);
        rig.StepUntil(() => QE_ParentZoneProgressOfCategory.RowsFilled, 10);
        var math = QE_ParentZoneProgressOfCategory.ProgressCategories.First();
        Assert.Equal("MATH", math.Name);
        // The goal counts finished games, repeats included: comparing was played twice, which
        // reaches two, while the unique count below stays at one.
        Assert.True(math.GoalReached);
        // The lift, comparing, the pizza cutting and the wedge cutting: one of the four played.
        Assert.Equal((1, 4), (math.CountCompletedUniqueGames, math.CountAllGames));

        // The zone's privacy link: refused, nothing; passed, the web address.
        pass = false;
        rig.TapOn(ShellFlowRig.Find("Privacy"), map);
        rig.Host.StepSeconds(0.5f);
        Assert.Empty(Application.OpenedUrls);
        pass = true;
        rig.TapOn(ShellFlowRig.Find("Privacy"), map);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "https://tiko.example/privacy" }, Application.OpenedUrls);
    }

    [Fact]
    public void AGameStartedFromTheZoneBringsTheZoneBackOnTheMapAndItOpensAgainWithoutErrors()
    {
        rig.OpenFromTheMap("Math", "10S");
        Tiko.ToolKit.StandardMenus.RateApp.RateAppEngine.MarkAsRated();
        FinishComparing();
        rig.Host.StepSeconds(2f);
        BackToTheMap();
        var errors = new System.Collections.Generic.List<string>();
        void Record(LogEntry e)
        {
            if (e.Type is LogType.Error or LogType.Exception) errors.Add(e.Message);
        }
        // Attached only after the first return to the map, so errors from the preparation do not
        // count. The event is static, hence the removal in the finally block even when an
        // assertion fails.
        EngineLog.EntryLogged += Record;
        try
        {
            var map = SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;
            WidgetGate.Show = (success, _) => { success(); return true; };
            rig.TapOn(ShellFlowRig.Find("ParentZone"), map);
            rig.StepUntil(() => QE_ParentZoneProgressOfCategory.RowsFilled && QE_ParentZoneRewards.MedalsWereCreated, 10);
            rig.Host.StepSeconds(2f);

            // The comparing game is the one favourite: its slot starts it over the map, and the zone hides meanwhile.
            rig.TapOn(ShellFlowRig.Find("Slot1"), map);
            FinishComparing();
            // While the game runs the zone is only inactive: CurrentParentZone still holds it,
            // whereas Close below turns it to null.
            Assert.False(QE_ParentZoneController.CurrentParentZone!.ActiveInHierarchy);
            BackToTheMap();
            Assert.True(QE_ParentZoneController.CurrentParentZone is { ActiveInHierarchy: true }, "the zone is back on the map");

            rig.TapOn(ShellFlowRig.Find("Close"), map);
            rig.StepUntil(() => QE_ParentZoneController.CurrentParentZone is null, 5);
            rig.Host.StepSeconds(0.5f);
            rig.TapOn(ShellFlowRig.Find("ParentZone"), map);
            rig.StepUntil(() => QE_ParentZoneProgressOfCategory.RowsFilled && QE_ParentZoneRewards.MedalsWereCreated, 10);
            rig.Host.StepSeconds(1f);
            // Destroyed clones are filtered out, so this holds only if the second opening left
            // exactly one living zone.
            Assert.Single(SceneObjects.ByName("ParentZonePrefab(Clone)"), o => o.IsAlive());
            Assert.Empty(errors);
        }
        finally { EngineLog.EntryLogged -= Record; }
    }
}
