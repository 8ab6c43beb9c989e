// The cooking game's small tools: how many slices a food is cut into and at which angles, watching the
// slicing, sharing a round's pieces between the two containers, a piece's move target, the glass filling
// up, masks and material copies, measures of objects, polygon collider paths copied, replaced and scaled,
// an object picked by tag, a text tested for fragments, and the food's or character's name spoken.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Cooking
{
    /// <summary>Draws a food's slice count from a pool, clearing the entry used; three foods have fixed counts.</summary>
    public sealed class QF_COO_randomValue : FsmStateAction
    {
        /// <summary>How many draws of 0 in a row before the pool counts as spent.</summary>
        public const int MaxDraws = 500;

        public FsmOwnerDefault owner = new();
        public FsmInt[] value = Array.Empty<FsmInt>();
        public FsmInt result = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            value = Array.Empty<FsmInt>();
            result = new FsmInt();
        }

        public override void OnEnter()
        {
            int i = 0, draws = 0;
            while (result.Value == 0)
            {
                i = Engine.Random.Range(0, value.Length);
                result.Value = value[i].Value;
                if (++draws > MaxDraws) result.Value = 4;
            }
            value[i].Value = 0;
            var name = GetOwnerDefaultTarget(owner)?.Name;
            if (name is "CABBAGE_PERS_CONTROL_FOOD" or "ORANGE_PERS_CONTROL_FOOD") result.Value = 6;
            else if (name == "ONION_PERS_CONTROL_FOOD") result.Value = 4;
            Finish();
        }
    }

    /// <summary>Sets the start angle and the step angle of the cuts from the slice count and the food.</summary>
    public sealed class QF_COO_AngleController : FsmStateAction
    {
        private static readonly (string food, float start)[] SixSlices =
            { ("WATERMELON", 70f), ("PUMPKIN", 60f), ("STRAWBERRY", 50f), ("ONION", 35f), ("PEPPER", 85f) };

        public FsmOwnerDefault owner = new();
        public FsmInt slicePieces = new();
        public FsmFloat startAngle = new();
        public FsmFloat fourPieces = new();
        public FsmFloat sixPieces = new();
        public FsmFloat nextAngle = new();

        public SceneObject? _go;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            slicePieces = new FsmInt();
            startAngle = new FsmFloat();
            fourPieces = new FsmFloat();
            sixPieces = new FsmFloat();
            nextAngle = new FsmFloat();
        }

        public override void OnEnter()
        {
            _go = GetOwnerDefaultTarget(owner);
            string name = _go?.Name ?? "";
            int n = slicePieces.Value;
            startAngle.Value = 60f;
            if (n == 4)
            {
                startAngle.Value = name.Contains("STRAWBERRY", StringComparison.Ordinal) ? -35f : -20f;
                nextAngle.Value = fourPieces.Value;
            }
            else if (n == 6)
            {
                startAngle.Value = 40f;
                foreach (var (food, start) in SixSlices)
                    if (name.Contains(food, StringComparison.Ordinal)) { startAngle.Value = start; break; }
                nextAngle.Value = sixPieces.Value;
            }
            else if (n <= 3)
            {
                startAngle.Value = 90f;
                nextAngle.Value = 0f;
            }
            Finish();
        }
    }

    /// <summary>Watches the sliced count: from a non-zero start it waits for the next even count; from 0 it ends
    /// the slicing at the target (6 for two pieces, 4 for three) and hides the whole food at the first even count.</summary>
    public sealed class QF_COO_checkSliced : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmEventTarget eventTarget = new();
        public FsmInt pieceCount = new();
        public FsmInt curSlicedCount = new();
        public FsmBool checkSlice = new();
        public FsmEvent? nextStep;

        public int startCount;
        public SceneObject? go;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            eventTarget = new FsmEventTarget();
            pieceCount = new FsmInt();
            curSlicedCount = new FsmInt();
            checkSlice = new FsmBool();
            nextStep = null;
        }

        public override void OnEnter()
        {
            go = GetOwnerDefaultTarget(owner);
            startCount = curSlicedCount.Value;
        }

        public override void OnUpdate()
        {
            int now = curSlicedCount.Value;
            if (startCount != 0)
            {
                if (now != startCount && now % 2 == 0) Finish();
                return;
            }
            if (!checkSlice.Value) return;
            int target = pieceCount.Value switch { 2 => 6, 3 => 4, _ => -1 };
            if (target < 0) return;
            if (now == target)
            {
                checkSlice.Value = false;
                Finish();
            }
            if (now != 0 && now % 2 == 0)
            {
                var r = go?.GetComponent<Renderer>();
                if (r.IsAlive()) r!.Enabled = false;
                checkSlice.Value = false;
                SendEvent(eventTarget, nextStep);
            }
        }
    }

    /// <summary>Clears the three masked colours of a food's material when it is cut into three slices or fewer.</summary>
    public sealed class QF_COO_SetChaderSDliceAlpha : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmInt sliceCount = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            sliceCount = new FsmInt();
        }

        public override void OnEnter()
        {
            if (sliceCount.Value <= 3)
            {
                var m = GetOwnerDefaultTarget(owner)!.GetComponent<Renderer>()!.Material;
                var clear = new Color(0f, 0f, 0f, 0f);
                m.SetColor("_MaskedColor", clear);
                m.SetColor("_MaskedColor2", clear);
                m.SetColor("_MaskedColor3", clear);
            }
            Finish();
        }
    }

    /// <summary>Shares a round's pieces between the two containers, leaning against the side that has had more so far.</summary>
    public sealed class QF_COO_PiecesManager : FsmStateAction
    {
        public FsmInt numberOfPieces = new();
        public FsmInt piecesInFirstCase = new();
        public FsmInt piecesInSecondCase = new();
        public FsmInt prevPiecesCountFirst = new();
        public FsmInt prevPiecesCountSecond = new();
        public FsmInt dispersionInRound = new();
        public FsmInt dispersionAll = new();

        public override void Reset()
        {
            numberOfPieces = new FsmInt();
            piecesInFirstCase = new FsmInt();
            piecesInSecondCase = new FsmInt();
            prevPiecesCountFirst = new FsmInt();
            prevPiecesCountSecond = new FsmInt();
            dispersionInRound = new FsmInt();
            dispersionAll = new FsmInt();
        }

        public override void OnEnter()
        {
            int spread = dispersionInRound.Value;
            int d = spread == 0 ? 0 : Engine.Random.Range(-spread, spread);
            var (first, second) = Share(numberOfPieces.Value, d, prevPiecesCountFirst.Value - prevPiecesCountSecond.Value, dispersionAll.Value);
            piecesInFirstCase.Value = first;
            piecesInSecondCase.Value = second;
            Finish();
        }

        /// <summary>The two shares of n pieces (two pieces make four) for a drawn lean d, given how far the first case is
        /// ahead so far and how far it may be.</summary>
        public static (int first, int second) Share(int n, int d, int imbalance, int allowed)
        {
            int total = n == 2 ? n + 2 : n;
            if (n == 3) return (total - 1, 1);
            if (imbalance > allowed) d = Math.Abs(d);
            else if (imbalance < -allowed) d = -Math.Abs(d);
            int first = total / 2 - d;
            return (first, total - first);
        }
    }

    /// <summary>The horizontal target of a piece's move: inwards by delta times k from its side of the row.</summary>
    public sealed class QF_COO_SetDirectionMoveTo : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat delta = new();
        public FsmFloat outDelta = new();
        public FsmFloat k = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            delta = new FsmFloat();
            outDelta = new FsmFloat();
            k = new FsmFloat();
        }

        public override void OnEnter()
        {
            var t = GetOwnerDefaultTarget(owner)!.Transform;
            if (t.ChildCount == 0) k.Value = 1f;
            var p = t.LocalPosition;
            outDelta.Value = p.Y > 0f ? p.X - delta.Value * k.Value : p.X + delta.Value * k.Value;
            Finish();
        }
    }

    /// <summary>Moves the glass's fill ("_OffsetY" of it and of its child 0) from where it is to a new value over time.</summary>
    public sealed class QF_COO_GlassControl : FsmStateAction
    {
        public const string FillProperty = "_OffsetY";

        public FsmOwnerDefault owner = new();
        public FsmFloat nextValue = new();
        public FsmFloat time = new();

        public float _time, _delta, _startValue;
        public Material? _mat, _mat2;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            nextValue = new FsmFloat();
            time = new FsmFloat();
        }

        public override void OnEnter()
        {
            _time = 0f;
            var glass = GetOwnerDefaultTarget(owner)!;
            _mat = glass.GetComponent<Renderer>()!.Material;
            _mat2 = glass.Transform.GetChild(0).SceneObject.GetComponent<Renderer>()!.Material;
            _startValue = _mat.GetFloat(FillProperty);
            // A fill of no duration is there at once, not a division by zero.
            if (Progress() >= 1f) Finish();
            Apply();
        }

        public override void OnUpdate()
        {
            _time += Time.DeltaTime;
            if (Progress() >= 1f) Finish();
            Apply();
        }

        private float Progress() => time.Value > 0f ? _time / time.Value : 1f;

        private void Apply()
        {
            float t = Math.Clamp(Progress(), 0f, 1f);
            _delta = _startValue + (nextValue.Value - _startValue) * t;
            _mat!.SetFloat(FillProperty, _delta);
            _mat2!.SetFloat(FillProperty, _delta);
        }
    }

    /// <summary>Gives a mask the picture and the size of a food.</summary>
    public sealed class QF_COO_CreateMask : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmSceneObject GOWithTex = new();
        public FsmFloat offset = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            GOWithTex = new FsmSceneObject();
            offset = new FsmFloat();
        }

        public override void OnEnter()
        {
            var source = GOWithTex.Value!;
            var tex = source.GetComponent<Renderer>()!.SharedMaterial!.MainTexture;
            var m = GetOwnerDefaultTarget(owner)!.GetComponent<MeshRenderer>()!.Material;
            m.MainTexture = tex;
            m.MainTextureScale = new Vector2(offset.Value, offset.Value);
            m.MainTextureOffset = new Vector2(offset.Value, offset.Value);
            var b = source.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
            m.SetVector("_PosScale", new Vector4(b.Size.X / 2f, -b.Size.Y / 2f, 1f, 1f));
            Finish();
        }
    }

    /// <summary>Replaces an object's material by a fresh copy of a configured one, keeping the object's picture.</summary>
    public sealed class QF_COO_copyMath : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public Material? mat;

        public SceneObject? go;

        public override void Reset() => ownerObject = new FsmOwnerDefault();

        public override void OnEnter()
        {
            go = GetOwnerDefaultTarget(ownerObject)!;
            var r = go.GetComponent<MeshRenderer>()!;
            var tex = r.Material.MainTexture;
            r.Material = new Material(mat!) { MainTexture = tex };
            Finish();
        }
    }

    /// <summary>Stores the size and the centre of an object's renderer bounds.</summary>
    public sealed class QF_COO_Bounds : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat xSize = new();
        public FsmFloat ySize = new();
        public FsmFloat zSize = new();
        public FsmVector2 center = new();

        public SceneObject? _go;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            xSize = new FsmFloat();
            ySize = new FsmFloat();
            zSize = new FsmFloat();
            center = new FsmVector2();
        }

        public override void OnEnter()
        {
            _go = GetOwnerDefaultTarget(owner)!;
            var b = _go.GetComponent<Renderer>()!.Bounds;
            xSize.Value = b.Size.X;
            ySize.Value = b.Size.Y;
            zSize.Value = b.Size.Z;
            center.Value = new Vector2(b.Center.X, b.Center.Y);
            Finish();
        }
    }

    /// <summary>Stores how far an object's drawn middle lies from its position.</summary>
    public sealed class QF_COO_GetMeshOffset : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmVector3 offset = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            offset = new FsmVector3();
        }

        public override void OnEnter()
        {
            var go = GetOwnerDefaultTarget(owner)!;
            var c = go.GetComponent<Renderer>()!.Bounds.Center;
            var p = go.Transform.Position;
            offset.Value = new Vector3(c.X - p.X, c.Y - p.Y, 0f);
            Finish();
        }
    }

    /// <summary>Copies the owner's polygon collider path onto a new collider of another object.</summary>
    public sealed class QF_COO_CopyProperty : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmSceneObject destination = new();

        public SceneObject? _go;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            destination = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            _go = GetOwnerDefaultTarget(owner)!;
            var path = _go.GetComponent<PolygonCollider2D>()!.GetPath(0);
            destination.Value!.AddComponent<PolygonCollider2D>().SetPath(0, path);
            Finish();
        }
    }

    /// <summary>Replaces an object's polygon collider path by given points.</summary>
    public sealed class QF_COO_changePaths : FsmStateAction
    {
        public FsmOwnerDefault objs = new();
        public FsmArray newPath = new() { ElementKind = VariableKind.Vector2 };

        public SceneObject? go;

        public override void Reset()
        {
            objs = new FsmOwnerDefault();
            newPath = new FsmArray { ElementKind = VariableKind.Vector2 };
        }

        public override void OnEnter()
        {
            go = GetOwnerDefaultTarget(objs);
            var col = go?.GetComponent<PolygonCollider2D>();
            if (col.IsAlive())
            {
                var pts = new Vector2[newPath.Length];
                for (int k = 0; k < pts.Length; k++) pts[k] = (Vector2)newPath.Get(k)!;
                col!.SetPath(0, pts);
            }
            Finish();
        }
    }

    /// <summary>Scales the owner's polygon collider path by a factor.</summary>
    public sealed class QF_COO_resizePolycol : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat koef = new();

        public readonly ILog log = LogFactory.CreateFor<QF_COO_resizePolycol>();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            koef = new FsmFloat();
        }

        public override void OnEnter()
        {
            try
            {
                var col = GetOwnerDefaultTarget(owner)!.GetComponent<PolygonCollider2D>()!;
                var path = col.GetPath(0);
                for (int k = 0; k < path.Length; k++) path[k] *= koef.Value;
                col.SetPath(0, path);
            }
            catch (Exception ex)
            {
                log.Error(ex, "The object has no 2D polygon collider to resize");
            }
            Finish();
        }
    }

    /// <summary>Picks one of the active objects that bear a tag, each as likely.</summary>
    public sealed class QF_COO_GetRandomChildWithTat : FsmStateAction
    {
        public FsmString tag = new();
        public FsmSceneObject randomGO = new();

        public override void Reset()
        {
            tag = new FsmString();
            randomGO = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var tagged = new List<SceneObject>();
            foreach (var o in SceneObject.FindObjectsWithTag(tag.Value ?? ""))
                if (o.ActiveInHierarchy) tagged.Add(o);
            // Every tagged object can come out, the last one reported too.
            if (tagged.Count > 0) randomGO.Value = tagged[Engine.Random.Range(0, tagged.Count)];
            Finish();
        }
    }

    /// <summary>Tests whether a text holds any of a list of fragments, storing the answer and sending an event.</summary>
    public sealed class QF_COO_StringComarator : FsmStateAction
    {
        public FsmString stringVariable = new();
        public FsmArray containsString = new() { ElementKind = VariableKind.String };
        public FsmEvent? trueEvent;
        public FsmEvent? falseEvent;
        public FsmBool storeResult = new();
        public bool everyFrame;

        public override void Reset()
        {
            stringVariable = new FsmString { IsNone = true };
            containsString = new FsmArray { ElementKind = VariableKind.String, IsNone = true };
            trueEvent = null;
            falseEvent = null;
            storeResult = new FsmBool { IsNone = true };
            everyFrame = false;
        }

        public override void OnEnter()
        {
            Test();
            if (!everyFrame) Finish();
        }

        public override void OnUpdate() => Test();

        private void Test()
        {
            if (stringVariable.IsNone || containsString.IsNone || stringVariable.Value is null) return;
            bool found = false;
            foreach (var entry in containsString.Values)
                if (entry is string s && stringVariable.Value.Contains(s, StringComparison.Ordinal)) { found = true; break; }
            storeResult.Value = found;
            SendEvent(found ? trueEvent : falseEvent);
        }
    }

    /// <summary>Speaks the name of the food (its object name up to the first "_") or of the character (its fourth
    /// ancestor's tag) from the current interface language's voices.</summary>
    public sealed class QF_COO_PlayFoodNameByTag : FsmStateAction
    {
        public MuteTypes MuteType;
        public FsmFloat speed = 1f;
        public FsmEvent? finishEvent;

        public string name = "";
        public float length;
        public float time;
        private bool waiting;

        public override void Reset()
        {
            MuteType = MuteTypes.FoodName;
            speed = 1f;
            finishEvent = null;
        }

        public override void OnEnter()
        {
            waiting = false;
            name = NameFor(MuteType, Owner, name);
            var clip = Resources.Load<AudioClip>("Sounds/" + (AppState.Instance?.currentLangStr ?? "").ToLowerInvariant() + "/" + name);
            if (!clip.IsAlive()) { Finish(); return; }
            length = clip!.Length;
            time = 0f;
            Audio.PlaySound(clip, 1f, speed.Value, false, false, 0f, null);
            if (finishEvent is null) Finish();
            else waiting = true;
        }

        public override void OnUpdate()
        {
            if (!waiting) return;
            waiting = false;
            SendEvent(finishEvent);
            Finish();
        }

        /// <summary>The name to speak for the kind; other kinds keep the last one.</summary>
        public static string NameFor(MuteTypes kind, SceneObject own, string last)
        {
            switch (kind)
            {
                case MuteTypes.FoodName:
                    int cut = own.Name.IndexOf('_');
                    return cut < 0 ? own.Name : own.Name[..cut];
                case MuteTypes.PersName:
                    var t = own.Transform.Parent!.Parent!.Parent!.Parent!;
                    return t.SceneObject.Tag.Replace("_ANIMALS/", "", StringComparison.Ordinal);
                default:
                    return last;
            }
        }
    }
}
