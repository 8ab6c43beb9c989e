using Common.Scripts.Modules.Survey;
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.StandardMenus.Widgets;
using Xunit;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>The zone's entries, headless in the whole first shell: the favourite game launches from the zone, the
/// child's picture and the survey button read the survey's answers, and the survey opened from the zone rebuilds it.</summary>
public sealed class ParentZoneEntriesTests : IDisposable
{
    private readonly ShellFlowRig rig = new();
    private Camera map = null!;

    public void Dispose() => rig.Dispose();

    private sealed class MadeSurveys : ISurveyFactory
    {
        public int Made;

        public SceneObject InstantiateSurvey() => throw new NotSupportedException("the zone makes its survey under the UI container");

        public SceneObject InstantiateSurvey(Transform parent)
        {
            Made++;
            var window = new SceneObject("SurveyWindow");
            window.AddComponent<WindowController>();
            window.Transform.SetParent(parent, false);
            return window;
        }
    }

    /// <summary>A part of the zone's scrolled page (the child's block stands in its frame).</summary>
    private static Transform Zone(string path) =>
        QE_ParentZoneController.CurrentParentZone!.Transform.Find("Page/" + (path.StartsWith("Child", StringComparison.Ordinal) ? "Gender/" : "") + path)
        ?? throw new InvalidOperationException("The zone has no " + path);

    /// <summary>One game of maths finished (the comparing game, the only favourite), back on the map, the zone opened through a passed gate.</summary>
    private void ZoneWithOneFavourite(bool open = true)
    {
        rig.OpenFromTheMap("Math", "10S");
        Tiko.ToolKit.StandardMenus.RateApp.RateAppEngine.MarkAsRated();
        rig.StepUntil(() => rig.ActiveScene == "COMPARING", 15);
        FanfaresDoneListener.FanfaresDone();
        rig.Host.StepSeconds(2f);
        rig.Container.Resolve<IGameStateMachine>().Enter<SceneLoaderState, string>("ICONS");
        rig.StepUntil(() => rig.ActiveState is MapSceneState && rig.ActiveScene == "ICONS", 15);
        rig.StepUntil(() => Zoriri.FadeDispatcher.CurrentState == Zoriri.FadeDispatcher.FadeState.Unfaded, 5);
        rig.Host.StepSeconds(1f);
        map = SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;
        WidgetGate.Show = (success, refused) => { success(); return true; };
        if (open) OpenZone();
    }

    private void OpenZone()
    {
        rig.TapOn(ShellFlowRig.Find("ParentZone"), map);
        rig.StepUntil(() => QE_ParentZoneController.CurrentParentZone is not null && QE_ParentZoneProgressOfCategory.RowsFilled, 10);
        rig.Host.StepSeconds(0.5f);
    }

    [Fact]
    public void TheFavouriteStandsAloneAsItsIconAndLaunchesItsGameOnItsCategoryButNotOnTheTapThatEndsAScroll()
    {
        ZoneWithOneFavourite();
        var slot = Zone("Favourites/Row/Slot1");
        Assert.Equal(0f, slot.LocalPosition.X);
        Assert.False(Zone("Favourites/Row/Slot2").SceneObject.ActiveSelf);
        Assert.False(Zone("Favourites/Row/Slot3").SceneObject.ActiveSelf);
        var icon = slot.GetChild(slot.ChildCount - 1);
        Assert.Equal("10S", icon.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.Equal(new Vector3(1.7f, 1.7f, 1f), icon.LocalScale);
        Assert.Equal("Scales", slot.GetChild(0).SceneObject.GetComponent<TextMesh>()!.Text);
        var button = slot.SceneObject.GetComponent<QE_ParentZoneFavouriteGameButton>()!;
        Assert.Equal(("COMPARING", "MATH"), (button.SceneName, button.GameCategory));

        int launches = 0;
        QE_ParentZoneFavouriteGameButton.OnGameLaunch += () => launches++;
        Zoriri.PlayerPrefs.SetString(QE_ParentZoneCurrentCategory.CurrentCategoryKey, "LETTERS");

        // The finger that ends a drag of the page lifts on the slot: no launch (the drag's end is kept at the present
        // while the button's reaction plays, after which its action runs).
        rig.TapOn(slot.SceneObject, map);
        for (int i = 0; i < 60; i++)
        {
            QE_ParentZoneFeatureClose.TimeEnd = Time.Now;
            rig.Host.Step();
        }
        Assert.False(QE_ParentZoneFavouriteGameButton.TouchedRecently);
        Assert.Equal(Zoriri.FadeDispatcher.FadeState.Unfaded, Zoriri.FadeDispatcher.CurrentState);

        rig.Host.StepSeconds(0.6f);
        rig.TapOn(slot.SceneObject, map);
        rig.StepUntil(() => QE_ParentZoneFavouriteGameButton.TouchedRecently || Zoriri.FadeDispatcher.CurrentState != Zoriri.FadeDispatcher.FadeState.Unfaded, 5);
        // Another tap while the first is taken launches nothing more.
        rig.TapOn(slot.SceneObject, map);
        rig.StepUntil(() => rig.ActiveScene == "COMPARING", 20);
        Assert.Equal(1, launches);
        Assert.Equal("MATH", Zoriri.PlayerPrefs.GetString(QE_ParentZoneCurrentCategory.CurrentCategoryKey));
    }

    [Theory]
    [InlineData("ru", "Весы")]
    [InlineData("ar", "الميزان")]
    [InlineData("zhTW", "天平")]
    public void TheFavouritesCaptionIsItsGamesNameInTheChildsLanguage(string language, string caption)
    {
        // As a language chosen on the language screen leaves it.
        Engine.PlayerPrefsStore.SetString(Tiko.ToolKit.State.AppState.LangKey, language);
        ZoneWithOneFavourite();
        Assert.Equal(caption, Zone("Favourites/Row/Slot1").GetChild(0).SceneObject.GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void TheSurveyButtonOpensTheSurveyRebuildsTheZoneAfterItAndIsStillOnceAnswered()
    {
        ZoneWithOneFavourite();
        // No answers: the default picture and the invitation.
        Assert.True(Zone("Child/Default").SceneObject.ActiveSelf);
        Assert.False(Zone("Child/Boy").SceneObject.ActiveSelf || Zone("Child/Girl").SceneObject.ActiveSelf);
        Assert.Equal("Texts/PARENT_ZONE/TAKE_SURVEY", Zone("Child/Caption").SceneObject.GetComponent<Engine.Localization.Localize>()!.Term);

        // The tap opens the survey over the zone; its close builds the zone anew.
        var ui = Tiko.ToolKit.State.AppState.Instance!.uiContainer!;
        var surveys = new MadeSurveys();
        rig.Container.Rebind<ISurveyFactory>().FromInstance(surveys);
        // The survey form took its factory when the queue made it: it takes the new one.
        var forms = rig.Container.Resolve<Zoriri.FormsOrder.IOrderableFormsController>();
        rig.Container.Inject(forms.ChildForms[Zoriri.FormsOrder.FormType.Questionnaire]);
        var first = QE_ParentZoneController.CurrentParentZone!;
        QE_ParentZoneButton.RecreateParentZone(first.Transform.Parent!.SceneObject);
        rig.StepUntil(() => QE_ParentZoneController.CurrentParentZone is { } z && z != first && QE_ParentZoneProgressOfCategory.RowsFilled, 10);
        rig.Host.StepSeconds(0.5f);
        var second = QE_ParentZoneController.CurrentParentZone!;
        int opened = 0;
        QE_ParentZoneOpenPoll.OnOpenPoll += () => opened++;
        rig.TapOn(Zone("Child").SceneObject, map);
        rig.StepUntil(() => ui.Transform.ChildCount > 0, 10);
        Assert.Equal((1, 1), (surveys.Made, opened));

        // The survey answered a girl of the fourth age, and closed.
        PlayerPrefsStore.SetInt(SurveyAnswers.GenderKey, SurveyAnswers.Girl);
        PlayerPrefsStore.SetInt(SurveyAnswers.AgeKey, 3);
        EngineObject.Destroy(ui.Transform.GetChild(0).SceneObject);
        rig.StepUntil(() => QE_ParentZoneController.CurrentParentZone is { } z && z != second && QE_ParentZoneProgressOfCategory.RowsFilled, 10);
        rig.Host.StepSeconds(0.5f);
        Assert.False(second.IsAlive());
        Assert.True(Zone("Child/Girl").SceneObject.ActiveSelf);
        // The girl's picture covers the default one, which is left as it stands.
        Assert.False(Zone("Child/Boy").SceneObject.ActiveSelf);
        Assert.Equal("Texts/POLL/AGE_3", Zone("Child/Caption").SceneObject.GetComponent<Engine.Localization.Localize>()!.Term);

        // Answered: a tap opens nothing more.
        rig.TapOn(Zone("Child").SceneObject, map);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(1, surveys.Made);
        Assert.Equal(0, ui.Transform.ChildCount);
    }

    [Fact]
    public void TheEntranceUnrollsTheBackgroundAndShowsEachPartOnlyOnceItHasUnrolledSoFar()
    {
        ZoneWithOneFavourite(open: false);
        rig.TapOn(ShellFlowRig.Find("ParentZone"), map);
        rig.StepUntil(() => QE_ParentZoneController.CurrentParentZone is not null, 10);
        var controller = QE_ParentZoneController.CurrentParentZone!.Transform.Parent!.SceneObject.GetComponent<QE_ParentZoneController>()!;
        float? childAt = null, closeAt = null;
        int childFrame = -1, closeFrame = -1, frame = 0;
        rig.StepUntil(() =>
        {
            frame++;
            if (childAt is null && Zone("Child").LocalScale.X > 0f) (childAt, childFrame) = (controller.Fill, frame);
            if (closeAt is null && Zone("Close").LocalScale.X > 0f) (closeAt, closeFrame) = (controller.Fill, frame);
            return controller.Fill >= 1f && closeAt is not null && Zone("Close").LocalScale.X >= 70f - 1e-3f;
        }, 10);
        rig.Host.StepSeconds(1f);
        Assert.True(childAt >= 0.5f && closeAt >= 0.9f && childFrame < closeFrame, $"the child's block at fill {childAt} (frame {childFrame}), the close button at {closeAt} (frame {closeFrame})");
        Assert.Equal(new Vector3(780f, 780f, 1f), Zone("Background").LocalScale);
        Assert.Equal(1f, Zone("Child").LocalScale.X, 3);
        Assert.Equal(70f, Zone("Close").LocalScale.X, 3);
        // The buttons among them rest at their full size: a press shrinks them from there, not from nothing.
        Assert.Equal(Vector3.One, Zone("Child").SceneObject.GetComponent<QE_ParentZoneOpenPoll>()!.RestScale);
        Assert.Equal(70f, Zone("Close").SceneObject.GetComponent<CloseParentZone>()!.RestScale.X, 3);
        Assert.Equal(1f, Zone("CategoriesTitle").LocalScale.X, 3);
    }

    [Fact]
    public void EachRowWearsItsCategorysOwnPlateAndItsMedalTheCategorysSignGoldOnceTheGoalIsReachedGreyBefore()
    {
        ZoneWithOneFavourite(open: false);
        // One game of maths is its whole goal; every other category still has its goal ahead.
        Zoriri.PlayerPrefs.SetString(QE_ParentZoneController.SettingsKey, "{\"Categories\":{\"NumberOfGamesForMedal\":{\"MATH\":1,\"LETTERS\":5,\"COLORS\":5}}}");
        QE_ParentZoneReadRemote.Read();
        OpenZone();

        var rows = QE_ParentZoneProgressOfCategory.ProgressCategories;
        var asset = QE_ParentZoneProgressOfCategory.CategoriesScriptable!;
        Assert.Equal(asset.Count, rows.Count);
        Assert.Equal("MATH", rows[0].Name);
        foreach (var row in rows)
        {
            var form = row.categoryProgressForm!.Transform;
            var plate = form.GetChild(0).SceneObject;
            Assert.True(plate == row.categoryFormName && plate.Name == row.Name && plate.ActiveInHierarchy, $"{row.Name}'s row shows the plate '{plate.Name}'");
            Assert.Equal(asset.CategoryColor(row.Name), plate.GetComponent<SpriteRenderer>()!.Color);
            Assert.Equal(ProgressCategory.Caption(row.Name), plate.GetComponentInChildren<TextMesh>()!.Text);
            // The row template's stand-in plate is gone: one plate a row.
            Assert.Equal(1, Enumerable.Range(0, form.ChildCount).Count(i => form.GetChild(i).SceneObject.GetComponent<SpriteRenderer>()?.Sprite == plate.GetComponent<SpriteRenderer>()!.Sprite));

            bool gold = row.Name == "MATH";
            Assert.Equal(gold, row.GoalReached);
            var shown = row.Medal!;
            Assert.Equal(gold ? "Gold" : "Grey", shown.SceneObject.Name);
            Assert.Equal(1, shown.GetChild(1).ChildCount);
            var icon = shown.GetChild(1).GetChild(0).SceneObject;
            Assert.Equal(row.Name + (gold ? "_GOLD" : "_GREY"), icon.Name);
            Assert.True(icon.ActiveInHierarchy);
            // The category's own sign, tinted for the medal it stands on.
            Assert.Equal(row.Name, icon.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        }
        // The shelf's medals are copies of the rows' medals: each wears its category's sign too.
        rig.StepUntil(() => QE_ParentZoneRewards.MedalsWereCreated, 5);
        foreach (var medal in QE_ParentZoneRewards.RewardMedals)
        {
            var name = medal.SceneObject.Name;
            Assert.Equal(name, medal.GetChild(1).GetChild(0).SceneObject.Name);
        }
    }

    [Theory]
    // The three authored places: the first in the middle, the others either side.
    [InlineData(1, 0f, -900f, 900f)]
    [InlineData(2, -450f, 450f, 900f)]
    [InlineData(3, 0f, -900f, 900f)]
    public void TheFavouritesPlacesFollowHowManyThereAre(int count, float x0, float x1, float x2)
    {
        var authored = new[] { new Vector3(0f, 10f, 0f), new Vector3(-900f, 20f, 0f), new Vector3(900f, 30f, 0f) };
        var p = FavouritePlaces.Positions(authored, count);
        Assert.Equal(new[] { x0, x1, x2 }, p.Select(v => v.X));
        // Two stand on the third place's line; otherwise each keeps its own height.
        Assert.Equal(count == 2 ? new[] { 30f, 30f, 30f } : new[] { 10f, 20f, 30f }, p.Select(v => v.Y));
    }

    [Theory]
    [InlineData("12S", 12)]
    [InlineData("3L(Clone)", 3)]
    [InlineData("40VS", 40)]
    [InlineData("Caption", -1)]
    [InlineData("", -1)]
    public void AnIconsNameGivesItsGameIndex(string name, int index) => Assert.Equal(index, FavouritePlaces.IndexOfIcon(name));

    [Theory]
    [InlineData(10f, 10.3f, false)]
    [InlineData(10f, 10.5f, false)]
    [InlineData(10f, 10.6f, true)]
    [InlineData(-1f, 0.2f, true)]
    public void ATapCloseToTheEndOfADragIsPartOfTheDrag(float end, float now, bool allowed)
    {
        QE_ParentZoneFeatureClose.TimeEnd = end;
        Assert.Equal(allowed, QE_ParentZoneFeatureClose.TapAllowed(now));
    }
}
