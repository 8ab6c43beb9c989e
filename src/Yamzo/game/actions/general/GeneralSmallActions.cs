// Two actions that only finish (scenes keep them as markers of their states) and a test of whether
// an object is active, inactive or destroyed.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.General
{
    public sealed class QA_HitCloakSRH : FsmStateAction
    {
        public override void OnEnter() => Finish();
    }

    public sealed class QA_ResetValueSRH : FsmStateAction
    {
        public override void OnEnter() => Finish();
    }

    /// <summary>Sends the active, the inactive or the missing event for the object, once or every frame.</summary>
    public sealed class QJ_isObjectActive : FsmStateAction
    {
        public const string NotSetMessage = "No object is set to test.";

        private static readonly ILog log = LogFactory.CreateFor<QJ_isObjectActive>();

        public FsmOwnerDefault ownerObject = new();
        public FsmEvent? isActive;
        public FsmEvent? isNotActive;
        public FsmEvent? isMissing;
        public bool onUpdate;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            isActive = null;
            isNotActive = null;
            isMissing = null;
            onUpdate = false;
        }

        public override void OnEnter()
        {
            if (!Test() || !onUpdate) Finish();
        }

        public override void OnUpdate() => Test();

        /// <summary>One test; false when no object was ever set (a fault of the scene, said once and ended).</summary>
        private bool Test()
        {
            SceneObject? o = ownerObject.OwnerOption == OwnerDefaultOption.UseOwner ? Owner : ownerObject.SceneObject?.Value;
            if (o is null)
            {
                log.Error(NotSetMessage);
                return false;
            }
            if (!o.IsAlive()) SendEvent(isMissing);
            else SendEvent(o.ActiveInHierarchy ? isActive : isNotActive);
            return true;
        }
    }
}
