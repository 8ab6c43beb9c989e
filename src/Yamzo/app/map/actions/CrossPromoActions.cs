// The map machines' hold on the promotion icons: set the places and queue the current
// language's promotions (optionally waiting for the first icon), count the icons, put one
// icon copy on a place, play an icon's background clip and wait for icon animations.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.CrossPromotion;

namespace Zoriri.Map.Actions
{
    /// <summary>
    /// Without a crossLoaded event the action finishes as soon as the promotions are queued. With
    /// one it stays active, and WaitForIcons ends the wait by sending that event. When there is no
    /// CrossManager it finishes without sending crossLoaded.
    /// </summary>
    public sealed class Total_CrossLoader : FsmStateAction
    {
        public FsmInt crossCount = new();
        public FsmEvent? crossLoaded;

        public override void OnEnter()
        {
            if (CrossManager.Instance is not { } manager)
            {
                Finish();
                return;
            }
            manager.SetNumberOfPromosForLanguage(CrossEnvironment.Current.CurrentLanguage, crossCount.Value);
            manager.LoadPromoForCurrentLanguage();
            if (crossLoaded is null)
            {
                Finish();
                return;
            }
            StartRoutine(WaitForIcons(manager));
        }

        /// <summary>
        /// Polls once a frame and has no time limit. The loop also ends when the manager is
        /// destroyed, so crossLoaded does not prove that an icon is there.
        /// </summary>
        private IEnumerator WaitForIcons(CrossManager manager)
        {
            while (manager.IsAlive() && manager.CountIconsForCurrentLanguage() < 1) yield return null;
            SendEvent(crossLoaded);
        }
    }

    /// <summary>
    /// With evriFrame false the count is taken once on entry and the action finishes; with it true
    /// the action stays active and OnUpdate refreshes the count.
    /// </summary>
    public sealed class Total_CrossGetIcoCount : FsmStateAction
    {
        public FsmInt icoCount = new();
        public FsmBool evriFrame = new();

        public override void OnEnter()
        {
            Count();
            if (!evriFrame.Value) Finish();
        }

        public override void OnUpdate() => Count();

        /// <summary>
        /// A missing manager gives 0, the same as a manager without icons.
        /// </summary>
        private void Count() => icoCount.Value = CrossManager.Instance?.CountIconsForCurrentLanguage() ?? 0;
    }

    /// <summary>
    /// Finishes on entry whatever happens: a missing manager, a dead place, an index past the last
    /// icon or a null copy leaves the place as it was, and no event tells of it. The index counts
    /// from 0, so three icons allow 0 to 2.
    /// </summary>
    public sealed class Total_CrossIcoLoader : FsmStateAction
    {
        public const float IconZ = -25f;

        public FsmOwnerDefault icoContainer = FsmOwnerDefault.Owner();
        public FsmInt icoIndex = new();
        /// <summary>
        /// IsNone means "not given": the position then falls back to (0, 0, IconZ), while rotation
        /// and scale are left untouched.
        /// </summary>
        public FsmVector3 icoLocalPosition = new() { IsNone = true };
        public FsmVector3 icoLocalRotation = new() { IsNone = true };
        public FsmVector3 icoLocalScale = new() { IsNone = true };

        public override void Reset()
        {
            icoContainer = FsmOwnerDefault.Owner();
            icoIndex = new FsmInt();
            icoLocalPosition = new FsmVector3 { IsNone = true };
            icoLocalRotation = new FsmVector3 { IsNone = true };
            icoLocalScale = new FsmVector3 { IsNone = true };
        }

        public override void OnEnter()
        {
            var place = GetOwnerDefaultTarget(icoContainer);
            if (CrossManager.Instance is { } manager && place.IsAlive() && icoIndex.Value < manager.CountIconsForCurrentLanguage()
                && manager.GetIconCopyByIndex(icoIndex.Value) is { } copy)
            {
                // The copy reports taps and sightings with the place's number, counted from 1.
                copy.PositionForAnalytics = icoIndex.Value + 1;
                var t = copy.Transform;
                t.SetParent(place!.Transform, true);
                t.LocalPosition = new Vector3(0f, 0f, IconZ);
                // A given position replaces the default whole, depth included: (10, 5, 0) puts the
                // copy at Z 0, not at -25.
                if (!icoLocalPosition.IsNone) t.LocalPosition = icoLocalPosition.Value;
                if (!icoLocalRotation.IsNone)
                {
                    // The angles come in degrees and the quaternion needs radians, in the order
                    // yaw (Y), pitch (X), roll (Z): (0, 90, 0) becomes a yaw of about 1.571.
                    var e = icoLocalRotation.Value * (System.MathF.PI / 180f);
                    t.LocalRotation = Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
                }
                if (!icoLocalScale.IsNone) t.LocalScale = icoLocalScale.Value;
            }
            Finish();
        }
    }

    public sealed class Total_CrossPlayAnimation : FsmStateAction
    {
        public FsmOwnerDefault targetObject = FsmOwnerDefault.Owner();
        public FsmEvent? finishEvent;

        public override void OnEnter()
        {
            var target = GetOwnerDefaultTarget(targetObject);
            bool started = false;
            // Only an idle animation is started; one already playing is left to run, and
            // finishEvent is not sent for it.
            if (target.IsAlive() && target!.GetComponent<PromoAnimationBehaviour>() is { IsPlaying: false } anim)
            {
                anim.PlayBackgroundClipAsync(() => SendEvent(finishEvent));
                started = true;
            }
            // The action stays active only when a clip was started and there is an event for its
            // callback to send.
            if (!started || finishEvent is null) Finish();
        }
    }

    public sealed class Total_CrossIsPlayingAnimation : FsmStateAction
    {
        public FsmEvent? isPlaying;
        public FsmEvent? isNotPlaying;
        public bool vaitForEnd;

        public override void OnEnter()
        {
            if (isPlaying is null && isNotPlaying is null)
            {
                Finish();
                return;
            }
            if (Check()) return;
            // Without vaitForEnd the check is made once. With it, OnUpdate repeats the check: if
            // only isNotPlaying is set, the action waits while any icon animates and sends the
            // event on the first update when none does.
            if (!vaitForEnd) Finish();
        }

        public override void OnUpdate() => Check();

        private bool Check()
        {
            // The flag is static and covers all icons, not one target. A null event for the
            // present state counts as no answer, so Check returns false.
            var chosen = PromoAnimationBehaviour.IsAnyIconAnimationPlaying ? isPlaying : isNotPlaying;
            if (chosen is null) return false;
            SendEvent(chosen);
            return true;
        }
    }
}
