/*
 * Checks the zone's parts one by one on a bare EngineTestHost with the shipped content, without
 * the shell around them. The constructor wires one medal listener to a form queue and an event
 * list, and the award tests read these two together with AchievementsRecord. The shine, blocker,
 * link and bounce tests build their own objects and move time on by stepping the host. Several
 * parts keep their state in static members, such as the medal flag, the gate, the opened addresses
 * and the shining medals, so a test sets or clears what it depends on before it acts.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.StandardMenus.Widgets;
using Xunit;
using Zoriri.FormsOrder;
using Zoriri.Runtime;
using Zoriri.Infrastructure.StateMachine;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>The medal award, its titles, the shine order, the links the zone opens and the bar button's bounce.</summary>
public sealed class ParentZoneMedalAndLinksTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly QueuedForms forms = new();
    private readonly QE_ParentZoneShowMedal listener;
    /// <summary>
    /// Outcomes in the order they were raised, so a test can check both how many there were and
    /// which came first.
    /// </summary>
    private readonly List<string> raised = new();

    public ParentZoneMedalAndLinksTests()
    {
        listener = host.Add<QE_ParentZoneShowMedal>("listener");
        // Construct is called by hand, which makes forms the very queue the listener fills and
        // consults.
        listener.Construct(new StayingStates(), forms);
        // It lives for the whole run, as the project's listener does.
        EngineObject.DontDestroyOnLoad(listener.SceneObject);
        listener.OnFinished += () => raised.Add("finished");
        listener.OnFailure += () => raised.Add("failure");
    }

    /// <summary>
    /// The content goes before the host, the reverse of the order in which the field initialisers
    /// create them.
    /// </summary>
    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }



    /// <summary>
    /// Only a "get" entry is due. An empty record has none, and "MATH:got " is a medal already
    /// given, so both end in failure with no form queued.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("MATH:got ")]
    public void WithNoMedalDueTheStepFailsAtOnce(string record)
    {
        AchievementsRecord.Write(record);
        listener.StartAnimMedalAfterFanfare();
        Assert.Equal(new[] { "failure" }, raised);
        Assert.Empty(forms.Queue);
    }

    [Fact]
    public void OneAwardShowsTheFirstDueMedalAndTheNextOneWaitsForTheNextRun()
    {
        AchievementsRecord.Write("Numbers:get Colors:get ");
        // The order in the record decides: Numbers stands first, so the first call turns it alone
        // to "got" and Colors keeps its "get" for the second call.
        listener.ShowMedal();
        Assert.Equal("Numbers:got Colors:get ", AchievementsRecord.Read());
        Assert.Equal("Numbers", QE_ParentZoneShowMedal.CategoryForReceiveAchievementName);
        Assert.Equal(new[] { (FormType.ParentZoneMedal, false) }, forms.Queue);
        Assert.True(QE_ParentZoneShowMedal.OpenPoolAfterMedal);
        // A medal form still in the queue would make the next call fail, so the queue is emptied
        // as if the first form had been shown.
        forms.Queue.Clear();
        listener.ShowMedal();
        Assert.Equal("Numbers:got Colors:got ", AchievementsRecord.Read());
        Assert.Equal(new[] { "finished", "finished" }, raised);
    }

    [Fact]
    public void WhileAMedalFormWaitsTheNextMedalStaysDueInsteadOfBeingLost()
    {
        // The waiting form makes ShowMedal raise failure before it touches the record. Because
        // "get" survives, the same medal can be given once the queue is empty.
        forms.Queue.Add((FormType.ParentZoneMedal, false));
        AchievementsRecord.Write("Colors:get ");
        listener.ShowMedal();
        Assert.Equal(new[] { "failure" }, raised);
        Assert.Equal("Colors:get ", AchievementsRecord.Read());
        forms.Queue.Clear();
        listener.ShowMedal();
        Assert.Equal("Colors:got ", AchievementsRecord.Read());
    }

    [Fact]
    public void LoadingAnotherSceneThanTheMapClearsTheMedalFlag()
    {
        QE_ParentZoneShowMedal.OpenPoolAfterMedal = true;
        SceneManager.RegisterScene("PIZZA", _ => { });
        SceneManager.LoadScene("PIZZA");
        // The flag is read only after a step, which lets the requested scene load run.
        host.Step();
        Assert.False(QE_ParentZoneShowMedal.OpenPoolAfterMedal);
    }

    [Theory]
    [InlineData(0, "Beginner", "EN/_PARENT_ZONE/BEGINNER")]
    [InlineData(2, "Smart kid", "EN/_PARENT_ZONE/SMART_KID")]
    [InlineData(7, "SuperKid", "EN/_PARENT_ZONE/SUPERKID")]
    [InlineData(12, "Winner", "EN/_PARENT_ZONE/WINNER")]
    // More categories at their goal than titles: the last title stays.
    [InlineData(13, "Winner", "EN/_PARENT_ZONE/WINNER")]
    [InlineData(40, "Winner", "EN/_PARENT_ZONE/WINNER")]
    public void EveryStatusNumberHasATitleAndAVoice(int status, string title, string voice)
    {
        Assert.Equal(title, MedalStatus.Title(status));
        // The path holds the language and the title in capitals, with a space turned into an
        // underscore: "en" and status 2 give "Smart kid" and so EN/_PARENT_ZONE/SMART_KID.
        Assert.Equal(voice, MedalStatus.VoicePath("en", status));
    }

    [Fact]
    public void TheBlockerIsPlacedOnlyInAnEmptyContainerAndClearedOnce()
    {
        var ui = host.Create("UIContainer");
        Assert.True(QE_ParentZoneMedalBlockUIContainer.CreateBlockUIContainer(ui));
        Assert.False(QE_ParentZoneMedalBlockUIContainer.CreateBlockUIContainer(ui));
        QE_ParentZoneMedalBlockUIContainer.ClearBlockUIContainer();
        // No step lies between the clearing and this check, so the blocker has to leave its
        // container at once.
        Assert.Equal(0, ui.Transform.ChildCount);
        QE_ParentZoneMedalBlockUIContainer.ClearBlockUIContainer(); // nothing left: a warning, nothing else
        Assert.Null(QE_ParentZoneMedalBlockUIContainer.BlockUIContainer);
    }

    /// <summary>
    /// The two scenes end differently: on ICONS the medal survives and is only switched off, in any
    /// other scene it is destroyed. The blocker has to be gone in both.
    /// </summary>
    [Theory]
    [InlineData("ICONS")]
    [InlineData("PIZZA")]
    public void ACollectedMedalTakesTheBlockerOutOnTheMapAndOffIt(string scene)
    {
        SceneManager.RegisterScene(scene, _ => { });
        SceneManager.LoadScene(scene);
        host.Step();
        var ui = host.Create("UIContainer");
        Assert.True(QE_ParentZoneMedalBlockUIContainer.CreateBlockUIContainer(ui));
        var window = EngineObject.Instantiate(Resources.Load<SceneObject>(QE_ParentZoneShowMedal.WindowTemplate)!);
        // The medal is taken by its position, so it has to remain the first child of the window
        // template.
        var medal = window.Transform.GetChild(0).SceneObject;
        // As the medal form shows it.
        medal.SetActive(true);
        medal.GetComponent<ClipAnimation>()!.Play(OrderableParentZoneMedal.AppearanceAnimation);
        host.Step();
        var collect = medal.GetComponentInChildren<QE_ParentZoneCollectButton>()!;
        // Nobody taps: it closes by itself once its time is up, and its pulse ends with it.
        host.StepSeconds(collect.CloseAfterTime + 3f);
        Assert.True(collect.Closing);
        // The message below is built even when the assertion passes, so a medal that is already
        // destroyed must not be asked for its component.
        var anim = medal.IsAlive() ? medal.GetComponent<ClipAnimation>() : null;
        Assert.True(ui.Transform.ChildCount == 0, $"playing {anim?.IsPlaying} leaves {anim?.IsStatePlaying("MedalLeaves")} finish {anim?.IsStatePlaying("MedalLeavesFinish")} active {medal.IsAlive() && medal.ActiveSelf}");
        if (scene == "ICONS") Assert.False(medal.ActiveSelf);
        else Assert.False(medal.IsAlive());
    }

    /// <summary>Chi-square of how often each order of four comes out of many shuffles (23 degrees of freedom).</summary>
    private static double ChiSquare(Action<IList<int>, System.Random> shuffle)
    {
        // The fixed seed makes the result the same on each run. With 48000 trials and 24 orders,
        // 2000 of each are expected; an order seen 2100 times adds 100 * 100 / 2000 = 5 to the
        // sum.
        var random = new System.Random(1234);
        var counts = new Dictionary<string, int>();
        const int trials = 48000;
        for (int t = 0; t < trials; t++)
        {
            var list = new List<int> { 0, 1, 2, 3 };
            shuffle(list, random);
            var key = string.Concat(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        double expected = trials / 24.0;
        double chi = 0;
        // Walks all 24 orders and not just the counted ones, so an order that never came up still
        // adds its full 2000.
        foreach (var perm in Permutations(new[] { 0, 1, 2, 3 }))
        {
            double d = counts.GetValueOrDefault(string.Concat(perm)) - expected;
            chi += d * d / expected;
        }
        return chi;
    }

    /// <summary>
    /// Puts each item first in turn and appends every order of the rest, down to a single item:
    /// four items give 4 * 3 * 2 * 1 = 24 arrays. The rest is picked by value, so the items must be
    /// distinct; a duplicate would drop out together with its twin.
    /// </summary>
    private static IEnumerable<int[]> Permutations(int[] items) => items.Length == 1
        ? new[] { items }
        : items.SelectMany(x => Permutations(items.Where(y => y != x).ToArray()).Select(rest => new[] { x }.Concat(rest).ToArray()));

    [Fact]
    public void TheShineShuffleGivesEveryOrderAlikeWhereTheSwapWithTheFirstPlaceDoesNot()
    {
        // 49.7 is the 0.1 % point of chi-square with 23 degrees of freedom.
        Assert.True(ChiSquare(static (l, r) => UniformShuffle.Shuffle(l, r)) < 49.7);
        // The measure sees the bias of swapping place 0 with a random place for every length down to 1.
        Assert.True(ChiSquare(static (l, r) => QBExtensions.Shuffle(l, r)) > 49.7);
    }

    [Fact]
    public void NoShineComesTwiceInARowAcrossTwoPasses()
    {
        var shines = new[] { "a", "b", "c" };
        var order = new ShineOrder<string>(new System.Random(7));
        string? last = null;
        var seen = new HashSet<string>();
        for (int i = 0; i < 300; i++)
        {
            var next = order.Next(shines)!;
            Assert.NotEqual(last, next);
            // Three shines make a pass, so the first three draws must all differ. The later draws
            // check only that neighbours differ, which includes the seam where one pass ends and
            // the next begins.
            if (i < 3) Assert.True(seen.Add(next), "each shine once in a pass");
            last = next;
        }
    }

    [Fact]
    public void TheEarnedMedalsShineOneAtATimeForThreeToSixSecondsAndStopWithTheShelf()
    {
        var shelf = host.Add<QE_ParentZoneChineMedals>("Shelf");
        host.Step();
        var shines = new[] { "A", "B" }.Select(n => host.Create(n)).ToArray();
        // The list is filled before the event is raised, since the event is what sets the shelf
        // shining through it.
        QE_ParentZoneChineMedals.MedalParticles.AddRange(shines);
        QE_ParentZoneProgressOfCategory.OnFinishCreateProgressForms.Invoke();

        SceneObject? shown = null;
        float since = 0f;
        var spells = new List<(string Name, float Seconds)>();
        for (float t = 0f; t < 40f; t += host.FrameDelta)
        {
            host.Step();
            var now = shines.Where(s => s.ActiveSelf).ToArray();
            Assert.True(now.Length <= 1, "two medals shine at once");
            var current = now.FirstOrDefault();
            // A spell is recorded when the shown medal changes, so the one still running at the
            // end is left out. Dark time is not recorded either, because shown is null then.
            if (current != shown)
            {
                if (shown is not null) spells.Add((shown.Name, since));
                shown = current;
                since = 0f;
            }
            since += host.FrameDelta;
        }
        // Six spells of at most six seconds take 36 of the 40 seconds, which leaves four for gaps
        // and for the unfinished last one. The range below allows a tenth of a second either way
        // for whole frames.
        Assert.True(spells.Count >= 6, $"only {spells.Count} shines in 40 s");
        Assert.All(spells, s => Assert.InRange(s.Seconds, 2.9f, 6.1f));
        Assert.Equal(new[] { "A", "B" }, spells.Select(s => s.Name).Distinct().OrderBy(n => n));

        EngineObject.DestroyImmediate(shelf.SceneObject);
        Assert.Empty(QE_ParentZoneChineMedals.MedalParticles);
    }

    [Fact]
    public void AShelfHiddenWhenTheListIsBuiltStartsItsShineOnceItIsShownAgain()
    {
        var shelf = host.Add<QE_ParentZoneChineMedals>("Shelf");
        host.Step();
        var shines = new[] { "A", "B" }.Select(n => host.Create(n)).ToArray();
        QE_ParentZoneChineMedals.MedalParticles.AddRange(shines);
        // As while a game runs over the map: the zone, and so the shelf, is hidden.
        shelf.SceneObject.SetActive(false);
        // The event reaches the shelf while it is inactive, so the shine cannot begin here and has
        // to be caught up when the shelf is shown.
        QE_ParentZoneProgressOfCategory.OnFinishCreateProgressForms.Invoke();
        host.Step();

        shelf.SceneObject.SetActive(true);
        host.StepUntil(() => shines.Count(s => s.ActiveSelf) == 1);
        // Hidden mid-shine, the routine ends; shown again, the shine passes on within its six seconds.
        var first = shines.Single(s => s.ActiveSelf);
        shelf.SceneObject.SetActive(false);
        host.Step();
        shelf.SceneObject.SetActive(true);
        // The limit is a number of frames, hence the division: eight seconds' worth, two more than
        // the longest shine. Waiting for the first medal to go dark proves that the shine moved on
        // and did not merely stay lit.
        host.StepUntil(() => shines.Count(s => s.ActiveSelf) == 1 && !first.ActiveSelf, (int)(8f / host.FrameDelta));
        Assert.True(!first.ActiveSelf && shines.Count(s => s.ActiveSelf) == 1, "the shine goes on after the shelf is shown again");
    }

    [Theory]
    [InlineData("https://tiko.example/privacy", true)]
    [InlineData("http://tiko.example/p?x=1", true)]
    [InlineData("  https://tiko.example/privacy  ", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("intent://settings#Intent;end", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("/privacy", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string address, bool web) => Assert.Equal(web, SafeLinks.IsWebAddress(address));

    /// <summary>
    /// Prepares all that decides the outcome: the gate's answer, the stored links, a fixed platform
    /// name and the default address. With stored null the key is not written, so the button has
    /// only its default to open.
    /// </summary>
    private QE_UriOpenPrivacyPolicy PrivacyButton(string? stored, bool gatePasses)
    {
        WidgetGate.Show = (success, refused) =>
        {
            if (gatePasses) success();
            else refused();
            return true;
        };
        if (stored is not null) Zoriri.PlayerPrefs.SetString(QE_UriOpenPrivacyPolicy.PrivacyPolicyLinkKey, stored);
        QE_UriOpenPrivacyPolicy.PlatformName = static () => "android";
        var so = host.Create("Privacy");
        so.AddComponent<BoxCollider2D>();
        var button = so.AddComponent<QE_UriOpenPrivacyPolicy>();
        button.defaultUri = "https://tiko.example/privacy";
        return button;
    }

    /// <summary>
    /// DoTouch is not public, so it is found by its name. Renaming it still compiles but makes the
    /// lookup return null, and each test that taps fails with an exception.
    /// </summary>
    private static void Tap(QE_UriOpenPrivacyPolicy button) =>
        typeof(QE_UriOpenPrivacyPolicy).GetMethod("DoTouch", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(button, null);

    /// <summary>
    /// Each row pairs the stored text with the address that must open. In the second row the entry
    /// with a number as its platform matches nothing, yet does not stop the search, so the later
    /// android entry wins. No match, unreadable text or no text at all leads to the default.
    /// </summary>
    public static TheoryData<string?, string> Links => new()
    {
        { "[{\"Platform\":\"android\",\"Link\":\"https://a.example/\"},{\"Platform\":\"ios\",\"Link\":\"https://i.example/\"}]", "https://a.example/" },
        { "[{\"Platform\":11,\"Link\":\"https://first.example/\"},{\"Platform\":\"android\",\"Link\":\"https://second.example/\"}]", "https://second.example/" },
        { "[{\"Platform\":\"ios\",\"Link\":\"https://i.example/\"}]", "https://tiko.example/privacy" },
        // Outside input that is no web address never opens: the default does.
        { "[{\"Platform\":\"android\",\"Link\":\"javascript:alert(1)\"}]", "https://tiko.example/privacy" },
        { "not json", "https://tiko.example/privacy" },
        { null, "https://tiko.example/privacy" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void ThePrivacyLinkOpensThePlatformsWebAddressBehindTheGate(string? stored, string opened)
    {
        Application.OpenedUrls.Clear();
        Tap(PrivacyButton(stored, gatePasses: true));
        Assert.Equal(new[] { opened }, Application.OpenedUrls);
    }

    [Fact]
    public void ARefusedGateOpensNoLink()
    {
        Application.OpenedUrls.Clear();
        // The stored link is a valid address for this platform, so nothing but the refusal can
        // keep it from opening.
        Tap(PrivacyButton("[{\"Platform\":\"android\",\"Link\":\"https://a.example/\"}]", gatePasses: false));
        Assert.Empty(Application.OpenedUrls);
    }

    /// <summary>
    /// The button can learn of the medal window in two ways, by a direct reference or by the name
    /// of the window's parent, and must behave alike in both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBarButtonKeepsOneBounceLoopHoweverOftenItIsAskedAndRestsWhileTheMedalShows(bool referenced)
    {
        var button = host.Add<BounceParentZoneButton>("ParentZone");
        var window = host.Create("MedalWindow");
        if (referenced) button.ParentZoneMedalWindow = window;
        else
        {
            // The bar's template cannot point into the map: the window made there is found by its name.
            var control = host.Create(Zoriri.FormsOrder.OrderableParentZoneMedal.WindowControlName);
            window.Transform.SetParent(control.Transform, false);
        }
        var first = button.DoBounce();
        // The routine is run to its end by hand without a frame passing, so DoBounce has to finish
        // by itself and leave the lasting loop running elsewhere. The second round asks again
        // while that loop is alive.
        while (first.MoveNext()) { }
        var second = button.DoBounce();
        while (second.MoveNext()) { }
        // Bouncing is true even though the button rests: the loop goes on and merely holds the
        // scale at 1 until the window is hidden.
        Assert.True(button.Bouncing);
        // While the medal window shows, nothing scales.
        host.StepSeconds(1f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        window.SetActive(false);
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            peak = MathF.Max(peak, button.Transform.LocalScale.X);
        }
        // A peak below 1.02 means the bounce did not resume once the window was hidden, and one
        // above 1.051 means the button swelled further than a single bounce may.
        Assert.InRange(peak, 1.02f, 1.051f);
    }
}
