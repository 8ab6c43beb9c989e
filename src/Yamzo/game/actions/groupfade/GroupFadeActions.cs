// Timed fades of groups of objects (the cooking game's and the plate game's): every mesh renderer of
// the listed objects, or of their trees, goes from alpha 0 to 1 or from 1 to 0 in timeToFinish
// seconds, on a clock that every visit of a frame adds the frame time to, so the fade lasts the same
// whatever the number of objects. The first working frame of each entry counts the visits. A plate
// fade-out whose objects are all already faint ends there instead of standing still above 0.
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.GameActions.GroupFade
{
    public abstract class GroupFadeAction : AppearanceAction
    {
        public FsmSceneObject[] objs = System.Array.Empty<FsmSceneObject>();
        public FsmFloat timeToFinish = new();
        public FsmBool appare = new();
        public FsmBool dissappare = new();
        public FsmBool recursive = new();
        public FsmBool alpha = new();
        public FsmEvent? finishEvent;

        /// <summary>Seconds the visits of this fade have added.</summary>
        public float i;
        /// <summary>The progress of the fade.</summary>
        public float currentI;
        /// <summary>Visits of objects with a mesh renderer in one frame, counted in the first working frame of each entry.</summary>
        public int childCount;
        /// <summary>Working frames of this entry.</summary>
        public int updateCount;

        private bool ended;
        private int visitsThisFrame, faintThisFrame;
        private readonly List<Material> faint = new();

        protected abstract ILog Log { get; }
        protected abstract string ConfiguredWrong { get; }

        public override void Reset()
        {
            objs = System.Array.Empty<FsmSceneObject>();
            timeToFinish = new FsmFloat();
            appare = new FsmBool();
            dissappare = new FsmBool();
            recursive = new FsmBool();
            alpha = new FsmBool();
            finishEvent = null;
        }

        public override void OnEnter()
        {
            i = 0f;
            currentI = 0f;
            // Counted anew on each entry: the objects may have changed since the last one.
            childCount = 0;
            updateCount = 0;
            ended = false;
            Prepare();
            if (appare.Value == dissappare.Value) Log.Warning(ConfiguredWrong);
        }

        /// <summary>The member's own entry step, before the configuration check.</summary>
        protected virtual void Prepare() { }

        /// <summary>False while the member waits before its fade.</summary>
        protected virtual bool Ready() => true;

        public override void OnUpdate()
        {
            if (!Ready()) return;
            updateCount++;
            visitsThisFrame = 0;
            faintThisFrame = 0;
            faint.Clear();
            if (objs is not null)
                foreach (var o in objs)
                {
                    var obj = o?.Value;
                    if (!obj.IsAlive()) continue;
                    if (recursive.Value) VisitTree(obj!.Transform);
                    else Apply(obj!);
                }
            // Every faded object is already as faint as the member lets it go: that is the end of the fade-out.
            if (!ended && visitsThisFrame > 0 && faintThisFrame == visitsThisFrame)
            {
                foreach (var m in faint) m.Color = new Color(1f, 1f, 1f, 0f);
                currentI = 0f;
                End();
            }
        }

        // The object, then each child followed by the child's own tree: objects below the first level are
        // visited twice a frame, and the count of the first frame counts them so.
        private void VisitTree(Transform node)
        {
            Apply(node.SceneObject);
            for (int c = 0; c < node.ChildCount; c++)
            {
                var child = node.GetChild(c);
                Apply(child.SceneObject);
                VisitTree(child);
            }
        }

        /// <summary>The renderer the member fades on the object, or null to skip it.</summary>
        protected virtual Renderer? RendererOf(SceneObject obj) => MeshRendererOf(obj);

        /// <summary>Shader switch of every visit, the counting one included.</summary>
        protected virtual void EveryVisit(Renderer r) { }

        /// <summary>Shader switch of the visits after the counting one.</summary>
        protected abstract void PutShader(Renderer r);

        /// <summary>Whether this visit of a fade-out does nothing more because the object is already faint.</summary>
        protected virtual bool AlreadyFaint(Renderer r) => false;

        protected virtual void WriteEnd(Renderer r, float end) => r.Material.Color = new Color(1f, 1f, 1f, end);

        protected virtual void WriteAlpha(Renderer r, float value) => SetMainAlpha(r.Material, value);

        protected override void Apply(SceneObject obj)
        {
            var r = RendererOf(obj);
            if (r is null) return;
            EveryVisit(r);
            if (updateCount == 1) { childCount++; return; }
            PutShader(r);
            if (dissappare.Value)
            {
                visitsThisFrame++;
                if (AlreadyFaint(r))
                {
                    faintThisFrame++;
                    faint.Add(r.Material);
                    return;
                }
                i += Time.DeltaTime;
                currentI = System.MathF.Max(0f, 1f - Progress());
                if (currentI <= 0f) { WriteEnd(r, 0f); End(); }
                WriteAlpha(r, currentI);
            }
            if (appare.Value)
            {
                i += Time.DeltaTime;
                currentI = Progress();
                if (currentI >= 1f) { WriteEnd(r, 1f); End(); }
                WriteAlpha(r, currentI);
            }
        }

        // A fade time of 0 (or no counted visit) ends the fade at once rather than dividing by zero.
        private float Progress()
        {
            float total = timeToFinish.Value * childCount;
            return total > 0f ? i / total : 1f;
        }

        private void End()
        {
            Finish();
            if (ended) return;
            ended = true;
            SendEvent(finishEvent);
        }
    }

    /// <summary>The cooking game's group fade: materials under the blend-alpha shader (unless `alphaOptional`), text
    /// meshes through their text colour.</summary>
    public sealed class QF_COO_AplhaSetter : GroupFadeAction
    {
        public const string PlainShader = "TikoUber/RGBA/T/Blend: Alpha";
        public const string ColourShader = "TikoUber/RGBA/TC/Blend: Alpha";
        public const string SeparateAlphaShader = "TikoUber/RGB+A/TC/Blend: Alpha";

        private static readonly ILog log = LogFactory.CreateFor<QF_COO_AplhaSetter>();

        public FsmBool alphaOptional = new();

        /// <summary>Whether the object of the current visit has a text mesh.</summary>
        public bool hasText;

        protected override ILog Log => log;
        protected override string ConfiguredWrong => "Appeare/disappeare values configured wrong";

        public override void Reset()
        {
            base.Reset();
            alphaOptional = new FsmBool();
        }

        protected override void Prepare() => alpha.Value = !alphaOptional.Value;

        protected override Renderer? RendererOf(SceneObject obj)
        {
            var text = obj.GetComponent<TextMesh>();
            hasText = text.IsAlive();
            if (hasText) return text;
            var r = MeshRendererOf(obj);
            return r is not null && r.SharedMaterial.IsAlive() ? r : null;
        }

        protected override void EveryVisit(Renderer r)
        {
            var m = r.Material;
            if (m.Shader.Name == PlainShader) m.Shader = Shader.Find(ColourShader);
        }

        protected override void PutShader(Renderer r)
        {
            if (!alphaOptional.Value && !hasText) r.Material.Shader = Shader.Find(SeparateAlphaShader);
        }

        protected override void WriteEnd(Renderer r, float end)
        {
            if (r is TextMesh text) text.Color = new Color(text.Color.R, text.Color.G, text.Color.B, end);
            else base.WriteEnd(r, end);
        }

        protected override void WriteAlpha(Renderer r, float value)
        {
            if (r is TextMesh text) text.Color = new Color(text.Color.R, text.Color.G, text.Color.B, value);
            else base.WriteAlpha(r, value);
        }
    }

    /// <summary>The plate game's group fade: waits `waiting` seconds once per action, then fades under the
    /// blend-alpha shader chosen by `alpha`; a fade-out leaves alone what is already at 0.05 or fainter.</summary>
    public sealed class QF_HOL_Appeare_Dissapeare_Wait : GroupFadeAction
    {
        public const float Faint = 0.05f;

        private static readonly ILog log = LogFactory.CreateFor<QF_HOL_Appeare_Dissapeare_Wait>();

        public FsmFloat waiting = new();

        /// <summary>Seconds waited in this entry.</summary>
        public float waiter;
        /// <summary>The wait is over; it stays over for the action's life.</summary>
        public bool waitfinished;

        private string shader = "";

        protected override ILog Log => log;
        protected override string ConfiguredWrong => "Action was configured incorrectly";

        public override void Reset()
        {
            base.Reset();
            waiting = new FsmFloat();
        }

        protected override void Prepare()
        {
            waiter = 0f;
            shader = string.Format(System.Globalization.CultureInfo.InvariantCulture, "TikoUber/RGB{0}A/TC/Blend: Alpha", alpha.Value ? "+" : "");
        }

        protected override bool Ready()
        {
            if (waitfinished) return true;
            waiter += Time.DeltaTime;
            if (waiter >= waiting.Value) waitfinished = true;
            return false;
        }

        protected override void PutShader(Renderer r) => r.Material.Shader = Shader.Find(shader);

        protected override bool AlreadyFaint(Renderer r) => r.Material.Color.A <= Faint;
    }
}
