// Says a letter: the letter shown by a distance-field text (or given), found in the current
// language's alphabet, voiced from the folder of the chosen kind (en/_LETTERS/A) at the main
// camera on "voice_main". One letter voice at a time in the whole application: while one is
// being said, other letter actions say nothing; a scene load clears that.
using System.Collections;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Zoriri.Runtime;

/// <summary>
/// Takes one letter from lookup to voice: OnEnter settles which letter is meant and finds its
/// alphabet entry, DoPlaySound claims the static isPlaying flag and queues the clip behind any
/// instruction, and OnUpdate holds the state while waitForEnd is set. Two fields tell whether the
/// action is done: pending, true until the queued clip starts, and source, the voice started last.
/// Because the flag is shared by all instances, ClearWhenSaid can release it after the action
/// itself has finished. Show_letter also runs ShowLetter, a sequence of two clips.
/// </summary>
public class QD_PlayLetter : FsmStateAction
{
    public const string MissingClipMessage = "Missing Audio Clip!";

    /// <summary>Which voice of the letter; each name is also its voice folder.</summary>
    public enum TypeSound
    {
        _LETTERS = 0,
        _LETTERS_IS_FOR = 1,
        _LETTERS_LOVE = 2,
        Show_letter = 3,
    }

    private static readonly ILog log = LogFactory.Create(typeof(QD_PlayLetter), null);
    private static bool handlerAdded;

    /// <summary>A letter voice is being said somewhere.</summary>
    public static bool isPlaying;

    /// <summary>
    /// The subscription and handlerAdded are undone together, so the next OnEnter subscribes once;
    /// resetting only the field would attach the handler twice.
    /// </summary>
    static QD_PlayLetter() => EngineLoop.AddResetAction(static () =>
    {
        isPlaying = false;
        if (handlerAdded) SceneManager.SceneLoaded -= ClearOnSceneLoad;
        handlerAdded = false;
    });

    public FsmOwnerDefault letterGo = new();
    public FsmBool inChildren = false;
    public FsmString letter = "";
    public FsmFloat volume = 1f;
    public FsmFloat speed = 1f;
    public FsmBool loop = false;
    public FsmBool waitForEnd = false;
    public FsmEnum type = new(typeof(TypeSound));

    private AudioSource? source;
    private TextMesh? text;
    private LetterContainer? container;

    public AudioSource? Source => source;

    public override void Reset()
    {
        letterGo = new FsmOwnerDefault();
        inChildren = false;
        letter = "";
        volume = 1f;
        speed = 1f;
        loop = false;
        waitForEnd = false;
        type = new FsmEnum(typeof(TypeSound));
    }

    private TypeSound Kind => type.Value is TypeSound t ? t : TypeSound._LETTERS;

    private static void ClearOnSceneLoad(Scene scene, LoadSceneMode mode) => isPlaying = false;

    public override void OnEnter()
    {
        container = QA_LoadFoodByLang.foodCollection;
        if (!handlerAdded)
        {
            SceneManager.SceneLoaded += ClearOnSceneLoad;
            handlerAdded = true;
        }
        if (isPlaying)
        {
            Finish();
            return;
        }
        var target = GetOwnerDefaultTarget(letterGo);
        // Forgets the text found on an earlier entry, which would otherwise be read again when the
        // target is gone.
        text = null;
        if (target.IsAlive())
        {
            if (inChildren.Value)
            {
                var all = target!.GetComponentsInChildren<TextMesh>(includeInactive: true);
                if (all.Count > 0) text = all[0];
            }
            else text = target!.GetComponent<TextMesh>();
        }
        // A text found wins over the parameter and overwrites it, so a later entry without a text
        // falls back to this letter.
        if (text.IsAlive()) letter.Value = text!.Text;
        else if (string.IsNullOrEmpty(letter.Value))
        {
            log.Warning("{0} has no distance-field text and the letter parameter is empty", target.IsAlive() ? target!.Name : "(no object)");
            Finish();
            return;
        }
        // Invariant casing turns "i" into "I" even on a Turkish device; the match below is exact,
        // so LetterName must be upper case.
        string wanted = (letter.Value ?? "").ToUpperInvariant();
        foreach (var l in container.Letters)
        {
            if (l is null || l.LetterName != wanted) continue;
            DoPlaySound(l.LetterTranslit);
            break;
        }
        if (Finished) return;
        // A voice still queued has no new source yet, so pending is tested before the source.
        if (waitForEnd.Value && (pending || !source.IsAlive() || source!.IsPlaying)) return;
        // While the clip is queued the flag stays claimed, even though the action finishes here.
        if (!pending) isPlaying = false;
        Finish();
    }

    public override void OnUpdate()
    {
        if (!waitForEnd.Value) return;
        if (pending || (source.IsAlive() && source!.IsPlaying)) return;
        isPlaying = false;
        Finish();
    }

    private void DoPlaySound(string translit)
    {
        isPlaying = true;
        if (Kind == TypeSound.Show_letter)
        {
            StartRoutine(ShowLetter(translit));
            if (!waitForEnd.Value) Finish();
        }
        // Kind is formatted by its member name, so renaming a member changes the folder: "en",
        // _LETTERS_LOVE and "a" give "en/_LETTERS_LOVE/A".
        string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}/{2}", SoundActionKit.VoiceLanguageName, Kind, translit.ToUpperInvariant());
        var clip = Loader.GetAudioClip(path);
        if (!clip.IsAlive())
        {
            log.Warning(MissingClipMessage);
            // Nothing is said: other letters may speak (the show-letter sequence clears it itself).
            if (Kind != TypeSound.Show_letter) isPlaying = false;
            Finish();
            return;
        }
        // The letter follows an instruction being said; until it is said, a waiting action keeps waiting.
        pending = true;
        // pending must be set before this call: if the callback ran inside it, a later assignment
        // would leave the action waiting forever.
        SoundActionKit.AfterInstruction(Owner, () =>
        {
            pending = false;
            source = Say(clip!);
            if (Kind != TypeSound.Show_letter) RoutineHelper.StartRoutine(ClearWhenSaid(source));
        });
    }

    private bool pending;

    /// <summary>
    /// Volume, speed and loop are read when the voice starts, not when the state is entered.
    /// </summary>
    private AudioSource? Say(AudioClip clip) =>
        SoundActionKit.PlaceAtMainCamera(Audio.PlaySound(clip, volume.Value, speed.Value, false, loop.Value, null, Audio.GroupNameVoice));

    /// <summary>
    /// Takes the source as an argument, so a later entry that replaces the field does not change
    /// which voice is watched; a null source releases the flag at once.
    /// </summary>
    private static IEnumerator ClearWhenSaid(AudioSource? said)
    {
        while (said.IsAlive() && said!.IsPlaying) yield return null;
        isPlaying = false;
    }

    private IEnumerator ShowLetter(string translit)
    {
        isPlaying = true;
        string lang = SoundActionKit.LanguageName;
        var typeVoice = Loader.GetAudioClip(lang + "/Show_letter");
        var letterVoice = Loader.GetAudioClip(lang + "/_LETTERS/" + translit.ToUpperInvariant());
        // Turkish puts the letter before the phrase: "tr/_LETTERS/A" then "tr/Show_letter", where
        // "en" says "en/Show_letter" first. A missing clip is skipped and the other is still said.
        var first = lang == "tr" ? letterVoice : typeVoice;
        var second = lang == "tr" ? typeVoice : letterVoice;
        AudioSource? playing = first.IsAlive() ? Say(first!) : null;
        while (playing.IsAlive() && playing!.IsPlaying) yield return null;
        playing = second.IsAlive() ? Say(second!) : null;
        if (playing is not null) source = playing;
        yield return new WaitForEndOfFrame();
        while (playing.IsAlive() && playing!.IsPlaying) yield return null;
        isPlaying = false;
    }
}
