// Small state actions of the map's and the start screen's machines over game icons: all icons
// back to a parent, the current game, a jump to the partner cartoons, telling a swipe from a tap,
// icons on a grid of two-icon columns scaled to the screen, and a random icon with a random idle
// clip that avoids the last three picks. The random pickers choose among the children that
// qualify; when the no-repeat rule leaves none (too few icons) it is relaxed, and when nothing
// qualifies at all they write nothing, rather than drawing for ever.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Infrastructure.Analytics;
using Zoriri.Map;
using Zoriri.Runtime;

namespace Zoriri
{
    /// <summary>
    /// Each action does its work in OnEnter, reading and writing Fsm variables, and calls Finish to
    /// let its machine go on; only QD_CheckIconSwipe can stay active over several frames and leave
    /// through an event. The first two actions work on the static IconsPool of the current map.
    /// QD_SetIcoPosition places one icon per entry and carries its running position in variables,
    /// so it has to be entered once for each icon. The two random pickers share NoRepeatPick, but
    /// each keeps its own history and adds its pick to it.
    /// </summary>
    public sealed class Map_GetAllIconsToPool : FsmStateAction
    {
        public override void OnEnter()
        {
            var parent = Owner.Transform;
            foreach (var icon in IconsPool.IconsList)
            {
                // The list can still hold icons that were destroyed, and these have no transform
                // to move.
                if (!icon.IsAlive()) continue;
                icon.Transform.SetParent(parent, true);
                icon.SetActive(false);
            }
            Finish();
        }
    }

    public sealed class Map_SetCurrentGame : FsmStateAction
    {
        public FsmString currentGame = new();

        public override void Reset() => currentGame = new FsmString();

        public override void OnEnter()
        {
            // The category must already be set, since it becomes the first half of the value:
            // category "CARTOONS" and game "12" give "CARTOONS>12".
            IconsPool.CurrentGame = IconsPool.CurrentCategory + ">" + currentGame.Value;
            Finish();
        }
    }

    public sealed class BobunMoveToCategory : FsmStateAction
    {
        public const string CartoonsCategory = "CARTOONS";

        public override void OnEnter()
        {
            // With no scroll menu in the scene the jump is skipped, but the click is still
            // reported and the state still finishes.
            EngineObject.FindObjectOfType<ScrollMenuControll>()?.ChangeCategories(CartoonsCategory, false);
            QK_AnalyticsController.Instance?.Notify(QK_AnalyticsController.ActionTypes.MapBobunButtonClicked);
            Finish();
        }
    }

    public sealed class QD_CheckIconSwipe : FsmStateAction
    {
        /// <summary>
        /// Measured in a straight line from where the owner stood on entry, so a drag that moves
        /// out and back by less than this does not count as a swipe.
        /// </summary>
        public const float SwipeDistance = 3f;

        public FsmEvent? MouseDragEvent;
        private Vector3 pos;
        private Routine? watch;

        public override void Reset()
        {
            MouseDragEvent = null;
            pos = Vector3.Zero;
        }

        public override void OnEnter()
        {
            pos = Owner.Transform.Position;
            // Without an event there is nothing to report, so the state ends at once; otherwise it
            // stays open until the owner has moved far enough or something else leaves the state.
            if (MouseDragEvent is null)
            {
                Finish();
                return;
            }
            watch = StartRoutine(WatchDrag());
        }

        // A watch left behind would send its event into whatever state the machine is in by then.
        public override void OnExit()
        {
            if (watch is not null) StopRoutine(watch);
            watch = null;
        }

        private IEnumerator WatchDrag()
        {
            while (Vector3.Distance(Owner.Transform.Position, pos) < SwipeDistance) yield return null;
            // Cleared before the event goes out, because the event can leave this state, and
            // OnExit would then stop the very routine that is still running.
            watch = null;
            SendEvent(MouseDragEvent);
        }
    }

    public sealed class QD_CalcPosByResolution : FsmStateAction
    {
        public FsmFloat wndStep = new();
        public FsmFloat wndWidth = new() { Value = 235f };

        public override void Reset()
        {
            wndStep = new FsmFloat();
            wndWidth = 235f;
        }

        public override void OnEnter()
        {
            float aspect = Camera.Main is { } camera ? camera.Aspect : 1f;
            // The step is scaled in place, so every entry multiplies it again. A step of 100
            // becomes 150 at an aspect of 1.5 and 170 at 2.2, where the cap applies; without a
            // main camera it stays as it is.
            wndStep.Value *= aspect < 2.16f ? aspect : 1.7f;
            Finish();
        }
    }

    public sealed class QD_SetIcoPosition : FsmStateAction
    {
        public FsmOwnerDefault targetObject = new();
        public FsmFloat icoStep = new();
        public FsmArray yPosForIco = new();
        public FsmInt icoCounter = new();
        public FsmInt counterYpos = new();
        public FsmFloat posX = new();
        public FsmFloat aspect = new();

        public override void Reset()
        {
            targetObject = new FsmOwnerDefault();
            icoStep = new FsmFloat();
            yPosForIco = new FsmArray { ElementKind = VariableKind.Float };
            icoCounter = new FsmInt();
            counterYpos = new FsmInt();
            posX = new FsmFloat();
            aspect = 0f;
        }

        public override void OnEnter()
        {
            // An aspect of 0 marks the first icon. The step is scaled and the first column set
            // only then; setting the aspect back to 0 without restoring the step would scale it a
            // second time.
            if (aspect.Value == 0f)
            {
                aspect.Value = Camera.Main is { } camera ? camera.Aspect : 1f;
                if (aspect.Value >= 2.16f) aspect.Value = 1.7f;
                icoStep.Value *= aspect.Value;
                posX.Value = icoStep.Value * 0.5f;
            }
            // Heights repeat after four icons, so yPosForIco must hold entries 0 to 3.
            if (counterYpos.Value > 3) counterYpos.Value = 0;
            // Every second icon opens a new column. With a step of 100 and an aspect of 1.5, icons
            // 0 and 1 stand at x = 75, icons 2 and 3 at 225, and icon 4 at 375, again with height
            // entry 0.
            if (icoCounter.Value > 0 && icoCounter.Value % 2 == 0) posX.Value += icoStep.Value;
            var target = GetOwnerDefaultTarget(targetObject)
                ?? throw new InvalidOperationException("QD_SetIcoPosition has no object to place.");
            float y = Convert.ToSingle(yPosForIco.Get(counterYpos.Value), System.Globalization.CultureInfo.InvariantCulture);
            target.Transform.LocalPosition = new Vector3(posX.Value, y, -100f);
            icoCounter.Value++;
            counterYpos.Value++;
            Finish();
        }
    }

    /// <summary>Picks a child index at random that none of the last three picks holds, among the allowed ones.</summary>
    internal static class NoRepeatPick
    {
        public const int Memory = 3;

        /// <summary>-1 when no child is allowed; the no-repeat rule gives way when it would leave no choice.</summary>
        public static int Pick(int count, List<int> history, Func<int, bool> allowed)
        {
            var fresh = new List<int>();
            var any = new List<int>();
            // Limits the search below to the tail of the history. With picks 4, 0, 1, 2 and five
            // children, only 0, 1 and 2 are barred, so 3 and 4 are fresh.
            int recent = Math.Min(history.Count, Memory);
            for (int r = 0; r < count; r++)
            {
                if (!allowed(r)) continue;
                any.Add(r);
                if (history.IndexOf(r, history.Count - recent) < 0) fresh.Add(r);
            }
            var from = fresh.Count > 0 ? fresh : any;
            // The upper bound is exclusive, so each index of the list can come up. The caller has
            // to add the result to the history, or the next draw will not avoid it.
            return from.Count == 0 ? -1 : from[Random.Range(0, from.Count)];
        }
    }

    public sealed class Total_MapGetRandomAnim : FsmStateAction
    {
        /// <summary>
        /// Playing speed by clip name; a clip that is not listed leaves the speed variable at its
        /// previous value.
        /// </summary>
        public static readonly IReadOnlyDictionary<string, float> Speeds = new Dictionary<string, float>
        {
            ["W_14"] = 0.5f, ["W_14_N"] = 0.5f,
            ["W_1"] = 0.6f, ["W_4"] = 0.6f, ["W_10"] = 0.6f, ["W_12"] = 0.6f,
            ["W_2"] = 0.7f, ["W_7"] = 0.7f, ["W_8"] = 0.7f, ["W_11"] = 0.7f, ["W_15"] = 0.7f, ["W_20"] = 0.7f, ["W_20_fon"] = 0.7f, ["W_22"] = 0.7f,
            ["W_5"] = 0.8f, ["W_9"] = 0.8f, ["W_13"] = 0.8f,
            ["W_3"] = 0.9f, ["W_6"] = 0.9f,
        };

        public FsmSceneObject chosenObject = new();
        public FsmString name = new();
        public FsmFloat speed = new();
        private ClipAnimation? anim;
        /// <summary>
        /// Holds the clip names of the current icon. Only the first "index" entries are valid,
        /// since names from an earlier, longer icon may remain behind them.
        /// </summary>
        private readonly string[] l = new string[3];
        private int index;
        private int randIndex;
        private readonly List<int> randIndexes = new();

        public IReadOnlyList<int> Picks => randIndexes;

        /// <summary>
        /// Clears the variables but keeps the pick history, so the no-repeat rule carries on across
        /// a reset.
        /// </summary>
        public override void Reset()
        {
            chosenObject = new FsmSceneObject();
            name = new FsmString();
            speed = new FsmFloat();
        }

        public override void OnEnter()
        {
            index = 0;
            var owner = Owner.Transform;
            int r = NoRepeatPick.Pick(owner.ChildCount, randIndexes, static _ => true);
            if (r < 0)
            {
                Finish();
                return;
            }
            randIndexes.Add(r);
            randIndex = r;
            chosenObject.Value = owner.GetChild(r).SceneObject;
            anim = chosenObject.Value.GetComponent<ClipAnimation>();
            // An icon without a clip component is still handed out as the chosen object; name and
            // speed then keep what they held before.
            if (anim is not null)
            {
                // Checked before the loop, because a fourth name would run past the end of the
                // array.
                if (anim.ClipCount > l.Length)
                    throw new InvalidOperationException($"The icon \"{chosenObject.Value.Name}\" has {anim.ClipCount} clips; at most {l.Length} are known.");
                foreach (var state in anim) l[index++] = state.Name;
                if (index > 0)
                {
                    name.Value = l[Random.Range(0, index)];
                    if (Speeds.TryGetValue(name.Value, out var s)) speed.Value = s;
                }
            }
            Finish();
        }
    }

    public sealed class QB_START_GetRandomAnim : FsmStateAction
    {
        public const string MaskName = "MASK";

        public FsmSceneObject chosenObject = new();
        public FsmString name = new();
        private ClipAnimation? anim;
        private int randIndex;
        private readonly List<int> randIndexes = new();

        public IReadOnlyList<int> Picks => randIndexes;

        public override void Reset()
        {
            chosenObject = new FsmSceneObject();
            name = new FsmString();
        }

        public override void OnEnter()
        {
            try { Choose(); }
            catch (Exception) { /* the start screen's icons are decoration: a missing part only skips this pick */ }
            Finish();
        }

        private void Choose()
        {
            var camera = Camera.Main ?? throw new InvalidOperationException("No main camera.");
            // Half the visible width: an orthographic size of 5 at an aspect of 2 shows 10 units
            // to each side of the camera.
            float x = camera.Transform.Position.X, half = camera.OrthographicSize * camera.Aspect;
            var owner = Owner.Transform;
            // The last two children are left out of the draw, so an owner with two or fewer gives
            // no pick.
            int r = NoRepeatPick.Pick(owner.ChildCount - 2, randIndexes, i =>
            {
                float cx = owner.GetChild(i).Position.X;
                // Tests only the icon's centre, so an icon half cut off by the screen edge
                // qualifies while its centre is inside.
                return cx > x - half && cx < x + half;
            });
            if (r < 0) return;
            // Recorded before the mask is looked up, so an icon whose parts are missing also
            // counts as a recent pick and is avoided next time while others qualify.
            randIndexes.Add(r);
            randIndex = r;
            var mask = QBExtensions.GetChildByName(owner.GetChild(r), MaskName)
                ?? throw new InvalidOperationException($"No \"{MaskName}\" under the icon.");
            var chosen = mask.Transform.GetChild(0).SceneObject;
            chosenObject.Value = chosen;
            anim = chosen.GetComponent<ClipAnimation>();
            if (anim is null) return;
            string? last = null;
            // The loop ends with the last clip that the component lists, so the name is not drawn
            // at random here; without clips the variable keeps its value.
            foreach (var state in anim) last = state.Name;
            if (last is not null) name.Value = last;
        }
    }
}
