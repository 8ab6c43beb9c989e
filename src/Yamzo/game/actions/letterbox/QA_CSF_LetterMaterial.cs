// Fades the colour of a letter's meshes (the object's and its active children's mesh renderers, each
// its own material) to a target colour over a time, in whole 8-bit steps; optionally gives every
// material a main texture first. The state finishes at once, or, when asked to wait, when the fade ends.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.LetterBox
{
    public sealed class QA_CSF_LetterMaterial : CsfCheckedAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmColor color = new();
        public Texture? texture;
        public FsmFloat timeToChangeColor = new();
        public FsmBool waitEndChangeColor = new();
        public bool debug;

        private SceneObject? worked;
        private float timeSpend;
        private float changeTime;
        private Color startColor;
        private readonly List<Material> materials = new();
        private bool flag;
        private Routine? change;

        /// <summary>Progress of the fade, 0 to 1.</summary>
        public float TimeSpend => timeSpend;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            color = new FsmColor();
            texture = null;
            timeToChangeColor = new FsmFloat();
            waitEndChangeColor = new FsmBool();
            debug = false;
        }

        protected override void Enter()
        {
            // A fade still running from the last visit would write over this one and end it early.
            StopRoutine(change);
            change = null;
            // The end of the last visit's fade may still be marked (its state was left before an update saw it):
            // this visit would otherwise end at its first frame.
            flag = false;
            worked = GetOwnerDefaultTarget(ownerObject);
            changeTime = timeToChangeColor.Value;
            if (!worked.IsAlive()) throw new InvalidOperationException("The object is not set");
            GetChildMaterial(worked!);
            ChangeMaterialParam();
            if (materials.Count == 0) throw new InvalidOperationException("The object has no Materials");
            startColor = materials[0].Color;
            change = StartRoutine(ChangeColor());
            if (!waitEndChangeColor.Value) Finish();
        }

        public override void OnUpdate()
        {
            if (!flag) return;
            flag = false;
            Finish();
        }

        private void GetChildMaterial(SceneObject o)
        {
            materials.Clear();
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
                materials.Add(r.Material);
        }

        private void ChangeMaterialParam()
        {
            if (texture is null) return;
            foreach (var m in materials) m.MainTexture = texture;
        }

        private IEnumerator ChangeColor()
        {
            timeSpend = 0f;
            if (changeTime > 0f)
            {
                do
                {
                    SetColor();
                    yield return null;
                    timeSpend += Time.DeltaTime / changeTime;
                }
                while (timeSpend <= 1f);
            }
            timeSpend = 1f;
            flag = true;
            SetColor();
            change = null;
            Finish();
        }

        private void SetColor()
        {
            float t = Math.Clamp(timeSpend, 0f, 1f);
            Color c = Color32.Lerp(startColor, color.Value, t);
            foreach (var m in materials) m.Color = c;
        }
    }
}
