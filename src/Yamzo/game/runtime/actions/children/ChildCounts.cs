// Children by position and count for a machine: the child at an index (wrapping round), the
// last child, the rightmost child's x plus a margin, and a comparison of the child count with
// a number. QD_CompareChildCount exists twice, as scenes name it: in the global namespace
// (SceneObject, childCount) and among the system's actions (gameObject, integer2).
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Runtime.Actions
{
    /// <summary>Stores the child at childIndex modulo the child count; NoChildren when there are none.</summary>
    public sealed class QB_GetChildNum : FsmStateAction
    {
        /// <summary>
        /// Receives the exceptions that OnEnter throws and catches itself.
        /// </summary>
        private readonly ILog log = LogFactory.CreateFor<QB_GetChildNum>();
        public FsmOwnerDefault gameObject = new();
        public FsmInt childIndex = new();
        public FsmEvent? NoChildren;
        public FsmSceneObject store = new();
        public FsmBool WaitAnyFrames = new();

        public override void Reset()
        {
            gameObject = new FsmOwnerDefault();
            childIndex = 0;
            NoChildren = null;
            store = new FsmSceneObject();
            WaitAnyFrames = false;
        }

        /// <summary>
        /// A missing object or a negative remainder is thrown and caught inside this method, so it
        /// ends as a warning: the store keeps its earlier value and no event is sent.
        /// </summary>
        public override void OnEnter()
        {
            try
            {
                var so = Resolve(this, gameObject) ?? throw new InvalidOperationException("The object is missing.");
                int count = so.Transform.ChildCount;
                if (count == 0)
                {
                    SendEvent(NoChildren);
                    // Cleared so that a child stored by an earlier run is not taken for a result.
                    store.Value = null;
                }
                else
                {
                    // With 3 children, index 7 gives 1 and 3 gives 0. The remainder keeps the sign
                    // of the index, so -1 stays -1 and is refused below, while -3 gives 0 and is
                    // accepted.
                    int index = childIndex.Value % count;
                    if (index < 0) throw new ArgumentOutOfRangeException(nameof(childIndex), childIndex.Value, $"Index {childIndex.Value} leaves a negative remainder over {count} children.");
                    store.Value = so.Transform.GetChild(index).SceneObject;
                }
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
            {
                log.Warning(e);
            }
            // Reached after a caught failure too, so a bad object or index does not hold the
            // action open.
            Finish();
        }
    }

    /// <summary>Stores the object's last child.</summary>
    public sealed class QD_GetLastChild : FsmStateAction
    {
        public FsmOwnerDefault gameObject = new();
        public FsmSceneObject store = new();

        public override void Reset()
        {
            gameObject = new FsmOwnerDefault();
            store = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            // A missing object or one without children leaves the store untouched, unlike
            // QB_GetChildNum, which clears it when there are no children.
            if (Resolve(this, gameObject) is { } so && so.Transform.ChildCount > 0)
                store.Value = so.Transform.GetChild(so.Transform.ChildCount - 1).SceneObject;
            Finish();
        }
    }

    /// <summary>Raises mooustRightX to the largest local x among the children, then adds 250.</summary>
    public sealed class QD_GetMoostRightChildPosX : FsmStateAction
    {
        public const float Margin = 250f;
        public FsmOwnerDefault gameObject = new();
        /// <summary>
        /// Both input and output: the value it holds on entry is the floor that the children's
        /// positions must exceed.
        /// </summary>
        public FsmFloat mooustRightX = new();

        public override void Reset()
        {
            gameObject = new FsmOwnerDefault();
            mooustRightX = new FsmFloat();
        }

        public override void OnEnter()
        {
            if (Resolve(this, gameObject) is { } so)
            {
                // From 0, children at -100, 300 and 120 raise the value to 300, and the margin
                // makes it 550. If all children lie below 0 the result is 250. The result is also
                // the next run's floor: unless the variable is set back, the same children then
                // give 800.
                foreach (var child in so.Transform.Children)
                    if (child.LocalPosition.X > mooustRightX.Value) mooustRightX.Value = child.LocalPosition.X;
                mooustRightX.Value += Margin;
            }
            Finish();
        }
    }

    /// <summary>The comparison both QD_CompareChildCount classes make.</summary>
    public abstract class CompareChildCountAction : FsmStateAction
    {
        public FsmEvent? equal;
        public FsmEvent? lessThan;
        public FsmEvent? greaterThan;
        public bool everyFrame;

        /// <summary>
        /// Resolved anew at each comparison; null means that no event is sent that time.
        /// </summary>
        protected abstract SceneObject? Target { get; }

        protected abstract int Count { get; }

        public override void Reset()
        {
            equal = lessThan = greaterThan = null;
            everyFrame = false;
        }

        /// <summary>
        /// The first comparison is made on entry in either mode; with everyFrame the action stays
        /// unfinished so that OnUpdate can repeat it.
        /// </summary>
        public override void OnEnter()
        {
            Compare();
            if (!everyFrame) Finish();
        }

        public override void OnUpdate() => Compare();

        private void Compare()
        {
            if (Target is not { } so) return;
            int n = so.Transform.ChildCount;
            // Against a Count of 3, two children choose lessThan, three choose equal and five
            // choose greaterThan. With everyFrame the chosen event is sent at each update, not
            // only when the result changes.
            SendEvent(n == Count ? equal : n < Count ? lessThan : greaterThan);
        }

        /// <summary>
        /// One event set is enough to pass; the message appears only when all three are empty.
        /// </summary>
        public override string ErrorCheck() =>
            FsmEvent.IsNullOrEmpty(equal) && FsmEvent.IsNullOrEmpty(lessThan) && FsmEvent.IsNullOrEmpty(greaterThan) ? "Action sends no events!" : "";
    }

    /// <summary>QD_CompareChildCount as the system's actions name its parameters.</summary>
    public sealed class QD_CompareChildCount : CompareChildCountAction
    {
        public FsmOwnerDefault gameObject = new();
        public FsmInt integer2 = new();

        public override void Reset()
        {
            // The base clears the three events and everyFrame; the parameters declared here are
            // its own to reset.
            base.Reset();
            gameObject = new FsmOwnerDefault();
            integer2 = 0;
        }

        protected override SceneObject? Target => Resolve(this, gameObject);

        protected override int Count => integer2.Value;
    }
}

/// <summary>QD_CompareChildCount of the global namespace.</summary>
public sealed class QD_CompareChildCount : Zoriri.Runtime.Actions.CompareChildCountAction
{
    public FsmOwnerDefault SceneObject = new();
    public FsmInt childCount = new();

    public override void Reset()
    {
        base.Reset();
        SceneObject = new FsmOwnerDefault();
        childCount = 0;
    }

    /// <summary>
    /// Null when the object is absent or destroyed, or when the owner is asked for outside a
    /// machine; Compare then returns before it reads Count.
    /// </summary>
    protected override Engine.SceneObject? Target => Resolve(this, SceneObject);

    protected override int Count => childCount.Value;
}
