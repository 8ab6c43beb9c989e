// The sandwich game's camera for narrow screens: when the screen is narrower than the shape that
// must be seen whole, the view grows in proportion so nothing of that shape is cut off.
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Sandwich
{
    public sealed class QE_SDW_AdaptCamera : FsmStateAction
    {
        public FsmOwnerDefault mainCamera = new();
        public FsmFloat minWidth = new();
        public FsmFloat minHeight = new();

        public override void Reset()
        {
            mainCamera = new FsmOwnerDefault();
            minWidth = new FsmFloat();
            minHeight = new FsmFloat();
        }

        public override void OnEnter()
        {
            var camera = Camera.Main;
            if (camera.IsAlive() && minWidth.Value != 0f && minHeight.Value != 0f)
            {
                float need = minWidth.Value / minHeight.Value;
                float d = need - camera!.Aspect;
                if (d > 0f)
                {
                    float s = camera.OrthographicSize;
                    camera.OrthographicSize = s + d * s / need;
                }
            }
            Finish();
        }
    }
}
