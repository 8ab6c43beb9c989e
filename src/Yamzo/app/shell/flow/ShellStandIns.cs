// Stand-ins for the shell services that the start-up and the game states call but that are not
// built yet. Each records that it was started,
// once, so that the start-up order can be seen; none pretends to do the service's work.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Infrastructure.StandIns
{
    public abstract class ShellStandIn
    {
        private static readonly List<string> started = new();
        private static readonly ILog Log = LogFactory.CreateFor<ShellStandIn>();

        static ShellStandIn() => EngineLoop.AddResetAction(static () => started.Clear());

        /// <summary>The stand-ins started in this run, in order.</summary>
        public static IReadOnlyList<string> Started => started;

        public bool Initialized { get; private set; }

        public void Initialize()
        {
            if (Initialized) return;
            Initialized = true;
            Record(GetType().Name);
        }

        /// <summary>Notes a call of a stand-in that has no instance (static entry points).</summary>
        public static void Record(string name)
        {
            started.Add(name);
            Log.Debug("{0}: not part of this build yet", name);
        }
    }

}
