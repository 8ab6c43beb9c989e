// The bridge to the maker's age-signals plug-in: a check or a significant-change notice carries a
// fresh request id and a callback object; the plug-in's JSON answers become result and error
// records. The plug-in may answer from any thread, so each answer is read where it arrives and its
// handler runs on the main thread (through the dispatcher's queue). A success answer that does not
// say the user's status cannot let anyone in: it is reported as an internal error. A failure inside
// a handler is logged, never turned into a second (error) answer that would replace the first.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.External;
using Engine.External.Android;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit.Core.Engine.Threading.Dispatcher;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.AgeVerification;

/// <summary>
/// Asks the age-signals host about the user and turns its answers into typed payloads.
/// CheckAgeSignals and NotifySignificantChange wrap the caller's handlers in an
/// AgeSignalsCallbackProxy and pass it to Host; the proxy filters by id, parses through ReadResult
/// or ReadObject, and queues the handler on the dispatcher. CheckAgeSignalsWithRetry repeats the
/// check through Delayed, which runs on a Runner object made on first need. That runner is the one
/// piece of mutable state requests share; handlers and ids live in each proxy.
/// </summary>
public static class AgeSignals
{
    /// <summary>
    /// The numbers are those of the JSON answer: ResultPayload casts its raw int to this enum.
    /// GetStatusDescription and GetStatusMessage switch on the bare numbers, so a change here must
    /// be carried into both.
    /// </summary>
    public enum UserStatus
    {
        VERIFIED = 0,
        SUPERVISED = 1,
        SUPERVISED_APPROVAL_PENDING = 2,
        SUPERVISED_APPROVAL_DENIED = 3,
        UNKNOWN = 4,
        DECLARED = 5,
    }

    /// <summary>
    /// GetErrorMessage, and the service's method of the same name, switch on these values as
    /// literals, so keep them in step. INTERNAL_ERROR is also what the proxy itself reports for an
    /// answer it cannot read.
    /// </summary>
    public enum ErrorCodes
    {
        NO_ERROR = 0,
        API_NOT_AVAILABLE = -1,
        PLAY_STORE_NOT_FOUND = -2,
        NETWORK_ERROR = -3,
        PLAY_SERVICES_NOT_FOUND = -4,
        CANNOT_BIND_TO_SERVICE = -5,
        PLAY_STORE_VERSION_OUTDATED = -6,
        PLAY_SERVICES_VERSION_OUTDATED = -7,
        CLIENT_TRANSIENT_ERROR = -8,
        APP_NOT_OWNED = -9,
        SDK_VERSION_OUTDATED = -10,
        INTERNAL_ERROR = -100,
    }

    /// <summary>
    /// Values for Options.debugType, which holds them as a plain int, so nothing here checks that a
    /// given number is listed.
    /// </summary>
    public enum DebugTypes
    {
        TEST_CASE_VERIFIED_ADULT = 1,
        TEST_CASE_SUPERVISED_13_17 = 2,
        TEST_CASE_SIGNIFICANT_CHANGE_APPROVAL_13_17_NO_PREVIOUS_APPROVED = 3,
        TEST_CASE_SIGNIFICANT_CHANGE_APPROVAL_13_17_PREVIOUS_APPROVED = 4,
        TEST_CASE_SIGNIFICANT_CHANGE_DENIED_13_17_PREVIOUS_APPROVED = 5,
        TEST_CASE_UNKNOWN_USER_STATUS = 6,
        TEST_CASE_NETWORK_ERROR = 7,
        TEST_CASE_API_NOT_AVAILABLE = 8,
        TEST_CASE_PLAY_STORE_NOT_FOUND = 9,
        TEST_CASE_PLAY_SERVICES_NOT_FOUND = 10,
        TEST_CASE_CANNOT_BIND_TO_SERVICE = 11,
        TEST_CASE_PLAY_STORE_VERSION_OUTDATED = 12,
        TEST_CASE_PLAY_SERVICES_VERSION_OUTDATED = 13,
        TEST_CASE_CLIENT_TRANSIENT_ERROR = 14,
        TEST_CASE_APP_NOT_OWNED = 15,
        TEST_CASE_INTERNAL_ERROR = 16,
        TEST_CASE_DECLARED = 17,
        TEST_CASE_SDK_VERSION_OUTDATED = 18,
    }

    /// <summary>
    /// OptionsJson writes these fields out key by key, so a new field reaches the plug-in only once
    /// it is added there too.
    /// </summary>
    public sealed class Options
    {
        public bool isDebug;
        public int debugType = 1;
        public Dictionary<string, object?>? customParams;
    }

    public sealed class ResultPayload
    {
        /// <summary>
        /// Kept as the raw int so that a number outside the enum survives: 9 prints as "9
        /// (Invalid)" instead of failing.
        /// </summary>
        public int userStatus;
        /// <summary>
        /// Both age bounds read as 0 when the answer leaves them out, so 0 can also mean that no
        /// age was given.
        /// </summary>
        public int ageLower;
        public int ageUpper;
        public string? mostRecentApprovalDate;
        public string? installId;
        public Dictionary<string, object?>? customParams;

        public UserStatus Status => (UserStatus)userStatus;
        public bool IsAgeShared => Status != UserStatus.UNKNOWN;
        public bool IsVerified => Status == UserStatus.VERIFIED;
        public bool IsSupervised => Status == UserStatus.SUPERVISED;
        public bool IsApprovalPending => Status == UserStatus.SUPERVISED_APPROVAL_PENDING;
        public bool IsApprovalDenied => Status == UserStatus.SUPERVISED_APPROVAL_DENIED;
        public bool IsUnknown => Status == UserStatus.UNKNOWN;
        public bool IsDeclared => Status == UserStatus.DECLARED;

        public string GetStatusDescription() => userStatus switch
        {
            0 => "Verified Adult",
            1 => "Supervised Child",
            2 => "Approval Pending",
            3 => "Approval Denied",
            4 => "Unknown",
            5 => "Declared Age",
            _ => "Invalid",
        };

        /// <summary>
        /// The service's GetStatus shows this text. Status 1 with ages 13 and 17 and no other data
        /// gives "AgeSignals: SUPERVISED (Supervised Child), Age=[13-17], ApprovalDate=N/A,
        /// InstallId=N/A".
        /// </summary>
        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "AgeSignals: {0} ({1}), ", NameOf<UserStatus>(userStatus), GetStatusDescription())
            + string.Format(CultureInfo.InvariantCulture, "Age=[{0}-{1}], ", ageLower, ageUpper)
            + "ApprovalDate=" + (mostRecentApprovalDate ?? "N/A")
            + ", InstallId=" + (installId ?? "N/A");
    }

    public sealed class ErrorPayload
    {
        public int errorCode;

        public ErrorPayload() { }

        public ErrorPayload(int code) => errorCode = code;

        public ErrorCodes Code => (ErrorCodes)errorCode;

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "AgeSignals Error: {0} ({1}) - {2}", NameOf<ErrorCodes>(errorCode), errorCode, GetErrorMessage(errorCode));
    }

    private static readonly ILog Log = LogFactory.Create(typeof(AgeSignals), null);
    private static Runner? _runner;

    /// <summary>
    /// The static field would otherwise keep pointing at the old runner after an engine reset; once
    /// it is null, the next Delayed makes a new one.
    /// </summary>
    static AgeSignals() => EngineLoop.AddResetAction(static () => _runner = null);

    /// <summary>The plug-in: the desktop host answers from content/desktop.yaml.</summary>
    private static IAgeSignalsHost Host => DesktopServices.AgeSignals;

    /// <summary>
    /// The same id goes to the proxy and to the host, which is how an answer is matched to its
    /// request. Null options mean a default Options, and a null handler just drops its answer. An
    /// exception thrown by the host goes to the caller, as RequestAge in the service expects with
    /// its catch.
    /// </summary>
    public static void CheckAgeSignals(Action<ResultPayload>? onSuccess, Action<ErrorPayload>? onError, Options? options)
    {
        var id = NewRequestId();
        Host.CheckAgeSignals(new AgeSignalsCallbackProxy(id, onSuccess, onError), id, OptionsJson(options ?? new Options()));
    }

    /// <summary>
    /// The answer takes the same path as that of a check, so it too must carry a userStatus;
    /// without one, onError gets INTERNAL_ERROR.
    /// </summary>
    public static void NotifySignificantChange(Action<ResultPayload>? onSuccess, Action<ErrorPayload>? onError)
    {
        var id = NewRequestId();
        Host.NotifySignificantChange(new AgeSignalsCallbackProxy(id, onSuccess, onError), id);
    }

    /// <summary>A check that starts again on retryable errors; <paramref name="maxRetries"/> bounds the attempts, the first included.</summary>
    public static void CheckAgeSignalsWithRetry(Action<ResultPayload>? onSuccess, Action<ErrorPayload>? onError, Options? options, int maxRetries, int retryDelayMs)
    {
        // A local captured by Attempt, so overlapping calls each keep their own count.
        int attempts = 0;
        void Attempt()
        {
            attempts++;
            CheckAgeSignals(onSuccess, err =>
            {
                // Errors that lead to another attempt are not reported; onError gets just the one
                // that ends the run. With maxRetries 3 and a network error each time, the tests 1
                // < 3 and 2 < 3 start again and 3 < 3 fails, so the third error is passed on. A
                // limit of 1 or less means a single attempt. The delay is turned from milliseconds
                // into seconds: 1500 becomes 1.5. Delayed needs the main thread, which holds
                // because the proxy dispatches its error handlers there.
                if (IsRetryableError(err) && attempts < maxRetries) Delayed(retryDelayMs / 1000f, Attempt);
                else onError?.Invoke(err);
            }, options);
        }
        Attempt();
    }

    /// <summary>
    /// The pattern is false for a null error as well. INTERNAL_ERROR is not in the list, so an
    /// unreadable answer ends a retry run at once.
    /// </summary>
    public static bool IsRetryableError(ErrorPayload err) =>
        err is { Code: ErrorCodes.CLIENT_TRANSIENT_ERROR or ErrorCodes.CANNOT_BIND_TO_SERVICE or ErrorCodes.NETWORK_ERROR };

    /// <summary>
    /// A number outside 0 to 5 gives "Unknown status.", which differs from the text for 4, a real
    /// answer of UNKNOWN.
    /// </summary>
    public static string GetStatusMessage(int status) => status switch
    {
        0 => "User is verified.",
        1 => "User is supervised.",
        2 => "User is supervised approval pending.",
        3 => "User is supervised approval denied.",
        4 => "User status is unknown.",
        5 => "User declared their age.",
        _ => "Unknown status.",
    };

    /// <summary>
    /// INTERNAL_ERROR (-100) has no arm of its own: it shares the last one with every unlisted
    /// code.
    /// </summary>
    public static string GetErrorMessage(int code) => code switch
    {
        0 => "No error occurred.",
        -1 => "Play Age Signals API is not available. Please update the Play Store app.",
        -2 => "Play Store app not found. Please install or enable Play Store.",
        -3 => "Network error. Please check your internet connection.",
        -4 => "Play Services not available. Please install or update Play Services.",
        -5 => "Cannot connect to Play Store service. Please try again later.",
        -6 => "Play Store app needs to be updated.",
        -7 => "Play Services needs to be updated.",
        -8 => "Temporary error occurred. Please try again later.",
        -9 => "App was not installed from Google Play.",
        -10 => "Age Signals SDK version is outdated. Please update the app.",
        _ => "An internal error occurred. Please try again later.",
    };

    /// <summary>Runs the action once after the given game time, on the bridge's runner (main thread only).</summary>
    public static void Delayed(float seconds, Action? action)
    {
        // True both before first use and after the runner object was destroyed, so a dead runner
        // is replaced instead of called.
        if (!_runner.IsAlive())
        {
            var o = new SceneObject("AgeSignalsRunner");
            // Keeps the runner, and the delays waiting on it, through a scene change.
            SceneObject.DontDestroyOnLoad(o);
            _runner = o.AddComponent<Runner>();
        }
        _runner!.RunAfter(seconds, action);
    }

    /// <summary>
    /// Exists because a routine needs a Behaviour to run on, which the static class cannot be.
    /// </summary>
    public sealed class Runner : Behaviour
    {
        public void RunAfter(float seconds, Action? action) => StartRoutine(After(seconds, action));

        private static IEnumerator After(float seconds, Action? action)
        {
            yield return new WaitForSeconds(seconds);
            action?.Invoke();
        }
    }

    /// <summary>The callback object of one request: answers carrying another request id are ignored.</summary>
    public sealed class AgeSignalsCallbackProxy : IAgeSignalsCallback
    {
        private readonly string _reqId;
        private readonly Action<ResultPayload>? _onSuccess;
        private readonly Action<ErrorPayload>? _onError;

        public AgeSignalsCallbackProxy(string reqId, Action<ResultPayload>? onSuccess, Action<ErrorPayload>? onError)
        {
            _reqId = reqId;
            _onSuccess = onSuccess;
            _onError = onError;
        }

        public void OnSuccess(string requestId, string json)
        {
            // Ids are compared exactly, so the host must hand back the id unchanged or the answer
            // is dropped without a log line.
            if (requestId != _reqId) return;
            ResultPayload result;
            // Parsing happens before anything is queued, so exactly one of the two handlers is
            // dispatched. For example, {"ageLower":13} has no status: ReadResult throws
            // FormatException, onError is queued with -100, and the return keeps onSuccess from
            // running.
            try { result = ReadResult(json); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidCastException)
            {
                Log.Error(e, "The age-signals answer could not be handled.");
                ToMain(() => _onError?.Invoke(new ErrorPayload((int)ErrorCodes.INTERNAL_ERROR)));
                return;
            }
            ToMain(() => _onSuccess?.Invoke(result));
        }

        public void OnError(string requestId, string json)
        {
            if (requestId != _reqId) return;
            ErrorPayload error;
            // An unreadable error answer is replaced by INTERNAL_ERROR rather than dropped, so the
            // caller still hears that the request ended.
            try { error = new ErrorPayload(IntOf(ReadObject(json), "errorCode")); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidCastException)
            {
                Log.Error(e, "The age-signals answer could not be handled.");
                error = new ErrorPayload((int)ErrorCodes.INTERNAL_ERROR);
            }
            ToMain(() => _onError?.Invoke(error));
        }

        // A handler that fails is logged by itself: it must not become an error answer that
        // replaces the answer already stored.
        private static void ToMain(Action handler)
        {
            void Guarded()
            {
                try { handler(); }
                catch (Exception e) { Log.Error(e, "The age-signals answer could not be handled."); }
            }
            MainThreadDispatcher.Dispatch(Guarded);
        }
    }

    internal static ResultPayload ReadResult(string json)
    {
        var o = ReadObject(json);
        // The status must be tested here because IntOf turns a missing or unreadable value into 0,
        // and 0 is VERIFIED: without this test an answer lacking a status would let the user in. A
        // number outside the enum passes, and the service's IsAgeVerified then refuses it.
        if (o["userStatus"] is not { } status || status.Type == JTokenType.Null || !TryInt(status, out _))
            throw new FormatException("The age-signals answer does not say the user's status.");
        // Beyond the status the reading is lenient: absent ages become 0, absent texts null, and
        // customParams that is not a JSON object null.
        return new ResultPayload
        {
            userStatus = IntOf(o, "userStatus"),
            ageLower = IntOf(o, "ageLower"),
            ageUpper = IntOf(o, "ageUpper"),
            mostRecentApprovalDate = TextOf(o, "mostRecentApprovalDate"),
            installId = TextOf(o, "installId"),
            customParams = o["customParams"] is JObject c ? c.ToObject<Dictionary<string, object?>>() : null,
        };
    }

    private static JObject ReadObject(string json)
    {
        var settings = new JsonLoadSettings();
        // Valid JSON that is not an object, such as [1], parses but fails the cast and throws
        // FormatException, which both proxy callbacks turn into INTERNAL_ERROR.
        return JToken.Parse(json ?? "", settings) as JObject ?? throw new FormatException("The age-signals answer is not a JSON object.");
    }

    /// <summary>
    /// Cannot tell an absent key from a real 0; where that matters, test the token with TryInt
    /// first, as ReadResult does.
    /// </summary>
    private static int IntOf(JObject o, string key) => o[key] is { } t && TryInt(t, out var v) ? v : 0;

    /// <summary>
    /// Accepts whole numbers and whole numbers written as text: 13 and "13" both give 13, while
    /// 13.0, "13.5", true and null give false.
    /// </summary>
    private static bool TryInt(JToken t, out int v)
    {
        v = 0;
        switch (t.Type)
        {
            case JTokenType.Integer:
                long l = t.Value<long>();
                // The range is tested while the value is still a long, because the narrowing cast
                // could wrap: 3000000000 would become -1294967296.
                if (l < int.MinValue || l > int.MaxValue) return false;
                v = (int)l;
                return true;
            case JTokenType.String:
                return int.TryParse(t.Value<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
            default:
                return false;
        }
    }

    /// <summary>
    /// A missing key or a JSON null gives null; a token of another kind is kept as compact JSON, so
    /// an installId of 42 becomes "42".
    /// </summary>
    private static string? TextOf(JObject o, string key) =>
        o[key] is { } t && t.Type != JTokenType.Null ? (t.Type == JTokenType.String ? t.Value<string>() : t.ToString(Formatting.None)) : null;

    /// <summary>
    /// Writes all three keys even when unset. Default options give
    /// {"isDebug":false,"debugType":1,"customParams":null}.
    /// </summary>
    internal static string OptionsJson(Options options) => new JObject
    {
        ["isDebug"] = options.isDebug,
        ["debugType"] = options.debugType,
        ["customParams"] = options.customParams is null ? JValue.CreateNull() : JObject.FromObject(options.customParams),
    }.ToString(Formatting.None);

    /// <summary>
    /// A new id per request, 32 hex digits without hyphens, keeps overlapping requests from taking
    /// each other's answers.
    /// </summary>
    private static string NewRequestId() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// Gives the member's name, or the number as text when no member has it: for UserStatus, 1
    /// gives "SUPERVISED" and 9 gives "9". T must have int as its underlying type, since IsDefined
    /// and the unboxing cast both throw for any other.
    /// </summary>
    private static string NameOf<T>(int value) where T : struct, Enum =>
        Enum.IsDefined(typeof(T), value) ? ((T)(object)value).ToString() : value.ToString(CultureInfo.InvariantCulture);
}
