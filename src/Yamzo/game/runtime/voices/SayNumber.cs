// Says a number aloud in the child's language, from the numbers' clips ("ru/3" is Sounds/RU/3): a game
// counting the foods the child taps, or naming the number it asks for. The number follows the game's
// instruction or a praise being said, and a newer number takes the place of one still waiting or being
// said: quick taps are heard as the count they have reached, not as a pile of numbers after a prompt.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Zoriri.Runtime;

public sealed class SayNumber : FsmStateAction
{
    public const string MissingClipMessage = "No clip of the number ";

    private static readonly ILog log = LogFactory.Create(typeof(SayNumber), null);

    /// <summary>The number said (the clips go from 1 to 10).</summary>
    public FsmInt number = new();

    /// <summary>The state finishes once the number has been said (else at once).</summary>
    public FsmBool waitForEnd = false;

    public FsmFloat volume = 1f;

    // The number said last by any game: a newer one stops it, and one still waiting is dropped when a newer comes.
    private static AudioSource? saying;
    private static int latest;

    static SayNumber() => EngineLoop.AddResetAction(static () => { saying = null; latest = 0; });

    private AudioSource? source;
    private bool waiting;

    /// <summary>The source of this action's last number, once it is said.</summary>
    public AudioSource? Source => source;

    public override void Reset()
    {
        number = new FsmInt();
        waitForEnd = false;
        volume = 1f;
    }

    public override void OnEnter()
    {
        source = null;
        waiting = false;
        string name = SoundActionKit.LanguageName + "/" + number.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var clip = Loader.GetAudioClip(name);
        if (!clip.IsAlive())
        {
            log.Warning(MissingClipMessage + name);
            Finish();
            return;
        }
        int mine = ++latest;
        waiting = true;
        SoundActionKit.AfterInstruction(Owner, () =>
        {
            waiting = false;
            if (mine != latest) return;
            if (saying.IsAlive() && saying!.IsPlaying) saying.Stop();
            source = saying = SoundActionKit.PlaceAtMainCamera(Audio.PlaySound(clip, volume.Value, 1f, false, false, null, Audio.GroupNameVoice));
        });
        if (!waitForEnd.Value) Finish();
    }

    public override void OnUpdate()
    {
        if (waiting || (source.IsAlive() && source!.IsPlaying)) return;
        Finish();
    }
}
