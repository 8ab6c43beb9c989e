// Small actions of the jelly rope game: a food's letter against a shown text (letter case aside),
// an object kept in a variable, and the positions of several objects read at once.
using System;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Rope
{
    /// <summary>Sends the equal or the not-equal event as the food's letter matches the text, case aside.</summary>
    public sealed class QE_ROPE_CompareFoodText : FsmStateAction
    {
        public FsmOwnerDefault food = new();
        public FsmSceneObject textObject = new();
        public FsmEvent? equalEvent;
        public FsmEvent? notEqualEvent;

        public override void Reset()
        {
            food = new FsmOwnerDefault();
            textObject = new FsmSceneObject();
            equalEvent = null;
            notEqualEvent = null;
        }

        public override void OnEnter()
        {
            var f = GetOwnerDefaultTarget(food);
            string letter = f.IsAlive() ? f!.GetComponent<FoodLangManager>()?.OriginalLetter ?? "" : "";
            string text = textObject.Value.IsAlive() ? textObject.Value!.GetComponent<TextMesh>()?.Text ?? "" : "";
            SendEvent(string.Equals(letter, text, StringComparison.OrdinalIgnoreCase) ? equalEvent : notEqualEvent);
            Finish();
        }
    }

    /// <summary>Stores the object in a variable, once or every frame.</summary>
    public sealed class QE_ROPESetObject : FsmStateAction
    {
        public FsmSceneObject variable = new();
        public FsmOwnerDefault ownerObject = new();
        public bool everyFrame;

        public override void Reset()
        {
            variable = new FsmSceneObject();
            ownerObject = new FsmOwnerDefault();
            everyFrame = false;
        }

        public override void OnEnter()
        {
            Store();
            if (!everyFrame) Finish();
        }

        public override void OnUpdate() => Store();

        private void Store() => variable.Value = GetOwnerDefaultTarget(ownerObject);
    }

    /// <summary>Each object's local or scene position into the vector of the same index.</summary>
    public sealed class QE_ROPE_SetPosForAnimOrMove : FsmStateAction
    {
        public FsmSceneObject[] objects = Array.Empty<FsmSceneObject>();
        public FsmBool[] localPosition = Array.Empty<FsmBool>();
        public FsmVector3[] vectors = Array.Empty<FsmVector3>();

        public override void Reset()
        {
            objects = Array.Empty<FsmSceneObject>();
            localPosition = Array.Empty<FsmBool>();
            vectors = Array.Empty<FsmVector3>();
        }

        public override void OnEnter()
        {
            for (int i = 0; i < objects.Length && i < vectors.Length; i++)
            {
                var o = objects[i].Value;
                if (!o.IsAlive()) continue;
                bool local = i < localPosition.Length && localPosition[i].Value;
                vectors[i].Value = local ? o!.Transform.LocalPosition : o!.Transform.Position;
            }
            Finish();
        }
    }
}
