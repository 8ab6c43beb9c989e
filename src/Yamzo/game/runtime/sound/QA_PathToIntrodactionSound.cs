// Speaks a game's spoken instruction from the current language's "_INSTRUCTIONS/" folder at the
// main camera, or only tells the folder and the clip name to the machine.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Zoriri.Runtime;

/// <summary>
/// Builds the loader key of an instruction clip from the current language, the fixed folder and the
/// chosen enum value's name. On entry it either writes the two halves of that key into machine
/// variables, or plays the clip through its own player object. With waitForEnd the action stays
/// open and each update polls that player's source.
/// </summary>
public class QA_PathToIntrodactionSound : FsmStateAction
{
    public const string InstructionsFolder = "_INSTRUCTIONS/";

    /// <summary>The instruction clips; a value's name is its clip name.</summary>
    public enum Sound
    {
        Advice_clean_car = 0,
        Advice_gas_station = 1,
        Advice_make_cookie = 2,
        Advice_phone_side = 3,
        Advice_phone_side_letter = 4,
        Advice_press_car = 5,
        Advice_superhero_jump = 6,
        Advice_superhero_shoot = 7,
        Advice_tablet_side = 8,
        Advice_tablet_side_letter = 9,
        Advice_tort = 10,
    }

    public FsmEnum sound = new(typeof(Sound));
    public FsmBool waitForEnd = false;
    public FsmString name = new();
    public FsmString path = new();
    public FsmBool dontPlayFromAction = false;
    public FsmEnum mixerGroup = new(typeof(SoundMixerGroup));

    private YZ4_QB_PlaySoundByName? player;

    public override void Reset()
    {
        sound = new FsmEnum(typeof(Sound));
        waitForEnd = false;
        name = new FsmString();
        path = new FsmString();
        dontPlayFromAction = false;
        mixerGroup = new FsmEnum(typeof(SoundMixerGroup));
    }

    public override void OnEnter()
    {
        string folder = SoundActionKit.LanguageName + "/" + InstructionsFolder;
        // A value that is not a Sound falls back to Advice_clean_car.
        string clip = (sound.Value is Sound s ? s : Sound.Advice_clean_car).ToString();
        if (dontPlayFromAction.Value)
        {
            path.Value = folder;
            name.Value = clip;
            Finish();
            return;
        }
        player = new YZ4_QB_PlaySoundByName();
        if (!Loader.GetAudioClip(folder + clip).IsAlive())
        {
            Finish();
            return;
        }
        player.DoPlaySound(folder, clip, Audio.GroupNameSound);
        if (!waitForEnd.Value) Finish();
    }

    public override void OnUpdate()
    {
        if (!waitForEnd.Value) return;
        var source = player?.Source;
        // A source that is gone or was never obtained counts as ended, so the wait cannot hang on
        // it.
        if (!(source.IsAlive() && source!.IsPlaying)) Finish();
    }
}
