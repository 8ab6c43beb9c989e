// The development scene for checking recorded voices: a language dropdown filled from the
// localisation languages (writing the choice into "Roror/GameLang"), a dropdown of sound kinds,
// the food loader reloaded for food sounds, the letter kinds handed to the letter part through
// the global enum "Test/TypeSound", and one button per recorded clip of the level, instruction
// and compliment kinds, laid out in rows from the top-left of the camera view.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.StateMachines;
using Engine.UI;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime;

/// <summary>
/// Lets a tester pick a language and a sound kind and hear the matching clips. The language lives
/// in the global string behind GameLang and the kind in typeSound; both dropdown handlers lead to
/// ApplyKind or ReloadFoods, which decide what is visible. Awake has to fill _dicLanguages first,
/// since the language handler looks codes up in it. For the level, instruction and compliment
/// kinds, LayOutButtons makes one button for each name from RecordedNames, and Test_PlayOtherSoun
/// on the button builds the same resource path again when it is clicked.
/// </summary>
public sealed class Total_CheckerFoodSound : Behaviour
{
    /// <summary>
    /// The member names are data: they are parsed from the dropdown's option texts, used as folder
    /// names in the clip paths and matched by name against the global enum. Renaming one means
    /// changing all of these together.
    /// </summary>
    public enum TypeSound
    {
        FOOD_FROM_ALPHABET = 0,
        _LETTERS = 1,
        _LETTERS_IS_FOR = 2,
        _LETTERS_LOVE = 3,
        Show_letter = 4,
        _LEVELS = 5,
        _INSTRUCTIONS = 6,
        _COMPLIMENT = 7,
    }

    public const string GameLangVariable = "Roror/GameLang";
    public const string TypeSoundVariable = "Test/TypeSound";
    public const string AlphabetVariable = "Roror/OriginalAlphabet";
    /// <summary>
    /// Distances in the units of the camera view. Gap separates buttons and is their left margin;
    /// Row is the button row height, the top margin and the column step of the letter labels, whose
    /// rows are LabelRow apart.
    /// </summary>
    private const float Gap = 50f, Row = 200f, LabelRow = 250f;

    public SceneObject? FOOD_Loader;
    public SceneObject? FOOD_Container;
    public SceneObject? LetterContainer;
    public SceneObject? OtherSoundContainer;
    public SceneObject? LetterLabelTemplate;
    public SceneObject? OtherSoundTemplate;
    public TextMesh? DebugWindow;
    [SerializeField] private Dropdown? _dropdownTypeSounds;
    private IReadOnlyList<LanguageInfo> _languageSource = Array.Empty<LanguageInfo>();
    private readonly Dictionary<string, string> _dicLanguages = new();
    private Dropdown? _dropdownLanguages;
    private readonly List<string> _lstCurrAlphabet = new();
    private readonly ILog log = LogFactory.CreateFor<Total_CheckerFoodSound>();
    public TypeSound typeSound;

    public static readonly string[] strCompliments = Compliments();

    public static readonly string[] strInstructions =
    {
        "Advice_clean_car", "Advice_gas_station", "Advice_make_cookie", "Advice_phone_side", "Advice_phone_side_letter",
        "Advice_press_car", "Advice_superhero_jump", "Advice_superhero_jump_2", "Advice_superhero_shoot",
        "Advice_tablet_side", "Advice_tablet_side_letter", "Advice_tort",
    };

    public static readonly string[] strLevels =
    {
        "COUPLES", "COUPLES_2", "FACTORY_OF_COOKIES", "FIND_AND_SHOW", "ISLAND_CAR", "JELLY_ROPE", "JELLY_ROPE_2",
        "MUSHROOMS", "SUPERHERO", "SWEET_SHOP", "TONGUE_FOOD", "WASH_STATION", "GAS_STATION", "WINTER_CANNON",
    };

    /// <summary>
    /// Fills 20 + 9 = 29 places: Right_1 to Right_20 at indexes 0 to 19, then Wrong_1 to Wrong_9 at
    /// 20 to 28. The array size and both loop bounds must change together.
    /// </summary>
    private static string[] Compliments()
    {
        var names = new string[29];
        for (int i = 0; i < 20; i++) names[i] = "Right_" + (i + 1);
        for (int i = 0; i < 9; i++) names[20 + i] = "Wrong_" + (i + 1);
        return names;
    }

    public Dropdown? TypeSoundsDropdown { get => _dropdownTypeSounds; set => _dropdownTypeSounds = value; }

    protected override void Awake()
    {
        _dropdownLanguages = GetComponent<Dropdown>();
        _languageSource = LocalizationManager.Languages;
        if (_languageSource.Count == 0)
        {
            log.Warning("The language source lists no languages: the language dropdown stays empty.");
            return;
        }
        _dicLanguages.Clear();
        foreach (var language in _languageSource) _dicLanguages[language.Name] = language.Code;
        FillLanguages();
    }

    private void FillLanguages()
    {
        if (_dropdownLanguages is null) return;
        _dropdownLanguages.ClearOptions();
        var names = new List<string>();
        foreach (var language in _languageSource)
            if (language.Enabled && _dicLanguages.ContainsKey(language.Name) && !names.Contains(language.Name)) names.Add(language.Name);
        _dropdownLanguages.AddOptions(names);
        // The first listed language becomes current at once, so clip paths have a language before
        // anyone touches the dropdown. With no enabled language the global keeps its value.
        if (names.Count > 0) GameLang.Value = _dicLanguages[names[0]];
    }

    private static FsmString GameLang => FsmVariables.Global.GetFsmString(GameLangVariable);

    /// <summary>The language dropdown changed: the new language, then the current kind again (or the foods).</summary>
    public void OnValueChanged()
    {
        // Each option text must be a key of _dicLanguages, because the indexer throws for an
        // unknown name. An absent or empty dropdown leaves the language as it is.
        if (_dropdownLanguages is { Options.Count: > 0 } dropdown)
            GameLang.Value = _dicLanguages[dropdown.Options[dropdown.Value].Text];
        // Foods must not go through ApplyKind here: its default case calls this method, and the
        // two would call each other without end.
        if (typeSound != TypeSound.FOOD_FROM_ALPHABET) ApplyKind();
        else ReloadFoods();
    }

    /// <summary>The kind dropdown changed: the kind named by the selected option.</summary>
    public void OnValueChsngeTypeSound()
    {
        if (_dropdownTypeSounds is not { Options.Count: > 0 } dropdown) return;
        string text = dropdown.Options[dropdown.Value].Text;
        // The option text must be spelled exactly like an enum member, including case and leading
        // underscore; other text makes Parse throw.
        typeSound = Enum.Parse<TypeSound>(text);
        ApplyKind();
    }

    private void ApplyKind()
    {
        switch (typeSound)
        {
            case TypeSound._LETTERS or TypeSound._LETTERS_IS_FOR or TypeSound._LETTERS_LOVE or TypeSound.Show_letter:
                SetActive(OtherSoundContainer, false);
                SetActive(FOOD_Container, false);
                SetActive(LetterContainer, false);
                SetActive(FOOD_Loader, false);
                // The kind is set while the letter container is off, and the container is switched
                // on afterwards. A part that reads the global when it is activated thus gets the
                // new kind, even if the container was showing before.
                SetLetterKind(typeSound.ToString());
                SetActive(LetterContainer, true);
                break;
            case TypeSound._LEVELS or TypeSound._INSTRUCTIONS or TypeSound._COMPLIMENT:
                LayOutButtons();
                SetActive(OtherSoundContainer, true);
                break;
            default:
                // Reached for FOOD_FROM_ALPHABET: OnValueChanged writes the language again and
                // then takes its ReloadFoods branch.
                OnValueChanged();
                SetActive(OtherSoundContainer, false);
                break;
        }
    }

    // The letter part reads its own kind enumeration; the global carries that type, so the value is taken by name.
    private void SetLetterKind(string name)
    {
        var global = FsmVariables.Global.GetFsmEnum(TypeSoundVariable);
        // Matching by name keeps this right even if the two enumerations number their members
        // differently. Without a type or a matching name the global is left alone.
        if (global.EnumType is { } type && Enum.TryParse(type, name, out var value)) global.Value = (Enum)value!;
        else log.Warning("The global enum \"{0}\" has no value named {1}: the letter part keeps its kind.", TypeSoundVariable, name);
    }

    private void ReloadFoods()
    {
        SetActive(LetterContainer, false);
        // Switching the loader off and on again is what restarts it. It comes back last, after the
        // old foods are marked for removal and the container is active.
        SetActive(FOOD_Loader, false);
        if (FOOD_Container.IsAlive())
            foreach (var child in FOOD_Container!.Transform.Children) Destroy(child.SceneObject);
        SetActive(FOOD_Container, true);
        SetActive(FOOD_Loader, true);
    }

    private static void DestroyChildren(SceneObject parent)
    {
        // Walks a copy, because destroying a child at once can change the parent's own child list
        // during the loop.
        var children = new List<Transform>(parent.Transform.Children);
        foreach (var child in children) DestroyImmediate(child.SceneObject);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive()) obj!.SetActive(active);
    }

    /// <summary>The clip names of the current kind that exist for the current language, in list order.</summary>
    public List<string> RecordedNames()
    {
        // Food and letter kinds give an empty list, and so no buttons.
        var list = typeSound switch
        {
            TypeSound._LEVELS => strLevels,
            TypeSound._INSTRUCTIONS => strInstructions,
            TypeSound._COMPLIMENT => strCompliments,
            _ => Array.Empty<string>(),
        };
        // For language "en" and kind _LEVELS the first path tried is "Sounds/en/_LEVELS/COUPLES".
        // Test_PlayOtherSoun builds its path in the same form, so the two must stay alike.
        string folder = "Sounds/" + GameLang.Value + "/" + typeSound + "/";
        var kept = new List<string>();
        foreach (var name in list)
            if (Resources.Load(folder + name) is not null) kept.Add(name);
        return kept;
    }

    private void LayOutButtons()
    {
        SetActive(FOOD_Container, false);
        SetActive(LetterContainer, false);
        if (!OtherSoundContainer.IsAlive() || !OtherSoundTemplate.IsAlive()) return;
        DestroyChildren(OtherSoundContainer!);
        var (w, h) = HalfView();
        float y = h - Row, left = -w + Gap;
        foreach (var name in RecordedNames())
        {
            var button = Instantiate(OtherSoundTemplate!, OtherSoundContainer!.Transform);
            // The object must carry the clip name, because Test_PlayOtherSoun.Start overwrites its
            // name field with the object's name.
            button.Name = name;
            if (button.GetComponent<Test_PlayOtherSoun>() is { } player)
            {
                player.typeSound = typeSound;
                player.name = name;
            }
            var text = button.GetComponent<TextMesh>() ?? button.GetComponentInChildren<TextMesh>(true);
            if (text is not null) text.Text = name + "/";
            button.SetActive(true);
            // Measured after the text is set, so the collider matches this name and the whole
            // label can be clicked. Without a text both sizes are zero.
            float width = text?.PreferredWidth ?? 0f, height = text?.PreferredHeight ?? 0f;
            if (button.GetComponent<BoxCollider2D>() is { } box) box.Size = new Vector2(width, height);
            // left is the button's left edge and x its centre. With w = 1000 and a width of 300,
            // left starts at -950, x is -800 and the next left is -600.
            float x = left + width / 2f;
            button.Transform.LocalPosition = new Vector3(x, y, -1f);
            left = x + width / 2f + Gap;
            // The check comes after placing, so it moves the next button, not this one. With w =
            // 1000 and widths of 300 the limit is 500: centres run -800, -450, -100, 250, 600, and
            // the sixth button opens a new row.
            if (x >= w - width - Row)
            {
                y -= Row;
                left = -w + Gap;
            }
        }
    }

    /// <summary>One label per letter of "Roror/OriginalAlphabet", in rows from the top-left.</summary>
    public void Letters()
    {
        if (!LetterContainer.IsAlive() || !LetterLabelTemplate.IsAlive()) return;
        DestroyChildren(LetterContainer!);
        _lstCurrAlphabet.Clear();
        // A null entry becomes an empty label, so it still takes up a place in the grid.
        foreach (var entry in FsmVariables.Global.GetFsmArray(AlphabetVariable).Values) _lstCurrAlphabet.Add(entry?.ToString() ?? "");
        var (w, h) = HalfView();
        float x = -w + Row, y = h - Row;
        for (int i = 0; i < _lstCurrAlphabet.Count; i++)
        {
            if (i > 0)
            {
                x += Row;
                // Here the wrap comes before placing. With w = 1000 the columns run from -800 to
                // 800, nine in a row; the tenth would be at 1000 and moves down.
                if (x > w - Row) { x = -w + Row; y -= LabelRow; }
            }
            var label = Instantiate(LetterLabelTemplate!, LetterContainer!.Transform);
            if ((label.GetComponent<TextMesh>() ?? label.GetComponentInChildren<TextMesh>(true)) is { } text) text.Text = _lstCurrAlphabet[i];
            label.SetActive(true);
            label.Transform.LocalPosition = new Vector3(x, y, -1f);
        }
    }

    /// <summary>
    /// The orthographic size is half the view's height, and the aspect turns it into half the
    /// width: size 500 at aspect 1.5 gives (750, 500). Callers use the result for local positions,
    /// which fit the view only if the container is centred on it.
    /// </summary>
    private static (float W, float H) HalfView()
    {
        var camera = SceneCamera.GetMainCamera()
            ?? throw new InvalidOperationException("The sound checker lays its buttons out in the main camera's view, and there is no main camera.");
        float h = camera.OrthographicSize;
        return (h * camera.Aspect, h);
    }
}

public sealed class Test_PlayOtherSoun : Behaviour
{
    public Total_CheckerFoodSound.TypeSound typeSound;
    public string name = "";
    private readonly ILog log = LogFactory.CreateFor<Test_PlayOtherSoun>();

    protected override void Start() => name = SceneObject.Name;

    private void OnMouseDownMT()
    {
        // Built at the click, so it follows the language that is current then.
        string path = "Sounds/" + FsmVariables.Global.GetFsmString(Total_CheckerFoodSound.GameLangVariable).Value + "/" + typeSound + "/" + name;
        var clip = Resources.Load<AudioClip>(path);
        if (clip is null)
        {
            log.Warning("Clip by Path: {0} is not faund", path);
            return;
        }
        Audio.PlaySound(clip);
    }
}
