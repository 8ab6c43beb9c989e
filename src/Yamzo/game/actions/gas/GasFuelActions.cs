// The gas station's fuel and pipes:
//  - QG_GAS_CheckNameSymbol turns the chosen fuel into its index, lets only that fuel's supply pipe run and gives the
//    supply, the last pipe and the letter's pipes that fuel's water;
//  - QG_GAS_PipeOff switches the pipe lines under a parent on or off;
//  - QC_GAS_GetProgress sums how full the letter's pipes are, scales the green bar and keeps the stars on the water
//    head of the pipe that is filling, with a sparkle each time they start again.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.GameActions.GasStation
{
    /// <summary>
    /// Does all its work on entry and finishes on each path, so the pipes have their water before
    /// the state machine goes on. The fuel comes from nameSymbol, but the supply pipe comes from
    /// indexPipeSystem; the two are independent inputs.
    /// </summary>
    public sealed class QG_GAS_CheckNameSymbol : FsmStateAction
    {
        /// <summary>The water of one fuel.</summary>
        [Serializable]
        public sealed class WaterPArams
        {
            public float hueValue;
            public float staturationValue;
            public float value;
            public Color colorValue = new(1f, 1f, 1f, 1f);
            public float WaterTexScale = 165f;
            public string pathTexture = "Graphics/anim_water";
        }

        /// <summary>The fuels by index.</summary>
        public static readonly string[] Fuels = { "bubbles", "rainbow", "fire", "cloud", "lightning", "notes" };

        private static readonly ILog log = LogFactory.CreateFor<QG_GAS_CheckNameSymbol>();

        public FsmString nameSymbol = "";
        public FsmInt indexPipeSystem = new();
        public FsmSceneObject pipeSystemParentName = new();
        public FsmSceneObject letterObject = new();
        /// <summary>
        /// Indexed by the fuel's place in Fuels, so the entries must keep that order: the settings
        /// for "fire" belong at index 2. A shorter array is allowed; fuels beyond its end get no
        /// settings.
        /// </summary>
        public WaterPArams[] waterArray = Array.Empty<WaterPArams>();
        /// <summary>
        /// Output: written only when the name is known, so after an unknown name it still holds its
        /// earlier value.
        /// </summary>
        public FsmInt indexFuel = new();

        public SceneObject? supplyParent;
        public List<YZ4_PipeSystem> letterPipes = new();
        /// <summary>
        /// Found on entry under the letter and not cleared first: a letter without a partition
        /// leaves the material of an earlier entry here.
        /// </summary>
        public Material? partitionMaterial;

        public override void Reset()
        {
            nameSymbol = "";
            indexPipeSystem = new FsmInt();
            pipeSystemParentName = new FsmSceneObject();
            letterObject = new FsmSceneObject();
            waterArray = Array.Empty<WaterPArams>();
            indexFuel = new FsmInt();
        }

        public override void OnEnter()
        {
            supplyParent = pipeSystemParentName.Value;
            var letter = letterObject.Value;
            letterPipes = letter.IsAlive() ? letter!.GetComponentsInChildren<YZ4_PipeSystem>() : new List<YZ4_PipeSystem>();
            // This search and the pipe list above come before the fuel check, so both are
            // refreshed even when the name turns out to be unknown.
            if (letter.IsAlive())
                foreach (var child in letter!.Transform.Children)
                    if (child.SceneObject.Name.Contains("PARTITION", StringComparison.Ordinal))
                    {
                        var part = letter.FindChild("PARTITION")?.GetComponent<MeshRenderer>();
                        if (part.IsAlive() && part!.SharedMaterial.IsAlive()) partitionMaterial = part.SharedMaterial;
                    }
            // The match is exact and case-sensitive: "fire" gives 2, while "Fire" or an empty name
            // gives -1. A null name is looked up as an empty one.
            int fuel = Array.IndexOf(Fuels, nameSymbol.Value ?? "");
            // Leaves before any pipe is touched, so an unknown fuel keeps the running supply and
            // its water as they were.
            if (fuel < 0)
            {
                Finish();
                return;
            }
            indexFuel.Value = fuel;
            YZ4_PipeSystem? supply = null, last = null;
            if (supplyParent.IsAlive())
            {
                var t = supplyParent!.Transform;
                int i = indexPipeSystem.Value;
                // Child indices run from 0 to ChildCount - 1. An index outside them only logs: the
                // loop below still switches the lines off, and the last pipe and the letter still
                // get their water.
                if (i >= 0 && i < t.ChildCount) supply = t.GetChild(i).SceneObject.GetComponent<YZ4_PipeSystem>();
                else log.Warning($"There is no supply pipe number {i}: the parent has {t.ChildCount} children.");
                // Switches off each direct child's line, the chosen one included. This has to come
                // before the supply is activated below, or it would undo that.
                foreach (var child in t.Children)
                {
                    var line = child.SceneObject.GetComponent<YZ4_PipeSystem>();
                    if (line.IsAlive()) line!.activated = false;
                }
                if (t.ChildCount > 0) last = t.GetChild(t.ChildCount - 1).SceneObject.GetComponent<YZ4_PipeSystem>();
            }
            if (supply.IsAlive())
            {
                SetParams(supply!, fuel);
                supply!.activated = true;
            }
            // The last pipe gets the water but is not switched on here; it runs only if it is also
            // the chosen supply.
            if (last.IsAlive()) SetParams(last!, fuel);
            for (int i = 0; i < letterPipes.Count; i++)
            {
                // Only the first pipe of the letter is started; the others get their water now and
                // keep their activated state.
                if (i == 0) letterPipes[i].activated = true;
                SetParams(letterPipes[i], fuel);
            }
            // The partition takes only saturation and hue from the fuel; the other settings are
            // not applied to it.
            if (partitionMaterial.IsAlive() && fuel < waterArray.Length)
            {
                partitionMaterial!.SetFloat("_S", waterArray[fuel].staturationValue);
                partitionMaterial.SetFloat("_H", waterArray[fuel].hueValue);
            }
            Finish();
        }

        /// <summary>Gives the pipe line the water of the fuel; a fuel without settings leaves it as it is.</summary>
        public void SetParams(YZ4_PipeSystem pipe, int fuel)
        {
            // A null entry counts as missing too, and the pipe then keeps all its earlier values.
            if (fuel < 0 || fuel >= waterArray.Length || waterArray[fuel] is not { } w)
            {
                log.Warning($"There are no water settings for fuel {fuel}.");
                return;
            }
            pipe.hueValue = w.hueValue;
            pipe.WaterColorTint = w.colorValue;
            pipe.WaterTexPath = w.pathTexture;
            pipe.saturationValue = w.staturationValue;
            pipe.valueValue = w.value;
            pipe.WaterTexScale = w.WaterTexScale;
        }
    }

    /// <summary>
    /// Despite the name it works both ways: trigger true switches the lines on, false switches them
    /// off.
    /// </summary>
    public sealed class QG_GAS_PipeOff : FsmStateAction
    {
        public FsmSceneObject pipeSystemParentName = new();
        public FsmBool trigger = new();

        public override void Reset()
        {
            pipeSystemParentName = new FsmSceneObject();
            trigger = new FsmBool();
        }

        public override void OnEnter()
        {
            var parent = pipeSystemParentName.Value;
            if (parent.IsAlive())
            {
                Switch(parent!);
                // Covers the parent itself and its direct children; pipe lines nested deeper are
                // not reached.
                foreach (var child in parent!.Transform.Children) Switch(child.SceneObject);
            }
            Finish();
        }

        private void Switch(SceneObject obj)
        {
            var line = obj.GetComponent<YZ4_PipeSystem>();
            if (line.IsAlive()) line!.activated = trigger.Value;
        }
    }

    public sealed class QC_GAS_GetProgress : FsmStateAction
    {
        public const string SoundTag = "GAMES/GAS_STATION/";
        public const string SparkleClip = "StarsInProgresBar";
        public const float OpeningWait = 0.5f;

        public FsmSceneObject pipesParent = new();
        /// <summary>
        /// Output: a percentage from 0 to 100, not a length.
        /// </summary>
        public FsmFloat TotalLenght = new();
        public FsmFloat fullScaleProgressBar = new();
        public FsmSceneObject greenProgressBar = new();
        public FsmSceneObject partical = new();

        public readonly List<YZ4_PipeSystem> pipes = new();
        public float Lenght;
        public float currentProgress;
        /// <summary>
        /// The bar's X scale at 100 percent, read once on entry; later changes to
        /// fullScaleProgressBar wait for the next entry.
        /// </summary>
        public float full;
        /// <summary>
        /// Index in pipes of the line that was filling last; -1 matches no pipe, so the first one
        /// seen counts as a change of pipe.
        /// </summary>
        public int lastPipe = -1;
        public float lastPipeProgres;
        /// <summary>
        /// Holds OnUpdate back until Opening has run, so nothing is measured or finished during the
        /// opening wait.
        /// </summary>
        public bool pipeMowe;
        private SceneObject? stars;
        private ParticleSystem? starParticles;
        private readonly YZ4_QB_PlaySoundByName sound = new();
        private Routine? opening;

        public override void Reset()
        {
            pipesParent = new FsmSceneObject();
            TotalLenght = new FsmFloat();
            fullScaleProgressBar = new FsmFloat();
            greenProgressBar = new FsmSceneObject();
            partical = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            pipeMowe = false;
            var bar = greenProgressBar.Value;
            if (bar.IsAlive()) bar!.GetComponentInChildren<ParticleSystem>()?.Play();
            lastPipe = -1;
            stars = partical.Value;
            starParticles = stars.IsAlive() ? stars!.GetComponentInChildren<ParticleSystem>(true) : null;
            if (Live(starParticles)) starParticles!.Stop();
            Lenght = 0f;
            currentProgress = 0f;
            full = fullScaleProgressBar.Value;
            pipes.Clear();
            var parent = pipesParent.Value;
            if (parent.IsAlive())
                foreach (var child in parent!.Transform.Children)
                {
                    var line = child.SceneObject.GetComponent<YZ4_PipeSystem>();
                    if (line.IsAlive()) pipes.Add(line!);
                }
            TotalLenght.Value = 0f;
            // Stops a wait left from an earlier entry, which would otherwise set pipeMowe too
            // early for this one.
            if (opening is not null) StopRoutine(opening);
            opening = StartRoutine(Opening());
        }

        public override void OnExit()
        {
            // Without this, leaving during the wait would let the routine move the stars after the
            // state has ended.
            if (opening is not null) StopRoutine(opening);
            opening = null;
        }

        private IEnumerator Opening()
        {
            yield return new WaitForSeconds(OpeningWait);
            if (pipes.Count > 0)
            {
                MoveStars(pipes[0]);
                lastPipeProgres = pipes[0].PipeProgress;
            }
            pipeMowe = true;
            opening = null;
        }

        public override void OnUpdate()
        {
            if (!pipeMowe) return;
            currentProgress = 0f;
            Lenght = 0f;
            for (int i = 0; i < pipes.Count; i++)
            {
                var p = pipes[i];
                if (!p.IsAlive()) continue;
                // Taking the larger value keeps a pipe that overshoots from pushing the total past
                // 100 percent: with length 4 and progress 5 it counts 5 of 5.
                Lenght += Math.Max(p.TotalLength, p.PipeProgress);
                currentProgress += p.PipeProgress;
                // Pipes that are off or already full count in the sums above but do not steer the
                // stars.
                if (!p.activated || !(p.TotalLength > p.PipeProgress)) continue;
                bool playing = Live(starParticles) && starParticles!.IsPlaying;
                // Stars start only when the same pipe has grown since the last update. A new pipe
                // at 2 stops them and is remembered; at 3 in the next update they play with the
                // sound. Equal progress changes nothing, and a drop stops them. This expects one
                // filling pipe at a time, since two would keep replacing lastPipe.
                if (i == lastPipe)
                {
                    if (p.PipeProgress < lastPipeProgres && playing) starParticles!.Stop();
                    else if (p.PipeProgress > lastPipeProgres && !playing && Live(starParticles))
                    {
                        sound.DoPlaySound(SoundTag, SparkleClip, "sfx");
                        starParticles!.Play();
                    }
                }
                else if (playing) starParticles!.Stop();
                // Stored after the comparison, which needs the values of the previous update.
                lastPipe = i;
                lastPipeProgres = p.PipeProgress;
                MoveStars(p);
            }
            // Pipes with no length have nothing left to fill: they count as full, not as 0 ÷ 0.
            TotalLenght.Value = Lenght > 0f ? currentProgress * 100f / Lenght : 100f;
            var bar = greenProgressBar.Value;
            // For example, pipes of length 4 and 6 filled to 4 and 1 give 5 × 100 / 10 = 50
            // percent; with full at 2 the bar's X scale is 1.
            if (bar.IsAlive()) bar!.Transform.LocalScale = new Vector3(TotalLenght.Value * full / 100f, 1f, 1f);
            // When each pipe is full, both sums have added the same numbers in the same order, so
            // they compare equal without a tolerance. With no pipes this is 0 >= 0 and finishes at
            // once.
            if (currentProgress >= Lenght) Finish();
        }

        // A particle system's own IsAlive asks about its particles, not whether the object still exists.
        private static bool Live(ParticleSystem? ps) => Engine.EngineObjectExtensions.IsAlive(ps);

        private void MoveStars(YZ4_PipeSystem pipe)
        {
            if (!stars.IsAlive()) return;
            var head = pipe.PointAtProgress(pipe.PipeProgress);
            var t = stars!.Transform;
            // Keeps the stars' own Z, so following the water does not change their depth.
            t.Position = new Vector3(head.X, head.Y, t.Position.Z);
        }
    }
}
