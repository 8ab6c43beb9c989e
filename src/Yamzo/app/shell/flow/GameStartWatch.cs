// A game that cannot load, or throws while it loads or in its first seconds, is left: the shells take the
// child back to the map behind the fade, say once what went wrong, and the game rests for the rest of the
// run (its tile dimmed, its taps refused), so the child is never left on an empty screen or offered it again.
using System;
using System.Collections.Generic;
using Engine;

namespace Zoriri.Infrastructure.SceneLoader
{
    /// <summary>The games that failed this run: not offered again until the program starts anew.</summary>
    public static class RestingGames
    {
        private static readonly HashSet<string> resting = new(StringComparer.Ordinal);

        static RestingGames() => EngineLoop.AddResetAction(static () => resting.Clear());

        /// <summary>Raised with the scene's name when a game starts resting.</summary>
        public static event Action<string>? Rested;

        public static bool Any => resting.Count > 0;

        public static bool IsResting(string? sceneName) => sceneName is not null && resting.Contains(sceneName);

        public static void Rest(string sceneName)
        {
            if (resting.Add(sceneName)) Rested?.Invoke(sceneName);
        }
    }

    /// <summary>From the start of a game's load until <see cref="FirstSecondsShown"/> after it shows, takes the
    /// exceptions the engine reports (a scene that does not build, a component or routine that throws) and the
    /// engine's errors while the scene loads, keeping the first as the game's cause; the console gets them only as
    /// developer notes, since the shell reports the failure once, naming the game. Only what the loop's thread reports
    /// counts: the game is built and run there, while another thread's report is not the game's (a task of something
    /// else that nobody observed is reported from the collector's finalizer thread whenever that runs).</summary>
    public sealed class GameStartWatch : IDisposable, ILogHandler
    {
        /// <summary>How long a shown game is watched: its set-up runs in its first frames.</summary>
        public const float FirstSecondsShown = 2f;

        private readonly ILogHandler previous;
        // The loop's thread: the watch is made by the loader's routine, which runs there.
        private readonly int loopThread = Environment.CurrentManagedThreadId;
        private bool loading = true;
        private bool ended;

        public GameStartWatch()
        {
            previous = EngineLog.LogHandler;
            EngineLog.LogHandler = this;
        }

        /// <summary>What broke the game first; null while nothing did.</summary>
        public string? Cause { get; private set; }

        public bool Failed => Cause is not null;

        /// <summary>The game failed for a cause the loader found (its scene was not made); the first cause stays.</summary>
        public void Fail(string cause) => Cause ??= cause;

        /// <summary>The scene is built and shown: from now on only exceptions count, not the engine's errors.</summary>
        public void Shown() => loading = false;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            // Another handler set in between stays; only ours is taken back.
            if (ReferenceEquals(EngineLog.LogHandler, this)) EngineLog.LogHandler = previous;
        }

        public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args)
        {
            if (OnTheLoop && (logType is LogType.Exception || (loading && logType is LogType.Error or LogType.Assert)))
            {
                var text = EngineLog.Format(format, args ?? Array.Empty<object?>());
                Cause ??= FirstLine(text);
                previous.LogFormat(LogType.Log, context, "{0}", text);
                return;
            }
            previous.LogFormat(logType, context, format, args ?? Array.Empty<object?>());
        }

        public void LogException(Exception exception, EngineObject? context)
        {
            if (!OnTheLoop)
            {
                previous.LogException(exception, context);
                return;
            }
            Cause ??= $"{exception.GetType().Name}: {exception.Message}";
            previous.LogFormat(LogType.Log, context, "{0}", exception.ToString());
        }

        private bool OnTheLoop => Environment.CurrentManagedThreadId == loopThread;

        private static string FirstLine(string text)
        {
            int end = text.IndexOfAny(new[] { '\r', '\n' });
            return (end < 0 ? text : text[..end]).Trim();
        }
    }
}
