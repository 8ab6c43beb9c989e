// The dress-up game's shelf actions: the endless shelf column that scrolls under the finger and recycles shelves
// from one end to the other, the judge that tells a scroll from a take by the finger's first movement, the culling
// of shelves that scroll below a height, the grip that keeps a taken item under the spot the finger pressed, the
// movement watch that tells the hint hand when an object starts and stops moving, the placement of a taken accessory
// on the character (a boot joins its mirrored partner into a pair), and the template setter of the shelf items.
// Positions are scene units, as the game's scene is laid out.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.DressUp
{
    internal static class Pointer
    {
        /// <summary>The pointer's scene position through the main camera (the screen position without one).</summary>
        public static Vector3 ScenePosition()
        {
            var camera = Camera.Main;
            var screen = InputMT.mousePosition;
            return camera.IsAlive() ? camera!.ScreenToWorldPoint(screen) : screen;
        }
    }

    /// <summary>Scrolls the shelf column with the held finger and moves the shelf that leaves one end to the other,
    /// so that the column never ends; finishes when the finger is lifted.</summary>
    public sealed class QF_CRE_scroller : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmSceneObject LastElement = new();
        public FsmEvent? releaseEvent;

        /// <summary>The shelves in display order, top first; built at the first entry and kept in scrolled order.</summary>
        public readonly List<Transform> listOfPolkas = new();
        public SceneObject? _go;
        public BoxCollider? bc;
        public Vector3 boxPos, _pos, mousePos;
        public float deltaY, distanseBetnweenPolka;
        public int polkaCount;
        public int countOfTeleport = 1;
        public bool setStartMousePos;
        public bool isFirst = true;

        /// <summary>How far past a shelf step the column goes before a shelf moves to the other end.</summary>
        private const float Margin = 75f;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            LastElement = new FsmSceneObject();
            releaseEvent = null;
        }

        public override void OnEnter()
        {
            setStartMousePos = false;
            _go = GetOwnerDefaultTarget(owner);
            if (!_go.IsAlive()) return;
            var t = _go!.Transform;
            bc = _go.GetComponent<BoxCollider>();
            boxPos = bc.IsAlive() ? bc!.Center : Vector3.Zero;
            _pos = t.LocalPosition;
            polkaCount = t.ChildCount;
            if (isFirst)
            {
                listOfPolkas.Clear();
                for (int i = 0; i < polkaCount; i++) listOfPolkas.Add(t.GetChild(i));
                isFirst = false;
            }
            if (listOfPolkas.Count >= 2) distanseBetnweenPolka = listOfPolkas[0].LocalPosition.Y - listOfPolkas[1].LocalPosition.Y;
        }

        public override void OnUpdate()
        {
            if (!InputMT._GetMouseButton())
            {
                if (!FsmEvent.IsNullOrEmpty(releaseEvent)) Fsm.Broadcast(releaseEvent!);
                Finish();
                return;
            }
            if (!_go.IsAlive() || listOfPolkas.Count < 2) return;
            if (!setStartMousePos)
            {
                setStartMousePos = true;
                deltaY = Pointer.ScenePosition().Y;
            }
            mousePos = Pointer.ScenePosition();
            float dy = mousePos.Y - deltaY;
            // The touch area stays where it is on the screen while the shelves move under it.
            boxPos.Y -= dy;
            if (bc.IsAlive()) bc!.Center = boxPos;
            _pos.Y += dy;
            deltaY = mousePos.Y;
            _go!.Transform.LocalPosition = _pos;
            Step(_go.Transform.LocalPosition.Y);
        }

        /// <summary>Moves one shelf to the other end when the column's local height has passed a step.</summary>
        public void Step(float y)
        {
            float d = distanseBetnweenPolka;
            int n = countOfTeleport;
            if (y >= d * n - Margin)
            {
                countOfTeleport = n + 1;
                replacePolka(listOfPolkas, true);
            }
            else if (y < d * (n - 1) - Margin)
            {
                countOfTeleport = n - 1;
                replacePolka(listOfPolkas, false);
            }
        }

        /// <summary>Moves the top shelf below the bottom one (down) or the bottom shelf above the top one (up). Each shelf
        /// down the column stands 25 further back and its item holder 25 further forward.</summary>
        public void replacePolka(List<Transform> list, bool down)
        {
            if (list.Count == 0) return;
            var first = list[0];
            var last = list[^1];
            float d = distanseBetnweenPolka;
            if (down)
            {
                list.Add(first);
                list.RemoveAt(0);
                var lp = last.LocalPosition;
                first.LocalPosition = new Vector3(first.LocalPosition.X, lp.Y - d, lp.Z + 25f);
                if (last.ChildCount >= 3 && first.ChildCount >= 3)
                {
                    float z = last.GetChild(2).LocalPosition.Z - 25f;
                    SetLocalZ(first.GetChild(2), z);
                    checkPosition(z);
                }
            }
            else
            {
                list.Insert(0, last);
                list.RemoveAt(list.Count - 1);
                var fp = first.LocalPosition;
                last.LocalPosition = new Vector3(last.LocalPosition.X, fp.Y + d, fp.Z - 25f);
                if (last.ChildCount >= 3 && first.ChildCount >= 3)
                {
                    float z = first.GetChild(2).LocalPosition.Z + 25f;
                    SetLocalZ(last.GetChild(2), z);
                    checkPosition(z);
                }
            }
            LastElement.Value = list[0].SceneObject;
        }

        /// <summary>Brings the whole column's depths back when an item holder has gone in front of 0 or behind −320.</summary>
        public void checkPosition(float z)
        {
            if (z <= 0f && z >= -320f) return;
            float holder = z > 0f ? -159.9f : 159.9f;
            float shelf = z > 0f ? 160f : -160f;
            foreach (var polka in listOfPolkas)
            {
                if (polka.ChildCount < 3) continue;
                var items = polka.GetChild(2);
                SetLocalZ(items, items.LocalPosition.Z + holder);
                SetLocalZ(polka, polka.LocalPosition.Z + shelf);
            }
        }

        private static void SetLocalZ(Transform t, float z)
        {
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, p.Y, z);
        }
    }

    /// <summary>Judges a finger's first movement: a mostly vertical one scrolls the shelves, a sideways or slanting one
    /// (or a finger held still) takes the touched item.</summary>
    public sealed class QF_CRE_foodScrollControl : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat scrollerReactionTime = new();
        public FsmInt minDistanceToScrollY = new();
        public FsmInt minDistanceToScrollX = new();
        public FsmEvent? Scroll;
        public FsmEvent? FollowMouse;
        public FsmFloat minAngleTake = new();
        /// <summary>Written: where the finger came down (scene units), so that a taken item can keep that spot under it.</summary>
        public FsmVector3 pressPoint = new() { IsNone = true };

        public Vector3 prevPos;
        public float updateTime;

        /// <summary>A finger held still this many reaction times takes the item.</summary>
        private const float HoldFactor = 3.5f;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            scrollerReactionTime = new FsmFloat();
            minDistanceToScrollY = new FsmInt();
            minDistanceToScrollX = new FsmInt();
            Scroll = null;
            FollowMouse = null;
            minAngleTake = new FsmFloat();
            pressPoint = new FsmVector3 { IsNone = true };
        }

        public override void OnEnter()
        {
            updateTime = 0f;
            prevPos = Vector3.Zero;
        }

        public override void OnUpdate()
        {
            if (updateTime == 0f)
            {
                prevPos = Pointer.ScenePosition();
                if (!pressPoint.IsNone) pressPoint.Value = prevPos;
            }
            updateTime += Time.DeltaTime;
            if (updateTime <= scrollerReactionTime.Value) return;
            Judge(Pointer.ScenePosition());
        }

        /// <summary>Judges the movement from <see cref="prevPos"/> to the pointer at <paramref name="p"/>.</summary>
        public void Judge(Vector3 p)
        {
            float dy = MathF.Abs(prevPos.Y - p.Y), dx = MathF.Abs(prevPos.X - p.X);
            if (dy > minDistanceToScrollY.Value)
            {
                float a = VectorMath.Angle(new Vector2(0f, 1f), new Vector2(prevPos.X - p.X, prevPos.Y - p.Y));
                SendEvent(a < minAngleTake.Value || a > 180f - minAngleTake.Value ? Scroll : FollowMouse);
                Finish();
                return;
            }
            if (dx >= minDistanceToScrollX.Value || updateTime > HoldFactor * scrollerReactionTime.Value)
            {
                SendEvent(FollowMouse);
                Finish();
            }
        }
    }

    /// <summary>Moves the object by the finger's movement since <see cref="pressPoint"/> (x and y), then finishes: an item
    /// taken only once the judge has seen the finger move is put back under the spot the finger pressed, so that a quick
    /// carry brings it as far as the finger goes instead of leaving it behind by the distance moved while judged.</summary>
    public sealed class QF_CRE_keepGrip : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmVector3 pressPoint = new() { IsNone = true };

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            pressPoint = new FsmVector3 { IsNone = true };
        }

        public override void OnEnter()
        {
            if (!pressPoint.IsNone && GetOwnerDefaultTarget(owner) is { } go)
            {
                var moved = Pointer.ScenePosition() - pressPoint.Value;
                go.Transform.Position += new Vector3(moved.X, moved.Y, 0f);
            }
            Finish();
        }
    }

    /// <summary>Hides the shelves that scroll below a height (their mesh renderers) and shows them again when they come
    /// back; never finishes. Only the first of the objects counts (the owner when none is given).</summary>
    public sealed class QF_CRE_switchRenderer : FsmStateAction
    {
        public FsmSceneObject[] objs = Array.Empty<FsmSceneObject>();
        public FsmBool recursive = new();
        public FsmBool enable = new();
        public FsmEvent? finishEvent;
        public FsmFloat minYPos = new();

        public SceneObject? _go;
        public Transform? child;
        public int prevIndex = -100;
        public float prevPos;

        public override void Reset()
        {
            objs = Array.Empty<FsmSceneObject>();
            recursive = new FsmBool();
            enable = new FsmBool();
            finishEvent = null;
            minYPos = new FsmFloat();
        }

        public override void OnEnter()
        {
            _go = objs.Length > 0 ? objs[0].Value : Owner;
            child = null;
            if (!_go.IsAlive()) return;
            var t = _go!.Transform;
            prevIndex = t.ChildCount - 1;
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var shelf = t.GetChild(i);
                if (shelf.Position.Y < minYPos.Value)
                {
                    if (recursive.Value) SetSubtree(shelf, false);
                    else if (shelf.SceneObject.GetComponent<MeshRenderer>() is { } r && r.IsAlive()) r.Enabled = false;
                    continue;
                }
                child = shelf;
                prevIndex = i;
                prevPos = shelf.Position.Y;
                break;
            }
        }

        public override void OnUpdate()
        {
            if (!_go.IsAlive() || child is null || !child.IsAlive()) return;
            var t = _go!.Transform;
            float y = child.Position.Y;
            if (y == prevPos) return;
            if (y > prevPos)
            {
                if (prevIndex + 1 < t.ChildCount)
                {
                    var next = t.GetChild(prevIndex + 1);
                    if (next.Position.Y > minYPos.Value)
                    {
                        prevIndex++;
                        child = next;
                        prevPos = next.Position.Y;
                        SetSubtree(next, true);
                    }
                }
                else if (prevIndex >= 0 && prevIndex < t.ChildCount && t.GetChild(prevIndex).Position.Y > minYPos.Value)
                {
                    // The end of the column: the lowest shelf stays shown and is followed from here.
                    SetSubtree(t.GetChild(prevIndex), true);
                    prevPos = child.Position.Y;
                }
            }
            else if (prevIndex >= 0 && prevIndex < t.ChildCount && t.GetChild(prevIndex).Position.Y < minYPos.Value)
            {
                SetSubtree(t.GetChild(prevIndex), false);
                prevIndex--;
                if (prevIndex < 0) return;
                child = t.GetChild(prevIndex);
                prevPos = child.Position.Y;
                SetSubtree(child, true);
            }
        }

        /// <summary>Sets every mesh renderer of the object and of its whole subtree.</summary>
        public static void SetSubtree(Transform t, bool on)
        {
            if (t.SceneObject.GetComponent<MeshRenderer>() is { } r && r.IsAlive()) r.Enabled = on;
            for (int i = 0; i < t.ChildCount; i++) SetSubtree(t.GetChild(i), on);
        }
    }

    /// <summary>Watches an object's height every fifth frame and tells the hint hand's machine when it starts moving
    /// (with a sound) and when it has stopped; never finishes.</summary>
    public sealed class QF_CRE_distanceCompar : FsmStateAction
    {
        private static readonly ILog log = LogFactory.Create(typeof(QF_CRE_distanceCompar), null);

        public FsmOwnerDefault owner = new();
        public FsmEventTarget Hand = new();
        public FsmEvent? posChanged;
        public FsmEvent? posNotChanged;
        public FsmObject clip = new() { ObjectType = typeof(AudioClip) };
        public FsmFloat volume = 1f;
        public FsmFloat speed = 1f;
        public FsmBool loop = false;
        public FsmBool waitForEnd = false;

        public bool canTake;
        public int count;
        public Vector3 pos;
        public AudioSource? playingSource;

        /// <summary>Frames between two checks.</summary>
        private const int CheckEvery = 5;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            Hand = new FsmEventTarget();
            posChanged = null;
            posNotChanged = null;
            clip = new FsmObject { ObjectType = typeof(AudioClip) };
            volume = 1f;
            speed = 1f;
            loop = false;
            waitForEnd = false;
        }

        public override void OnEnter()
        {
            canTake = true;
            var go = GetOwnerDefaultTarget(owner);
            if (go.IsAlive()) pos = go!.Transform.Position;
        }

        public override void OnUpdate()
        {
            if (++count < CheckEvery) return;
            count = 0;
            var go = GetOwnerDefaultTarget(owner);
            if (!go.IsAlive()) return;
            var now = go!.Transform.Position;
            if (canTake)
            {
                if (now.Y == pos.Y) return;
                pos = now;
                SendEvent(Hand, posChanged);
                PlaySound();
                canTake = false;
                return;
            }
            if (now.Y == pos.Y)
            {
                SendEvent(Hand, posNotChanged);
                canTake = true;
            }
            pos = now;
        }

        private void PlaySound()
        {
            if (clip.Value is not AudioClip audio || !audio.IsAlive())
            {
                log.Warning("Missing Audio Clip!");
                return;
            }
            var sound = Audio.PlaySound(audio, volume.Value, speed.Value, false, loop.Value, null, null);
            playingSource = sound?.Source;
            var camera = Camera.Main;
            if (playingSource.IsAlive() && camera.IsAlive()) playingSource!.Transform.Position = camera!.Transform.Position;
        }
    }

    /// <summary>Puts a taken accessory on the character's slot; a boot is joined with its mirrored partner into a pair,
    /// which then stands for the accessory.</summary>
    public sealed class QF_CRE_setExcePos : FsmStateAction
    {
        private static readonly ILog log = LogFactory.Create(typeof(QF_CRE_setExcePos), null);

        public FsmSceneObject accessoryObject = new();
        public FsmSceneObject parent = new();
        public FsmSceneObject Food = new();
        public FsmBool resetLocalPosition = new();
        public FsmBool resetLocalRotation = new();
        public FsmSceneObject boots = new();

        /// <summary>How far each boot of a pair stands from the pair's middle.</summary>
        private const float BootOffset = 65f;

        public override void Reset()
        {
            accessoryObject = new FsmSceneObject();
            parent = new FsmSceneObject();
            Food = new FsmSceneObject();
            resetLocalPosition = new FsmBool();
            resetLocalRotation = new FsmBool();
            boots = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var accessory = accessoryObject.Value;
            if (!accessory.IsAlive())
            {
                Finish();
                return;
            }
            var slot = parent.Value.IsAlive() ? parent.Value!.Transform : null;
            var t = accessory!.Transform;
            t.SetParent(slot, true);
            if (resetLocalPosition.Value) t.LocalPosition = Vector3.Zero;
            if (resetLocalRotation.Value) t.LocalRotation = Quaternion.Identity;
            if (accessory.Name.Contains("BOOT", StringComparison.Ordinal)) MakePair(accessory, slot);
            Finish();
        }

        private void MakePair(SceneObject boot, Transform? slot)
        {
            if (!boots.Value.IsAlive()) return;
            var pair = EngineObject.Instantiate(boots.Value!);
            pair.Transform.SetParent(slot, true);
            pair.SetActive(false);
            try
            {
                string name = (boot.Name.Length > 6 ? boot.Name[..6] : boot.Name) + "R";
                var holder = Food.Value!.Transform.GetChild(0).GetChild(0);
                holder = holder.GetChild(holder.ChildCount - 1);
                var partner = holder.Find("OBUV")!.GetChild(1).Find(name)
                    ?? throw new InvalidOperationException($"no partner boot \"{name}\"");
                pair.Name = "boots" + partner.SceneObject.Name;
                partner.SetParent(pair.Transform, true);
                boot.Transform.SetParent(pair.Transform, true);
                partner.LocalPosition = new Vector3(BootOffset, 0f, 0f);
                boot.Transform.LocalPosition = new Vector3(-BootOffset, 0f, 0f);
                pair.Transform.LocalPosition = Vector3.Zero;
                pair.Transform.GetChild(1).LocalScale = Vector3.One;
                pair.Transform.GetChild(0).LocalScale = new Vector3(-1f, 1f, 1f);
                for (int i = 0; i < 2; i++)
                {
                    var c = pair.Transform.GetChild(i);
                    c.LocalRotation = Quaternion.Identity;
                    c.SceneObject.SetActive(true);
                }
                pair.Transform.Rotation = Quaternion.Identity;
                pair.SetActive(true);
                accessoryObject.Value = pair;
            }
            catch (Exception e)
            {
                // The boot stays on its slot and the inactive pair stays in the scene.
                log.Error("Boot pair failed: {0}", e);
            }
        }
    }

    /// <summary>Gives the first child of every part of every shelf a state machine made from the template.</summary>
    public sealed class QF_CRE_TemplateSetter : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmTemplate? template;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            template = null;
        }

        public override void OnEnter()
        {
            var column = GetOwnerDefaultTarget(owner);
            if (column.IsAlive())
            {
                var t = column!.Transform;
                for (int i = 0; i < t.ChildCount; i++)
                {
                    var shelf = t.GetChild(i);
                    for (int k = 0; k < shelf.ChildCount; k++)
                    {
                        var c = shelf.GetChild(k);
                        if (c.ChildCount == 0) continue;
                        var item = c.GetChild(0).SceneObject;
                        var machine = item.GetComponent<FsmComponent>();
                        if (!machine.IsAlive()) machine = item.AddComponent<FsmComponent>();
                        machine!.SetTemplate(template);
                    }
                }
            }
            Finish();
        }
    }
}
