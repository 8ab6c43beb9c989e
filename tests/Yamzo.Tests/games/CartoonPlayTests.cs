using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using LegacyScripts.Lifecycle.Tests;
using LegacyScripts.Map.Services;
using LegacyScripts.StateMachine.States;
using Tiko.CrossPromotion.Cartoons;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Scenario;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>The scenario cartoon in the second edition, headless, as a child reaches it: the map starts the bundle's
/// download from the content folder, the cartoon's icon is on the map from the next visit once the bundle is on the
/// device, a tap opens it and it plays with its tune, the toggle pauses and resumes it, it ends with the fanfares and
/// the way back leads to the map; leaving mid-cartoon by the back button stops it and lets time run.</summary>
public sealed class CartoonPlayTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    private IGameRangeCollections Games => rig.Container.Resolve<IGameRangeCollections>();

    private LegacyScripts.UI.NavigationButtons.INavigationButtonsService Buttons =>
        rig.Container.Resolve<LegacyScripts.UI.NavigationButtons.INavigationButtonsService>();

    private static SceneObject? Live(string name) => SceneObjects.ByName(name).FirstOrDefault(o => o.IsAlive());

    /// <summary>From the start to the map with the cartoon's icon: the first map is built before the bundle is there and
    /// shows no cartoon; its download puts the bundle on the device; the next map has the icon.</summary>
    private SceneObject ToTheMapWithTheCartoon()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        var provider = rig.Container.Resolve<ICartoonProvider>();
        Assert.DoesNotContain(GameRangeCollectionsService.CartoonName, Games.Units.Select(u => u.Name));
        Assert.Null(Live(GameRangeCollectionsService.CartoonName));
        rig.Host.WaitFor(() => File.Exists(provider.assetPath) && provider.HasCartoon(), 60);

        rig.Host.StepSeconds(0.5f);
        Buttons.OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is StartSceneState, 20);
        rig.Host.StepSeconds(0.5f);
        rig.TapOn(SecondShellRig.Find("Play"));
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        rig.Host.Step(5);
        Assert.Single(Games.Units, u => u.Name == GameRangeCollectionsService.CartoonName);
        var icon = Live(GameRangeCollectionsService.CartoonName);
        Assert.NotNull(icon);
        return icon!;
    }

    /// <summary>Drags the map until the icon stands inside the screen, then taps it; the cartoon's scene opens.</summary>
    private void OpenFromItsIcon(SceneObject icon)
    {
        var scroller = SecondShellRig.Find("Scroller").GetComponent<ScrollerManager>()!;
        float Across() => Camera.Main!.WorldToScreenPoint(icon.Transform.Position).X / Screen.Width;
        for (int i = 0; i < 40 && Across() > 0.7f; i++)
        {
            scroller.ScrollBy(-300f);
            rig.Host.Step(2);
        }
        Assert.InRange(Across(), 0.1f, 0.9f);
        rig.Host.StepSeconds(1.1f);
        rig.TapOn(icon);
        rig.StepUntil(() => rig.ActiveState is GameSceneState && rig.ActiveScene == "CARTOON", 20);
    }

    private static ScenarioPlayer Scenario => Live(Cartoon.Video)!.GetComponent<ScenarioPlayer>()!;

    private static AudioSource Tune => Live("Track")!.GetComponent<AudioSource>()!;

    private static SceneObject Toggle => Live("Toggle")!;

    [Fact]
    public void TheMapListsTheCartoonOnceItsBundleIsOnTheDeviceATapPlaysItTheTogglePausesItAndItsEndLeadsBackToTheMap()
    {
        var icon = ToTheMapWithTheCartoon();
        int fanfares = 0, done = 0;
        rig.Container.Resolve<Zoriri.ITotal_fanfares_controller>().FanfareStarted += () => fanfares++;
        Zoriri.Infrastructure.SceneInfo.FanfaresDoneListener.OnFanfaresDone += () => done++;
        OpenFromItsIcon(icon);

        rig.StepUntil(() => Live(Cartoon.Video) is not null && Scenario.IsPlaying() && Tune.IsPlaying, 10);
        // The foods come in one by one: the banana shows after the apple's hop.
        var banana = Live("Banana")!.GetComponent<SpriteRenderer>()!;
        rig.StepUntil(() => banana.Enabled, 10);

        rig.TapOn(Toggle);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Tune.IsPaused);
        Assert.True(Live("Play")!.ActiveSelf);
        float held = Live("Apple")!.Transform.LocalEulerAngles.Z;
        rig.Host.Step(30);
        Assert.Equal(held, Live("Apple")!.Transform.LocalEulerAngles.Z);
        Assert.True(Scenario.IsPlaying());
        rig.TapOn(Toggle);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Tune.IsPaused);
        Assert.True(Live("Pause")!.ActiveSelf);

        rig.StepUntil(() => fanfares == 1, 120);
        rig.StepUntil(() => done == 1, 30);
        Assert.False(Scenario.IsPlaying());
        rig.Host.StepSeconds(0.5f);
        Buttons.OnBackButtonPressed();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotNull(Live(GameRangeCollectionsService.CartoonName));
    }

    // The friends' lines, each said once in the cartoon.
    private static readonly string[] Lines =
    {
        "APPLE_HELLO", "BANANA_HELLO", "CARROT_HELLO", "CARROT_SEED", "APPLE_PLANT", "BANANA_WATER", "CARROT_SUN", "APPLE_GROW",
        "BANANA_WOW", "CARROT_ORANGES", "APPLE_SHARE", "BANANA_YUMMY", "CARROT_DANCE", "APPLE_THANKS", "ALL_BYE",
    };

    /// <summary>Played from its icon to its end in the child's language: it lasts 45 to 90 seconds of game time, the
    /// three friends are somewhere else at each sampled moment, the tree has grown by the end, every line is said in
    /// that language (a regional language in its base language's voice) and nothing in another, and the cartoon's
    /// own tune plays throughout.</summary>
    [Theory]
    [InlineData(Tiko.ToolKit.VorlinAppUILang.en, "EN")]
    [InlineData(Tiko.ToolKit.VorlinAppUILang.ru, "RU")]
    [InlineData(Tiko.ToolKit.VorlinAppUILang.ar, "AR")]
    [InlineData(Tiko.ToolKit.VorlinAppUILang.enGB, "EN")]
    public void ItTellsItsStoryForAboutAMinuteWithMovingFriendsTheirVoicesInTheChildsLanguageAndItsTune(Tiko.ToolKit.VorlinAppUILang language, string voiceFolder)
    {
        var icon = ToTheMapWithTheCartoon();
        Tiko.ToolKit.State.AppState.Instance!.currentLang = language;
        int fanfares = 0;
        rig.Container.Resolve<Zoriri.ITotal_fanfares_controller>().FanfareStarted += () => fanfares++;
        AudioStartLog.Enabled = true;
        try
        {
            OpenFromItsIcon(icon);
            int logged = AudioStartLog.Total;
            rig.StepUntil(() => Live(Cartoon.Video) is not null && Scenario.IsPlaying(), 10);
            float start = Time.Now;
            var tune = Tune;
            var friends = new[] { "Apple", "Banana", "Carrot" }.Select(n => Live(n)!.Transform).ToArray();
            // A pose: where a friend is, how far it leans and how tall it stretches.
            var poses = new List<(float At, Vector3[] Of)>();
            float next = start;
            bool tuneStopped = false;
            rig.StepUntil(() =>
            {
                if (Time.Now >= next)
                {
                    poses.Add((Time.Now - start, friends.Select(f => new Vector3(f.Position.X + f.Position.Y * 7, f.LocalEulerAngles.Z, f.LocalScale.Y)).ToArray()));
                    next += 0.5f;
                }
                if (fanfares == 0) tuneStopped |= !tune.IsPlaying;
                return fanfares > 0;
            }, 120);
            float length = Time.Now - start;
            Assert.InRange(length, 45f, 90f);

            // Every friend moves in each third of the cartoon, not only at its start.
            foreach (int f in Enumerable.Range(0, friends.Length))
                foreach (int third in Enumerable.Range(0, 3))
                {
                    var seen = poses.Where(p => (int)(p.At * 3 / length) == third).Select(p => p.Of[f]).ToList();
                    Assert.True(seen.Select(v => (MathF.Round(v.X, 1), MathF.Round(v.Y), MathF.Round(v.Z, 2))).Distinct().Count() >= 4,
                        $"{friends[f].SceneObject.Name} hardly moved in third {third + 1}: {string.Join(" ", seen)}");
                }
            Assert.True(Live("Tree")!.Transform.LocalScale.Y > 0.9f && Live("Tree")!.GetComponent<SpriteRenderer>()!.Enabled, "the tree has not grown");

            var heard = AudioStartLog.Entries.Skip(Math.Max(0, AudioStartLog.Entries.Count - (AudioStartLog.Total - logged))).ToList();
            var voices = heard.Where(e => e.Group == "voice_main").Select(e => e.Path ?? e.Clip).ToList();
            Assert.Equal(Lines.Select(l => $"Sounds/{voiceFolder}/_CARTOON/{l}").OrderBy(l => l, StringComparer.Ordinal),
                voices.Select(v => v.Replace('\\', '/')).OrderBy(v => v, StringComparer.OrdinalIgnoreCase), StringComparer.OrdinalIgnoreCase);
            Assert.Equal("Tune", tune.Clip!.Name);
            Assert.True(tune.Loop && !tuneStopped, "the tune did not play to the end");
        }
        finally
        {
            AudioStartLog.Enabled = false;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingMidCartoonByTheBackButtonStopsItsScenarioAndLetsTimeRun(bool paused)
    {
        OpenFromItsIcon(ToTheMapWithTheCartoon());
        rig.StepUntil(() => Live(Cartoon.Video) is not null && Scenario.IsPlaying(), 10);
        rig.Host.StepSeconds(0.5f);
        var scenario = Scenario;
        var tune = Tune;
        if (paused)
        {
            rig.TapOn(Toggle);
            Assert.Equal(0f, Time.TimeScale);
        }

        Buttons.OnBackButtonPressed();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(tune.IsPaused);
        // The stopped scenario's threads end on their next step, before the scene goes.
        rig.Host.Step(1);
        Assert.True(!scenario.IsAlive() || !scenario.IsPlaying(), "the scenario still runs after the back button");
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        Assert.Equal(1f, Time.TimeScale);
    }
}
