// What the sandwich game says to a child who cannot read: each step's instruction (a voice prompt
// in the child's language) when the step starts and again when a hint hand shows it, then the
// letter the step is about; at the feeding's hint also the name of the character to feed. One
// telling at a time: a hint that comes while one is still being said adds nothing, and a new step
// cuts what an older telling had still to say after its prompt.
using System.Collections;
using System.Globalization;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Zoriri;
using Zoriri.Runtime;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    public enum SandwichStep
    {
        Trace = 0,
        Toppings = 1,
        Sauce = 2,
        Feed = 3,
    }

    public sealed class SandwichVoice
    {
        private readonly IVoicePrompt? prompts;
        private readonly InfoContainer info;
        private readonly IRoutineRunner runner;
        private int tellings;
        private bool busy;

        public SandwichVoice(IVoicePrompt prompts, InfoContainer info, IRoutineRunner runner)
        {
            this.prompts = prompts;
            this.info = info;
            this.runner = runner;
        }

        /// <summary>The step said last; none before the first.</summary>
        public SandwichStep? Step { get; private set; }

        /// <summary>A telling is still being said.</summary>
        public bool Busy => busy;

        /// <summary>The voice prompt that says what the step wants.</summary>
        public static string Prompt(SandwichStep step) => step switch
        {
            SandwichStep.Trace => nameof(AudioClipNames.DRAW_ALONG_THE_DOTS_FROM_THE_YELLOW_RING),
            SandwichStep.Toppings => nameof(AudioClipNames.PUT_DIFFERENT_TOPPINGS),
            SandwichStep.Sauce => nameof(AudioClipNames.ADD_A_FINISHING_TOUCH),
            _ => nameof(AudioClipNames.TAP_THE_FOOD_THAT_STARTS_WITH_THIS_LETTER),
        };

        /// <summary>A step begins: its instruction, then the letter.</summary>
        public void Tell(SandwichStep step)
        {
            Step = step;
            Say(step, false);
        }

        /// <summary>A hint hand shows the current step: it is said again (at the feeding with the character's name).</summary>
        public void Remind()
        {
            if (Step is not { } step || busy) return;
            Say(step, step == SandwichStep.Feed);
        }

        private void Say(SandwichStep step, bool withFood)
        {
            int telling = ++tellings;
            busy = true;
            // A language without this prompt's clip still hears the letter.
            prompts?.TryPlaySound(Prompt(step));
            runner.StartRoutine(AfterPrompt(telling, withFood));
        }

        /// <summary>The longest a telling waits for prompts being said before its letter.</summary>
        public const float PromptWaitSeconds = 8f;

        private IEnumerator AfterPrompt(int telling, bool withFood)
        {
            // Waited by the prompts' own playing, not by their end callback: a prompt dropped by the service
            // (a full queue, a scene change) never calls back.
            for (float waited = 0f; VoicePromptService.Speaking && waited < PromptWaitSeconds; waited += Time.UnscaledDeltaTime)
                yield return null;
            if (telling != tellings) yield break;
            var letter = Play(LetterClip(info.TrueLetter));
            while (letter.IsAlive() && letter!.IsPlaying) yield return null;
            if (withFood && telling == tellings)
            {
                var food = Play(FoodClip(info.TrueFood));
                while (food.IsAlive() && food!.IsPlaying) yield return null;
            }
            if (telling == tellings) busy = false;
        }

        private static AudioSource? Play(AudioClip? clip) =>
            clip.IsAlive() ? Audio.PlaySound(clip, 1f, 1f, false, false, null, Audio.GroupNameVoice)?.Source : null;

        /// <summary>The letter's voice as the letter actions say it: the voice language's "_LETTERS" folder, by the
        /// letter's transliteration in the alphabet of the language.</summary>
        public static AudioClip? LetterClip(string? letter)
        {
            if (string.IsNullOrEmpty(letter)) return null;
            string wanted = letter.ToUpperInvariant();
            foreach (var l in QA_LoadFoodByLang.foodCollection.Letters)
                if (l is not null && l.LetterName == wanted)
                    return Loader.GetAudioClip(string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", SoundActionKit.VoiceLanguageName,
                        nameof(QD_PlayLetter.TypeSound._LETTERS), l.LetterTranslit.ToUpperInvariant()));
            return null;
        }

        /// <summary>The character's name in the child's language, as a touched food says it.</summary>
        public static AudioClip? FoodClip(SceneObject? food)
        {
            if (!food.IsAlive()) return null;
            string folder = SoundActionKit.LanguageName.ToUpperInvariant() + "/";
            return Loader.GetAudioClip(folder + PlayFoodNameBase.FoodName(food!.Name, name => Loader.GetAudioClip(folder + name).IsAlive()));
        }
    }
}
