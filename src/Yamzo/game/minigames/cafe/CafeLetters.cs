// The stage's letter, a chain of water-pipe systems: the choice colours its water and partition
// and lets the first system flow; the progress bar of the chosen ingredient follows the water,
// a sparkle rides on the water head, and a full letter is reported once.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Events;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Ingredients;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Zoriri;

namespace Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Letters
{
    /// <summary>
    /// Prepares the current letter when an ingredient is chosen: finds its pipe systems and
    /// partition, gives them the chosen water, and activates the first system. Finding out when the
    /// letter is full is left to ProgressBarController.
    /// </summary>
    public sealed class LettersController
    {
        public const string Partition = "PARTITION";

        /// <summary>
        /// The same list that IngredientsColorControl fills, so it is empty until Initialize has
        /// run.
        /// </summary>
        private readonly List<WaterParameters> waterParameters;
        private readonly ButtonClickReaction buttonClickReaction;
        private readonly Transform lettersContainer;
        private SceneObject? letter;
        private List<YZ4_PipeSystem> pipeSystems = new();
        private Material? partitionMaterial;

        public LettersController(IngredientsColorControl colors, ButtonClickReaction buttonClickReaction, [Inject(Id = CafeIds.LettersContainer)] Transform lettersContainer)
        {
            waterParameters = colors.GetWaterParams();
            this.buttonClickReaction = buttonClickReaction;
            this.lettersContainer = lettersContainer;
        }

        public IReadOnlyList<YZ4_PipeSystem> PipeSystems => pipeSystems;

        public void SubscribeToEvent() => buttonClickReaction.OnFillLetter += OnFillLetter;

        public void UnsubscribeEvent() => buttonClickReaction.OnFillLetter -= OnFillLetter;

        /// <summary>
        /// The current letter is the first child of the container; EndStepState takes a finished
        /// one off, which moves the next one to the front.
        /// </summary>
        public void OnFillLetter(int buttonIndex)
        {
            if (lettersContainer.ChildCount == 0) return;
            letter = lettersContainer.GetChild(0).SceneObject;
            pipeSystems = new List<YZ4_PipeSystem>(letter.GetComponentsInChildren<YZ4_PipeSystem>(false));
            // Forgets the previous letter's material, so that a letter without a partition does
            // not recolour the old one.
            partitionMaterial = null;
            var t = letter.Transform;
            // A direct child whose name merely contains PARTITION is enough to start the search,
            // but the renderer is then looked up under the exact name. The shared material is
            // used, so the colour set below shows on whatever else uses that material.
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).SceneObject.Name.Contains(Partition, StringComparison.Ordinal)
                    && letter.FindChild(Partition)?.GetComponent<MeshRenderer>() is { } renderer) partitionMaterial = renderer.SharedMaterial;
            // Comes after the letter's parts are gathered: an index without water still refreshes
            // PipeSystems, but nothing is coloured and no water is let in.
            if (buttonIndex < 0 || buttonIndex >= waterParameters.Count) return;
            // Just the first system is activated here, although the loop below colours all of
            // them, so later systems already carry the right water when their turn comes.
            if (pipeSystems.Count > 0) pipeSystems[0].activated = true;
            foreach (var system in pipeSystems) SetParams(system, buttonIndex);
            if (partitionMaterial is not null)
            {
                partitionMaterial.SetFloat("_S", waterParameters[buttonIndex].SaturationValue);
                partitionMaterial.SetFloat("_H", waterParameters[buttonIndex].HueValue);
            }
        }

        /// <summary>
        /// Copies one water entry onto a system field by field. The index is not checked here;
        /// OnFillLetter does that before calling.
        /// </summary>
        public void SetParams(YZ4_PipeSystem pipeSystem, int index)
        {
            var p = waterParameters[index];
            pipeSystem.hueValue = p.HueValue;
            pipeSystem.WaterColorTint = p.ColorValue;
            pipeSystem.WaterTexPath = p.PathTexture;
            pipeSystem.saturationValue = p.SaturationValue;
            pipeSystem.valueValue = p.Value;
            pipeSystem.WaterTexScale = p.WaterTexScale;
        }
    }

    /// <summary>
    /// Measures the water in the current letter each frame and shows it on the chosen bar. OnEnter
    /// sets up a stage, Arm starts the measuring half a second later, and Tick runs until the
    /// letter is full or a pipe is gone.
    /// </summary>
    public sealed class ProgressBarController : IEventManager, ITickable
    {
        private static readonly ILog Log = LogFactory.CreateFor<ProgressBarController>();

        public const string PipeSystems = "PIPESYSTEMS";
        public const string LampActive = "LampActive";
        public const string SoundFolder = "GAMES/GAS_STATION/";
        public const string SoundName = "StarsInProgresBar";
        public const float StartDelay = 0.5f;

        private readonly Transform lettersContainer;
        private readonly ButtonClickReaction buttonClickReaction;
        private readonly List<SceneObject> progressBars;
        private readonly SceneObject particleObject;
        private readonly ParticleSystem? particle;
        private readonly CafeGameData data;
        private readonly SceneObject lampContainer;
        private readonly IEventRetranslator eventRetranslator;

        private SceneObject? progressBar;
        private SceneObject? pipeSystem;
        private readonly List<YZ4_PipeSystem> pipes = new();
        private int childCount;
        /// <summary>
        /// The bar's scale when it is full. It is read from the game data at each choice, as are
        /// the other display settings.
        /// </summary>
        private float full;
        private float volume = 1f, speed = 1f;
        private bool loop, progressByY, isReverseProgress;
        private float length, currentProgress, progressLength;
        /// <summary>
        /// Index of the pipe the sparkle followed last; -1 after a new choice, so the first pipe
        /// followed counts as a change of pipe.
        /// </summary>
        private int lastPipe = -1;
        private float lastPipeProgress;
        /// <summary>
        /// The gate for Tick: opened by Arm, and closed by a new choice, a destroyed pipe or a
        /// finished letter.
        /// </summary>
        private bool pipeMove;
        /// <summary>
        /// Number of the latest choice. Each waiting Arm keeps its own number and gives up when
        /// this one has moved on.
        /// </summary>
        private int choice;

        public ProgressBarController([Inject(Id = CafeIds.LettersContainer)] Transform lettersContainer, ButtonClickReaction buttonClickReaction,
            List<SceneObject> progressBars, [Inject(Id = CafeIds.LetterParticle)] SceneObject particleObject, CafeGameData data,
            [Inject(Id = CafeIds.LampContainer)] SceneObject lampContainer, IEventRetranslator eventRetranslator)
        {
            this.lettersContainer = lettersContainer;
            this.buttonClickReaction = buttonClickReaction;
            this.progressBars = progressBars;
            this.particleObject = particleObject;
            particle = particleObject.GetComponent<ParticleSystem>();
            this.data = data;
            this.lampContainer = lampContainer;
            this.eventRetranslator = eventRetranslator;
        }

        public bool IsLive => pipeMove;

        /// <summary>The bar's fraction in the last live frame.</summary>
        public float ProgressLength => progressLength;

        public void SubscribeEvent() => buttonClickReaction.OnFillLetter += OnEnter;

        public void UnsubscribeEvent() => buttonClickReaction.OnFillLetter -= OnEnter;

        /// <summary>
        /// Stops the measuring of the old letter before pipes is emptied and refilled, and leaves
        /// the restart to Arm. An index without a bar, or an empty letter container, changes
        /// nothing.
        /// </summary>
        public void OnEnter(int buttonIndex)
        {
            if (buttonIndex < 0 || buttonIndex >= progressBars.Count || lettersContainer.ChildCount == 0) return;
            progressBar = progressBars[buttonIndex];
            if (buttonIndex < lampContainer.Transform.ChildCount) LampAndProgressBarReset.SetLamp(lampContainer, buttonIndex, true);
            full = data.FullLengthOfProgressBars;
            volume = data.Volume;
            speed = data.Speed;
            loop = data.Loop;
            isReverseProgress = data.IsReverse;
            progressByY = data.ProgressByY;

            var letter = lettersContainer.GetChild(0);
            pipeSystem = null;
            // The loop does not stop at a match, so with several children of this name the last
            // one is used.
            for (int i = 0; i < letter.ChildCount; i++)
                if (letter.GetChild(i).SceneObject.Name == PipeSystems) pipeSystem = letter.GetChild(i).SceneObject;
            pipeMove = false;
            progressBar.GetComponentInChildren<ParticleSystem>()?.Play();
            lastPipe = -1;
            particle?.Stop();
            length = 0f;
            currentProgress = 0f;
            pipes.Clear();
            // Without a PIPESYSTEMS child there is nothing to measure: the lamp is lit, but the
            // bar stays still and no finish is reported.
            if (pipeSystem is null) return;
            childCount = pipeSystem.Transform.ChildCount;
            // Takes direct children in their order, which is also the order Tick sums them in.
            // Children without a pipe system are left out, so pipes can be shorter than
            // childCount.
            for (int i = 0; i < childCount; i++)
                if (pipeSystem.Transform.GetChild(i).SceneObject.GetComponent<YZ4_PipeSystem>() is { } s) pipes.Add(s);
            int mine = ++choice;
            RoutineHelper.StartRoutine(Arm(mine));
        }

        /// <summary>
        /// Waits, then starts the measuring if the choice still stands. If choice 1 is waiting and
        /// choice 2 arrives within the half second, the first routine finds 1 against 2 and ends
        /// without touching the new stage.
        /// </summary>
        private IEnumerator Arm(int mine)
        {
            yield return new WaitForSeconds(StartDelay);
            // The scene ended or another choice came meanwhile.
            if (mine != choice || pipes.Count == 0 || !pipes[0].IsAlive() || !particleObject.IsAlive()) yield break;
            // Puts the sparkle on the water head before the first measured frame, so it does not
            // begin at the place where the last letter left it.
            lastPipeProgress = pipes[0].PipeProgress;
            MoveParticle(pipes[0].PointAtProgress(lastPipeProgress));
            pipeMove = true;
        }

        /// <summary>
        /// Builds the three sums from zero each frame instead of adding differences, so a pipe
        /// whose length or progress changes is simply measured again.
        /// </summary>
        public void Tick()
        {
            if (!pipeMove) return;
            length = 0f;
            currentProgress = 0f;
            float filled = 0f;
            for (int i = 0; i < pipes.Count; i++)
            {
                var s = pipes[i];
                // A destroyed pipe means the letter is being taken away. Measuring ends without
                // reporting a finish and starts again with the next choice.
                if (!s.IsAlive()) { pipeMove = false; return; }
                float l = s.TotalLength, p = s.PipeProgress;
                // The larger value counts as the pipe's length, so water can never exceed it. A
                // length of 10 with progress 12 counts as 12, and the missing part is 0 instead of
                // -2.
                float m = MathF.Max(l, p);
                length += m;
                // With length 10 and progress 4, a reverse bar counts the 6 still missing and a
                // normal bar counts 4. The sum filled takes 4 either way, because it decides when
                // the letter is done.
                currentProgress += isReverseProgress ? m - p : p;
                filled += p;
                if (s.activated && l > p) FollowWater(i, s, p);
            }
            // No bar yet means the lengths are still zero. The gate stays open, so the next frame
            // tries again.
            if (Bar(length, currentProgress, filled, full, progressByY) is not { } bar) return;
            progressLength = bar.Fraction;
            if (progressBar.IsAlive()) progressBar!.Transform.LocalScale = bar.Scale;
            if (bar.Done)
            {
                // Closed before the finish is reported, so later frames cannot report the same
                // letter again.
                pipeMove = false;
                particle?.Stop();
                eventRetranslator.LetterWasFinished();
            }
        }

        /// <summary>The bar for a letter of the summed <paramref name="length"/>, where <paramref name="counted"/> is the
        /// progress the bar counts (the water in, or the water still missing when counting in reverse) and
        /// <paramref name="filled"/> the water in. Along y the height is the full scale less the share of the letter that
        /// is not counted; along x the width is the counted share of the full scale. The letter is done when all its
        /// water is in, whichever way the bar shows it. None while nothing is measured (a letter's pipes lay out their
        /// lines on their first frames).</summary>
        public static (Vector3 Scale, float Fraction, bool Done)? Bar(float length, float counted, float filled, float full, bool byY)
        {
            // Written as a negation so that a NaN length is caught too; it also prevents the
            // divisions by zero below.
            if (!(length > 0f)) return null;
            // Equality is reachable despite rounding: once each pipe's progress has reached its
            // length, Tick adds the same numbers in the same order to both sums.
            bool done = filled >= length;
            if (byY)
            {
                // With length 10, counted 4 and full 1, the fraction is 0.6 and the height 0.4.
                // Here the fraction is the share not counted, so it falls as the bar grows.
                float fraction = (length - counted) / length;
                return (new Vector3(1f, full - fraction, 1f), fraction, done);
            }
            // Runs from 0 to 100 here, not from 0 to 1: length 10, counted 4 and full 2 give 40
            // and a width of 0.8.
            float percent = counted * 100f / length;
            return (new Vector3(percent * full / 100f, 1f, 1f), percent, done);
        }

        /// <summary>
        /// Called for an activated pipe that is not yet full. The sparkle plays while the water
        /// advances, stops when it falls back, and is left alone when it stands still.
        /// </summary>
        private void FollowWater(int i, YZ4_PipeSystem s, float p)
        {
            if (i == lastPipe)
            {
                if (p < lastPipeProgress)
                {
                    if (particle is not null && particle.IsPlaying) particle.Stop();
                }
                else if (p > lastPipeProgress && particle is not null && !particle.IsPlaying)
                {
                    // Reached when the sparkle starts, not in each frame of flow, because the
                    // IsPlaying test above keeps a running one out.
                    PlaySparkle();
                    particle.Play();
                }
            }
            else particle?.Stop();
            lastPipe = i;
            lastPipeProgress = p;
            MoveParticle(s.PointAtProgress(p));
        }

        /// <summary>
        /// Keeps the particle's own Z, so following the water does not alter its depth in the
        /// scene.
        /// </summary>
        private void MoveParticle(Vector3 at)
        {
            var t = particleObject.Transform;
            t.Position = new Vector3(at.X, at.Y, t.Position.Z);
        }

        /// <summary>
        /// A missing clip is logged and costs the sound alone; the caller starts the particles
        /// regardless.
        /// </summary>
        private void PlaySparkle()
        {
            var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(SoundFolder + SoundName);
            if (clip is null)
            {
                Log.Warning("Missing Audio Clip! " + SoundFolder + SoundName);
                return;
            }
            var sound = Tiko.ToolKit.Audio.Audio.PlaySound(clip, volume, speed, false, loop, null, "sfx");
            // Places the sound at the main camera, so where the water happens to be does not
            // affect its distance from the camera.
            if (sound?.Source is { } source && SceneCamera.GetMainCamera() is { } camera) source.Transform.Position = camera.Transform.Position;
        }
    }
}
