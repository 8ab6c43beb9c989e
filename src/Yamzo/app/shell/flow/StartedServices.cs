// Which services the start-up has started, in order, so that the start-up order can be seen (by the tests and in the
// debug log).
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Infrastructure.Startup
{
    public static class StartedServices
    {
        private static readonly List<string> started = new();
        private static readonly ILog Log = LogFactory.Create(typeof(StartedServices), null);

        static StartedServices() => EngineLoop.AddResetAction(static () => started.Clear());

        /// <summary>The services started in this run, in order.</summary>
        public static IReadOnlyList<string> Started => started;

        public static void Record(string name)
        {
            started.Add(name);
            Log.Debug("{0} started", name);
        }
    }
}
