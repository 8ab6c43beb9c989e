/*
 * Drives the shipped invitation pop-up and two console commands inside a test engine. PopUp
 * scripts the static parental gate, instantiates the window from its template with a recording
 * form queue and steps the host; Tap then presses a button, and the tests read the queue, the
 * clips and whether the window still lives. The command tests write records to the preferences,
 * execute a command and read the records back. Dispose releases the content before the host it was
 * loaded under.
 */
using System;
using System.Reflection;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.DebugConsole;
using Engine.Testing;
using Tiko.ToolKit.StandardMenus.Widgets;
using Xunit;
using Zoriri.FormsOrder;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>The invitation pop-up (its way into the zone goes through the gate) and the zone's console commands.</summary>
public sealed class ParentZonePopUpAndConsoleTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly QueuedForms forms = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private ParentZonePopupWindow PopUp(bool gatePasses)
    {
        // The gate answers inside Show itself, so whatever the window does on success or refusal
        // has happened by the time Tap returns.
        WidgetGate.Show = (success, refused) =>
        {
            if (gatePasses) success();
            else refused();
            return true;
        };
        var window = EngineObject.Instantiate(Resources.Load<SceneObject>(OrderableParentZonePopupForm.TemplatePath)!).GetComponent<ParentZonePopupWindow>()!;
        window.Construct(forms);
        host.Step();
        return window;
    }

    private static void Tap(ToolkitButton button)
    {
        // Both hooks are non-public, hence the reflection; touch start goes before touch, and a
        // hook that is not found throws here instead of making the tap a no-op.
        foreach (var hook in new[] { "DoStartTouch", "DoTouch" })
            typeof(ToolkitButton).GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(button, null);
    }

    [Fact]
    public void TheCardGrowsInThenItsMedalBreathesUntilThePopUpCloses()
    {
        var window = PopUp(gatePasses: false);
        var clips = window.Animation!;
        Assert.True(clips.IsStatePlaying(window.AnimationIntro));
        Assert.True(host.StepUntil(() => clips.IsStatePlaying(window.AnimationBackground), 120) > 0, "the medal never started breathing");
        Assert.False(clips.IsStatePlaying(window.AnimationIntro));
        Assert.Equal(190f, window.PopupBody!.LocalScale.X, 1);

        Tap(window.CloseButton!);
        Assert.False(clips.IsPlaying);
    }

    [Theory]
    [InlineData("Play", true, true)]
    [InlineData("Play", false, false)]
    [InlineData("Background", true, true)]
    [InlineData("Background", false, false)]
    [InlineData("Close", true, false)]
    public void ThePopUpLeadsIntoTheZoneOnlyThroughTheGateAndAlwaysCloses(string button, bool gatePasses, bool zoneQueued)
    {
        var window = PopUp(gatePasses);
        var target = button switch { "Play" => window.PlayButton!, "Background" => window.BackgroundButton!, _ => window.CloseButton! };
        Tap(target);
        // Read before stepping: the form has to be queued during the tap, while the window gets
        // 0.3 s to disappear.
        Assert.Equal(zoneQueued, forms.Queue.Contains((FormType.ParentZone, false)));
        host.StepSeconds(0.3f);
        Assert.False(window.IsAlive());
    }

    [Fact]
    public void DroppingProgressEmptiesTheStoredRecords()
    {
        AchievementsRecord.Write("MATH:got ");
        Zoriri.PlayerPrefs.SetString(QE_ParentZoneInfoGames.CountCompleteGamesKey, "MATH.COMPARING 3 ");
        Zoriri.PlayerPrefs.SetInt(QE_ParentZoneStatus.StatusNumberKey, 4);
        new PZDropRating().Execute(CommandArguments.Empty);
        Assert.Equal("", AchievementsRecord.Read());
        Assert.Equal("", Zoriri.PlayerPrefs.GetString(QE_ParentZoneInfoGames.CountCompleteGamesKey));
        Assert.Equal(0, Zoriri.PlayerPrefs.GetInt(QE_ParentZoneStatus.StatusNumberKey));
    }

    [Fact]
    public void GettingAMedalAgainReArmsOnlyTheCurrentCategoryAndShowsItOnTheMap()
    {
        SceneManager.RegisterScene("ICONS", _ => { });
        SceneManager.LoadScene("ICONS");
        host.Step();
        var listener = host.Add<QE_ParentZoneShowMedal>("listener");
        listener.Construct(new StayingStates(), forms);
        Zoriri.PlayerPrefs.SetString(QE_ParentZoneCurrentCategory.CurrentCategoryKey, "COLORS");
        AchievementsRecord.Write("COLORS:got COLORS_2:got ");
        // Both medals start as "got". Re-arming takes COLORS out and appends it as "get", and
        // showing it turns that back into "got", so the swapped order in the stored text is what
        // proves the entry was re-armed.
        new PZGetMedal().Execute(CommandArguments.Empty);
        Assert.Equal("COLORS_2:got COLORS:got ", AchievementsRecord.Read());
        Assert.Equal("COLORS", QE_ParentZoneShowMedal.CategoryForReceiveAchievementName);
        Assert.Contains((FormType.ParentZoneMedal, false), forms.Queue);
    }
}
