// The pieces the promotion animation player drives: the random delay interval, the settings
// record, and the two kinds of animation a downloaded promotion carries (one clip of a clip
// animation, or a reset/play pair of scenario scripts). A piece whose parts are missing or go
// away disables itself for good and every call on it then does nothing.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Scenario;
using Tiko.ToolKit.Scenario.TextWithFields;
using TWF = Tiko.ToolKit.Scenario.TextWithFields.TextWithFields;

namespace Tiko.CrossPromotion
{
    /// <summary>
    /// The default value is [0, 0], which the settings read as no delay. The two-argument
    /// constructor sorts its ends, but serialized values do not pass through it, so GetRandomValue
    /// handles reversed ends itself.
    /// </summary>
    [Serializable]
    public struct FloatInterval
    {
        [SerializeField] private float _min;
        [SerializeField] private float _max;

        public FloatInterval(float value) { _min = value; _max = value; }

        /// <summary>
        /// Accepts the ends in either order: (5, 2) gives [2, 5].
        /// </summary>
        public FloatInterval(float a, float b) { _min = MathF.Min(a, b); _max = MathF.Max(a, b); }

        public readonly float min => _min;
        public readonly float max => _max;

        /// <summary>A uniform value with both ends possible.</summary>
        public readonly float GetRandomValue()
        {
            // Covers a single-value interval and also reversed ends, where the formula below would
            // run backwards.
            if (_max <= _min) return _min;
            // NextDouble never gives 1: widen by one step so the upper end can come out too.
            double u = System.Random.Shared.NextInt64(0, (1L << 53) + 1) / (double)(1L << 53);
            // With [2, 6], u = 0.25 gives 2 + 4 * 0.25 = 3, while u = 0 gives 2 and u = 1 gives 6.
            return (float)(_min + (_max - _min) * u);
        }

        /// <summary>
        /// The invariant culture keeps a point as the decimal sign, as in "[0.5, 2]", so it cannot
        /// be confused with the comma between the ends.
        /// </summary>
        public override readonly string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}, {1}]", _min, _max);
    }

    [Serializable]
    public sealed class PromoAnimationSettings
    {
        public bool useIntro;
        public FloatInterval switchDelay;
        public bool useBckg;
        public FloatInterval bckgDelay;

        /// <summary>
        /// True for a new record, as both flags start false. FindAnimations then skips the search
        /// and disables playback.
        /// </summary>
        public bool disabled => !useIntro && !useBckg;
        /// <summary>
        /// A pause between the two animations makes sense only when both are used. Testing max
        /// means [0, 2] still counts as a delay, although a draw may give 0.
        /// </summary>
        public bool useSwitchDelay => useIntro && useBckg && switchDelay.max > 0f;
        public bool useBckgDelay => bckgDelay.max > 0f;
    }

    /// <summary>
    /// The contract the player relies on: Async members are routines that finish when the work is
    /// done, and Stop must clear isPlaying itself, because the routine that set it may already have
    /// been ended.
    /// </summary>
    public interface IPromoAnimationItem
    {
        bool isPlaying { get; }
        void SetFirstFrame();
        void Stop();
        void NotifyDestroyed();
        IEnumerator SetFirstFrameAsync();
        IEnumerator PlayAsync();
    }

    /// <summary>One named clip of a clip-animation component.</summary>
    public sealed class PromoAnimationClip : IPromoAnimationItem
    {
        private readonly ClipAnimation? animation;
        private readonly string clipName;
        /// <summary>
        /// Goes from false to true only. Once the component or clip is found missing, the item
        /// stays off even if it comes back.
        /// </summary>
        private bool isDisabled;

        public PromoAnimationClip(ClipAnimation? animation, string clipName)
        {
            this.animation = animation;
            this.clipName = clipName;
            isDisabled = !animation.IsAlive() || animation!.GetClip(clipName) is null;
        }

        public bool isPlaying { get; private set; }

        /// <summary>
        /// Checks again on each read and remembers a failure. The methods test it before touching
        /// the component, which is what makes their null-forgiving access valid.
        /// </summary>
        public bool disabled
        {
            get
            {
                if (isDisabled) return true;
                if (!animation.IsAlive() || animation!.GetClip(clipName) is null) isDisabled = true;
                return isDisabled;
            }
        }

        public void SetFirstFrame()
        {
            if (!disabled) animation!.SetFirstFrameOfAnimation(clipName);
        }

        public void Stop()
        {
            if (disabled) return;
            // The intro and a single-clip background share one component, so it is stopped only if
            // this item's own clip is playing. Otherwise stopping one item would cut off the
            // other.
            if (animation!.IsStatePlaying(clipName)) animation.Stop();
            // The routine that was waiting for the clip is stopped with it and will not clear the flag.
            isPlaying = false;
        }

        public void NotifyDestroyed() => isPlaying = false;

        /// <summary>
        /// The disabled check has just confirmed that the clip exists, so the lookup by name has an
        /// entry to find.
        /// </summary>
        public float GetClipLength() => disabled ? 0f : animation![clipName]!.Length;

        public IEnumerator SetFirstFrameAsync()
        {
            if (disabled) yield break;
            animation!.SetFirstFrameOfAnimation(clipName);
            // The pose is applied before this wait, which lets the frame finish before the caller
            // carries on.
            yield return WaitForEndOfFrame.Instance;
        }

        public IEnumerator SetLastFrameAsync()
        {
            if (disabled) yield break;
            animation!.SetLastFrameOfAnimation(clipName);
            yield return WaitForEndOfFrame.Instance;
        }

        /// <summary>
        /// Ends when the whole component is no longer playing, not just this clip, or when the
        /// component is gone. Either way the flag is cleared here; if the routine is ended early,
        /// Stop or NotifyDestroyed has to clear it.
        /// </summary>
        public IEnumerator PlayAsync()
        {
            if (disabled) yield break;
            isPlaying = true;
            animation!.Play(clipName);
            while (animation.IsAlive() && animation!.IsPlaying) yield return null;
            isPlaying = false;
        }
    }

    /// <summary>A background made of two scenario scripts: "reset" poses the object, "play" runs one loop.
    /// A running copy of a script deactivates its own object when it is done.</summary>
    public sealed class PromoAnimationScenario : IPromoAnimationItem
    {
        public readonly struct AnimationData
        {
            public AnimationData(ClipAnimation animation, string clipName) { Animation = animation; ClipName = clipName; }
            public ClipAnimation Animation { get; }
            public string ClipName { get; }
        }

        private const string AnimCommand = "*anim";
        private static readonly char[] Blanks = { ' ', '\r', '\n', '\t' };

        private readonly SceneObject? root;
        private readonly SceneObject? resetTemplate;
        private readonly SceneObject? playTemplate;
        /// <summary>
        /// Filled once from the reset script, so first frames can be posed directly, without
        /// waiting for a copy of the script to run.
        /// </summary>
        private readonly List<AnimationData> animationsToReset = new();
        /// <summary>
        /// The root's clip animations, gathered once. A script may leave them playing after its
        /// copy is removed, so StopActiveScenario stops them as well.
        /// </summary>
        private readonly List<ClipAnimation> rootAnimations = new();
        private bool isDisabled;
        /// <summary>
        /// The copy this object owns. It is replaced only through SetActiveScenario, which destroys
        /// the previous one, so at most one copy runs at a time.
        /// </summary>
        private SceneObject? active;

        public PromoAnimationScenario(SceneObject? animatedRoot, SceneObject? resetScenario, SceneObject? playScenario)
        {
            if (!animatedRoot.IsAlive() || !resetScenario.IsAlive() || !playScenario.IsAlive())
            {
                isDisabled = true;
                return;
            }
            // The templates must stay inactive, because only copies of them are meant to run.
            resetScenario!.SetActive(false);
            playScenario!.SetActive(false);
            var resetPlayer = resetScenario.GetComponent<ScenarioPlayer>();
            if (resetPlayer is null || playScenario.GetComponent<ScenarioPlayer>() is null)
            {
                isDisabled = true;
                return;
            }
            animationsToReset.AddRange(GetAnimationsFromResetScenario(resetPlayer, resetScenario));
            root = animatedRoot;
            resetTemplate = resetScenario;
            playTemplate = playScenario;
            rootAnimations.AddRange(animatedRoot!.GetComponentsInChildren<ClipAnimation>(true));
        }

        public bool isPlaying { get; private set; }

        public IReadOnlyList<AnimationData> AnimationsToReset => animationsToReset;

        /// <summary>The running copy of a script, if any.</summary>
        public SceneObject? ActiveScenario => active;

        public bool disabled
        {
            get
            {
                if (isDisabled) return true;
                if (!resetTemplate.IsAlive() || !playTemplate.IsAlive()) isDisabled = true;
                return isDisabled;
            }
        }

        /// <summary>The clips a reset script poses: each "*anim clip «object»" line whose object has a clip animation.</summary>
        public static List<AnimationData> GetAnimationsFromResetScenario(ScenarioPlayer player, SceneObject host)
        {
            var found = new List<AnimationData>();
            var lines = player.TextWithFields.Lines;
            var objects = player.TextWithFields.Objects;
            if (lines is null) return found;
            foreach (var line in lines)
            {
                if (string.IsNullOrEmpty(line) || !line.Contains(AnimCommand, StringComparison.Ordinal)) continue;
                var parts = line.Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length <= 2 || parts[0] != AnimCommand || parts[1].Length == 0) continue;
                var target = ReferencedObject(line, objects, host);
                if (target?.GetComponent<ClipAnimation>() is { } anim) found.Add(new AnimationData(anim, parts[1]));
            }
            return found;
        }

        /// <summary>
        /// Object tags carry an index into the script's object array. Tags with an unreadable or
        /// out-of-range index, or an empty slot, are passed over. The first filled slot decides,
        /// and gives null if it holds something other than a scene object.
        /// </summary>
        private static SceneObject? ReferencedObject(string line, SerializableObjectArray? objects, SceneObject host)
        {
            if (objects is null) return null;
            foreach (var element in TWF.ParseElements(line))
            {
                if (!TWF.IsTag(element, TWF.TagObject)) continue;
                if (!int.TryParse(TWF.GetMetaData(element), out int index) || index < 0 || index >= objects.Length) continue;
                var item = objects.Item(index, host);
                if (item is null) continue;
                return item as SceneObject;
            }
            return null;
        }

        /// <summary>
        /// Swaps the running copy; null just removes it. The old copy is deactivated before it is
        /// destroyed, so its script stops at once, whenever the destruction takes effect.
        /// </summary>
        private void SetActiveScenario(SceneObject? copy)
        {
            if (active.IsAlive())
            {
                active!.SetActive(false);
                EngineObject.Destroy(active);
            }
            active = copy;
            active?.SetActive(true);
        }

        /// <summary>
        /// Placed under the template's parent so that the script runs at the same place in the
        /// tree. It comes back inactive, and SetActiveScenario starts it.
        /// </summary>
        private SceneObject NewCopy(SceneObject template)
        {
            var copy = EngineObject.Instantiate(template, template.Transform.Parent);
            copy.SetActive(false);
            return copy;
        }

        private void StopActiveScenario()
        {
            // With no copy held, the clips on the root are left alone, so stopping an idle
            // background does not cut off an intro playing on the same root.
            if (active is null) return;
            SetActiveScenario(null);
            foreach (var a in rootAnimations)
                if (a.IsAlive() && a.IsPlaying) a.Stop();
        }

        private void PoseFirstFrames()
        {
            foreach (var a in animationsToReset)
                if (a.Animation.IsAlive()) a.Animation.SetFirstFrameOfAnimation(a.ClipName);
        }

        /// <summary>
        /// Poses the known clips at once and also starts a copy of the reset script for whatever
        /// else it does. Nobody waits for that copy here: it stays in active until the next swap
        /// removes it.
        /// </summary>
        public void SetFirstFrame()
        {
            if (disabled) return;
            StopActiveScenario();
            PoseFirstFrames();
            SetActiveScenario(NewCopy(resetTemplate!));
        }

        public void Stop()
        {
            if (disabled) return;
            StopActiveScenario();
            isPlaying = false;
        }

        /// <summary>
        /// Does not test disabled, so a running copy is removed even when the templates are already
        /// gone.
        /// </summary>
        public void NotifyDestroyed()
        {
            SetActiveScenario(null);
            isPlaying = false;
        }

        /// <summary>
        /// Reads an inactive copy as a finished one, so the copy must be activated by
        /// SetActiveScenario before any wait on this begins.
        /// </summary>
        private bool ActiveFinished => active.IsAlive() && !active!.ActiveSelf;

        /// <summary>
        /// Unlike SetFirstFrame, this waits for the reset script to finish and removes its copy
        /// before returning, so a caller that continues finds the pose complete.
        /// </summary>
        public IEnumerator SetFirstFrameAsync()
        {
            if (disabled) yield break;
            StopActiveScenario();
            PoseFirstFrames();
            var copy = NewCopy(resetTemplate!);
            // A copy without a parent stands at the top level of a scene. Keeping it through a
            // scene load lets the wait below see it finish.
            if (copy.Transform.Parent is null) EngineObject.DontDestroyOnLoad(copy);
            SetActiveScenario(copy);
            while (!ActiveFinished) yield return null;
            SetActiveScenario(null);
            yield return WaitForEndOfFrame.Instance;
        }

        /// <summary>
        /// Runs the play script once; repeating it is up to the player's loop. The finished copy is
        /// destroyed here and the next run makes a new one, so each run starts from the template's
        /// state.
        /// </summary>
        public IEnumerator PlayAsync()
        {
            if (disabled) yield break;
            isPlaying = true;
            SetActiveScenario(NewCopy(playTemplate!));
            while (!ActiveFinished) yield return null;
            SetActiveScenario(null);
            isPlaying = false;
        }
    }
}
