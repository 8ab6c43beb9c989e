// The maker's age-signals plug-in: "checkAgeSignals" (callback, request id, options JSON) and
// "notifySignificantChange" (callback, request id); the answer comes later through the callback
// as JSON text, tagged with the request id. Desktop: answered on the main loop after
// "ageSignals.latencyFrames" from the settings: "ageSignals.answer" success or error,
// "ageSignals.userStatus", "ageSignals.ageLower", "ageSignals.ageUpper",
// "ageSignals.mostRecentApprovalDate", "ageSignals.installId", "ageSignals.errorCode".
// A request with isDebug answers the plug-in's test case named by debugType instead.
// Like the phone's plug-in, the answer comes from a worker thread ("ageSignals.workerThread";
// false answers on the main loop).
using System;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.External.Android;

/// <summary>
/// Each accepted request gets one call on one of these two methods, carrying back the request id it
/// was made with. The call may arrive on a thread-pool thread, so an implementation must not assume
/// it runs on the main loop.
/// </summary>
public interface IAgeSignalsCallback
{
    void OnSuccess(string requestId, string json);
    void OnError(string requestId, string json);
}

public interface IAgeSignalsHost
{
    void CheckAgeSignals(IAgeSignalsCallback callback, string requestId, string optionsJson);
    void NotifySignificantChange(IAgeSignalsCallback callback, string requestId);
}

public sealed class DesktopAgeSignalsHost : IAgeSignalsHost
{
    /// <summary>
    /// Counts accepted requests of both kinds. It rises only after the arguments have passed their
    /// checks, so a call that throws is not counted.
    /// </summary>
    public int Requests { get; private set; }

    /// <summary>
    /// The answer is chosen here, at the time of the request, and only its delivery waits. Changing
    /// the answer settings during the latency does not alter a request already made.
    /// </summary>
    public void CheckAgeSignals(IAgeSignalsCallback callback, string requestId, string optionsJson)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(requestId);
        JObject options;
        // Null options become empty text, which the parser rejects. Valid JSON that is not an
        // object, such as "[]", makes the cast give null and throws the same exception type, so
        // both cases reach the caller as one ArgumentException.
        try { options = JToken.Parse(optionsJson ?? "") as JObject ?? throw new JsonReaderException("the options are a JSON object"); }
        catch (JsonReaderException e) { throw new ArgumentException($"Age-signals options are not valid JSON: {e.Message}", nameof(optionsJson), e); }
        Requests++;
        EngineLog.Info($"[age signals] checkAgeSignals {requestId} {options.ToString(Formatting.None)}");
        var custom = options["customParams"] as JObject;
        // Options of "{}" are enough: a missing isDebug means the settings answer. With isDebug
        // true and no debugType, test case 1 is used.
        bool debug = options.Value<bool?>("isDebug") ?? false;
        var answer = debug ? DebugAnswer(options.Value<int?>("debugType") ?? 1, custom) : SettingsAnswer(custom);
        Deliver(callback, requestId, answer);
    }

    /// <summary>
    /// Takes no options, so it has no debug route, and a success carries an empty customParams
    /// object.
    /// </summary>
    public void NotifySignificantChange(IAgeSignalsCallback callback, string requestId)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(requestId);
        Requests++;
        EngineLog.Info($"[age signals] notifySignificantChange {requestId}");
        Deliver(callback, requestId, SettingsAnswer(null));
    }

    private static void Deliver(IAgeSignalsCallback callback, string requestId, (bool success, JObject json) answer)
    {
        // The text and the thread choice are fixed before the wait, so the delayed code depends on
        // neither the JSON object nor a later settings change.
        var text = answer.json.ToString(Formatting.None);
        bool worker = DesktopSettings.GetBool("ageSignals.workerThread", true);
        ExternalLoop.After(Latency.FromSettings("ageSignals"), () =>
        {
            EngineLog.Info($"[age signals] {(answer.success ? "onSuccess" : "onError")} {requestId} {text}");
            void Answer()
            {
                if (answer.success) callback.OnSuccess(requestId, text);
                else callback.OnError(requestId, text);
            }
            // The log line above is written by the delayed action itself; only the callback moves
            // to the pool. Answers to separate requests can therefore overlap or arrive out of
            // order, and the request id tells them apart.
            if (worker) System.Threading.ThreadPool.QueueUserWorkItem(_ => Answer());
            else Answer();
        });
    }

    /// <summary>
    /// Case is ignored, so "Error" gives the error answer, with code -100 unless set. An unknown
    /// word is logged and still answers success.
    /// </summary>
    private static (bool, JObject) SettingsAnswer(JObject? custom)
    {
        var kind = DesktopSettings.GetString("ageSignals.answer", "success").ToLowerInvariant();
        if (kind == "error") return (false, Error(DesktopSettings.GetInt("ageSignals.errorCode", -100)));
        if (kind != "success") EngineLog.Error($"Desktop setting 'ageSignals.answer' is '{kind}', not success or error; answering success.");
        return (true, Success(
            DesktopSettings.GetInt("ageSignals.userStatus", 0),
            DesktopSettings.GetInt("ageSignals.ageLower", 18),
            DesktopSettings.GetInt("ageSignals.ageUpper", 150),
            DesktopSettings.GetString("ageSignals.mostRecentApprovalDate"),
            DesktopSettings.GetString("ageSignals.installId"),
            custom));
    }

    /// <summary>The plug-in's test answers by debug type.</summary>
    private static (bool, JObject) DebugAnswer(int type, JObject? custom) => type switch
    {
        1 => (true, Success(0, 18, 150, "", "", custom)),
        2 => (true, Success(1, 13, 17, "2024-01-01", "", custom)),
        3 => (true, Success(2, 13, 17, "", "", custom)),
        4 => (true, Success(2, 13, 17, "2024-01-01", "", custom)),
        5 => (true, Success(3, 13, 17, "2024-01-01", "", custom)),
        6 => (true, Success(4, 0, 0, "", "", custom)),
        7 => (false, Error(-3)),
        8 => (false, Error(-1)),
        9 => (false, Error(-2)),
        10 => (false, Error(-4)),
        11 => (false, Error(-5)),
        12 => (false, Error(-6)),
        13 => (false, Error(-7)),
        14 => (false, Error(-8)),
        15 => (false, Error(-9)),
        16 => (false, Error(-100)),
        17 => (true, Success(5, 18, 150, "", "", custom)),
        18 => (false, Error(-10)),
        _ => (false, Error(-100)),
    };

    /// <summary>
    /// Empty texts become JSON null: debug type 2 gives status 1, ages 13 to 17, approval
    /// "2024-01-01" and a null installId. The custom parameters are echoed as a copy, or as {} when
    /// the request had none.
    /// </summary>
    private static JObject Success(int status, int lower, int upper, string approval, string installId, JObject? custom) => new()
    {
        ["userStatus"] = status,
        ["ageLower"] = lower,
        ["ageUpper"] = upper,
        ["mostRecentApprovalDate"] = approval.Length == 0 ? JValue.CreateNull() : approval,
        ["installId"] = installId.Length == 0 ? JValue.CreateNull() : installId,
        ["customParams"] = custom?.DeepClone() ?? new JObject(),
    };

    /// <summary>
    /// An error answer holds the code alone; custom parameters are not echoed.
    /// </summary>
    private static JObject Error(int code) => new() { ["errorCode"] = code };
}
