using System;
using System.Linq;
using System.Net;
using System.Threading;
using System.Threading.Tasks;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime;
using Zoriri.Runtime.Actions.Tests;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.SceneMachines;

namespace Zoriri.Map.Actions.Tests;

/// <summary>The connection check's two events, the back key's way to the form that must close, and the reload hook.</summary>
public sealed class MapSystemActionsTests : ActionSceneTest
{
    private const string Close = QL_SystemBackButton.CloseFormEvent;

    // A busy machine's first local request may be slow; the engine's reset clears the overrides.
    public MapSystemActionsTests() => DesktopSettings.Override(QD_InternetConnection.TimeoutKey, "30");

    [Theory]
    [InlineData(HttpStatusCode.OK, "online")]
    [InlineData(HttpStatusCode.ServiceUnavailable, "offline")]
    [InlineData(null, "offline")] // nobody answers at all
    public void TheConnectionCheckSendsWhatThePageAnswered(HttpStatusCode? status, string expected)
    {
        HttpListener? listener = null;
        string url;
        if (status is { } s) (listener, url) = Yamzo.Tests.LocalPage.Serve(s);
        else url = Yamzo.Tests.LocalPage.Unserved();
        try
        {
            DesktopSettings.Override(QD_InternetConnection.ProbeKey, url);
            var fsm = Run("", "- { type: QD_InternetConnection, isTrue: online, isFalse: offline }\n", "{}", "online", "offline");
            host.WaitFor(() => fsm.ActiveStateName != "Run");
            Assert.Equal(expected, fsm.ActiveStateName);
        }
        finally { listener?.Stop(); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APageWithAnEndlessBodyIsOnlineFromItsStatusAlone(bool declared)
    {
        using var server = new Tiko.ToolKit.Storage.Tests.EndlessBodyServer(_ => true) { DeclaredLength = declared ? 1L << 40 : null };
        DesktopSettings.Override(QD_InternetConnection.ProbeKey, server.Url + "/");
        var fsm = Run("", "- { type: QD_InternetConnection, isTrue: online, isFalse: offline }\n", "{}", "online", "offline");
        host.WaitFor(() => fsm.ActiveStateName != "Run");
        Assert.Equal("online", fsm.ActiveStateName);
        server.WaitForHangUps(1);
        Assert.True(server.Sent[0] < Tiko.ToolKit.Storage.Tests.EndlessBodyServer.InFlight, $"{server.Sent[0]} bytes sent before the check hung up");
    }

    [Fact]
    public void WithoutTheChosenEventTheCheckFinishesInstead()
    {
        DesktopSettings.Override(QD_InternetConnection.ProbeKey, Yamzo.Tests.LocalPage.Unserved());
        var fsm = Run("", "- { type: QD_InternetConnection, isTrue: online }\n", "{}", "online");
        host.WaitFor(() => fsm.ActiveStateName != "Run");
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    private void Back()
    {
        host.PressKey(KeyCode.Escape);
        host.Step(3);
    }

    private static string BackKeyOwner(string startNames, string mapNames, int extraMachines = 0)
    {
        var yaml = "  - name: Screen\n    components:\n      - type: FsmComponent\n        fsm:\n          start: Keys\n          states:\n"
            + $"            - name: Keys\n              actions:\n                - {{ type: QL_SystemBackButton, StartObjectNames: [{startNames}], MapObjectNames: [{mapNames}] }}\n";
        for (int i = 0; i < extraMachines; i++)
            yaml += "      - type: FsmComponent\n        fsm:\n          start: Idle\n"
                + $"          globalTransitions: {{ \"{Close}\": Heard }}\n          states:\n            - name: Idle\n            - name: Heard\n"
                + $"              actions:\n                - {{ type: CallStaticMethod, className: MachineHeard, methodName: Add, parameters: [{{ string: \"Screen#{i + 1}:{Close}\" }}] }}\n";
        return yaml;
    }

    // A form with a listening "CLOSE" button somewhere under it.
    private static string FormWithClose(string name) =>
        $"  - name: {name}\n    children:\n      - name: Panel\n        children:\n" + Indent(Listener("CLOSE", "", Close), 8);

    private static string Camera(bool viewOpen) =>
        "  - name: Main Camera\n    tag: MainCamera\n    components:\n      - type: Camera\n    children:\n      - name: UIContainer\n"
        + (viewOpen ? "        children:\n          - name: SomeView\n" : "");

    [Theory]
    [InlineData("MAP")]
    [InlineData("ICONS")] // this program's map
    public void OnTheMapTheFirstListedFormThatIsThereClosesThroughItsCloseButton(string map)
    {
        Load(map, Camera(false) + BackKeyOwner("", "EXIT_FORM, RATE_FORM, SHARE_FORM") + FormWithClose("RATE_FORM") + FormWithClose("SHARE_FORM"));
        Back();
        Assert.Equal(new[] { "CLOSE:" + Close }, MachineHeard.Events);
    }

    [Theory]
    [InlineData("MAP")]
    [InlineData("ICONS")]
    public void OnTheMapAViewOpenUnderTheCameraKeepsTheKey(string map)
    {
        Load(map, Camera(true) + BackKeyOwner("", "RATE_FORM") + FormWithClose("RATE_FORM") + Migration());
        Back();
        Assert.Empty(MachineHeard.Events);
    }

    // The object kept across scenes, whose first child's machine hears the key when no form does.
    private static string Migration() =>
        "  - name: Migration\n    children:\n" + Indent(Listener("Keeper", "", Close), 4);

    [Theory]
    [InlineData("MAP")]
    [InlineData("ICONS")]
    [InlineData("PIZZA")] // a game
    public void WithoutAFormTheKeyGoesToTheMachineKeptAcrossScenes(string scene)
    {
        Load(scene, Camera(false) + BackKeyOwner("", "RATE_FORM") + Migration());
        FsmVariables.Global.GetOrAdd<FsmSceneObject>(QBExtensions.MigrationObjectVariable).Value = Obj("Migration");
        Back();
        Assert.Equal(new[] { "Keeper:" + Close }, MachineHeard.Events);
    }

    [Fact]
    public void AMigrationObjectWithoutAChildIsAContentError()
    {
        Load("MAP", Camera(false) + BackKeyOwner("", "") + "  - name: Migration\n");
        FsmVariables.Global.GetOrAdd<FsmSceneObject>(QBExtensions.MigrationObjectVariable).Value = Obj("Migration");
        Back();
        Assert.Empty(MachineHeard.Events);
        Assert.Contains(logs.Lines, l => l.Type == LogType.Error && l.Text.Contains(QBExtensions.MigrationObjectVariable));
    }

    [Fact]
    public void OnTheStartScreenAFormWithoutACloseButtonStopsTheKey()
    {
        Load("START", BackKeyOwner("NEWS, PROMO", "", extraMachines: 2) + "  - name: PROMO\n" + FormWithClose("NEWS_OLD"));
        Back();
        Assert.Empty(MachineHeard.Events);
    }

    [Fact]
    public void OnTheStartScreenTheFormWithACloseButtonIsTold()
    {
        Load("START", BackKeyOwner("NEWS, PROMO", "", extraMachines: 2) + Listener("PROMO", "", Close).Replace("    components:\n", "    children:\n      - name: CLOSE\n    components:\n"));
        Back();
        Assert.Equal(new[] { "PROMO:" + Close }, MachineHeard.Events);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)] // fewer than three machines: a content error
    public void OnTheStartScreenWithoutAFormTheScreensThirdMachineIsTold(int extraMachines, bool told)
    {
        Load("START", BackKeyOwner("NEWS", "", extraMachines));
        Back();
        Assert.Equal(told ? new[] { "Screen#2:" + Close } : Array.Empty<string>(), MachineHeard.Events);
        Assert.Equal(!told, logs.Lines.Any(l => l.Type == LogType.Error && l.Text.Contains("third state machine")));
    }

    [Fact]
    public void EveryReleaseOfTheKeyIsOneMessage()
    {
        Load("START", BackKeyOwner("", "", extraMachines: 2));
        host.Step(2);
        Assert.Empty(MachineHeard.Events);
        Back();
        Back();
        Assert.Equal(2, MachineHeard.Events.Count);
    }

    [Fact]
    public void TheReloadHookCallsItsSubscribersUntilTheyLeave()
    {
        int calls = 0;
        Action counted = () => Interlocked.Increment(ref calls);
        OnReloadSceneWithPipe.OnReloadScene += counted;
        try
        {
            var fsm = Run("", "- { type: OnReloadSceneWithPipe }\n");
            Assert.Equal("Done", fsm.ActiveStateName);
            Assert.Equal(1, calls);
        }
        finally { OnReloadSceneWithPipe.OnReloadScene -= counted; }
        Run("", "- { type: OnReloadSceneWithPipe }\n");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SubscribersFromManyThreadsAtOnceAreAllKept()
    {
        int calls = 0;
        var handlers = Enumerable.Range(0, 64).Select(_ => (Action)(() => Interlocked.Increment(ref calls))).ToArray();
        Parallel.ForEach(handlers, h => OnReloadSceneWithPipe.OnReloadScene += h);
        try
        {
            Run("", "- { type: OnReloadSceneWithPipe }\n");
            Assert.Equal(64, calls);
        }
        finally { Parallel.ForEach(handlers, h => OnReloadSceneWithPipe.OnReloadScene -= h); }
        calls = 0;
        Run("", "- { type: OnReloadSceneWithPipe }\n");
        Assert.Equal(0, calls);
    }
}
