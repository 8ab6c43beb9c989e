// The barn game's two flying bonuses. A tap stops the bonus's wandering flight and pops it with its splash.
// The look-out bonus then makes the foods look out more often (the look-out waits divided) for a while;
// the shooting bonus makes every press shoot a tomato from below the barn at the pressed point for a while.
// Each destroys its object when its time is up.
using System.Collections;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;
using Zoriri.Behaviours;

namespace Zoriri.GameActions.Barn
{
    internal static class BarnBonus
    {
        /// <summary>The tapped bonus stops where it is and pops.</summary>
        public static void Pop(SceneObject bonus)
        {
            if (bonus.GetComponent<YZ2_QH_StrangeMovement>() is { } flight) EngineObject.Destroy(flight);
            if (bonus.GetComponent<QH_AMBAR_SplashEffect>() is { } splash) splash.Enabled = true;
        }
    }

    public sealed class QH_AMBAR_SwitchOftenLookOut : Behaviour
    {
        public float continuance = 10f;
        public float frequancyMultiplier = 1.5f;

        public void OnMouseDownMT()
        {
            StartRoutine(LookOutOften());
            BarnBonus.Pop(SceneObject);
        }

        private IEnumerator LookOutOften()
        {
            var from = BarnGlobals.Float(BarnGlobals.LookOutFrom);
            var to = BarnGlobals.Float(BarnGlobals.LookOutTo);
            from.Value /= frequancyMultiplier;
            to.Value /= frequancyMultiplier;
            yield return new WaitForSeconds(continuance);
            from.Value *= frequancyMultiplier;
            to.Value *= frequancyMultiplier;
            Destroy(SceneObject);
        }
    }

    public sealed class QH_AMBAR_SwitchShootMode : Behaviour
    {
        /// <summary>Where a shot tomato appears: below the barn's floor, in front of it.</summary>
        public static readonly Vector3 Muzzle = new(0f, -1300f, 1f);

        public float continuance = 10f;
        public SceneObject? bullet;
        public bool enabled;
        public Vector3 targetPos;
        public SceneObject? bulletInstance;
        public float time;

        protected override void Start() => time = 0f;

        public void OnMouseDownMT()
        {
            BarnBonus.Pop(SceneObject);
            BarnGlobals.Bool(BarnGlobals.IsShootModeEnabled).Value = true;
            enabled = true;
        }

        protected override void Update()
        {
            if (!enabled) return;
            time += Time.DeltaTime;
            if (InputMT.GetMouseButtonDown(0)) Shoot();
            if (time >= continuance)
            {
                enabled = false;
                BarnGlobals.Bool(BarnGlobals.IsShootModeEnabled).Value = false;
                Destroy(SceneObject);
            }
        }

        private void Shoot()
        {
            var camera = SceneCamera.GetMainCamera();
            if (camera.IsAlive())
            {
                var p = camera!.ScreenToWorldPoint(InputMT.mousePosition);
                targetPos = new Vector3(p.X, p.Y, 1f);
            }
            BarnGlobals.Vector(BarnGlobals.TargetPomidorkaPos).Value = targetPos;
            if (!bullet.IsAlive()) return;
            bulletInstance = Instantiate(bullet!, Muzzle, bullet!.Transform.Rotation);
            bulletInstance.SetActive(true);
        }
    }
}
