// The dress-up game's smaller actions: an item's category from its name, the character's slot for the item in hand,
// wardrobe rows moved onto a character, heights by category, a walk down child indices, a box collider's centre,
// a height limit, the end of a scroll, a planar distance, and the touch checks (no finger, a second finger).
// Categories: hats "SHLYAPI", eyebrows "BROVI", glasses "OCHKI", moustaches "USI" and shoes "OBUV".
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.DressUp
{
    /// <summary>Writes the category of an item: the first of the fragments "SHL", "BRO", "OCH", "USI" its name holds, a shoe
    /// when none.</summary>
    public sealed class QF_CRE_getTrueChildPos : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmString trueParent = new();

        private static readonly (string fragment, string category)[] table =
        {
            ("SHL", "SHLYAPI"), ("BRO", "BROVI"), ("OCH", "OCHKI"), ("USI", "USI"),
        };

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            trueParent = new FsmString();
        }

        public static string Category(string name)
        {
            foreach (var (fragment, category) in table)
                if (name.Contains(fragment, StringComparison.Ordinal)) return category;
            return "OBUV";
        }

        public override void OnEnter()
        {
            var go = GetOwnerDefaultTarget(ownerObject);
            if (go.IsAlive()) trueParent.Value = Category(go!.Name);
            Finish();
        }
    }

    /// <summary>Finds the character's slot for the item in hand: the slot whose first three letters the item's name holds,
    /// the last slot for a boot. Finishes only when it finds one; an empty hand sends noChild.</summary>
    public sealed class QF_CRE_getDresControl : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmSceneObject dressParent = new();
        public FsmSceneObject underFG = new();
        public FsmEvent? noChild;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            dressParent = new FsmSceneObject();
            underFG = new FsmSceneObject();
            noChild = null;
        }

        public override void OnEnter()
        {
            var character = GetOwnerDefaultTarget(owner);
            var hand = underFG.Value;
            if (!character.IsAlive() || character!.Transform.ChildCount == 0 || !hand.IsAlive()) return;
            var body = character.Transform.GetChild(0);
            if (body.ChildCount == 0) return;
            var slots = body.GetChild(body.ChildCount - 1);
            bool found = false;
            for (int i = 0; i < slots.ChildCount; i++)
            {
                var c = slots.GetChild(i);
                string p = c.SceneObject.Name.Length > 3 ? c.SceneObject.Name[..3] : c.SceneObject.Name;
                var held = hand!.Transform;
                if (held.ChildCount == 0 || held.GetChild(0).ChildCount == 0)
                {
                    SendEvent(noChild);
                    return;
                }
                string n = held.GetChild(0).GetChild(0).SceneObject.Name;
                // The walk goes on after a match: the last match is the one kept.
                if (n.Contains("boot", StringComparison.Ordinal))
                {
                    dressParent.Value = slots.GetChild(slots.ChildCount - 1).SceneObject;
                    found = true;
                }
                else if (n.Contains(p, StringComparison.Ordinal))
                {
                    dressParent.Value = c.SceneObject;
                    found = true;
                }
            }
            if (found) Finish();
        }
    }

    /// <summary>Moves the items of the wardrobe rows from startIndex to endIndex under dresParent, keeping their scene
    /// placement; from the shoe row "OBUV" the boots of its first child are moved.</summary>
    public sealed class QF_CRE_dressChooser : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmSceneObject dresParent = new();
        public FsmInt startIndex = new();
        public FsmInt endIndex = new();
        public FsmArray listTrans = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            dresParent = new FsmSceneObject();
            startIndex = new FsmInt();
            endIndex = new FsmInt();
            listTrans = new FsmArray();
        }

        public override void OnEnter()
        {
            var wardrobe = GetOwnerDefaultTarget(owner);
            var target = dresParent.Value.IsAlive() ? dresParent.Value!.Transform : null;
            if (wardrobe.IsAlive()) Dress(wardrobe!.Transform, target);
            Finish();
        }

        private void Dress(Transform wardrobe, Transform? target)
        {
            for (int i = startIndex.Value; i <= endIndex.Value && i < wardrobe.ChildCount; i++)
            {
                if (i < 0) continue;
                var row = wardrobe.GetChild(i);
                while (row.ChildCount > 0)
                {
                    if (row.SceneObject.Name == "OBUV")
                    {
                        var pairs = row.GetChild(0);
                        // The shoe row ends the work once its first child is empty; later rows stay.
                        if (pairs.ChildCount == 0) return;
                        pairs.GetChild(0).SetParent(target, true);
                    }
                    else row.GetChild(0).SetParent(target, true);
                }
            }
        }
    }

    /// <summary>The height and depth for an object's first child by its category: boots and hats get their own lift.</summary>
    public sealed class QF_CRE_setCustomYPos : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat Y = new();
        public FsmInt NormalAdd = new();
        public FsmInt SHLAdd = new();
        public FsmInt BOOTSAdd = new();
        public FsmFloat DistanceBetweenDressAndPar = new();
        public FsmSceneObject parent = new();
        public FsmFloat storeResultY = new();
        public FsmFloat storeResultZ = new();
        public FsmBool EveryFrame = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            Y = new FsmFloat();
            NormalAdd = new FsmInt();
            SHLAdd = new FsmInt();
            BOOTSAdd = new FsmInt();
            DistanceBetweenDressAndPar = new FsmFloat();
            parent = new FsmSceneObject();
            storeResultY = new FsmFloat();
            storeResultZ = new FsmFloat();
            EveryFrame = new FsmBool();
        }

        public override void OnEnter()
        {
            if (!Compute() || !EveryFrame.Value) Finish();
        }

        public override void OnUpdate()
        {
            if (!Compute()) Finish();
        }

        /// <summary>One computation; false when the object has no children.</summary>
        private bool Compute()
        {
            var go = GetOwnerDefaultTarget(owner);
            if (!go.IsAlive() || go!.Transform.ChildCount == 0) return false;
            string n = go.Transform.GetChild(0).SceneObject.Name;
            float parentZ = parent.Value.IsAlive() ? parent.Value!.Transform.Position.Z : 0f;
            storeResultZ.Value = 20f - parentZ * DistanceBetweenDressAndPar.Value;
            int add = n.Contains("boots", StringComparison.Ordinal) ? BOOTSAdd.Value
                : n.Contains("SHL", StringComparison.Ordinal) ? SHLAdd.Value
                : NormalAdd.Value;
            storeResultY.Value = Y.Value + add;
            return true;
        }
    }

    /// <summary>Walks from the start object down a path of child indices (each taken modulo the child count) and stores
    /// where it ends; a missing level sends NoChild and stores none.</summary>
    public sealed class QF_CRE_CHILDNUMNUM : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmInt[] childIndexes = Array.Empty<FsmInt>();
        public FsmSceneObject store = new();
        public FsmEvent? NoChild;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            childIndexes = Array.Empty<FsmInt>();
            store = new FsmSceneObject();
            NoChild = null;
        }

        public override void OnEnter()
        {
            var current = GetOwnerDefaultTarget(ownerObject);
            foreach (var k in childIndexes)
            {
                if (!current.IsAlive() || current!.Transform.ChildCount == 0)
                {
                    SendEvent(NoChild);
                    store.Value = null;
                    Finish();
                    return;
                }
                int count = current.Transform.ChildCount;
                // A negative index counts from the end rather than failing.
                int index = ((k.Value % count) + count) % count;
                current = current.Transform.GetChild(index).SceneObject;
            }
            store.Value = current;
            Finish();
        }
    }

    /// <summary>Sets the centre of the object's 3D box collider; an unset coordinate counts as 0.</summary>
    public sealed class QF_CRE_setBoxCollider : FsmStateAction
    {
        public FsmOwnerDefault obj = new();
        public FsmFloat setXPos = new() { IsNone = true };
        public FsmFloat setYPos = new() { IsNone = true };
        public FsmFloat setZPos = new() { IsNone = true };

        public override void Reset()
        {
            obj = new FsmOwnerDefault();
            setXPos = new FsmFloat { IsNone = true };
            setYPos = new FsmFloat { IsNone = true };
            setZPos = new FsmFloat { IsNone = true };
        }

        private static float Of(FsmFloat f) => f.IsNone ? 0f : f.Value;

        public override void OnEnter()
        {
            var go = GetOwnerDefaultTarget(obj);
            if (go.IsAlive() && go!.GetComponent<BoxCollider>() is { } box && box.IsAlive())
                box.Center = new Vector3(Of(setXPos), Of(setYPos), Of(setZPos));
            Finish();
        }
    }

    /// <summary>Below minY the object either finishes the state (anotherPointIs) or sends anotherPoint; once on entry, or
    /// every frame.</summary>
    public sealed class QF_CRE_comapreBackDirection : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat minY = new();
        public FsmBool anotherPointIs = new();
        public FsmEvent? anotherPoint;
        public FsmBool everyFrame = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            minY = new FsmFloat();
            anotherPointIs = new FsmBool();
            anotherPoint = null;
            everyFrame = new FsmBool();
        }

        public override void OnEnter()
        {
            Check();
            if (!everyFrame.Value) Finish();
        }

        public override void OnUpdate() => Check();

        private void Check()
        {
            var go = GetOwnerDefaultTarget(owner);
            if (!go.IsAlive() || go!.Transform.Position.Y >= minY.Value) return;
            if (anotherPointIs.Value) Finish();
            else SendEvent(anotherPoint);
        }
    }

    /// <summary>Tells when a scroll has come to rest: on the first frame after entry, an object still at the height it had
    /// when the state was entered sends scrollComplete.</summary>
    public sealed class QF_CRE_checkScroll : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmEvent? scrollComplete;

        public Vector3 prevPos;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            scrollComplete = null;
        }

        public override void OnEnter()
        {
            // The reference is the object's own height at entry, so a column at rest anywhere counts as stopped.
            var go = GetOwnerDefaultTarget(owner);
            prevPos = go.IsAlive() ? go!.Transform.Position : Vector3.Zero;
        }

        public override void OnUpdate()
        {
            var go = GetOwnerDefaultTarget(owner);
            if (go.IsAlive())
            {
                var now = go!.Transform.Position;
                if (now.Y == prevPos.Y) SendEvent(scrollComplete);
                else prevPos = now;
            }
            Finish();
        }
    }

    /// <summary>The distance between two points in the x-y plane.</summary>
    public sealed class QF_CRE_2dDistance : FsmStateAction
    {
        public FsmVector3 vec1 = new();
        public FsmVector3 vec2 = new();
        public FsmFloat result = new();

        public override void Reset()
        {
            vec1 = new FsmVector3();
            vec2 = new FsmVector3();
            result = new FsmFloat();
        }

        public override void OnUpdate()
        {
            float dx = vec1.Value.X - vec2.Value.X, dy = vec1.Value.Y - vec2.Value.Y;
            result.Value = MathF.Sqrt(dx * dx + dy * dy);
            Finish();
        }
    }

    /// <summary>Sends nullTouch every frame in which no finger is down; never finishes.</summary>
    public sealed class QF_CRE_touchController : FsmStateAction
    {
        public FsmEvent? nullTouch;

        public override void Reset() => nullTouch = null;

        public override void OnUpdate()
        {
            if (Input.TouchCount == 0) SendEvent(nullTouch);
        }
    }

    /// <summary>With two or more fingers down, a last finger beyond YMax screen pixels sends replay and finishes.</summary>
    public sealed class QF_CRE_touchCounter : FsmStateAction
    {
        public FsmFloat YMax = new();
        public FsmEvent? replay;

        public override void Reset()
        {
            YMax = new FsmFloat();
            replay = null;
        }

        public override void OnUpdate()
        {
            int n = Input.TouchCount;
            if (n < 2) return;
            if (MathF.Abs(Input.GetTouch(n - 1).Position.Y) <= YMax.Value) return;
            SendEvent(replay);
            Finish();
        }
    }

    /// <summary>Kept for the scenes that carry it: it does nothing and never finishes its state.</summary>
    public sealed class QF_CRE_chooseHistory : FsmStateAction
    {
        public FsmSceneObject go = new();
        public FsmArray chooseList = new();

        public override void Reset()
        {
            go = new FsmSceneObject();
            chooseList = new FsmArray();
        }
    }
}
