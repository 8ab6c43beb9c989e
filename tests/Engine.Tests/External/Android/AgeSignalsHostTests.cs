/*
 * Checks the desktop host that answers age signal requests with JSON through a callback. The
 * constructor sets four frames of latency and turns the worker thread off, so answers arrive
 * inside world.Step and can be asserted right after it. Requests are answered from the settings,
 * or from a fixed table of cases when the options ask for debug. One test turns the worker thread
 * on again and has to wait for the answer.
 */
using System;
using System.Collections.Generic;
using Engine.External.Tests;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Engine.External.Android.Tests;

public sealed class AgeSignalsHostTests : IDisposable
{
    private readonly ExternalTestWorld world = new();
    private readonly DesktopAgeSignalsHost host = new();

    public AgeSignalsHostTests() => ExternalTestWorld.Set(("ageSignals.latencyFrames", "4"), ("ageSignals.workerThread", "false"));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Keeps each answer with its kind and request id. The JSON is parsed on arrival, so an answer
    /// that isn't a JSON object throws here. The list has no lock, which fits answers given on the
    /// stepping thread.
    /// </summary>
    private sealed class Recorder : IAgeSignalsCallback
    {
        public readonly List<(string kind, string id, JObject json)> Calls = new();
        public void OnSuccess(string requestId, string json) => Calls.Add(("success", requestId, JObject.Parse(json)));
        public void OnError(string requestId, string json) => Calls.Add(("error", requestId, JObject.Parse(json)));
    }

    /// <summary>
    /// Three of the four frames pass without an answer and the fourth brings exactly one. The
    /// caller's customParams come back in the answer, and the approval date, which no setting here
    /// gives, is present as a JSON null rather than left out.
    /// </summary>
    [Fact]
    public void CheckIsAnsweredFromTheSettingsAfterTheLatencyWithTheRequestId()
    {
        ExternalTestWorld.Set(("ageSignals.userStatus", "1"), ("ageSignals.ageLower", "13"), ("ageSignals.ageUpper", "17"), ("ageSignals.installId", "inst"));
        var cb = new Recorder();
        host.CheckAgeSignals(cb, "req1", "{\"isDebug\":false,\"debugType\":1,\"customParams\":{\"a\":\"b\"}}");
        world.Step(3);
        Assert.Empty(cb.Calls);
        world.Step();
        var (kind, id, json) = Assert.Single(cb.Calls);
        Assert.Equal(("success", "req1"), (kind, id));
        Assert.Equal(1, (int)json["userStatus"]!);
        Assert.Equal((13, 17), ((int)json["ageLower"]!, (int)json["ageUpper"]!));
        Assert.Equal("inst", (string?)json["installId"]);
        Assert.Equal(JTokenType.Null, json["mostRecentApprovalDate"]!.Type);
        Assert.Equal("b", (string?)json["customParams"]!["a"]);
    }

    /// <summary>
    /// The settings ask for an error, yet types 1, 2 and 6 must succeed, which shows that a debug
    /// request takes its answer from debugType alone. Type 2 gives userStatus 1 and type 7 gives
    /// errorCode -3; 99 gives -100.
    /// </summary>
    [Theory]
    [InlineData(1, "success", "userStatus", 0)]
    [InlineData(2, "success", "userStatus", 1)]
    [InlineData(6, "success", "userStatus", 4)]
    [InlineData(7, "error", "errorCode", -3)]
    [InlineData(14, "error", "errorCode", -8)]
    [InlineData(99, "error", "errorCode", -100)]
    public void DebugRequestsAnswerThePluginsTestCase(int debugType, string kind, string key, int value)
    {
        ExternalTestWorld.Set(("ageSignals.answer", "error"));
        var cb = new Recorder();
        host.CheckAgeSignals(cb, "r", $"{{\"isDebug\":true,\"debugType\":{debugType},\"customParams\":null}}");
        world.Step(4);
        var call = Assert.Single(cb.Calls);
        Assert.Equal(kind, call.kind);
        Assert.Equal(value, (int)call.json[key]!);
    }

    /// <summary>
    /// This call takes no options, so the settings decide: the error setting with code -5 must
    /// reach OnError under the request's own id.
    /// </summary>
    [Fact]
    public void SignificantChangeAnswersTheConfiguredError()
    {
        ExternalTestWorld.Set(("ageSignals.answer", "error"), ("ageSignals.errorCode", "-5"));
        var cb = new Recorder();
        host.NotifySignificantChange(cb, "r2");
        world.Step(4);
        var call = Assert.Single(cb.Calls);
        Assert.Equal(("error", "r2", -5), (call.kind, call.id, (int)call.json["errorCode"]!));
    }

    [Fact]
    public void ByDefaultTheAnswerComesFromAWorkerThreadAfterTheLatency()
    {
        ExternalTestWorld.Set(("ageSignals.workerThread", "true"));
        var main = System.Threading.Thread.CurrentThread;
        System.Threading.Thread? answeredOn = null;
        using var answered = new System.Threading.ManualResetEventSlim();
        // The thread is stored before the event is set, so once Wait returns, the test thread
        // reads the finished value.
        var cb = new ThreadRecorder(() => { answeredOn = System.Threading.Thread.CurrentThread; answered.Set(); });
        host.CheckAgeSignals(cb, "w", "{\"isDebug\":false,\"debugType\":1,\"customParams\":null}");
        world.Step(3);
        Assert.False(answered.IsSet);
        world.Step();
        // Stepping the fourth frame only starts the answer on another thread, so the test has to
        // wait for it. The 30 seconds are an upper limit for a slow machine, not an expected time.
        Assert.True(answered.Wait(TimeSpan.FromSeconds(30)));
        Assert.NotSame(main, answeredOn);
    }

    /// <summary>
    /// Only tells that an answer came, whether success or error, and runs the given action on the
    /// thread that delivered it.
    /// </summary>
    private sealed class ThreadRecorder : IAgeSignalsCallback
    {
        private readonly Action seen;
        public ThreadRecorder(Action seen) => this.seen = seen;
        public void OnSuccess(string requestId, string json) => seen();
        public void OnError(string requestId, string json) => seen();
    }

    /// <summary>
    /// Malformed options throw to the caller at once; no frame is stepped and the callback isn't
    /// used for this error.
    /// </summary>
    [Fact]
    public void OptionsThatAreNotJsonAreRefusedAtTheCall() =>
        Assert.Throws<ArgumentException>(() => host.CheckAgeSignals(new Recorder(), "r", "isDebug=true"));
}
