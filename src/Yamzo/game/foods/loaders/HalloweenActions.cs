// State actions of the Halloween scenes: a character turned into a ghost (and back), its costume
// slots named for the scenario, a costume moved from one character to another, and bullets,
// fanfares, random spots and dancers placed by the pointer, the visible area and the dance
// group. Each works once on enter and finishes, except the naming action, which the scene's
// machine leaves by its own events.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Scenario.Utils;

namespace Zoriri
{
    /// <summary>Ghost look for a character's body, heads and hair; with makeNormal the plain look again.</summary>
    public sealed class Halloween_MakeGhost : FsmStateAction
    {
        public const string GhostShader = "TikoUber/RGBA/TC/Blend: Alpha";
        public const string NormalShader = "Unlit/AndroidTransparentMarlo";

        public FsmSceneObject sceneObject = new();
        public bool makeNormal;

        public override void OnEnter()
        {
            var body = FoodHierarchy.FirstChild(FoodHierarchy.FirstChild(sceneObject.Value));
            if (body is not null)
            {
                Change(body);
                foreach (var child in body.Transform.Children)
                    if (child.IsAlive() && child.SceneObject.Name.Contains("GOLOVA", StringComparison.Ordinal)) Change(child.SceneObject);
            }
            var first = FoodHierarchy.FirstChild(sceneObject.Value);
            if (first is not null && first.Transform.ChildCount > 1)
                foreach (var child in first.Transform.GetChild(1).Children)
                    if (child.IsAlive() && child.SceneObject.Name.Contains("HAIR", StringComparison.Ordinal)) Change(child.SceneObject);
            Finish();
        }

        private void Change(SceneObject o)
        {
            var renderer = o.GetComponent<MeshRenderer>();
            if (!renderer.IsAlive()) return;
            var material = renderer!.Material;
            if (!makeNormal)
            {
                material.Shader = Shader.Find(GhostShader);
                return;
            }
            material.Shader = Shader.Find(NormalShader);
            material.Color = new Color(0f, 0f, 0f, 1f);
        }
    }

    /// <summary>Names the owner "P" + its slot number and its first child slot + "_PERS", from its group and slot names.</summary>
    public sealed class Sevik_Halloween_NameForScenario : FsmStateAction
    {
        public override void OnEnter()
        {
            var parent = Owner.Transform.Parent;
            var great = parent?.Parent?.Parent;
            if (parent is null || great is null) return;
            var groupName = great.SceneObject.Name;
            var slotName = parent.SceneObject.Name;
            if (groupName.Length < 9 || slotName.Length < 3) return;
            char group = groupName[8];
            char slot = slotName[2];
            string number;
            switch (group)
            {
                case '1':
                    number = slot.ToString();
                    break;
                case '2':
                case '3':
                    if (slot < '0' || slot > '9') return;
                    number = ((slot - '0') + (group == '2' ? 3 : 6)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    break;
                default:
                    return;
            }
            Owner.Name = "P" + number;
            if (Owner.Transform.ChildCount > 0) Owner.Transform.GetChild(0).SceneObject.Name = number + "_PERS";
        }
    }

    /// <summary>Moves the costume parts of one character to another.</summary>
    public sealed class HalloweenCopyCostume : FsmStateAction
    {
        public static readonly string[] Parts = { "GOLOVA", "GLAZ_L", "GLAZ_R" };

        public FsmSceneObject copyFrom = new();
        public FsmSceneObject copyTo = new();

        public override void OnEnter()
        {
            var from = copyFrom.Value;
            var to = copyTo.Value;
            if (from.IsAlive() && to.IsAlive())
            {
                to!.Transform.LocalRotation = from!.Transform.LocalRotation;
                to.Transform.LocalScale = from.Transform.LocalScale;
                foreach (var name in Parts)
                {
                    var source = from.FindChild(name);
                    var target = to.FindChild(name);
                    if (!source.IsAlive() || !target.IsAlive()) continue;
                    var moving = new Transform[source!.Transform.ChildCount];
                    for (int i = 0; i < moving.Length; i++) moving[i] = source.Transform.GetChild(i);
                    foreach (var part in moving) part.SetParent(target!.Transform, false);
                }
            }
            Finish();
        }
    }

    /// <summary>Fires a bullet from below the screen toward the pointer, with the sound "Slide".</summary>
    public sealed class Halloween_BulletControl : FsmStateAction
    {
        public const string SoundName = "Slide";
        public const string TargetVariable = "toPos";

        public FsmSceneObject bullet = new();

        public override void OnEnter()
        {
            var camera = Camera.Main;
            var template = bullet.Value;
            if (camera.IsAlive() && template.IsAlive())
            {
                var screen = InputMT.mousePosition;
                var p = camera!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
                var made = EngineObject.Instantiate(template!, new Vector3(p.X + 400f, -1000f, 200f), Quaternion.Identity);
                made.Transform.SetParent(camera.Transform, true);
                made.Name = template!.Name;
                if (made.GetComponent<FsmComponent>()?.Fsm is { } machine) machine.Variables.GetFsmVector3(TargetVariable).Value = new Vector3(p.X, p.Y, 200f);
                made.SetActive(true);
                var clip = SoundLoader.SoundLoader.GetAudioClip(SoundName, out var group);
                if (clip is not null && ScenarioUtils.PlaySound(clip, 1f, 1f, false, false, null, group.ToString()) is { Source: { } source } && source.IsAlive())
                    source.Transform.Position = camera.Transform.Position;
            }
            Finish();
        }
    }

    /// <summary>A random spot near the owner inside the visible area, kept clear of its edges.</summary>
    public sealed class Halloween_RandPos : FsmStateAction
    {
        public FsmVector3 resPos = new();
        public FsmFloat distance = 0f;

        public override void OnEnter()
        {
            var camera = Camera.Main;
            if (camera.IsAlive())
            {
                var c = camera!.Transform.Position;
                float halfH = camera.OrthographicSize;
                float halfW = halfH * camera.Aspect;
                float m = camera.Aspect < 1.9f ? 100f : 300f;
                var at = Owner.Transform.Position;
                float d = distance.Value;
                float x = Bounded(at.X + Random.Range(-d, d), c.X - halfW + m, c.X + halfW - m);
                float y = Bounded(at.Y + Random.Range(-d, d), c.Y - halfH + m, c.Y + halfH - 450f);
                resPos.Value = new Vector3(x, y, at.Z);
            }
            Finish();
        }

        // Below the low bound it becomes that bound, above the high one that one (an area too small for its margins is not clamped into a range).
        private static float Bounded(float v, float low, float high)
        {
            if (v < low) v = low;
            if (v > high) v = high;
            return v;
        }
    }

    /// <summary>The dancer slot of the current index in the dance group.</summary>
    public sealed class Halloween_Reparent : FsmStateAction
    {
        public const string IndexVariable = "Sevik_Halloween_Index";
        public const string GroupVariable = "Sevik_Halloween_TanecGO";

        public FsmSceneObject parent = new();

        public override void OnEnter()
        {
            int n = FsmVariables.Global.Find(IndexVariable) is FsmInt i ? i.Value : 0;
            var group = (FsmVariables.Global.Find(GroupVariable) as FsmSceneObject)?.Value;
            if (group.IsAlive() && n >= 1 && n <= 9)
            {
                int row = (n - 1) / 3;
                var slot = FoodHierarchy.FirstChild(Child(group!, row));
                if (slot is not null && slot.Transform.ChildCount > (n - 1) % 3) parent.Value = slot.Transform.GetChild((n - 1) % 3).SceneObject;
            }
            Finish();
        }

        private static SceneObject? Child(SceneObject o, int index) => o.Transform.ChildCount > index ? o.Transform.GetChild(index).SceneObject : null;
    }

    /// <summary>A fanfare start above the visible area at a random x and a random depth just before the owner's parent.</summary>
    public sealed class Halloween_fanfaraPos : FsmStateAction
    {
        public FsmVector3 startPosition = new();

        public override void OnEnter()
        {
            var camera = Camera.Main;
            if (camera.IsAlive())
            {
                var c = camera!.Transform.Position;
                float halfW = camera.OrthographicSize * camera.Aspect;
                float x = Random.Range(c.X - halfW, c.X + halfW);
                float y = (c.Y + camera.OrthographicSize) * 1.2f;
                float z0 = Owner.Transform.Parent?.Position.Z ?? Owner.Transform.Position.Z;
                startPosition.Value = new Vector3(x, y, Random.Range(z0 - 30f, z0));
            }
            Finish();
        }
    }
}
