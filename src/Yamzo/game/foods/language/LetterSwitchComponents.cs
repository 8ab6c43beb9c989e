// Two scene components that fit a scene to the interface language: the letter switch shows the one
// object of the current language and hides the others (each time it is enabled), and the game-name
// text takes a fixed font size in the languages whose script needs it (once, when its scene starts).
using System;
using System.Collections.Generic;
using Engine;
using Engine.UI;
using Tiko.ToolKit;
using Tiko.ToolKit.Serialization;
using Tiko.ToolKit.State;

namespace Zoriri;

[Serializable]
public sealed class LangObjectsDictionary : SerializableDictionaryBase<VorlinAppUILang, SceneObject?>
{
}

public sealed class Total_LetterSwitch : Behaviour
{
    public LangObjectsDictionary langLetters = new();

    protected override void OnEnable() => SetLetterByLang();

    public void SetLetterByLang()
    {
        foreach (var pair in langLetters)
            if (pair.Value.IsAlive()) pair.Value!.SetActive(false);
        if (langLetters.TryGetValue(AppState.Instance!.currentLang, out var shown) && shown.IsAlive()) shown!.SetActive(true);
    }

    /// <summary>Authoring: an entry without object for every language the localisation offers whose
    /// name is an interface language; other names are skipped and returned so the author sees them.</summary>
    public List<string> SetDicLangKeys(IEnumerable<string> localisationLanguages)
    {
        langLetters ??= new LangObjectsDictionary();
        var skipped = new List<string>();
        foreach (var name in localisationLanguages)
        {
            if (Enum.TryParse<VorlinAppUILang>(name, ignoreCase: false, out var lang) && Enum.IsDefined(lang) && !int.TryParse(name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
            {
                if (!langLetters.ContainsKey(lang)) langLetters.Add(lang, null);
            }
            else skipped.Add(name);
        }
        return skipped;
    }
}

public sealed class Total_CKJgameName : Behaviour
{
    public const string NoTextMessage = "No TextComponent on Game Object";

    public int fontSize = 30;
    public VorlinAppUILang[] vorlinAppUILangs = { VorlinAppUILang.zh, VorlinAppUILang.zhTW, VorlinAppUILang.ko, VorlinAppUILang.ja, VorlinAppUILang.hi };
    private UIText? _textComponent;
    private TextMesh? _distanceFieldText;

    protected override void Start()
    {
        if (Array.IndexOf(vorlinAppUILangs, AppState.Instance!.currentLang) < 0) return;
        _textComponent = GetComponent<UIText>();
        if (_textComponent.IsAlive())
        {
            _textComponent!.FontSize = fontSize;
            return;
        }
        _distanceFieldText = GetComponent<TextMesh>();
        if (!_distanceFieldText.IsAlive()) throw new InvalidOperationException(NoTextMessage);
        _distanceFieldText!.FontSize = fontSize;
    }
}
