// The car wash's small actions: the water drops' colour shift put back to none, the mud faded away, and the
// washing progress read from the water lines laid over the mud.
// A fade of no time, or of no objects, ends at once with the objects at the target alpha: a clock divided by a
// zero time would never move them. A line set that has no length yet reads 0 % rather than dividing by it.
using System;
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.GameActions.CarWash
{
    /// <summary>Sets the hue, saturation and value shifts of the three water materials back to 0.</summary>
    public sealed class QC_WASH_PaintWaterDrops : FsmStateAction
    {
        public FsmMaterial material = new();
        public FsmMaterial PartitionMaterial = new();
        public FsmMaterial PartitionMaterial2 = new();

        public override void Reset()
        {
            material = new FsmMaterial();
            PartitionMaterial = new FsmMaterial();
            PartitionMaterial2 = new FsmMaterial();
        }

        public override void OnEnter()
        {
            foreach (var m in new[] { material, PartitionMaterial, PartitionMaterial2 })
                if (m.Value is Material mat && mat.IsAlive())
                {
                    mat.SetFloat("_H", 0f);
                    mat.SetFloat("_V", 0f);
                    mat.SetFloat("_S", 0f);
                }
            Finish();
        }
    }

    /// <summary>Fades the mud objects from one alpha to another over a time, then reports the end.</summary>
    public sealed class QC_WASH_DisappearMud : FsmStateAction
    {
        public FsmOwnerDefault[] fadedObjects = Array.Empty<FsmOwnerDefault>();
        public FsmFloat timeToFinish = new();
        public FsmBool recursive = new();
        public FsmEvent? finishEvent;
        public FsmFloat ToAlpha = new();
        public FsmFloat CurrentAlpha = new();

        /// <summary>The fade's clock, 0 to 1.</summary>
        public float t;

        private SceneObject?[] objects = Array.Empty<SceneObject?>();
        private float target;

        public override void Reset()
        {
            fadedObjects = Array.Empty<FsmOwnerDefault>();
            timeToFinish = new FsmFloat();
            recursive = new FsmBool();
            finishEvent = null;
            ToAlpha = new FsmFloat();
            CurrentAlpha = new FsmFloat();
        }

        public override void OnEnter()
        {
            target = ToAlpha.Value;
            objects = new SceneObject?[fadedObjects.Length];
            for (int i = 0; i < fadedObjects.Length; i++) objects[i] = Resolve(this, fadedObjects[i]);
            t = 0f;
            if (timeToFinish.Value <= 0f || objects.Length == 0) End();
        }

        public override void OnUpdate()
        {
            float step = Time.DeltaTime / (objects.Length * timeToFinish.Value);
            foreach (var obj in objects)
            {
                t += step;
                Apply(obj, CurrentAlpha.Value + (target - CurrentAlpha.Value) * Math.Clamp(t, 0f, 1f));
            }
            if (t >= 1f) End();
        }

        private void End()
        {
            foreach (var obj in objects) Apply(obj, target);
            SendEvent(finishEvent);
            Finish();
        }

        private void Apply(SceneObject? obj, float alpha)
        {
            if (recursive.Value) QBExtensions.RecursiveSetAlpha(obj, alpha);
            else QBExtensions.SetAlpha(obj, alpha);
        }
    }

    /// <summary>The washing progress in percent: how far the water has come along the lines under an object, out of
    /// their lengths; at 100 % the end event goes to its target.</summary>
    public sealed class QC_WASH_GetProgress : FsmStateAction
    {
        public FsmSceneObject pipesObject = new();
        public FsmFloat TotalLenght = new();
        public FsmEventTarget EndTube = new();
        public FsmEvent? FinishEvent;

        private float length;

        public override void Reset()
        {
            pipesObject = new FsmSceneObject();
            TotalLenght = new FsmFloat();
            EndTube = new FsmEventTarget();
            FinishEvent = null;
        }

        public override void OnEnter()
        {
            length = SumOverLines(progress: false);
            TotalLenght.Value = length;
        }

        public override void OnUpdate()
        {
            float progress = SumOverLines(progress: true);
            // The foam at the lines' very end is done: compared as lengths, since the percentage of a full line
            // (length × 100 ÷ length) can round to just under 100 and leave a washed splat on the vehicle for good.
            bool done = length > 0f && progress >= length;
            TotalLenght.Value = done ? 100f : length > 0f ? MathF.Min(progress * 100f / length, 100f) : 0f;
            if (!done) return;
            SendEvent(EndTube, FinishEvent);
            Finish();
        }

        /// <summary>The progress, or the full lengths, of the lines of the direct children, in child order; a child
        /// without one counts nothing. A plain loop: it runs every frame, and an iterator would be an object a call.</summary>
        private float SumOverLines(bool progress)
        {
            var holder = pipesObject.Value;
            if (!holder.IsAlive()) return 0f;
            var t = holder!.Transform;
            float sum = 0f;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var line = t.GetChild(i).SceneObject.GetComponent<YZ4_PipeSystem>();
                if (line.IsAlive()) sum += progress ? line!.PipeProgress : line!.TotalLength + line.InflationLength;
            }
            return sum;
        }
    }
}
