// The dispatcher the container makes: actions from any thread run on the main thread in the
// next frame, in dispatch order; the same component runs routines for plain classes. The queue
// is static, so actions dispatched before the component exists run in its first frame. The lock
// is held only to move the queue into this frame's list, never while actions run, and a frame
// with nothing queued takes no lock. An action that throws is logged; the others still run and
// none runs twice. Actions dispatched while the list runs wait for the next frame.
using System;
using System.Collections.Generic;
using System.Threading;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Core.Engine.Threading.Dispatcher
{
    public sealed class MainThreadDispatcher : Behaviour, IRoutineRunner
    {
        private static readonly ILog Log = LogFactory.CreateFor<MainThreadDispatcher>();
        internal static readonly object Locker = new();
        private static readonly Queue<Action> CallQueue = new();
        private static readonly List<Action?> CallQueueCopy = new();
        private static int queued;

        static MainThreadDispatcher()
        {
            EngineLoop.AddResetAction(static () =>
            {
                lock (Locker)
                {
                    CallQueue.Clear();
                    Volatile.Write(ref queued, 0);
                }
                CallQueueCopy.Clear();
            });
        }

        public static void Dispatch(Action? action)
        {
            if (action is null) return;
            lock (Locker)
            {
                CallQueue.Enqueue(action);
                Volatile.Write(ref queued, CallQueue.Count);
            }
        }

        /// <summary>Queues the actions in order, each under its own hold of the lock; null entries are dropped.</summary>
        public static void Dispatch(Action?[]? actions)
        {
            if (actions is null) return;
            foreach (var action in actions) Dispatch(action);
        }

        // StartRoutine and StopRoutine of IRoutineRunner are the component's own: routines resumed once per frame.

        protected override void Awake() => DontDestroyOnLoad(SceneObject);

        protected override void Update() => RunQueued();

        internal static void RunQueued()
        {
            if (Volatile.Read(ref queued) == 0) return;
            lock (Locker)
            {
                while (CallQueue.Count > 0) CallQueueCopy.Add(CallQueue.Dequeue());
                Volatile.Write(ref queued, 0);
            }
            try
            {
                for (int i = 0; i < CallQueueCopy.Count; i++)
                {
                    var action = CallQueueCopy[i];
                    if (action is null) continue;
                    try { action(); }
                    catch (Exception e) { Log.Error(e, "A dispatched action failed"); }
                }
            }
            finally
            {
                CallQueueCopy.Clear();
            }
        }
    }
}

namespace Tiko.ToolKit.Core.Engine.Threading.Dispatcher.Inject
{
    public static class InjectExtensions
    {
        /// <summary>One dispatcher for the container, a new component on a new object, bound to its interfaces and itself.</summary>
        public static void BindMainThreadDispatcher(this DiContainer container)
        {
            ArgumentNullException.ThrowIfNull(container);
            container.BindInterfacesAndSelfTo<MainThreadDispatcher>().FromNewComponentOnNewObject().AsSingle();
        }
    }
}
