// Tables between the kit's levels, the engine console's severities and three-letter marks.
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Logging.Core;

public static class LogLevelExtensions
{
    public readonly struct Match
    {
        public Match(LogType engineLogType, string shortening)
        {
            EngineLogType = engineLogType;
            Shortening = shortening;
        }

        public LogType EngineLogType { get; }
        public string Shortening { get; }
    }

    /// <summary>
    /// Debug and Info share LogType.Log, so the way back through LogLevels turns an Info into
    /// Debug.
    /// </summary>
    public static readonly IReadOnlyDictionary<LogLevel, Match> LogLevelMatches = new Dictionary<LogLevel, Match>
    {
        [LogLevel.Debug] = new(LogType.Log, "DBG"),
        [LogLevel.Info] = new(LogType.Log, "INF"),
        [LogLevel.Warning] = new(LogType.Warning, "WRN"),
        [LogLevel.Error] = new(LogType.Error, "ERR"),
    };

    /// <summary>
    /// Log maps to the lowest level, so forwarded plain console writes are dropped by a
    /// ReleaseFilter, while asserts and exceptions count as errors.
    /// </summary>
    public static readonly IReadOnlyDictionary<LogType, LogLevel> LogLevels = new Dictionary<LogType, LogLevel>
    {
        [LogType.Assert] = LogLevel.Error,
        [LogType.Error] = LogLevel.Error,
        [LogType.Exception] = LogLevel.Error,
        [LogType.Log] = LogLevel.Debug,
        [LogType.Warning] = LogLevel.Warning,
    };

    public static bool TryMatch(this LogLevel level, out Match match) => LogLevelMatches.TryGetValue(level, out match);

    /// <summary>
    /// A value outside the table, such as (LogLevel)7, is written as a plain Log.
    /// </summary>
    public static LogType ToEngineLogType(this LogLevel level) => level.TryMatch(out var m) ? m.EngineLogType : LogType.Log;

    /// <summary>
    /// The fallback keeps the mark three characters wide.
    /// </summary>
    public static string AsShortening(this LogLevel level) => level.TryMatch(out var m) ? m.Shortening : "???";

    /// <summary>
    /// An unlisted severity becomes Error, the highest level, so a filter with a minimum level does
    /// not drop it.
    /// </summary>
    public static LogLevel ToLogger(this LogType type) => LogLevels.TryGetValue(type, out var level) ? level : LogLevel.Error;
}
