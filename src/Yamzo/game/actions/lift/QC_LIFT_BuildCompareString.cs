// The lift game speaks a comparison as three clips, one after another: the first number, the
// comparison, the second number ("5", "more than", "3"). Turkish says the second number with its
// suffix ("3ten") and the comparison last, from its own "_COMPARATIVE" clips; Korean has no clips,
// so nothing is spoken. The sound-finished event goes out before the first clip (send at start),
// or, without that, once the last clip has been heard to its end. The sentence waits for the game's
// instruction to be said first.
using System.Collections;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Lift
{
    public sealed class QC_LIFT_BuildCompareString : FsmStateAction
    {
        public const string Turkish = "tr";
        public const string Korean = "ko";
        public const string ComparativeFolder = "_COMPARATIVE/";
        public const string More = "more than";
        public const string Less = "less than";
        public const string Equal = "equal to";
        public const float KoreanPause = 2f;

        /// <summary>The Turkish second numbers 1 to 10 with their suffix ("3ten": than three).</summary>
        public static readonly string[] TurkishForms = { "1den", "2den", "3ten", "4ten", "5ten", "6dan", "7den", "8den", "9dan", "10dan" };

        public FsmInt FirstNum = new();
        public FsmInt SecondNum = new();
        public FsmString GameLang = new();
        public FsmString FirstSound = new();
        public FsmString SecondSound = new();
        public FsmString ThirdSound = new();
        public FsmEventTarget EventTarget = new();
        public FsmEvent? SoundFinishEvent;
        public FsmBool SendAtStart = new();

        private readonly string[] clipNames = new string[3];
        private readonly string[] words = new string[3];
        private int next;
        private bool playing;
        private bool lastSound;
        private AudioClip? lastClip;
        private string currentWord = "";
        private Routine? running;

        /// <summary>The clip names built on the last entry (language code, "/", word).</summary>
        public string[] ClipNames => clipNames;

        /// <summary>The clips' own names, which are what an audio source playing them shows.</summary>
        public string[] Words => words;

        public override void Reset()
        {
            FirstNum = new FsmInt();
            SecondNum = new FsmInt();
            GameLang = new FsmString();
            FirstSound = new FsmString();
            SecondSound = new FsmString();
            ThirdSound = new FsmString();
            EventTarget = new FsmEventTarget();
            SoundFinishEvent = null;
            SendAtStart = new FsmBool();
        }

        public override void OnEnter()
        {
            Build();
            // A sentence still being spoken from an earlier entry would share the clip index with the new one.
            if (running is not null) StopRoutine(running);
            running = StartRoutine(GameLang.Value == Korean ? CoreanWait() : SoundPlayer());
        }

        /// <summary>Writes the three clip names for the language and the numbers.</summary>
        public void Build()
        {
            string lang = GameLang.Value ?? "";
            int first = FirstNum.Value, second = SecondNum.Value;
            FirstSound.Value = lang + "/" + first;
            words[0] = first.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (lang != Turkish)
            {
                (SecondSound.Value, words[1]) = first > second ? (lang + "/" + More, More)
                    : first < second ? (lang + "/" + Less, Less)
                    : (lang + "/" + Equal, Equal);
                ThirdSound.Value = lang + "/" + second;
                words[2] = second.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else
            {
                // Outside 1 to 10 there is no suffixed form: the second clip keeps what it held.
                if (second >= 1 && second <= TurkishForms.Length)
                {
                    string form = TurkishForms[second - 1];
                    SecondSound.Value = Turkish + "/" + ComparativeFolder + form;
                    words[1] = form;
                }
                if (first > second)
                {
                    ThirdSound.Value = lang + "/" + ComparativeFolder + More;
                    words[2] = More;
                }
                else if (first < second)
                {
                    ThirdSound.Value = lang + "/" + ComparativeFolder + Less;
                    words[2] = Less;
                }
                else
                {
                    SecondSound.Value = Turkish + "/" + ComparativeFolder + Equal;
                    words[1] = Equal;
                    ThirdSound.Value = Turkish + "/" + second;
                    words[2] = second.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            clipNames[0] = FirstSound.Value;
            clipNames[1] = SecondSound.Value;
            clipNames[2] = ThirdSound.Value;
            next = 0;
            lastClip = null;
        }

        private IEnumerator SoundPlayer()
        {
            playing = false;
            if (SendAtStart.Value) SendFinishEvent();
            // The sentence follows the game's instruction: said over it, neither is understood.
            bool maySpeak = false;
            SoundActionKit.AfterInstruction(Owner, () => maySpeak = true);
            while (!maySpeak) yield return null;
            while (next < clipNames.Length)
            {
                if (playing)
                {
                    playing = CheckForPlayingSound(currentWord);
                    yield return null;
                    continue;
                }
                lastClip = DoPlaySound(clipNames[next]);
                currentWord = words[next] ?? "";
                playing = true;
                lastSound = true;
                next++;
                playing = CheckForPlayingSound(currentWord);
                yield return null;
            }
            // The end step: the last clip is heard to its end before the event goes out, so that what the scene
            // does next (a chime, the praise for a right answer) does not talk over the second number.
            while (lastClip.IsAlive() && CheckForPlayingSound(currentWord)) yield return null;
            if (!SendAtStart.Value) SendFinishEvent();
            running = null;
            Finish();
        }

        private IEnumerator CoreanWait()
        {
            if (lastSound)
            {
                lastSound = false;
                yield return new WaitForSeconds(KoreanPause);
            }
            if (!SendAtStart.Value) SendFinishEvent();
            running = null;
            Finish();
        }

        private void SendFinishEvent()
        {
            if (SoundFinishEvent is not null) SendEvent(EventTarget, SoundFinishEvent);
        }

        /// <summary>Plays the clip at full volume on the default group; a clip that is not found finishes the state.</summary>
        public AudioClip? DoPlaySound(string clipName)
        {
            try
            {
                var clip = SoundLoader.SoundLoader.GetAudioClip(clipName, out _);
                if (!clip.IsAlive())
                {
                    Finish();
                    return null;
                }
                Audio.PlaySound(clip, 1f, 1f, false, false, null, null);
                return clip;
            }
            catch (System.Exception)
            {
                // A clip that cannot be loaded or played is not worth stopping the game for.
                return null;
            }
        }

        /// <summary>Whether an audio source of the sound front end plays a clip of that name.</summary>
        public static bool CheckForPlayingSound(string word)
        {
            var controller = AudioController.Instance;
            if (!controller.IsAlive()) return false;
            foreach (var source in controller.SceneObject.GetComponents<AudioSource>())
                if (source.Clip.IsAlive() && source.Clip!.Name == word && source.IsPlaying) return true;
            return false;
        }
    }
}
