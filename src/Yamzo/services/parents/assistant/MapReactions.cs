// The map assistant's reactions: each map event has a table of phrases with the animation
// parameters they set. A more urgent event cuts the playing reaction short; a less urgent or
// equal one is dropped. The idle and touch tables play every entry once per cycle in a shuffled
// order; the others choose with repetition. The animation wrapper sets and resets the parameters.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Core.Engine.Threading.Routines;

namespace LegacyScripts.KidsAssistanceMap.Code
{
    /// <summary>One animation parameter (by the hash of its name) and its value.</summary>
    public readonly record struct AnimationSetting(int Parameter, int Value);

    /// <summary>A phrase and the settings that go with it.</summary>
    public readonly record struct ReactionEntry(string Clip, IReadOnlyList<AnimationSetting> Settings);

    public interface IReactionConfigs
    {
        ReactionEntry GetRandom();
        /// <summary>
        /// The settings that bring the animator back to rest after a reaction from this table. They
        /// have nothing to do with MapEvent.Idle.
        /// </summary>
        IReadOnlyList<IReadOnlyList<AnimationSetting>> GetIdle();
    }

    /// <summary>
    /// The texts must match the parameter names in the animator controller letter for letter,
    /// "Impatince_Blend" included, since only their hashes are compared. The blend parameters are
    /// set as floats, the others as integers.
    /// </summary>
    public static class ReactionParameters
    {
        public static readonly int ImpatienceTalk = Animator.StringToHash("impatience_talk");
        public static readonly int ImpatienceBlend = Animator.StringToHash("Impatince_Blend");
        public static readonly int ImpatienceTalkMouth = Animator.StringToHash("impatience_talk_mouth");
        public static readonly int BoredTalk = Animator.StringToHash("bored_talk");
        public static readonly int BoredBlend = Animator.StringToHash("Bored_Blend");
        public static readonly int BoredTalkMouth = Animator.StringToHash("bored_talk_mouth");
        public static readonly int InterestedTalk = Animator.StringToHash("Interested_talk");
        public static readonly int InterestedBlend = Animator.StringToHash("Interested_Blend");
        public static readonly int InterestedTalkMouth = Animator.StringToHash("Interested_talk_mouth");
        public static readonly int HelloTalk = Animator.StringToHash("hello_talk");
    }

    /// <summary>A table filled by its constructor; chooses uniformly with repetition unless told to cycle.</summary>
    public abstract class ReactionConfig : IReactionConfigs
    {
        protected readonly List<ReactionEntry> audioWithAnimation = new();
        /// <summary>
        /// What is left of the current cycle: GetRandom takes entries out of it and refills it from
        /// the full table once it is empty. Tables that choose with repetition leave it unused.
        /// </summary>
        protected readonly List<ReactionEntry> avalaibleAudioWithAnimation = new();
        private readonly List<IReadOnlyList<AnimationSetting>> idle = new();

        /// <summary>Every entry once before any comes again.</summary>
        protected virtual bool WithoutRepetition => false;

        public IReadOnlyList<ReactionEntry> Entries => audioWithAnimation;

        /// <summary>A fresh copy of every table, the one no event plays included.</summary>
        public static IReadOnlyList<ReactionConfig> AllTables() => new ReactionConfig[]
        {
            new IdleReactionConfig(), new TouchReactionConfig(), new BackToMapFromGameReactionConfig(), new FirstLaunchReactionConfig(),
            new NextLaunchReactionConfig(), new TapOnMiniGameReactionConfig(), new HelloReactionConfig(),
        };

        /// <summary>Every clip the tables name (the voice clips the map's character needs).</summary>
        public static IReadOnlyList<string> AllClips()
        {
            // Keeps the order of the tables and drops repeats, as well as the empty clip name with
            // which the game tap table asks for silence.
            var clips = new List<string>();
            foreach (var table in AllTables())
                foreach (var e in table.Entries)
                    if (e.Clip.Length > 0 && !clips.Contains(e.Clip)) clips.Add(e.Clip);
            return clips;
        }

        /// <summary>
        /// The order of the settings matters when there are several, because
        /// KidsAssistanceMapAnimator.Play goes by position: first an integer, second a float, third
        /// an integer.
        /// </summary>
        protected void Add(string clip, params (int Parameter, int Value)[] settings)
        {
            var list = new List<AnimationSetting>(settings.Length);
            foreach (var (p, v) in settings) list.Add(new AnimationSetting(p, v));
            audioWithAnimation.Add(new ReactionEntry(clip, list));
        }

        protected void AddOne(int parameter, params string[] clips)
        {
            foreach (var clip in clips) Add(clip, (parameter, 1));
        }

        /// <summary>
        /// Adds one group of parameters to be set to 0 when a reaction from this table stops. All
        /// groups are applied together, whichever entry was played.
        /// </summary>
        protected void Reset(params int[] parameters)
        {
            var list = new List<AnimationSetting>(parameters.Length);
            foreach (var p in parameters) list.Add(new AnimationSetting(p, 0));
            idle.Add(list);
        }

        public ReactionEntry GetRandom()
        {
            // Needs at least one entry in the table, as the index is drawn from 0 up to, but not
            // including, the count.
            if (!WithoutRepetition) return audioWithAnimation[Random.Range(0, audioWithAnimation.Count)];
            // With the four touch phrases, four draws use each of them once and the fifth refills
            // the list. The refill does not look at the last draw, so the phrase that ended one
            // cycle may open the next.
            if (avalaibleAudioWithAnimation.Count == 0) avalaibleAudioWithAnimation.AddRange(audioWithAnimation);
            avalaibleAudioWithAnimation.Shuffle();
            int at = Random.Range(0, avalaibleAudioWithAnimation.Count);
            var entry = avalaibleAudioWithAnimation[at];
            avalaibleAudioWithAnimation.RemoveAt(at);
            return entry;
        }

        public IReadOnlyList<IReadOnlyList<AnimationSetting>> GetIdle() => idle;
    }

    public sealed class IdleReactionConfig : ReactionConfig
    {
        public IdleReactionConfig()
        {
            (int, int, int) impatience = (ReactionParameters.ImpatienceTalk, ReactionParameters.ImpatienceBlend, ReactionParameters.ImpatienceTalkMouth);
            (int, int, int) bored = (ReactionParameters.BoredTalk, ReactionParameters.BoredBlend, ReactionParameters.BoredTalkMouth);
            (int, int, int) interested = (ReactionParameters.InterestedTalk, ReactionParameters.InterestedBlend, ReactionParameters.InterestedTalkMouth);
            // The level goes to the blend parameter. "I_WANT_TO_PLAY", for example, sets
            // ImpatienceTalk to 1, ImpatienceBlend to 3 and ImpatienceTalkMouth to 1, in the order
            // that Play expects.
            void Mood(string clip, (int Talk, int Blend, int Mouth) mood, int level) => Add(clip, (mood.Talk, 1), (mood.Blend, level), (mood.Mouth, 1));
            Mood("CAT_WAIT_TO_EMBARK", impatience, 1);
            Mood("GOING_TO_START_PLAY", impatience, 2);
            Mood("I_WANT_TO_PLAY", impatience, 3);
            Mood("CANT_WAIT_TO_START", impatience, 4);
            Mood("IT_SEEMS_YOU_FORGOT_ME", impatience, 5);
            Mood("WHY_ARE_NOT_WE_PLAYING", bored, 1);
            Mood("SEEEMS_WE_HERE_TOO_LONG", bored, 2);
            Mood("BORED_LETS_PLAY", bored, 3);
            Mood("I_AM_ABOUT_TO_FALL_ASLEEP", bored, 4);
            Mood("I_AM_ABOUT_TO_WITHER_AWAY", bored, 5);
            Mood("ZUV_SO_MUCH_STAF", interested, 1);
            Mood("WHAT_WILL_WE_PLAY", interested, 2);
            Mood("THESE_GAMES_ARE_SO_FUN", interested, 3);
            // The table does not know which mood was played last, so all three are reset. The
            // blends are left out, as resets are written as integers; a blend keeps its level
            // until a phrase of that mood sets it again.
            Reset(ReactionParameters.ImpatienceTalk, ReactionParameters.ImpatienceTalkMouth);
            Reset(ReactionParameters.BoredTalk, ReactionParameters.BoredTalkMouth);
            Reset(ReactionParameters.InterestedTalk, ReactionParameters.InterestedTalkMouth);
        }

        protected override bool WithoutRepetition => true;
    }

    public sealed class TouchReactionConfig : ReactionConfig
    {
        public TouchReactionConfig()
        {
            AddOne(ReactionParameters.ImpatienceTalkMouth, "I_AM_SO_TICKISH", "HA_HA_ZIB 1", "HA_HA_ZIB 2", "HA_HA_ZIB 3");
            Reset(ReactionParameters.ImpatienceTalkMouth);
        }

        protected override bool WithoutRepetition => true;
    }

    public sealed class BackToMapFromGameReactionConfig : ReactionConfig
    {
        /// <summary>
        /// Six phrases, each with a chance of one in six at every return, so the same one can come
        /// twice in a row.
        /// </summary>
        public BackToMapFromGameReactionConfig()
        {
            AddOne(ReactionParameters.ImpatienceTalkMouth, "FUN_TO_PLAY_WITH_YOU", "YOU_ARE_THE_BESTEST", "I_AM_PROUD_OF_YOU", "GOOD_KID",
                "YOU_AND_I_REAL_TEAM", "AWESOME_YOU_ARE_THE_BEST");
            Reset(ReactionParameters.ImpatienceTalkMouth);
        }
    }

    public sealed class FirstLaunchReactionConfig : ReactionConfig
    {
        public FirstLaunchReactionConfig()
        {
            AddOne(ReactionParameters.HelloTalk, "WELCOM_TO_YZ_ORVEL");
            Reset(ReactionParameters.HelloTalk);
        }
    }

    public sealed class NextLaunchReactionConfig : ReactionConfig
    {
        /// <summary>
        /// Three of the five phrases use the hello animation and two only the talking mouth, so
        /// both parameters have to be reset.
        /// </summary>
        public NextLaunchReactionConfig()
        {
            AddOne(ReactionParameters.HelloTalk, "MY_BEST_FRIEND_WITH_ME_AGAIN");
            AddOne(ReactionParameters.ImpatienceTalkMouth, "MY_FRINEDS_HAVE_NEARLY_WITHERED");
            AddOne(ReactionParameters.HelloTalk, "YOU_ARE_BACK", "YOU_ARE_BACK_LETS_START_PLAYING");
            AddOne(ReactionParameters.ImpatienceTalkMouth, "WANNA_LEARN_A_SECRET");
            Reset(ReactionParameters.ImpatienceTalkMouth);
            Reset(ReactionParameters.HelloTalk);
        }
    }

    public sealed class TapOnMiniGameReactionConfig : ReactionConfig
    {
        public TapOnMiniGameReactionConfig()
        {
            // The empty name makes LocalizedPlay return 0, so this setting is not applied and the
            // reaction ends without a wait. Its effect comes from PlayAnimationForEvent, which
            // stops whatever was playing before it starts this most urgent event.
            AddOne(ReactionParameters.ImpatienceTalkMouth, "");
            Reset(ReactionParameters.ImpatienceTalkMouth);
        }
    }

    public sealed class HelloReactionConfig : ReactionConfig
    {
        public HelloReactionConfig()
        {
            Add("WELCOME_TO_THE_YAMZO_ORVEL", (ReactionParameters.HelloTalk, 1), (ReactionParameters.ImpatienceBlend, 1), (ReactionParameters.ImpatienceTalkMouth, 1));
            Reset(ReactionParameters.HelloTalk, ReactionParameters.ImpatienceTalkMouth);
            Reset(ReactionParameters.ImpatienceBlend, ReactionParameters.ImpatienceTalkMouth);
        }
    }

    /// <summary>Plays one reaction at a time on the map character.</summary>
    public sealed class EventReaction
    {
        private readonly MapKidsAssistanceEvents assistanceEvents;
        private readonly KidsAssistanceMapAnimator? animator;
        private readonly IRoutineRunner routineRunner;
        private readonly IVoiceActing voiceActing;
        private readonly IFeatureIdleTimer featureIdleTimer;
        /// <summary>
        /// The tables live as long as this object, and with them the cycles of the idle and touch
        /// phrases: a new EventReaction starts both cycles afresh.
        /// </summary>
        private readonly Dictionary<MapEvent, IReactionConfigs> reactions = new()
        {
            [MapEvent.Idle] = new IdleReactionConfig(),
            [MapEvent.AssistanceTouch] = new TouchReactionConfig(),
            [MapEvent.BackToMapAfterGame] = new BackToMapFromGameReactionConfig(),
            [MapEvent.FirstLaunch] = new FirstLaunchReactionConfig(),
            [MapEvent.NextLaunch] = new NextLaunchReactionConfig(),
            [MapEvent.TapOnMiniGame] = new TapOnMiniGameReactionConfig(),
        };
        private Routine? playingReaction;
        /// <summary>
        /// The table of the latest reaction, kept so that StopAnimation knows which parameters to
        /// reset.
        /// </summary>
        private IReactionConfigs? reactionConfigs;
        private MapEvent currentMapEvent = MapEvent.None;
        /// <summary>
        /// Becomes true with the first reaction and stays so. Before that, StopAnimation has no
        /// sound, routine or parameters to deal with.
        /// </summary>
        private bool started;

        public EventReaction(MapKidsAssistanceEvents assistanceEvents, KidsAssistanceMapAnimator? animator, IRoutineRunner routineRunner,
            IVoiceActing voiceActing, IFeatureIdleTimer featureIdleTimer)
        {
            this.assistanceEvents = assistanceEvents;
            this.animator = animator;
            this.routineRunner = routineRunner;
            this.voiceActing = voiceActing;
            this.featureIdleTimer = featureIdleTimer;
        }

        /// <summary>The event whose reaction plays, None when idle.</summary>
        public MapEvent CurrentMapEvent => currentMapEvent;

        public IReadOnlyDictionary<MapEvent, IReactionConfigs> Reactions => reactions;

        public void Subscribe()
        {
            assistanceEvents.MapEvent += PlayAnimationForEvent;
            featureIdleTimer.TimerForceReset += TryStopIdlePlayingReaction;
        }

        public void UnsubscribeToEvents()
        {
            assistanceEvents.MapEvent -= PlayAnimationForEvent;
            featureIdleTimer.TimerForceReset -= TryStopIdlePlayingReaction;
        }

        public void PlayAnimationForEvent(MapEvent playedEvent)
        {
            // While idle chatter (16) plays, a touch (14) passes and replaces it; a second touch
            // during the giggle is dropped, because 14 >= 14.
            if (currentMapEvent != MapEvent.None && playedEvent >= currentMapEvent) return;
            StopAnimation();
            if (!reactions.TryGetValue(playedEvent, out var table)) return;
            // Set after StopAnimation, which clears it, and before the routine starts. Should the
            // routine run to its end within StartRoutine, its None must remain; setting the event
            // afterwards would leave it marked as playing and block those of equal or lower
            // urgency.
            currentMapEvent = playedEvent;
            started = true;
            playingReaction = routineRunner.StartRoutine(PlayerAnimationAndSound(table));
        }

        /// <summary>
        /// Ends a reaction with nothing to follow it, so the idle timer may count again. When one
        /// reaction replaces another, StopAnimation is used alone and the timer stays off.
        /// </summary>
        public void StopPlayingReaction()
        {
            StopAnimation();
            featureIdleTimer.Enable = true;
        }

        public void TryStopIdlePlayingReaction()
        {
            // A touch anywhere on the screen silences only idle chatter; greetings and giggles
            // play on to their end.
            if (currentMapEvent == MapEvent.Idle) StopPlayingReaction();
        }

        public void StopAnimation()
        {
            currentMapEvent = MapEvent.None;
            if (!started) return;
            voiceActing.Stop();
            // When a reaction ends by itself, this is the routine that is making the call. Its
            // current step still runs on, so the parameters are reset and the timer is started
            // below.
            routineRunner.StopRoutine(playingReaction);
            if (animator.IsAlive() && reactionConfigs is not null) animator!.StopPlayingAnimation(reactionConfigs);
            // Gives the child the full 15 s of silence after a reaction, whatever was left on the
            // timer before.
            featureIdleTimer.RefreshTimer();
        }

        private IEnumerator PlayerAnimationAndSound(IReactionConfigs table)
        {
            // Recorded before anything plays, so that an interruption during the wait below resets
            // the parameters of the right table.
            reactionConfigs = table;
            var entry = table.GetRandom();
            float length = voiceActing.LocalizedPlay(entry.Clip);
            // Without a clip there is no animation either, so the mouth does not move in silence.
            // Otherwise the settings hold for the clip's length and StopPlayingReaction then
            // resets them.
            if (length != 0f)
            {
                if (animator.IsAlive()) animator!.Play(entry.Settings);
                yield return new WaitForSeconds(length);
            }
            StopPlayingReaction();
        }
    }

    /// <summary>The map character's animation parameters: the appearance, and the reactions' settings.</summary>
    public sealed class KidsAssistanceMapAnimator : Behaviour
    {
        public const int AppearLayerIndex = 1;
        public static readonly int AppearTrigger = Animator.StringToHash("appear");

        public Animator? animator;

        /// <summary>
        /// Null unless the animator is alive and has a controller; the methods below then do
        /// nothing, so a character without animation can still speak.
        /// </summary>
        private Animator? Controller => animator.IsAlive() && animator!.Controller is not null ? animator : null;

        public IEnumerator PlayAppear()
        {
            if (Controller is not { } a) yield break;
            yield return Common.Scripts.Modules.KidsAssistance.Code.AssistanceAnimatorWaits.TriggerAndWait(a, AppearTrigger, AppearLayerIndex);
        }

        public void Play(IReadOnlyList<AnimationSetting> animConfig)
        {
            if (Controller is not { } a) return;
            // Several settings are read by position, with the second as a float for the blend.
            // Entries past the third are not applied, so a longer list needs a change here.
            if (animConfig.Count > 1)
            {
                a.SetInteger(animConfig[0].Parameter, animConfig[0].Value);
                if (animConfig.Count > 1) a.SetFloat(animConfig[1].Parameter, animConfig[1].Value);
                if (animConfig.Count > 2) a.SetInteger(animConfig[2].Parameter, animConfig[2].Value);
                return;
            }
            // A single setting is written as an integer, which suits the talk and mouth parameters
            // that AddOne switches on.
            foreach (var s in animConfig) a.SetInteger(s.Parameter, s.Value);
        }

        public void StopPlayingAnimation(IReactionConfigs reactionConfigs)
        {
            if (Controller is not { } a) return;
            // Writes each group of the table, not just the parameters of the phrase that played;
            // setting one that is already 0 changes nothing.
            foreach (var set in reactionConfigs.GetIdle())
                foreach (var s in set) a.SetInteger(s.Parameter, s.Value);
        }
    }
}
