// The plate game's actions: foods spread over a plate, state machines given to objects from templates,
// a row's box collider sized to its foods, a polygon collider scaled, a scale held until it has grown to a
// size, a number drawn from an array and marked as used, the spoken numbers stopped, a frame wait, and
// one action that does nothing. All but the scale hold and the frame wait act once on entry and finish.
// Positions are scene pixels, as the game's scene is laid out.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Plates
{
    /// <summary>Spreads the foods of a holder over the plate beside it: up to three side by side around the middle,
    /// four or more in two rows around it, the back one raised.</summary>
    public sealed class QF_HOL_OnTarelka : FsmStateAction
    {
        public FsmOwnerDefault owner = new();

        public SceneObject? _tarelka;
        public Transform? _parent;
        public MeshFilter? _mf;
        public Vector3 position;
        public float _size, _leftPoint, _delta;
        public int _countOfChild;

        /// <summary>How far right of the plate's left edge the first food stands.</summary>
        public int tilt = 92;

        public override void Reset() => owner = new FsmOwnerDefault();

        public override void OnEnter()
        {
            var holderParent = GetOwnerDefaultTarget(owner)!.Transform.Parent!;
            _tarelka = holderParent.GetChild(0).SceneObject;
            _parent = holderParent.GetChild(1);
            _mf = _tarelka.GetComponent<MeshFilter>()!;
            position = _tarelka.Transform.Position;
            _size = 2f * _mf.SharedMesh!.Bounds.Extents.X;
            _leftPoint = position.X - 0.5f * _size;
            _countOfChild = _parent.ChildCount;
            if (_countOfChild > 0) Spread();
            Finish();
        }

        private void Spread()
        {
            _delta = _size / _countOfChild;
            var first = _parent!.GetChild(0);
            float w = first.SceneObject.GetComponent<BoxCollider>() is { } box ? box.Size.X * first.LocalScale.X : 0f;
            switch (_countOfChild)
            {
                case 1:
                    first.LocalPosition = new Vector3(0f, 50f, -500f);
                    return;
                case 2:
                    first.LocalPosition = new Vector3(-0.5f * w, 50f, -500f);
                    _parent.GetChild(1).LocalPosition = new Vector3(0.5f * w, 50f, -500f);
                    return;
                case 3:
                    first.LocalPosition = new Vector3(-w, 50f, -500f);
                    _parent.GetChild(1).LocalPosition = new Vector3(0f, 50f, -500f);
                    _parent.GetChild(2).LocalPosition = new Vector3(w, 50f, -500f);
                    return;
            }
            // Four or five foods strung along the plate a fifth of its width apart cover each other and cannot be
            // counted: they stand in two rows instead, each row as the three-food row stands (a food's width apart),
            // the back row raised so that every food shows its face over those in front of it.
            float h = first.SceneObject.GetComponent<BoxCollider>() is { } b ? b.Size.Y * first.LocalScale.Y : w;
            int back = (_countOfChild + 1) / 2;
            for (int k = 0; k < _countOfChild; k++)
            {
                bool inBack = k < back;
                int inRow = inBack ? back : _countOfChild - back;
                int place = inBack ? k : k - back;
                float x = (place - 0.5f * (inRow - 1)) * w;
                _parent.GetChild(k).LocalPosition = inBack
                    ? new Vector3(x, 50f + BackRowRise * h, -490f)
                    : new Vector3(x, 50f - FrontRowDrop * h, -510f);
            }
        }

        /// <summary>How far the back row stands above the one-row place, and the front row below it, in food heights.</summary>
        public const float BackRowRise = 0.55f, FrontRowDrop = 0.25f;
    }

    /// <summary>Gives the object (or each of its direct children) new state machines from up to five templates, one per
    /// level of its first-child chain, once: a set flag adds nothing more.</summary>
    public sealed class QF_HOL_SetTemplate : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmTemplate? template1, template2, template3, template4, template5;
        public FsmBool recourciveChild = new();
        public FsmBool inactiveChild = new();
        public FsmBool addedOnce = new();

        public SceneObject? _go;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            template1 = template2 = template3 = template4 = template5 = null;
            recourciveChild = new FsmBool();
            inactiveChild = new FsmBool();
            addedOnce = new FsmBool();
        }

        public override void OnEnter()
        {
            if (addedOnce.Value)
            {
                Finish();
                return;
            }
            _go = GetOwnerDefaultTarget(owner);
            if (recourciveChild.Value)
            {
                // An error here (a missing level) ends the work of this entry without setting the flag.
                try
                {
                    var t = _go!.Transform;
                    for (int i = 0; i < t.ChildCount; i++) AddChain(t.GetChild(i).SceneObject);
                }
                catch (Exception)
                {
                    Finish();
                    return;
                }
            }
            else
            {
                try { AddChain(_go!); }
                catch (Exception) { /* the flag is set all the same */ }
            }
            addedOnce.Value = true;
            Finish();
        }

        private void AddChain(SceneObject o)
        {
            if (inactiveChild.Value) o.SetActive(true);
            var templates = new[] { template1, template2, template3, template4, template5 };
            var level = o;
            for (int i = 0; i < templates.Length; i++)
            {
                if (templates[i] is { } template) level.AddComponent<FsmComponent>().SetTemplate(template);
                // The next level is needed only when a later template is set; a missing one is an error.
                if (Array.FindIndex(templates, i + 1, t => t is not null) < 0) break;
                level = level.Transform.GetChild(0).SceneObject;
            }
            if (inactiveChild.Value) o.SetActive(false);
        }
    }

    /// <summary>Gives the object one new state machine made from the template.</summary>
    public sealed class QF_HOL_AddMachineSetTemplate : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmTemplate? template;
        public FsmString machineName = new();

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            template = null;
            machineName = new FsmString();
        }

        public override void OnEnter()
        {
            GetOwnerDefaultTarget(ownerObject)!.AddComponent<FsmComponent>().SetTemplate(template);
            Finish();
        }
    }

    /// <summary>Sizes the row's 3D box collider to span its foods, from the first food's left edge to the last one's
    /// right edge, half as wide again, and one and a half foods high.</summary>
    public sealed class QF_HOL_AddCollider : FsmStateAction
    {
        public FsmOwnerDefault owner = new();

        public float _firstChildColPos, _lastChildColPos, _distance, _height;

        public override void Reset() => owner = new FsmOwnerDefault();

        private static Bounds Picture(Transform food) => food.GetChild(0).GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Bounds;

        public override void OnEnter()
        {
            var row = GetOwnerDefaultTarget(owner)!;
            var t = row.Transform;
            var first = t.GetChild(0);
            var last = t.GetChild(t.ChildCount - 1);
            _firstChildColPos = first.Position.X - Picture(first).Extents.X;
            _lastChildColPos = last.Position.X + Picture(last).Extents.X;
            _distance = _lastChildColPos - _firstChildColPos;
            _height = 2f * Picture(first).Extents.Y * 1.5f;
            var box = row.GetComponent<BoxCollider>()!;
            box.Size = new Vector3(_distance * 1.5f, _height, 1f);
            box.Center = new Vector3(0f, 60f, 0f);
            Finish();
        }
    }

    /// <summary>Scales the points of a 2D polygon collider's first path; an object drawn wider than 100 also has its
    /// parent shrunk to nine tenths.</summary>
    public sealed class QF_HOL_BiggerPolyCol : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat sizeMult = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            sizeMult = new FsmFloat();
        }

        public override void OnEnter()
        {
            var go = GetOwnerDefaultTarget(owner)!;
            var col = go.GetComponent<PolygonCollider2D>()!;
            var path = col.GetPath(0);
            for (int i = 0; i < path.Length; i++) path[i] *= sizeMult.Value;
            col.SetPath(0, path);
            var renderer = go.GetComponent<MeshRenderer>();
            if (renderer.IsAlive() && 2f * renderer!.Bounds.Extents.X > 100f && go.Transform.Parent is { } parent)
                parent.LocalScale *= 0.9f;
            Finish();
        }
    }

    /// <summary>Holds the object at least at the scale it had on entry while something else grows it, and finishes the
    /// state once its x scale has reached the size.</summary>
    public sealed class QF_HOL_BIGGER : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat size = new();

        public Vector3 _scale;
        public SceneObject? go;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            size = new FsmFloat();
        }

        public override void OnEnter()
        {
            go = GetOwnerDefaultTarget(owner);
            _scale = go.IsAlive() ? go!.Transform.LocalScale : Vector3.One;
        }

        public override void OnUpdate()
        {
            if (!go.IsAlive())
            {
                Finish();
                return;
            }
            // The live scale is weighed, not the one taken on entry: an object that has grown to the size ends the wait
            // (weighing the entry copy would wait for ever).
            var now = go!.Transform.LocalScale;
            if (now.X >= size.Value)
            {
                Finish();
                return;
            }
            if (now.X < _scale.X) go.Transform.LocalScale = _scale;
        }
    }

    /// <summary>Draws a number at a random place of the array, stores it, and writes the array with that place marked −1
    /// into the store array.</summary>
    public sealed class QF_HOL_randomINdex : FsmStateAction
    {
        public const int Used = -1;

        public FsmOwnerDefault owner = new();
        public FsmArray arr = new() { ElementKind = VariableKind.Int };
        public FsmArray storeArr = new() { ElementKind = VariableKind.Int };
        public FsmInt storeIndex = new();

        public int arrIndex;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            arr = new FsmArray { ElementKind = VariableKind.Int };
            storeArr = new FsmArray { ElementKind = VariableKind.Int };
            storeIndex = new FsmInt();
        }

        public override void OnEnter()
        {
            int n = arr.Length;
            if (n > 0)
            {
                var copy = new int[n];
                for (int i = 0; i < n; i++) copy[i] = Convert.ToInt32(arr.Get(i), System.Globalization.CultureInfo.InvariantCulture);
                arrIndex = Engine.Random.Range(0, n);
                storeIndex.Value = copy[arrIndex];
                copy[arrIndex] = Used;
                // A store array shorter than the numbers grows to hold them all (writing past its end would fail).
                if (storeArr.Length < n) storeArr.Resize(n);
                for (int i = 0; i < n; i++) storeArr.Set(i, copy[i]);
            }
            Finish();
        }
    }

    /// <summary>Stops the spoken numbers "1" to "5" that play under the main camera.</summary>
    public sealed class QF_HOL_checkSound : FsmStateAction
    {
        public FsmOwnerDefault owner = new();

        public override void Reset() => owner = new FsmOwnerDefault();

        public override void OnEnter()
        {
            Zoriri.GameActions.Scales.QF_VES_mute.StopNumbers(null);
            Finish();
        }
    }

    /// <summary>Waits a number of frames (none at all for zero or fewer), then sends the event and finishes.</summary>
    public sealed class QF_HOL_waitFramesDebug : FsmStateAction
    {
        public FsmInt frames = 1;
        public FsmEvent? finishEvent;

        public int counter;

        public override void Reset()
        {
            frames = 1;
            finishEvent = null;
        }

        public override void OnEnter()
        {
            counter = 1;
            if (frames.Value > 0) return;
            SendEvent(finishEvent);
            Finish();
        }

        public override void OnUpdate()
        {
            counter++;
            if (counter <= frames.Value) return;
            Finish();
            SendEvent(finishEvent);
        }
    }

    /// <summary>Does nothing and never finishes its state.</summary>
    public sealed class QF_HOL_checkEqualGO : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmArray curr = new();
        public FsmArray glob = new();
        public FsmEvent? hasEqual, notEqual;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            curr = new FsmArray();
            glob = new FsmArray();
            hasEqual = notEqual = null;
        }
    }
}
