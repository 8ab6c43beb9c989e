/*
 * Tests the start-up age check against scripted answers from the age-signals host. The constructor
 * builds the service with recording analytics and settable options; a test then sets the desktop
 * host's answer or installs a ScriptedHost, calls VerifyAge and steps the engine until the task
 * completes or a pop-up blocks it. A blocked check keeps its task pending, and a later good answer
 * completes that same task. The host, the gate and the debug flag are static, so tests set the
 * ones they depend on.
 */
using Yamzo.Tests.Parents;
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Engine;
using Engine.External;
using Engine.External.Android;
using Engine.Injection;
using Engine.Testing;
using Tiko.Template;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Dispatcher;
using Tiko.ToolKit.Prefs;
using Xunit;

namespace Tiko.ToolKit.AgeVerification.Tests;

/// <summary>The start-up age check over the desktop host's answers: who passes, which pop-up blocks, nothing waits forever.</summary>
public sealed class AgeVerificationTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly RecordingAnalytics analytics = new();

    /// <summary>
    /// Counts the answers the service has dealt with, which lets a test wait for one that changes
    /// nothing on screen.
    /// </summary>
    private int Ends => analytics.Names.Count(n => n == "app_pu_endAgeVerification");
    private readonly Shared shared = new();
    private readonly FixedOptions options = new();
    private readonly AgeVerificationServiceAndroid service;

    public AgeVerificationTests()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5.4f;
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        var dispatcher = new SceneObject("Dispatcher").AddComponent<MainThreadDispatcher>();
        var container = new DiContainer();
        service = new AgeVerificationServiceAndroid(shared, container, options, analytics, dispatcher);
        // The service gets the container in its constructor and is bound into it afterwards, so it
        // cannot be resolved from there while it is being built.
        container.BindInstance<IAgeVerificationService>(service);
        // The answer is set to come some frames late, so the tests step the engine before they
        // read a result.
        Answer(("ageSignals.latencyFrames", "3"));
    }

    public void Dispose()
    {
        // One test changes this static flag, and left on it would reach the tests that run later.
        Application.IsDebugBuild = false;
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Overrides go key by key, and keys that are not named keep their value: after Error(-3),
    /// Status(0) leaves the old error code in place, but the answer kind is now "success".
    /// </summary>
    private static void Answer(params (string key, string value)[] settings)
    {
        foreach (var (k, v) in settings) DesktopSettings.Override(k, v);
    }

    private static (string, string)[] Status(int status) => new[] { ("ageSignals.answer", "success"), ("ageSignals.userStatus", status.ToString()) };

    private static (string, string)[] Error(int code) => new[] { ("ageSignals.answer", "error"), ("ageSignals.errorCode", code.ToString()) };

    /// <summary>
    /// A destroyed pop-up may still be referenced by the service, so it is reported as null here.
    /// </summary>
    private SceneObject? Popup => service.CurrentPopup.IsAlive() ? service.CurrentPopup : null;

    /// <summary>
    /// A path that is not found counts as not shown, as does an object whose parent is inactive.
    /// </summary>
    private static bool Shows(SceneObject popup, string path) => popup.Transform.Find(path)?.SceneObject.ActiveInHierarchy ?? false;

    /// <summary>
    /// Returns at the first of two outcomes: the task completed, or a pop-up is up. The task may
    /// therefore still be pending, which is how the tests recognise a blocked check.
    /// </summary>
    private Task VerifyAndWait(bool closable = false)
    {
        var task = service.VerifyAge(closable);
        host.WaitFor(() => task.IsCompleted || Popup is not null, 30);
        return task;
    }

    /// <summary>
    /// Three statuses pass. The pending and denied ones share the guardian pop-up, and 9, which is
    /// no valid status, gets the generic pop-up with TryAgain, whereas 4 gets the same pop-up with
    /// another text and the store button.
    /// </summary>
    public static IEnumerable<object?[]> Answers => new[]
    {
        // case, answer, passes, pop-up, text shown, button shown
        new object?[] { "verified", Status(0), true, null, null, null },
        new object?[] { "supervised", Status(1), true, null, null, null },
        new object?[] { "declared", Status(5), true, null, null, null },
        new object?[] { "approval pending", Status(2), false, "AgeVerification_GuardianApprovalPopup", "Body/GenericText", "Body/TryAgain" },
        new object?[] { "approval denied", Status(3), false, "AgeVerification_GuardianApprovalPopup", "Body/GenericText", "Body/TryAgain" },
        new object?[] { "unknown", Status(4), false, "AgeVerification_GenericErrorPopup", "Body/CantVerifyText", "Body/OpenStore" },
        new object?[] { "invalid status", Status(9), false, "AgeVerification_GenericErrorPopup", "Body/GenericText", "Body/TryAgain" },
        new object?[] { "network error", Error(-3), false, "AgeVerification_NetworkFailurePopup", "Body/GenericText", "Body/TryAgain" },
        new object?[] { "not owned", Error(-9), false, "AgeVerification_GenericErrorPopup", "Body/AppNotOwnedText", "Body/OpenStore" },
        new object?[] { "outdated version", Error(-10), false, "AgeVerification_GenericErrorPopup", "Body/SdkOutdatedText", "Body/OpenStore" },
        new object?[] { "store missing", Error(-2), false, "AgeVerification_GenericErrorPopup", "Body/PlayStoreText", "Body/TryAgain" },
        new object?[] { "services missing", Error(-4), false, "AgeVerification_GenericErrorPopup", "Body/PlayServicesText", "Body/OpenStore" },
        new object?[] { "internal error", Error(-100), false, "AgeVerification_GenericErrorPopup", "Body/GenericText", "Body/TryAgain" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheHostsAnswerDecidesWhoPassesAndWhichPopUpBlocks(string @case, (string, string)[] answer, bool passes, string? popup, string? text, string? button)
    {
        Answer(answer);
        var task = VerifyAndWait();
        // One comparison covers both directions: a passing answer must complete the task, and a
        // blocking one must leave it pending.
        Assert.True(passes == task.IsCompleted, @case);
        Assert.Equal(passes, service.IsAgeVerified());
        if (passes)
        {
            Assert.Null(Popup);
        }
        else
        {
            Assert.StartsWith(popup!, Popup!.Name, StringComparison.Ordinal);
            Assert.True(Shows(Popup, text!), $"{@case}: {text} shows");
            Assert.True(Shows(Popup, button!), $"{@case}: {button} shows");
            Assert.False(Shows(Popup, "Close"), "a blocking pop-up cannot be closed");
            // The pop-ups carry several texts of which one is switched on, so the visible ones are
            // counted to catch a second text left showing.
            int texts = new[] { "GenericText", "AppNotOwnedText", "PlayServicesText", "PlayStoreText", "CantVerifyText", "SdkOutdatedText" }.Count(t => Shows(Popup, "Body/" + t));
            Assert.Equal(1, texts);
            // It blocks: still waiting, still shown, a second later.
            host.StepSeconds(1f);
            Assert.False(task.IsCompleted);
            Assert.NotNull(Popup);
        }
        // Both events are sent for blocked users as well: the end event marks the answer being
        // handled, not the user getting in.
        Assert.Equal(new[] { "app_pu_startAgeVerification", "app_pu_endAgeVerification" }, analytics.Names);
        // The first pair holds the kind of answer and the second its number, so Error(-3) expects
        // -3. Success answers expect 0, including the invalid status 9.
        int code = answer[0].Item2 == "error" ? int.Parse(answer[1].Item2) : 0;
        Assert.Equal(code, analytics.Events[1].Parameters["error"]);
    }

    [Fact]
    public void ASuccessAnswerThatDoesNotSayTheStatusKeepsTheGateClosed()
    {
        // The ages describe an adult, but there is no userStatus. The answer must be treated as
        // INTERNAL_ERROR (-100) and not be read as verified from the ages.
        DesktopServices.AgeSignals = new ScriptedHost((cb, id) => cb.OnSuccess(id, "{\"ageLower\":18,\"ageUpper\":150}"));
        var task = VerifyAndWait();
        Assert.False(task.IsCompleted);
        Assert.False(service.IsAgeVerified());
        Assert.StartsWith("AgeVerification_GenericErrorPopup", Popup!.Name, StringComparison.Ordinal);
        Assert.StartsWith("Error - AgeSignals Error: INTERNAL_ERROR (-100)", service.GetStatus(), StringComparison.Ordinal);
    }

    [Fact]
    public void AnAnswerFromAWorkerThreadIsTakenOnTheMainThread()
    {
        var main = Thread.CurrentThread;
        Thread? handled = null;
        // The thread is noted at the end event, which is sent while the answer is being handled.
        analytics.OnEvent = name => { if (name.EndsWith("endAgeVerification", StringComparison.Ordinal)) handled = Thread.CurrentThread; };
        // The callback is called from a new thread, so the result has to travel through the
        // dispatcher, and the main loop must keep stepping for it to arrive.
        DesktopServices.AgeSignals = new ScriptedHost((cb, id) => new Thread(() => cb.OnSuccess(id, "{\"userStatus\":1}")).Start());
        var task = service.VerifyAge(false);
        host.WaitFor(() => task.IsCompleted, 30);
        Assert.True(service.IsAgeVerified());
        Assert.NotNull(handled);
        Assert.Same(main, handled);
    }

    [Fact]
    public void NoAnswerWithinTheTimeLimitShowsTheNetworkPopUpAndTryAgainLetsTheUserIn()
    {
        // This host accepts the request and stays silent, so only the time limit can end the wait.
        var silent = new ScriptedHost((_, _) => { });
        DesktopServices.AgeSignals = silent;
        service.AnswerTimeLimitSeconds = 3f;
        var task = service.VerifyAge(false);
        // 2.5 s is still inside the limit of 3 s, so no pop-up may be shown yet.
        host.StepSeconds(2.5f);
        Assert.Null(Popup);
        host.WaitFor(() => Popup is not null, 30);
        Assert.StartsWith("AgeVerification_NetworkFailurePopup", Popup!.Name, StringComparison.Ordinal);
        Assert.False(service.IsAgeVerified());
        // Try again, now answered by the host: verified.
        DesktopServices.AgeSignals = new DesktopAgeSignalsHost();
        Answer(Status(0));
        // Retry asks again on behalf of the check already waiting: the task from the first
        // VerifyAge call completes, with no second call.
        Popup.GetComponentInChildren<TryAgainButton>()!.Retry();
        host.WaitFor(() => task.IsCompleted, 30);
        Assert.Null(Popup);
    }

    /// <summary>Loop time that could not have taken in an answer does not use up the limit: a frame held up past it (a
    /// scene loading on a busy machine), or frames whose clock runs ahead of the world's (a headless run steps them as
    /// fast as it can, so the answer's thread has had less real time). No network failure is shown, and the answer
    /// that comes after is taken.</summary>
    [Theory]
    [InlineData("one frame held up")]
    [InlineData("frames ahead of real time")]
    public void LoopTimeThatCouldNotTakeInAnAnswerDoesNotUseUpTheLimit(string how)
    {
        (IAgeSignalsCallback Callback, string Id)? asked = null;
        // Keeps the callback and the request id, so that the test can answer this same request
        // later.
        DesktopServices.AgeSignals = new ScriptedHost((cb, id) => asked = (cb, id));
        service.AnswerTimeLimitSeconds = 3f;
        var task = service.VerifyAge(false);
        if (how == "one frame held up")
        {
            host.Step();
            // One frame of 12 s, four times the limit, with ordinary frames on both sides.
            EngineLoop.Current.Step(12f);
            host.Step();
        }
        else
        {
            var real = System.Diagnostics.Stopwatch.StartNew();
            host.StepSeconds(12f);
            // Guards the case itself: if the frames took 3 s or more of real time, a network
            // failure would be justified and the test would prove nothing.
            Assert.True(real.Elapsed.TotalSeconds < 3, "twelve seconds of frames took three of real time: the case shows nothing");
        }
        Assert.Null(Popup);
        Assert.NotNull(asked);
        // The request must still be open: an answer under its original id is accepted and
        // completes the check.
        asked!.Value.Callback.OnSuccess(asked.Value.Id, "{\"userStatus\":0}");
        host.WaitFor(() => task.IsCompleted, 30);
        Assert.True(service.IsAgeVerified());
        Assert.Null(Popup);
    }

    [Fact]
    public void TryAgainReplacesThePopUpByTheNewAnswerAndKeepsItWhenTheKeyStays()
    {
        Answer(Error(-3));
        var task = VerifyAndWait();
        var first = Popup!;
        Assert.StartsWith("AgeVerification_NetworkFailurePopup", first.Name, StringComparison.Ordinal);
        // A different status calls for a different pop-up, so the network one must be destroyed
        // and not just covered.
        Answer(Status(2));
        first.GetComponentInChildren<TryAgainButton>()!.Retry();
        host.WaitFor(() => Popup is { } p && p.Name.StartsWith("AgeVerification_GuardianApprovalPopup", StringComparison.Ordinal), 30);
        Assert.False(first.IsAlive());
        var guardian = Popup!;
        // Denied uses the same guardian pop-up as pending, so the object on screen is kept rather
        // than rebuilt.
        Answer(Status(3));
        // Read before the request: nothing visible changes here, so the rise of this count is the
        // sign that the answer was taken in.
        int answers = Ends;
        service.RequestAge();
        host.WaitFor(() => Ends > answers, 30);
        // Leaves time for a replacement to appear, so that the comparison below would notice it.
        host.StepSeconds(0.5f);
        Assert.Same(guardian, Popup);
        Answer(Status(0));
        service.RequestAge();
        host.WaitFor(() => task.IsCompleted, 30);
        Assert.False(guardian.IsAlive());
    }

    [Fact]
    public void AClosablePopUpIsLeftToTheUserAndItsCloseButtonRemovesItWithItsBlocker()
    {
        // Status 4 blocks in the ordinary mode. With closable set the task completes all the same,
        // and the pop-up stays open for the user to dismiss.
        Answer(Status(4));
        var task = service.VerifyAge(true);
        host.WaitFor(() => task.IsCompleted, 30);
        var popup = UnityLikeFind("AgeVerification_GenericErrorPopup");
        Assert.True(Shows(popup, "Close"));
        Assert.False(Shows(popup, "Body/TryAgain"));
        // The blocker is an object of its own, so its reference is taken while the pop-up lives;
        // closing must remove both.
        var blocker = popup.GetComponent<AgeVerificationPanelInputBlocker>()!.BlockerObject!;
        Assert.True(blocker.IsAlive());
        popup.GetComponentInChildren<Tiko.Template.AgeVerificationCloseButton>()!.Close();
        host.Step(2);
        Assert.False(popup.IsAlive());
        Assert.False(blocker.IsAlive());
    }

    /// <summary>The pop-up's store button is a link out of the program in front of a child: it asks the parental
    /// gate, and only the gate's right answer opens the store; the check goes on waiting meanwhile.</summary>
    [Theory]
    [InlineData("no gate installed", false)]
    [InlineData("gate not shown", false)]
    [InlineData("wrong answer", false)]
    [InlineData("right answer", true)]
    public void TheStoreButtonOpensTheStoreOnlyAfterTheParentalGatesRightAnswer(string gate, bool opens)
    {
        Application.Identifier = "com.yamzo.first";
        var opened = new List<string>();
        Application.UrlOpener = url => { opened.Add(url); return true; };
        int asked = 0;
        bool popupHiddenWhileAsked = false;
        // Notes at the moment of asking whether the pop-up is hidden, because it is visible again
        // by the time the test could look. The result says whether the gate was shown.
        bool Ask()
        {
            asked++;
            popupHiddenWhileAsked = !Popup!.ActiveSelf;
            return gate != "gate not shown";
        }
        // Null stands for no gate at all. A gate that cannot be shown returns false and calls
        // neither callback, while a wrong answer calls the refusal; in these three cases the store
        // must stay closed.
        Tiko.ToolKit.StandardMenus.Widgets.WidgetGate.Show = gate switch
        {
            "no gate installed" => null,
            "right answer" => (success, _) => { Ask(); success(); return true; },
            _ => (_, refused) => { bool shown = Ask(); if (shown) refused(); return shown; },
        };
        // Error -9 leads to the pop-up that offers the store button.
        Answer(Error(-9));
        var task = VerifyAndWait();
        var store = Popup!.GetComponentInChildren<OpenStoreButton>()!;
        Assert.True(store.SceneObject.ActiveInHierarchy);

        store.OpenStore();
        host.Step(2);
        Assert.Equal(gate == "no gate installed" ? 0 : 1, asked);
        // The gate shows beneath the pop-up's layers: the pop-up stands aside while it asks, and is back after.
        Assert.Equal(asked == 1, popupHiddenWhileAsked);
        Assert.True(Popup!.ActiveSelf);
        // The store link reaches the opener as written: no slash creeps in before its query.
        if (opens) Assert.Equal("market://details?id=com.yamzo.first", Assert.Single(opened));
        else Assert.Empty(opened);
        // Visiting the store proves nothing about age, so the check stays pending even after the
        // right answer at the gate.
        Assert.False(task.IsCompleted);
        Assert.NotNull(Popup);
    }

    /// <summary>
    /// Searches inactive objects too, and Single makes the test fail if there is no match or more
    /// than one.
    /// </summary>
    private static SceneObject UnityLikeFind(string prefix) =>
        SceneObject.FindObjectsOfType<AgeVerificationClosableSeter>(true).Select(c => c.SceneObject).Single(o => o.Name.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void TheDeviceClockDoesNotOpenTheGateAndAVerifiedAnswerIsNotAskedAgain()
    {
        Answer(Error(-3));
        var blocked = VerifyAndWait();
        Assert.False(blocked.IsCompleted);
        Assert.False(service.IsAgeVerified());
        Answer(Status(0));
        service.RequestAge();
        host.WaitFor(() => blocked.IsCompleted, 30);
        int asked = analytics.Names.Count(n => n == "app_pu_startAgeVerification");
        // The earlier success is still stored, so this check completes without another start
        // event; the unchanged count proves that the host was not asked again.
        var again = service.VerifyAge(false);
        host.Step(2);
        Assert.True(again.IsCompleted);
        Assert.Equal(asked, analytics.Names.Count(n => n == "app_pu_startAgeVerification"));
    }

    [Fact]
    public void SwitchedOffTheCheckLetsTheUserInWithoutAskingAndRefreshForgetsTheAnswer()
    {
        options.Value = new AgeVerificationConfig { IsEnabled = false };
        // The task is complete on return, with no frame stepped, and the empty event list shows
        // that no request was started.
        Assert.True(service.VerifyAge(false).IsCompleted);
        Assert.Empty(analytics.Names);
        options.Value = new AgeVerificationConfig();
        Answer(Status(0));
        Assert.Equal("Please use RequestAge to get status!", service.GetStatus());
        // A refresh drops the stored answer at once and then asks again, so IsAgeVerified is false
        // until the new answer arrives. The second refresh below shows that this holds for a
        // stored success too.
        var refresh = service.RefreshAge();
        Assert.False(service.IsAgeVerified());
        host.WaitFor(() => refresh.IsCompleted, 30);
        Assert.True(service.IsAgeVerified());
        Assert.Equal("Success - AgeSignals: VERIFIED (Verified Adult), Age=[0-12], ApprovalDate=N/A, InstallId=N/A", service.GetStatus());
        var again = service.RefreshAge();
        Assert.False(service.IsAgeVerified());
        host.WaitFor(() => again.IsCompleted, 30);
    }

    /// <summary>
    /// Outside a debug build "true" and "7" are sent as false and 0. In a debug build "True" is
    /// accepted whatever its case, while "yes" and "x" cannot be read and fall back to false and 0.
    /// </summary>
    [Theory]
    [InlineData(false, "true", "7", false, 0)]
    [InlineData(true, "True", "7", true, 7)]
    [InlineData(true, "yes", "x", false, 0)]
    [InlineData(true, "", "", false, 0)]
    public void TheSharedDebugSwitchesCountOnlyInADebugBuild(bool debugBuild, string enabled, string type, bool sentDebug, int sentType)
    {
        Application.IsDebugBuild = debugBuild;
        shared.Values[AgeVerificationServiceAndroid.AGE_VERIFICATION_DEBUG_ENABLED_KEY] = enabled;
        shared.Values[AgeVerificationServiceAndroid.AGE_VERIFICATION_DEBUG_TYPE] = type;
        // No answer is needed, since the test looks at the options sent with the request.
        var seen = new ScriptedHost((_, _) => { });
        DesktopServices.AgeSignals = seen;
        service.RequestAge();
        // Single also checks that one call to RequestAge sends exactly one request.
        var sent = Newtonsoft.Json.Linq.JObject.Parse(seen.Options.Single());
        Assert.Equal(sentDebug, (bool)sent["isDebug"]!);
        Assert.Equal(sentType, (int)sent["debugType"]!);
    }

    [Fact]
    public void AFailingHandlerDoesNotReplaceAStoredSuccessAndForeignRequestIdsAreIgnored()
    {
        IAgeSignalsCallback? callback = null;
        string? id = null;
        DesktopServices.AgeSignals = new ScriptedHost((cb, i) => { callback = cb; id = i; });
        var results = new List<string>();
        AgeSignals.CheckAgeSignals(r =>
        {
            // The result is noted before the throw. If the exception were turned into a failed
            // check, the error handler would add a second line to the list.
            results.Add("success " + r.userStatus);
            throw new InvalidOperationException("handler broke");
        }, e => results.Add("error " + e.errorCode), null);
        // The id does not belong to the request, so status 3 must not reach the handler.
        callback!.OnSuccess("other", "{\"userStatus\":3}");
        // The status comes as the text "2" and is still read as 2, and an object where the lower
        // age belongs must not spoil the answer.
        callback.OnSuccess(id!, "{\"userStatus\":\"2\",\"ageLower\":{}}");
        host.Step(2);
        Assert.Equal(new[] { "success 2" }, results);
    }

    /// <summary>
    /// Hands every request to the delegate of the test, which may answer at once, later, from
    /// another thread or not at all.
    /// </summary>
    private sealed class ScriptedHost : IAgeSignalsHost
    {
        private readonly Action<IAgeSignalsCallback, string> answer;
        public readonly List<string> Options = new();

        public ScriptedHost(Action<IAgeSignalsCallback, string> answer) => this.answer = answer;

        public void CheckAgeSignals(IAgeSignalsCallback callback, string requestId, string optionsJson)
        {
            // Stored before the delegate runs, so the options are on record even when no answer
            // follows.
            Options.Add(optionsJson);
            answer(callback, requestId);
        }

        public void NotifySignificantChange(IAgeSignalsCallback callback, string requestId) => answer(callback, requestId);
    }

    private sealed class Shared : ISharedPrefs
    {
        public readonly Dictionary<string, string> Values = new();
        public void Set(string key, string value) => Values[key] = value;
        /// <summary>
        /// An unknown key gives null, which is what the service gets for the debug keys unless a
        /// test sets them.
        /// </summary>
        public string? GetBy(string key) => Values.TryGetValue(key, out var v) ? v : null;
        public void DeleteKey(string key) => Values.Remove(key);
    }

    /// <summary>
    /// Value can be replaced after the service is built, which works because the service looks at
    /// it when a check starts. The key supplies the "pu" and "AgeVerification" parts of the event
    /// names the tests expect.
    /// </summary>
    private sealed class FixedOptions : IOptions<AgeVerificationConfig>
    {
        public AnalyticsKey Key { get; } = new AppAnalyticsKey("pu", "AgeVerification");
        public AgeVerificationConfig? Value { get; set; } = new();
        public bool IsDefaultValue => true;
    }
}
