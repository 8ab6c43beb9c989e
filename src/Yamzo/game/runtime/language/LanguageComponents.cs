// Scene components that adapt a scene to the interface language: the start language pushed to
// the localisation manager and the four language globals; the child made for the current
// language kept active; a distance-field text's material matched to its font (again on every
// re-localisation); a text's font size per language; and a UI container's first child pinned.
using System;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.StateMachines;
using Tiko.ToolKit.Serialization;
using Tiko.ToolKit.State;

namespace Zoriri.Runtime;

/// <summary>The languages the games have their own texts and voices for; only the names are compared.</summary>
public enum ReadyLanguages
{
    en, ru, zh, tr, es, de, fr, it, pt, zh_tw, msMY, hi, id, ja, ua, ko, ma, uk,
}

public sealed class Total_SetStartLanguage : Behaviour
{
    public static readonly string[] LanguageGlobals = { "YZ2/AppLangForTextOnly", "YZ2/GameLang", "Zoriri/AppLang", "Roror/GameLang" };
    private static readonly string[] readyNames = Enum.GetNames<ReadyLanguages>();

    protected override void Awake()
    {
        var app = AppState.Instance!;
        app.currentLang = app.currentLang;
        string current = app.currentLangStr;
        LocalizationManager.CurrentLanguageCode = current switch
        {
            "zh_tw" => "zh-TW",
            "msMY" => "ms-MY",
            _ => current,
        };
        string lang = QBExtensions.Contains(readyNames, current) ? current : "en";
        foreach (var name in LanguageGlobals) FsmVariables.Global.GetFsmString(name).Value = lang;
    }
}

public sealed class Total_SwitchLangOnObject : Behaviour
{
    public bool isTakeFromAppLangVariable;
    public SceneObject? needLangObj;

    protected override void Start()
    {
        string wanted = isTakeFromAppLangVariable ? FsmVariables.Global.GetFsmString("YZ2/GameLang").Value : AppState.Instance!.currentLangStr;
        needLangObj = DirectChild(wanted);
        foreach (var child in Transform.Children) child.SceneObject.SetActive(false);
        needLangObj ??= DirectChild("en")
            ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no child for the language \"{wanted}\" and none named \"en\".");
        needLangObj.SetActive(true);
        Destroy(this);
    }

    private SceneObject? DirectChild(string name)
    {
        string lowered = name.ToLowerInvariant();
        foreach (var child in Transform.Children)
            if (child.SceneObject.Name.ToLowerInvariant() == lowered) return child.SceneObject;
        return null;
    }
}

public sealed class SetDistanceTextMaterialByLanguage : Behaviour
{
    public Material?[] Materials = Array.Empty<Material?>();
    public TextMesh? textComponent;
    public TextMesh? textComponentTemp;

    protected override void Start()
    {
        LocalizationManager.OnLocalizeEvent += OnLocalize;
        textComponent = GetComponent<TextMesh>();
        Apply();
    }

    // Kept after the object is gone, as the scenes expect; it then finds no text and does nothing.
    private void OnLocalize()
    {
        if (textComponent.IsAlive()) Apply();
    }

    private void Apply()
    {
        if (!textComponent.IsAlive()) return;
        textComponent!.SharedMaterial = MaterialFor(textComponent.Font.Name);
    }

    /// <summary>The first material whose name contains the font asset's name.</summary>
    public Material? MaterialFor(string fontName)
    {
        foreach (var material in Materials)
            if (material.IsAlive() && material!.Name.Contains(fontName, StringComparison.Ordinal)) return material;
        return null;
    }
}

[Serializable] public sealed class DictionaryStringFloat : SerializableDictionaryBase<string, float> { }

public sealed class QD_SetDistanceTextSizeByLang : Behaviour
{
    public DictionaryStringFloat fontSizeByLang = new();
    public TextMesh? distanceText;

    protected override void Start()
    {
        if (!distanceText.IsAlive()) distanceText = GetComponent<TextMesh>();
        if (!distanceText.IsAlive()) return;
        string lang = FsmVariables.Global.GetFsmString("Roror/GameLang").Value;
        if (fontSizeByLang.ContainsKey(lang)) distanceText!.FontSize = fontSizeByLang[lang];
    }
}

public sealed class RemoveAdaptUiContainer : Behaviour
{
    private static readonly Vector3 Pinned = new(0f, 0f, 10f);

    protected override void Update()
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalPosition = Pinned;
    }
}
