/*
 * Tests the parts of a promotion animation, then the player that finds them and runs them. The
 * first class checks intervals, derived settings, clip items and scenario items on their own; the
 * second takes a whole PromoAnimationBehaviour through initialising, playing, stopping, resetting
 * and copying. Routines advance as the engine host steps, so a test starts something and then
 * waits on a condition. IsAnyIconAnimationPlaying is static and covers all icons, so a test that
 * reads it depends on every icon it has made.
 */
using System;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Logging.Core.Tests;
using Tiko.ToolKit.Scenario;
using Tiko.ToolKit.Scenario.TextWithFields;
using Xunit;
using TWF = Tiko.ToolKit.Scenario.TextWithFields.TextWithFields;

namespace Yamzo.Tests.Services.CrossPromo;

public sealed class PromoAnimationDataTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first row passes its ends reversed, 3 and 1, and must come out as [1, 3]. In the second
    /// the ends are equal, so it skips the spread check, which would demand a spread above zero.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 1f, 3f, "[1, 3]")]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, "[0.5, 0.5]")]
    [InlineData(-2f, 4f, -2f, 4f, "[-2, 4]")]
    public void An_interval_orders_its_ends_and_draws_inside_them(float a, float b, float min, float max, string text)
    {
        var interval = new FloatInterval(a, b);
        Assert.Equal((min, max), (interval.min, interval.max));
        Assert.Equal(text, interval.ToString());
        var draws = Enumerable.Range(0, 2000).Select(_ => interval.GetRandomValue()).ToList();
        Assert.All(draws, v => Assert.InRange(v, min, max));
        // For [1, 3] the 2000 draws must span more than 1.8. Asking for the full width would fail,
        // since random draws rarely touch both ends.
        if (max > min) Assert.True(draws.Max() - draws.Min() > (max - min) * 0.9f, "the draws cover the interval");
        Assert.Equal(7f, new FloatInterval(7f).GetRandomValue());
    }

    /// <summary>
    /// The switch delay is used only with both intro and background on and a maximum above zero:
    /// 0.5 counts in the third row but not in the fourth, where the background is off. The
    /// background delay follows its own maximum alone, so it is reported even in the first row,
    /// where everything is disabled.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f, 1f, true, false, true)]
    [InlineData(true, true, 0f, 0f, false, false, false)]
    [InlineData(true, true, 0.5f, 0f, false, true, false)]
    [InlineData(true, false, 0.5f, 2f, false, false, true)]
    [InlineData(false, true, 0.5f, 2f, false, false, true)]
    public void Settings_derive_what_is_used(bool intro, bool bckg, float switchMax, float bckgMax, bool disabled, bool useSwitch, bool useBckgDelay)
    {
        var s = new PromoAnimationSettings { useIntro = intro, useBckg = bckg, switchDelay = new FloatInterval(0f, switchMax), bckgDelay = new FloatInterval(0f, bckgMax) };
        Assert.Equal((disabled, useSwitch, useBckgDelay), (s.disabled, s.useSwitchDelay, s.useBckgDelay));
    }

    [Fact]
    public void A_clip_item_whose_clip_goes_away_is_disabled_at_its_next_use_and_does_nothing()
    {
        var anim = new SceneObject("A").AddComponent<ClipAnimation>();
        anim.AddClip(PromoAnimationFixture.Clip("intro", "localPosition.x", 0.4f, 1f));
        var item = new PromoAnimationClip(anim, "intro");
        Assert.False(item.disabled);
        Assert.Equal(0.4f, item.GetClipLength(), 3);

        // The item notices the loss when it is next asked, not when the clip is removed. From then
        // on its length is 0 and PlayAsync ends at its first MoveNext, without waiting a frame.
        anim.RemoveClip("intro");
        Assert.True(item.disabled);
        Assert.Equal(0f, item.GetClipLength());
        Assert.False(item.PlayAsync().MoveNext());
        Assert.False(item.isPlaying);
        // Disabling is final: a clip added back under the same name does not revive the item, so a
        // new item is needed for it.
        anim.AddClip(PromoAnimationFixture.Clip("intro", "localPosition.x", 0.4f, 1f));
        Assert.True(item.disabled);

        // A missing clip name and a null animation are both accepted by the constructor and give
        // an item that is disabled from the start.
        Assert.True(new PromoAnimationClip(anim, "missing").disabled);
        Assert.True(new PromoAnimationClip(null, "intro").disabled);
    }

    [Fact]
    public void A_clip_item_plays_once_and_reports_it()
    {
        var anim = new SceneObject("A").AddComponent<ClipAnimation>();
        anim.AddClip(PromoAnimationFixture.Clip("background", "localPosition.y", 0.2f, 3f));
        var item = new PromoAnimationClip(anim, "background");
        var routine = Routine.StartGlobal(item.PlayAsync());
        // No frame has been stepped yet, so the routine must run up to its first yield as soon as
        // it is started.
        Assert.True(item.isPlaying);
        host.WaitFor(() => !routine.IsRunning);
        Assert.False(item.isPlaying);
        // The clip's curve ends at 3, so the object must be left in the last pose and not put
        // back.
        Assert.Equal(3f, anim.Transform.LocalPosition.Y, 3);
    }

    // What a reset script's line names: (line, object-table entry points at an animated object?) → clips found.
    [Theory]
    [InlineData("*anim intro {0}", true, "intro")]
    [InlineData("  *anim\tidle {0} ", true, "idle")]
    [InlineData("*anim {0}", true, "")]
    [InlineData("*anim", true, "")]
    [InlineData("*anim intro", true, "")]
    [InlineData("*anim intro {0}", false, "")]
    [InlineData("wait 1 *anim intro {0}", true, "")]
    [InlineData("*anim intro {1} {0}", true, "intro")]
    [InlineData("*anim intro {2}", true, "")]
    public void A_reset_script_line_names_the_clips_to_pose(string pattern, bool animated, string expected)
    {
        // This local hides the engine host field inside the method.
        var host = new SceneObject("Reset");
        var target = new SceneObject("Target");
        if (animated) target.AddComponent<ClipAnimation>();
        var player = host.AddComponent<ScenarioPlayer>();
        var objects = new SerializableObjectArray();
        // The table has one entry, numbered 0, that points at the target. The mark and the object
        // are added in step so that they share an index.
        objects.patches.Add(SerializableObjectArray.AssetMarkChar + "0");
        objects.objects.Add(target);
        // {0} refers to that entry, {1} has no number and {2} asks for entry 9, which is not
        // there. A bad reference is passed over if a good one follows, as in the row with {1} and
        // {0}; the command must come first on its line, so the row that begins with wait finds
        // nothing.
        player.TextWithFields.textWithFieldsInstance = new TextWithFieldsScriptable
        {
            Lines = new[] { string.Format(pattern, TWF.MakeMeta("&object=0"), TWF.MakeMeta("&object=x"), TWF.MakeMeta("&object=9")) },
            Objects = objects,
        };
        var found = PromoAnimationScenario.GetAnimationsFromResetScenario(player, host);
        Assert.Equal(expected, string.Join(",", found.Select(f => f.ClipName)));
        if (expected.Length > 0) Assert.Same(target.GetComponent<ClipAnimation>(), found[0].Animation);
    }

    [Fact]
    public void A_scenario_item_without_players_or_templates_is_disabled()
    {
        var root = new SceneObject("Root");
        // The missing reset object alone is enough to disable the item.
        Assert.True(new PromoAnimationScenario(root, null, new SceneObject("play")).disabled);
        var reset = new SceneObject("reset");
        var play = new SceneObject("play");
        var bare = new PromoAnimationScenario(root, reset, play);
        Assert.True(bare.disabled);
        // Here both objects exist but carry no ScenarioPlayer. The constructor still switches them
        // off, so unusable scenario objects do not stay active.
        Assert.False(reset.ActiveSelf || play.ActiveSelf);
        Assert.False(bare.PlayAsync().MoveNext());
    }
}

public sealed class PromoAnimationBehaviourTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The shape is applied before the component is added and initialised, because Init is what
    /// searches the tree. Changing the tree afterwards would not test the search.
    /// </summary>
    private static PromoAnimationBehaviour Made(Action<SceneObject> shape, int revision = 1, bool useIntro = true)
    {
        var root = PromoAnimationFixture.Tree("Promo", true, 0.2f, 0.2f, out _);
        shape(root);
        var player = root.AddComponent<PromoAnimationBehaviour>();
        player.Init(revision, true, new PromoAnimationSettings { useIntro = useIntro, useBckg = true });
        return player;
    }

    /// <summary>
    /// Removal has to be immediate: Init runs straight after in the same frame and must not find
    /// the object any more.
    /// </summary>
    private static void Remove(SceneObject root, string path) => EngineObject.DestroyImmediate(root.Transform.Find(path)!.SceneObject);

    /// <summary>
    /// Builds CTRL/Scenarios/background with a reset child and, if asked, a play child. Leaving
    /// play out gives the incomplete pair that the player must refuse.
    /// </summary>
    private static void AddScenarios(SceneObject root, bool withPlay)
    {
        var ctrl = root.Transform.Find("CTRL")!;
        var scenarios = new SceneObject("Scenarios");
        scenarios.Transform.SetParent(ctrl, false);
        var background = new SceneObject("background");
        background.Transform.SetParent(scenarios.Transform, false);
        foreach (var n in withPlay ? new[] { "reset", "play" } : new[] { "reset" })
        {
            var s = new SceneObject(n);
            s.Transform.SetParent(background.Transform, false);
            s.AddComponent<ScenarioPlayer>();
        }
    }

    /// <summary>
    /// Each row holds a label, the change to the tree, the revision, whether the intro is used, and
    /// a part of the expected error, empty when the player must work. The same scenario background
    /// is refused at revision 1 and accepted at 2, and a missing intro clip is an error only while
    /// the intro is switched on.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, int, bool, string> Shapes => new()
    {
        { "no control object", r => Remove(r, "CTRL"), 1, true, "No child object named 'CTRL' found" },
        { "no icon root", r => Remove(r, "CTRL/ICO_CTRL"), 1, true, "No child object named 'ICO_CTRL' found" },
        { "no animation", r => EngineObject.DestroyImmediate(r.GetComponentInChildren<ClipAnimation>()!), 1, true, "No animation component found on object 'ICO_CTRL'" },
        { "no intro", r => r.GetComponentInChildren<ClipAnimation>()!.RemoveClip("intro"), 1, true, "No intro animation found" },
        { "old revision, scenarios only", r => { r.GetComponentInChildren<ClipAnimation>()!.RemoveClip("background"); AddScenarios(r, true); }, 1, true, "should consist of single clip" },
        { "no scenarios", r => r.GetComponentInChildren<ClipAnimation>()!.RemoveClip("background"), 2, true, "can not find scenarios parent ('Scenarios')" },
        { "no play script", r => { r.GetComponentInChildren<ClipAnimation>()!.RemoveClip("background"); AddScenarios(r, false); }, 2, true, "should have both 'reset' and 'play' scenarios" },
        { "no intro, intro off", r => r.GetComponentInChildren<ClipAnimation>()!.RemoveClip("intro"), 1, false, "" },
        { "scenario background", r => { r.GetComponentInChildren<ClipAnimation>()!.RemoveClip("background"); AddScenarios(r, true); }, 2, true, "" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Finding_the_animations_disables_the_player_with_one_error_for_each_missing_piece(string _, Action<SceneObject> shape, int revision, bool useIntro, string error)
    {
        // Capturing must begin before the player is made, since the errors are logged during Init.
        using var logs = new LogCapture();
        var player = Made(shape, revision, useIntro);
        var errors = logs.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToList();
        if (error.Length == 0)
        {
            Assert.Equal(PromoAnimationBehaviour.State.Stop, player.AnimationState);
            Assert.Empty(errors);
            return;
        }
        Assert.Equal(PromoAnimationBehaviour.State.Disabled, player.AnimationState);
        // One missing piece must not set off further errors: with CTRL gone the icon root is gone
        // too, yet only CTRL is reported.
        Assert.Single(errors);
        Assert.Contains(error, errors[0], StringComparison.Ordinal);
        Assert.False(player.PlayAnimationSequence());
    }

    [Fact]
    public void Everything_off_or_not_initialised_refuses_and_still_calls_back()
    {
        // The first player was initialised with both stages off; the second has clips but never
        // had Init called.
        foreach (var player in new[]
                 {
                     PromoAnimationFixture.Icon(useIntro: false, useBckg: false),
                     PromoAnimationFixture.Tree("Bare", true, 0.2f, 0.2f, out _).AddComponent<PromoAnimationBehaviour>(),
                 })
        {
            int calls = 0;
            Assert.False(player.PlayAnimationSequence());
            Assert.False(player.IsPlaying);
            player.ResetToFirstFrameAsync(() => calls++);
            player.ResetToIdleAsync(() => calls++);
            player.PlayBackgroundClipAsync(() => calls++);
            // No frame is stepped here, so the callbacks must run inside the calls themselves. A
            // caller waiting on one would otherwise hang.
            Assert.Equal(3, calls);
            // The bare tree does hold a 0.2 second intro, but its player has not looked for it
            // yet.
            Assert.Equal(0f, player.GetIntroClipLength());
            Assert.False(PromoAnimationBehaviour.IsAnyIconAnimationPlaying);
        }
    }

    [Fact]
    public void The_sequence_plays_the_intro_once_then_loops_the_background()
    {
        var player = PromoAnimationFixture.Icon();
        var moved = PromoAnimationFixture.Animated(player);
        Assert.Equal(0.2f, player.GetIntroClipLength(), 3);
        Assert.True(player.PlayAnimationSequence());
        Assert.True(player.IsPlaying);
        Assert.True(player.PlayAnimationSequence(), "a second start reports the running one");
        // Plays counts background runs and not the intro, so three of them prove that the
        // background loops.
        host.WaitFor(() => player.Plays >= 3);
        // The intro moves only x and the background only y, so x still at 5 shows that the intro's
        // end pose survives the loop.
        Assert.Equal(PromoAnimationFixture.IntroEnd, moved.LocalPosition.X, 3);
        Assert.True(player.IsPlaying);

        player.StopAnimationSequence();
        Assert.Equal(PromoAnimationBehaviour.State.Stop, player.AnimationState);
        // Stopping returns to the first frame at once, with no step in between.
        Assert.Equal((0f, 0f), (moved.LocalPosition.X, moved.LocalPosition.Y));
        int plays = player.Plays;
        // Half a second is longer than two runs of the 0.2 second background, so a loop still
        // alive would show up in the count.
        host.StepSeconds(0.5f);
        Assert.Equal(plays, player.Plays);
    }

    [Fact]
    public void An_intro_without_background_stays_playing_until_reset_to_idle()
    {
        var player = PromoAnimationFixture.Icon(useBckg: false);
        var moved = PromoAnimationFixture.Animated(player);
        player.PlayAnimationSequence();
        host.WaitFor(() => moved.LocalPosition.X >= PromoAnimationFixture.IntroEnd - 0.001f);
        host.Step(2);
        // The intro has reached its end, but without a background the player goes on reporting
        // that it plays until something resets it.
        Assert.True(player.IsPlaying);

        // Knocks the object out of its pose, so that x can be 5 again only if the reset to idle
        // really poses it at the intro's end. The reset to the first frame then takes x back to 0.
        moved.LocalPosition = new System.Numerics.Vector3(1f, 1f, 0f);
        bool idle = false;
        player.ResetToIdleAsync(() => idle = true);
        host.WaitFor(() => idle);
        Assert.Equal(PromoAnimationBehaviour.State.Stop, player.AnimationState);
        Assert.Equal(PromoAnimationFixture.IntroEnd, moved.LocalPosition.X, 3);

        bool first = false;
        player.ResetToFirstFrameAsync(() => first = true);
        host.WaitFor(() => first);
        Assert.Equal(0f, moved.LocalPosition.X, 3);
    }

    [Fact]
    public void Manual_control_hands_the_background_to_the_map_one_play_at_a_time()
    {
        var app = new PromoSettings { iconAnimationControlType = IconAnimationControlType.ManualBckg };
        var player = PromoAnimationFixture.Icon(app: app);
        int calls = 0;
        player.PlayBackgroundClipAsync(() => calls++);
        // Refused before the intro has run: the callback comes at once and no play is counted.
        Assert.Equal(1, calls); // the intro has not played yet
        Assert.Equal(0, player.Plays);

        player.RefreshSettings();
        // A refreshed icon counts as playing before its sequence has even started. It stops
        // counting once the intro is over, so whoever waits for still icons also waits for intros
        // to come.
        Assert.True(PromoAnimationBehaviour.IsAnyIconAnimationPlaying);
        player.PlayAnimationSequence();
        host.WaitFor(() => player.AnimationState == PromoAnimationBehaviour.State.Stop);
        Assert.False(PromoAnimationBehaviour.IsAnyIconAnimationPlaying);
        // Under manual control the sequence ends after the intro and leaves the background alone.
        Assert.Equal(0, player.Plays);

        player.PlayBackgroundClipAsync(() => calls++);
        Assert.True(player.IsPlaying);
        Assert.True(PromoAnimationBehaviour.IsAnyIconAnimationPlaying);
        host.WaitFor(() => calls == 2);
        // The manual play ran exactly once and did not loop, and by the time the callback is seen
        // the icon is stopped and no longer counted.
        Assert.Equal((1, false, PromoAnimationBehaviour.State.Stop), (player.Plays, PromoAnimationBehaviour.IsAnyIconAnimationPlaying, player.AnimationState));

        var auto = PromoAnimationFixture.Icon("Auto");
        auto.PlayBackgroundClipAsync(() => calls++);
        // An icon with default settings refuses a manual play, but still calls back at once,
        // bringing the total to 3.
        Assert.Equal(3, calls);
        Assert.Equal(0, auto.Plays);
    }

    [Fact]
    public void An_icon_switched_off_while_it_plays_stops_and_a_manual_play_ends_uncounted()
    {
        var row = new SceneObject("Row");
        // Five seconds of background make sure the clip is still running when the row is switched
        // off.
        var icon = PromoAnimationFixture.ManualIcon("Manual", row.Transform, backgroundLength: 5f);
        int calls = 0;
        icon.PlayBackgroundClipAsync(() => calls++);
        host.WaitFor(() => icon.IsPlaying);
        Assert.True(PromoAnimationBehaviour.IsAnyIconAnimationPlaying);
        // Switching off the parent is enough to stop the icon, and the callback must arrive during
        // this call, since no frame is stepped before the check.
        row.SetActive(false);
        // The one waiting for the clip's end hears of it, and waits for the icons to be still end.
        Assert.Equal((1, false, PromoAnimationBehaviour.State.Stop), (calls, PromoAnimationBehaviour.IsAnyIconAnimationPlaying, icon.AnimationState));
        row.SetActive(true);
        icon.PlayBackgroundClipAsync(() => calls++);
        host.WaitFor(() => calls == 2, 10);
        // Plays includes the run that was cut short as well as the full one.
        Assert.Equal(2, icon.Plays);

        // An icon that runs its animations by itself starts them again once shown again.
        var auto = PromoAnimationFixture.Icon("Auto", backgroundLength: 5f);
        auto.Transform.SetParent(row.Transform, false);
        Assert.True(auto.PlayAnimationSequence());
        host.WaitFor(() => auto.Plays == 1, 10);
        row.SetActive(false);
        Assert.Equal(PromoAnimationBehaviour.State.Stop, auto.AnimationState);
        row.SetActive(true);
        // Being switched off leaves the player stopped but not disabled, so it can be started
        // again, and Plays goes on from 1 instead of starting over.
        Assert.True(auto.PlayAnimationSequence());
        host.WaitFor(() => auto.Plays == 2, 10);
    }

    [Fact]
    public void A_copy_keeps_its_settings_starts_uninitialised_and_counts_once_refreshed()
    {
        var banner = PromoAnimationFixture.Icon("Banner", isIcon: false);
        var original = PromoAnimationFixture.Icon();
        var copy = EngineObject.Instantiate(original.SceneObject).GetComponent<PromoAnimationBehaviour>()!;
        // The original is already initialised, but that state does not carry over to the copy; its
        // settings do. RefreshSettings is what brings the copy to Stop.
        Assert.Equal(PromoAnimationBehaviour.State.Init, copy.AnimationState);
        copy.ApplicationSettings = new PromoSettings();
        Assert.NotNull(copy.Settings);
        Assert.True(copy.Settings!.useIntro && copy.Settings.useBckg);
        copy.RefreshSettings();
        // The second refresh must not count the icon again. If it did, destroying the copy would
        // take off only one of two counts and the wait below would never end.
        copy.RefreshSettings();
        Assert.Equal(PromoAnimationBehaviour.State.Stop, copy.AnimationState);
        Assert.True(PromoAnimationBehaviour.IsAnyIconAnimationPlaying);
        Assert.True(copy.PlayAnimationSequence());
        host.WaitFor(() => copy.Plays >= 1);

        // Refreshed just before the copy goes away, to show that a banner is not counted among the
        // playing icons.
        banner.RefreshSettings();
        EngineObject.Destroy(copy.SceneObject);
        host.WaitFor(() => !PromoAnimationBehaviour.IsAnyIconAnimationPlaying);
        int calls = 0;
        banner.PlayBackgroundClipAsync(() => calls++);
        // The banner refuses the manual play and calls back within the call.
        Assert.Equal(1, calls);
    }
}
