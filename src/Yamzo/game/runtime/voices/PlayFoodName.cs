// Says the name of the food or character the child touched, taken from the scene: the food's
// object name two levels up, a character's tag, or a size, colour or purity word from the tags.
// Series 1 speaks the current language (upper-cased folder), series 2 the folder of the global
// "YZ2/GameLang" (trying "HE" + name as well), series 3 the current language at the main camera.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Zoriri.Runtime;

public abstract class PlayFoodNameBase : FsmStateAction
{
    public const string Untagged = "Untagged";
    public const string AnimalsFolder = "_ANIMALS/";

    public FsmEnum MuteType = new(typeof(MuteTypes));
    public FsmFloat speed = 1f;
    public FsmEvent? finishEvent;

    private protected ClipClock clock;

    /// <summary>The name taken at the last entry.</summary>
    public string? TakenName { get; protected set; }

    protected MuteTypes Type => MuteType.Value is MuteTypes m ? m : MuteTypes.FoodName;

    protected Transform? Ancestor(int levels)
    {
        var t = Owner.Transform;
        for (int i = 0; i < levels && t is not null; i++) t = t.Parent;
        return t;
    }

    protected string? GrandparentName => Ancestor(2)?.SceneObject.Name;

    protected string? GrandparentTag => Ancestor(2)?.SceneObject.Tag;

    protected static string Cut(string text) => QB_MuteSound.CutAtUnderscore(text);

    protected static string Converted(string name) => Cut(QF_OldNameComparer.ConvertToNew(name));

    /// <summary>The spoken name of a food object: the longest leading part of its name, cut at an underscore, that
    /// has a clip ("ICE_CREAM_WHITE" says "ICE_CREAM", "CORN_YELLOW" its own clip); else the part before the first "_".</summary>
    public static string FoodName(string objectName, System.Func<string, bool> hasClip)
    {
        for (string name = objectName; ;)
        {
            int cut = name.LastIndexOf('_');
            if (cut < 0) break;
            if (hasClip(name)) return name;
            name = name[..cut];
        }
        return Converted(Cut(objectName));
    }

    /// <summary>A clip of the food's name exists in the upper-cased current language folder.</summary>
    protected static bool HasLanguageClip(string name) => Loader.GetAudioClip(SoundActionKit.LanguageName.ToUpperInvariant() + "/" + name).IsAlive();

    /// <summary>The owner's tag ("HE" when untagged) and the grandparent's tag, cut.</summary>
    protected string? SizeOrColourWord()
    {
        var tag = GrandparentTag;
        if (tag is null) return TakenName;
        string own = Owner.Tag == Untagged ? "HE" : Owner.Tag;
        return own + Cut(tag);
    }

    /// <summary>The clip of the upper-cased current language folder and the taken name.</summary>
    protected AudioClip? Resolve(out SoundLoader.SoundLoader.MixerGroup group)
    {
        group = SoundLoader.SoundLoader.MixerGroup.sfx;
        return TakenName is null ? null : Loader.GetAudioClip(SoundActionKit.LanguageName.ToUpperInvariant() + "/" + TakenName, out group);
    }

    protected void Play(AudioClip clip, string group)
    {
        clock.Start(clip.Length);
        // A name said in the voice group follows the game's instruction and waits for its scene to be shown; its
        // length is counted from when it is said, so what follows it is not said over it.
        if (group == nameof(SoundLoader.SoundLoader.MixerGroup.voice_main))
        {
            waiting = true;
            SoundActionKit.AfterInstruction(Owner, () =>
            {
                waiting = false;
                Audio.PlaySound(clip, 1f, speed.Value, false, false, null, group);
            });
        }
        else Audio.PlaySound(clip, 1f, speed.Value, false, false, null, group);
        if (finishEvent is null) Finish();
    }

    private bool waiting;

    public override void OnUpdate()
    {
        if (!waiting) this.FinishWhenClipPassed(ref clock, finishEvent);
    }
}

public class YZ1_QB_PlayFoodName : PlayFoodNameBase
{
    public FsmString tag = "";

    public override void OnEnter()
    {
        TakenName = TakeName();
        var clip = Resolve(out var group);
        if (!clip.IsAlive())
        {
            Finish();
            return;
        }
        Play(clip!, group.ToString());
    }

    /// <summary>The character names of the series-1 scenes' tags.</summary>
    public static string CharacterName(string tag) => tag switch
    {
        "ENOT" => "RACCOON",
        "KOT" => "KAT",
        "SOBAKA" => "DOG",
        "LEV" => "LION",
        "TIGR" => "TIGER",
        _ => tag,
    };

    private string? TakeName()
    {
        switch (Type)
        {
            case MuteTypes.FoodName:
                return GrandparentName is { } n ? FoodName(n, HasLanguageClip) : TakenName;
            case MuteTypes.PersName:
                return Ancestor(1) is { } p ? CharacterName(p.SceneObject.Tag) : TakenName;
            case MuteTypes.Purity:
                var grand = GrandparentTag;
                if (grand is null) return TakenName;
                return Owner.Tag == Untagged ? grand.ToUpperInvariant() : Owner.Tag + grand.ToUpperInvariant();
            default:
                return SizeOrColourWord();
        }
    }
}

public class YZ2_QB_PlayFoodName : PlayFoodNameBase
{
    public const string GameLangVariable = "YZ2/GameLang";

    public FsmString tag = "";

    public override void OnEnter()
    {
        TakenName = TakeName();
        string folder = FsmVariables.Global.GetFsmString(GameLangVariable).Value ?? "";
        SoundLoader.SoundLoader.MixerGroup group = default;
        var clip = TakenName is null ? null : Loader.GetAudioClip(folder + "/" + TakenName, out group);
        if (!clip.IsAlive() && TakenName is not null) clip = Loader.GetAudioClip(folder + "/HE" + TakenName, out group);
        if (!clip.IsAlive())
        {
            Finish();
            return;
        }
        Play(clip!, group.ToString());
    }

    private string? TakeName()
    {
        switch (Type)
        {
            case MuteTypes.FoodName:
                string folder = FsmVariables.Global.GetFsmString(GameLangVariable).Value ?? "";
                return GrandparentName is { } n ? FoodName(n, name => Loader.GetAudioClip(folder + "/" + name).IsAlive()) : TakenName;
            case MuteTypes.PersName:
                return Ancestor(1) is { } p ? p.SceneObject.Tag.Replace(AnimalsFolder, "", System.StringComparison.Ordinal) : TakenName;
            case MuteTypes.Purity:
                string t = tag.Value ?? "";
                return t == Untagged ? "HE" : t;
            default:
                return SizeOrColourWord();
        }
    }
}

public class YZ3_QB_PlayFoodName : PlayFoodNameBase
{
    public const string MissingMessage = "Clip missed";

    private static readonly ILog log = LogFactory.Create(typeof(YZ3_QB_PlayFoodName), null);

    private AudioClip? played;
    private AudioSource? source;

    public override void OnEnter()
    {
        TakenName = TakeName();
        var clip = Resolve(out var group);
        if (!clip.IsAlive())
        {
            log.Warning(MissingMessage);
            Finish();
            return;
        }
        played = clip;
        source = SoundActionKit.PlaceAtMainCamera(Audio.PlaySound(clip, 1f, 1f, false, false, null, group.ToString()));
        if (finishEvent is null) Finish();
    }

    public override void OnUpdate()
    {
        // A source the toolkit has already removed after its sound counts as stopped.
        bool ended = !source.IsAlive() || (ReferenceEquals(source!.Clip, played) && !source.IsPlaying);
        if (!ended) return;
        if (finishEvent is not null) SendEvent(finishEvent);
        else Finish();
    }

    private string? TakeName() => Type switch
    {
        MuteTypes.FoodName => GrandparentName is { } n ? FoodName(n, HasLanguageClip) : TakenName,
        MuteTypes.PersName => Ancestor(4) is { } a ? a.SceneObject.Tag.Replace(AnimalsFolder, "", System.StringComparison.Ordinal) : TakenName,
        _ => TakenName,
    };
}
