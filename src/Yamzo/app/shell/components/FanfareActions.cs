// The two state actions through which scenes start and stop the fanfares: the start hands the
// controller the container for the objects, the machine to notify (the named one, else its
// own), the finish event and the two switches, then plays; the stop ends a run at once.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri
{
    /// <summary>
    /// The action ends as soon as the run is started and does not hold its state until the fanfares
    /// are over; the finish event reports that.
    /// </summary>
    public sealed class Total_fanfares_controller_PM : FsmInjectAction
    {
        public FsmBool randomFanfares = new();
        public FsmBool waitEnd = new();
        public FsmOwnerDefault conteinerForFanfares = new();
        public FsmEventTarget goFsmFinishEvent = new();
        public FsmEvent? finishEvent;
        private ITotal_fanfares_controller? controller;
        private readonly ILog log = LogFactory.CreateFor<Total_fanfares_controller_PM>();

        public void Construct(ITotal_fanfares_controller? controller = null) => this.controller = controller;

        public override void Reset()
        {
            // Unset switches count as true in OnEnter, so a freshly reset action plays random sets
            // and waits for the end.
            randomFanfares = new FsmBool { IsNone = true };
            waitEnd = new FsmBool { IsNone = true };
            conteinerForFanfares = new FsmOwnerDefault();
            goFsmFinishEvent = new FsmEventTarget();
            finishEvent = null;
        }

        public override void OnEnter()
        {
            if (controller is null)
            {
                log.Error("Don't have script \"" + nameof(Total_fanfares_controller) + "\"");
                Finish();
                return;
            }
            var container = GetOwnerDefaultTarget(conteinerForFanfares);
            // Initialize must come before PlayFanfare, which reads the machine, event and switches
            // it stores. Without a living container the objects are created with no parent, and a
            // null finish event is replaced by the controller's default one.
            controller.Initialize(container.IsAlive() ? container!.Transform : null, NotifiedMachine(), finishEvent,
                randomFanfares.IsNone || randomFanfares.Value, waitEnd.IsNone || waitEnd.Value);
            // The finish event can be sent from within this call, for instance when the settings
            // asset is missing.
            controller.PlayFanfare();
            Finish();
        }

        /// <summary>
        /// A target that is gone, or an object without a matching machine, falls back to the
        /// action's own machine.
        /// </summary>
        private FsmComponent NotifiedMachine()
        {
            switch (goFsmFinishEvent.Target)
            {
                case EventTargetKind.FsmComponent when goFsmFinishEvent.FsmComponent.IsAlive():
                    return goFsmFinishEvent.FsmComponent!;
                case EventTargetKind.SceneObject:
                case EventTargetKind.SceneObjectFsm:
                    var target = GetOwnerDefaultTarget(goFsmFinishEvent.SceneObject);
                    if (!target.IsAlive()) break;
                    string name = goFsmFinishEvent.Target == EventTargetKind.SceneObjectFsm ? goFsmFinishEvent.FsmName.Value : "";
                    // An empty name matches the object's first machine; otherwise the name must
                    // match exactly.
                    foreach (var c in target!.GetComponents<FsmComponent>())
                        if (name.Length == 0 || c.FsmName == name) return c;
                    break;
            }
            return Fsm.Owner;
        }
    }

    public sealed class QK_FindAndDestroyFanfares : FsmInjectAction
    {
        private ITotal_fanfares_controller? controller;

        public void Construct(ITotal_fanfares_controller? controller = null) => this.controller = controller;

        public override void OnEnter()
        {
            // Stopping also sends the finish event given at the last start and raises
            // FanfareFinished, so listeners react as after a full run. Without a controller the
            // action simply ends.
            controller?.StopFanfare();
            Finish();
        }
    }
}
