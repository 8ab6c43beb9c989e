// The survey character's script: it greets the parent as the window starts, says one phrase for
// each page that comes in after the first continue (a new page cuts the previous phrase), points
// at the answers of the one-page survey, hides for good at the first dropdown, reports touches,
// and removes the character when the window closes. The short script greets and thanks only.
using System;
using System.Collections;
using System.Collections.Generic;
using Common.Scripts.Modules.KidsAssistance.Code.Analytics;
using AnalyticsSender = Common.Scripts.Modules.KidsAssistance.Code.Analytics.AnalyticsSender;
using AnalyticsNames = Common.Scripts.Modules.KidsAssistance.Code.Analytics.AnalyticsNames;
using Common.Scripts.Modules.Survey;
using Engine;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Core.Engine.Threading.Routines;

namespace Common.Scripts.Modules.KidsAssistance.Code
{
    /// <summary>What both scripts share: the character, the voice, the routines and the click report.</summary>
    public abstract class SurveyEventReactionBase : IEventReaction
    {
        /// <summary>
        /// The root of the voice folders. PathByType appends the character's enum name directly to
        /// it, so the slash at the end has to stay.
        /// </summary>
        public const string Path = "KidsAssistance/Onboarding/";

        /// <summary>Every phrase the two scripts say (the voice clips each character needs).</summary>
        public static IReadOnlyList<string> Phrases { get; } = new[]
        {
            SurveyEventReaction.OpenStartPhrase, SurveyEventReaction.OpenGenderPhrase, SurveyEventReaction.OpenAgePhrase,
            SurveyEventReaction.OpenEnjoyPhrase, SurveyEventReaction.OpenBoardPhrase, SurveyEventReaction.OpenInterestPhrase,
            SurveyEventReactionShort.OpenStartPhrase, SurveyEventReactionShort.OpenBoardPhrase,
        };

        protected readonly KidsAssistanceAnimator animator;
        protected readonly AssistanceVoiceActing assistanceVoiceActing;
        protected readonly IRoutineRunner routineRunner;
        protected readonly AssistanceType assistanceType;
        protected readonly AnalyticsSender analyticsSender;
        protected string analyticsEventSource = AnalyticsNames.SurveyStartSource;
        /// <summary>
        /// Null means there is nothing to stop. A routine that ended by itself stays here until the
        /// next store or stop, so a value here does not prove that a phrase is still being said.
        /// </summary>
        protected Routine? playedRoutine;

        protected SurveyEventReactionBase(AssistanceVoiceActing assistanceVoiceActing, KidsAssistanceAnimator animator, IRoutineRunner routineRunner,
            AssistanceType assistanceType, AnalyticsSender analyticsSender)
        {
            this.assistanceVoiceActing = assistanceVoiceActing ?? throw new ArgumentNullException(nameof(assistanceVoiceActing));
            // The animator is kept unchecked. Uses of it in both scripts come after an IsAlive
            // test, and new uses need one too, because the scene object can be gone while a
            // routine is still waiting.
            this.animator = animator;
            this.routineRunner = routineRunner ?? throw new ArgumentNullException(nameof(routineRunner));
            this.assistanceType = assistanceType;
            this.analyticsSender = analyticsSender ?? throw new ArgumentNullException(nameof(analyticsSender));
        }

        /// <summary>
        /// The enum member's name is both the last part of the voice folder and a value in the
        /// analytics reports, so renaming a member changes both.
        /// </summary>
        public string AssistanceTypeString => assistanceType.ToString();

        public string PathByType => Path + AssistanceTypeString;

        /// <summary>The "source" the next click report carries.</summary>
        public string AnalyticsEventSource => analyticsEventSource;

        /// <summary>
        /// Call it once per script object: neither script guards against a second call, which would
        /// add the handlers again and start another greeting.
        /// </summary>
        public abstract void Subscribe();

        /// <summary>
        /// Ends the script for good. The character's scene object is destroyed and followingPages
        /// is not reset, so the same object cannot be subscribed again to start over.
        /// </summary>
        public abstract void UnSubscribe();

        public void OnAssistanceClicked() => analyticsSender.OnAssistanceClicked(analyticsEventSource, AssistanceTypeString);

        protected void SendShow(string source)
        {
            // The source is stored before the report goes out, and clicks keep using it until the
            // next SendShow.
            analyticsEventSource = source;
            analyticsSender.OnAssistanceOpened(source, AssistanceTypeString);
        }

        /// <summary>Plays the phrase with the mouth moving, and closes it when the voice has ended (at once without a clip).</summary>
        protected IEnumerator Speak(string audioClipName)
        {
            // The wait ends as soon as the sound stops, whether the clip ran out or another method
            // stopped the voice. A routine stopped during the wait does not reach the last line,
            // so whoever stops it must also call StopPlayedAnimationAndVoice to still the mouth.
            var sound = assistanceVoiceActing.Play(PathByType, audioClipName);
            if (animator.IsAlive()) animator.PlayTalkingMouth(1);
            while (AssistanceVoiceActing.SoundIsPlaying(sound)) yield return null;
            if (animator.IsAlive()) animator.PlayTalkingMouth(0);
        }

        protected IEnumerator Appear()
        {
            if (animator.IsAlive()) yield return animator.PlayAppear();
        }

        protected IEnumerator HideAssistance()
        {
            if (!animator.IsAlive()) yield break;
            // At a hundred times the usual speed the character is gone almost at once. The
            // multiplier stays on the animator, so it is put back to 1 afterwards for later use.
            animator.SetDisappearanceSpeedMultiplier(100f);
            yield return animator.PlayDisappear();
            // Asked again because the scene object may have been destroyed while the disappearance
            // was being waited for.
            if (animator.IsAlive()) animator.SetDisappearanceSpeedMultiplier(1f);
        }

        protected void StopPlayedRoutine()
        {
            if (playedRoutine is not null) routineRunner.StopRoutine(playedRoutine);
            playedRoutine = null;
        }

        protected void StopPlayedAnimationAndVoice()
        {
            if (animator.IsAlive()) animator.StopAllPlayingAnimation();
            // Outside the animator test, so the voice falls silent even when the character is
            // already gone.
            assistanceVoiceActing.Stop();
        }

        protected void DestroyAnimatorObject()
        {
            if (animator.IsAlive()) EngineObject.Destroy(animator.SceneObject);
        }
    }

    public sealed class SurveyEventReaction : SurveyEventReactionBase
    {
        /// <summary>
        /// These strings are the clip names handed to the voice player. Their spelling is part of
        /// the lookup, so correct it only together with the clips.
        /// </summary>
        public const string OpenStartPhrase = "WELCOME_TO_THE_YAMZO_ORVEL";
        public const string OpenGenderPhrase = "I_AM_SO_EXCITED";
        public const string OpenAgePhrase = "HOW_OLD_IS_MY_NEW_FRIEND";
        public const string OpenEnjoyPhrase = "WHAT_DOES_YOUR_CHILD_ENHOY_DOING";
        public const string OpenBoardPhrase = "WE_ARE_THE_BEST_FRIENDS";
        public const string OpenInterestPhrase = "WHAT_WHOULD_YOU_LIKE_YOUR_CHILD";
        public const string PointSound = "OnePageSurvey/cat_point_enjoy";
        public const float ChangePageTime = 0.6f;
        /// <summary>
        /// Both pointing delays are in seconds. One round is gesture, 1.2 s, sound, 3 s, so the
        /// gesture repeats about every 4.2 s.
        /// </summary>
        public const float PointGestureToSound = 1.2f;
        public const float PointSoundToGesture = 3f;

        private readonly SurveyEvents questionnaire;
        /// <summary>
        /// Set by the first dropdown or by UnSubscribe and never cleared. PlayPointStatic reads it
        /// to end its loop, since that routine is not stored anywhere and cannot be stopped
        /// directly.
        /// </summary>
        private bool kidsAssistanceHidden;
        private bool followingPages;

        public SurveyEventReaction(SurveyEvents questionnaire, AssistanceVoiceActing assistanceVoiceActing, KidsAssistanceAnimator animator,
            IRoutineRunner routineRunner, AssistanceType assistanceType, AnalyticsSender analyticsSender)
            : base(assistanceVoiceActing, animator, routineRunner, assistanceType, analyticsSender)
        {
            this.questionnaire = questionnaire ?? throw new ArgumentNullException(nameof(questionnaire));
        }

        public bool KidsAssistanceHidden => kidsAssistanceHidden;

        /// <summary>The phrase said for a page, or null for none.</summary>
        public static string? PhraseFor(PageType page) => page switch
        {
            PageType.surveyAge => OpenAgePhrase,
            PageType.surveyActivity => OpenEnjoyPhrase,
            PageType.surveyGender => OpenGenderPhrase,
            PageType.surveyChildSkills => OpenInterestPhrase,
            PageType.surveyBoard => OpenBoardPhrase,
            PageType.surveyFewQuestions => OpenGenderPhrase,
            _ => null,
        };

        public override void Subscribe()
        {
            questionnaire.StartPageContinue += OnStartPageContinue;
            questionnaire.OnDropdownOpened += OnDropdownOpened;
            routineRunner.StartRoutine(StartPageOpenedAnimationPlay());
        }

        public override void UnSubscribe()
        {
            // Set first, so that a pointing routine still waiting finds it at its next test and
            // ends.
            kidsAssistanceHidden = true;
            routineRunner.StartRoutine(HideAssistance());
            StopPlayedRoutine();
            StopPlayedAnimationAndVoice();
            questionnaire.StartPageContinue -= OnStartPageContinue;
            questionnaire.OnDropdownOpened -= OnDropdownOpened;
            // Removing a handler that was never added does nothing, so this also holds when the
            // window closes before the first continue. The same goes for a dropdown handler that
            // has already removed itself.
            questionnaire.PageOpened -= OnPageOpened;
            DestroyAnimatorObject();
        }

        private IEnumerator StartPageOpenedAnimationPlay()
        {
            SendShow(AnalyticsNames.SurveyStartSource);
            // Appear runs as a routine of its own, so the greeting's 0.6 s delay does not wait for
            // the appearance to end.
            routineRunner.StartRoutine(Appear());
            yield return OpenPageAnimationPlay(OpenStartPhrase);
            // Raised only after the greeting's voice has ended, because the line above waits for
            // the whole of Speak.
            questionnaire.OnStartPageOpenedAnimationFinished();
        }

        private IEnumerator OpenPageAnimationPlay(string audioClipName)
        {
            // These two stops run in the first step, before any wait, so the previous phrase is
            // cut as soon as the page changes and not 0.6 s later.
            StopPlayedAnimationAndVoice();
            StopPlayedRoutine();
            yield return new WaitForSeconds(ChangePageTime);
            yield return Speak(audioClipName);
        }

        private void OnStartPageContinue()
        {
            // A parent can return to the start page and continue again. Without this test
            // PageOpened would be handled twice and each phrase would be started twice.
            if (followingPages) return;
            followingPages = true;
            questionnaire.PageOpened += OnPageOpened;
        }

        private void OnPageOpened(ISurveyPage page)
        {
            switch (page.PageType)
            {
                case PageType.surveyStartPage:
                    StopPlayedAnimationAndVoice();
                    break;
                case PageType.surveySignIn:
                    // No phrase belongs to this page and nothing is stopped, so a phrase under way
                    // goes on over it.
                    break;
                default:
                    // The other named page types all have a phrase, so null comes only from a
                    // value added to PageType without a case in PhraseFor. Such a page leaves the
                    // previous phrase playing.
                    if (PhraseFor(page.PageType) is not { } phrase) break;
                    PlayOpenPageRoutine(phrase);
                    // Must follow PlayOpenPageRoutine, because the pointing routine takes the
                    // phrase to wait for from playedRoutine.
                    if (page.PageType == PageType.surveyFewQuestions) routineRunner.StartRoutine(PlayPointStatic());
                    break;
            }
        }

        private void PlayOpenPageRoutine(string phrase)
        {
            var routine = OpenPageAnimationPlay(phrase);
            // The routine's first step stops the previous phrase before it is stored.
            playedRoutine = routineRunner.StartRoutine(routine);
            SendShow(AnalyticsNames.SurveySource);
        }

        private IEnumerator PlayPointStatic()
        {
            bool stop = false;
            void Stop(ISurveyPage _) => stop = true;
            // This may be added while PageOpened is being raised for the survey page itself. A
            // raise goes through the list of handlers as it stood at its start, so only the next
            // page sets stop.
            questionnaire.PageOpened += Stop;
            try
            {
                // Kept in a local because playedRoutine is replaced when another page starts its
                // phrase.
                var phrase = playedRoutine;
                while (phrase is not null && phrase.IsRunning && !stop) yield return null;
                while (!stop && !kidsAssistanceHidden)
                {
                    if (animator.IsAlive()) animator.PlayPointStatic();
                    yield return new WaitForSeconds(PointGestureToSound);
                    // Tested again after the wait, so a page change or a dropdown within those 1.2
                    // s ends the loop without the sound.
                    if (stop || kidsAssistanceHidden) break;
                    // With no such clip the round goes on in silence, gesture and waits included.
                    if (Zoriri.SoundLoader.SoundLoader.GetAudioClip(PointSound) is { } clip) Audio.PlaySound(clip, 1f, 1f, groupName: Audio.GroupNameSound);
                    yield return new WaitForSeconds(PointSoundToGesture);
                }
            }
            finally { questionnaire.PageOpened -= Stop; }
        }

        private void OnDropdownOpened()
        {
            // Removes itself, so later dropdowns do not start another hide.
            questionnaire.OnDropdownOpened -= OnDropdownOpened;
            kidsAssistanceHidden = true;
            routineRunner.StartRoutine(HideAssistance());
        }
    }

    /// <summary>The two-phrase script: a greeting on the start page and a thank-you on the board.</summary>
    public sealed class SurveyEventReactionShort : SurveyEventReactionBase
    {
        public const string OpenStartPhrase = "HI_ADULT_1";
        public const string OpenBoardPhrase = "THANK_YOU_ADULT_2";
        public const int ChangePageTime = 1;

        private readonly SurveyEvents surveyEvents;
        private bool followingPages;

        public SurveyEventReactionShort(SurveyEvents surveyEvents, AssistanceVoiceActing assistanceVoiceActing, KidsAssistanceAnimator animator,
            IRoutineRunner routineRunner, AssistanceType assistanceType, AnalyticsSender analyticsSender)
            : base(assistanceVoiceActing, animator, routineRunner, assistanceType, analyticsSender)
        {
            this.surveyEvents = surveyEvents ?? throw new ArgumentNullException(nameof(surveyEvents));
        }

        public override void Subscribe()
        {
            surveyEvents.StartPageContinue += OnStartPageContinue;
            // The greeting is started directly and not from PageOpened, which this script follows
            // only after the first continue.
            OnOpenedStartPage();
        }

        public override void UnSubscribe()
        {
            StopPlayedRoutine();
            StopPlayedAnimationAndVoice();
            surveyEvents.StartPageContinue -= OnStartPageContinue;
            surveyEvents.PageOpened -= OnPageOpened;
            DestroyAnimatorObject();
        }

        /// <summary>
        /// Greet waits before it stores the phrase's routine, so this assignment comes first and is
        /// then replaced. Without a wait at its start, the order would turn round and the phrase
        /// could no longer be stopped through playedRoutine.
        /// </summary>
        private void OnOpenedStartPage() => playedRoutine = routineRunner.StartRoutine(Greet());

        private IEnumerator Greet()
        {
            SendShow(AnalyticsNames.SurveyStartSource);
            yield return new WaitForSeconds(1f);
            yield return Appear();
            // From here playedRoutine is the phrase and no longer Greet, which ends with this
            // line. The voice starts after 1 s, the appearance and another 1 s.
            playedRoutine = routineRunner.StartRoutine(OpenPageAnimationPlay(OpenStartPhrase, ChangePageTime));
        }

        private IEnumerator OpenPageAnimationPlay(string audioClipName, int waitBeforePlay)
        {
            if (waitBeforePlay > 0) yield return new WaitForSeconds(waitBeforePlay);
            yield return Speak(audioClipName);
        }

        private void OnStartPageContinue()
        {
            // Before the guard, so each continue silences the greeting, not only the first.
            StopPlayedAnimationAndVoice();
            if (followingPages) return;
            followingPages = true;
            surveyEvents.PageOpened += OnPageOpened;
        }

        private void OnPageOpened(ISurveyPage page)
        {
            // Both stops come before the new routine is stored; called after it, StopPlayedRoutine
            // would end the thank-you or greeting just started.
            StopPlayedRoutine();
            StopPlayedAnimationAndVoice();
            // The character is hidden on each page, then brought back only for the board or the
            // start page. Their routines wait 1 s before Appear, which gives this fast hide time
            // to run first.
            routineRunner.StartRoutine(HideAssistance());
            if (page.PageType == PageType.surveyBoard) OnOpenedBoardPage();
            else if (page.PageType == PageType.surveyStartPage) OnOpenedStartPage();
        }

        private void OnOpenedBoardPage()
        {
            playedRoutine = routineRunner.StartRoutine(Thank());
            SendShow(AnalyticsNames.SurveyFinishSource);
        }

        private IEnumerator Thank()
        {
            yield return new WaitForSeconds(1f);
            yield return Appear();
            // No extra wait here: the phrase follows the appearance directly, while the greeting
            // waits one more second.
            playedRoutine = routineRunner.StartRoutine(OpenPageAnimationPlay(OpenBoardPhrase, 0));
        }
    }
}
