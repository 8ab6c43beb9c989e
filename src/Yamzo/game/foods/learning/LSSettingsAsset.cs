// The learning system's settings: scene kinds, each language's letters in teaching groups, a
// rating per letter, offensive words per language and the foods a scene cannot show. Enabling
// the object (loading it) parses the six documents of LSDataStorage; a broken document is an
// error for the caller, and the documents after it are not read.
using System;
using System.Collections.Generic;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;

namespace Zoriri.LearningSystem;

public sealed partial class LSSettingsAsset : SettingsAsset
{
    public const string Prefix = "<color=cyan>LEARNING_SYSTEM</color> : ";

    /// <summary>
    /// Shared by all instances of the settings. It is filled at the first read of DataStorage and
    /// dropped by the reset action registered below, so that the next read loads the documents
    /// again.
    /// </summary>
    private static LSDataStorage? _dataStorage;

    static LSSettingsAsset() => EngineLoop.AddResetAction(static () => _dataStorage = null);

    [NonSerialized] private readonly ILog log = LogFactory.CreateFor<LSSettingsAsset>();

    public bool testMode;
    public float learnedCharRating = 10f;
    public VorlinAppUILang testLang = VorlinAppUILang.none;

    /// <summary>
    /// The six tables are not serialized: Load builds them from the documents. They start empty
    /// rather than null, so a lookup before loading finds no entry instead of failing.
    /// </summary>
    [NonSerialized] public SceneTypesDictionary sceneTypes = new();
    [NonSerialized] public LangCharGroupsDictionary langCharGroups = new();
    [NonSerialized] public CharsRatingDictionary charsRating = new();
    [NonSerialized] public LangsBadWordsIntersectionsDictionary langsBadWordsIntersections = new();
    [NonSerialized] public LangsBadWordsDictionary langsBadWords = new();
    [NonSerialized] public SceneFoodExceptionsDictionary sceneFoodExceptions = new();

    /// <summary>The documents, loaded from the built-in resources at the first read.</summary>
    public static LSDataStorage DataStorage
    {
        get
        {
            // A cached object that is no longer alive counts as missing and is loaded again. If
            // the resource is not found, the throw comes before the assignment, so the field keeps
            // what it had.
            if (_dataStorage.IsAlive()) return _dataStorage!;
            _dataStorage = Resources.Load<LSDataStorage>(LSDataStorage.ResourceName)
                ?? throw new InvalidOperationException($"The learning documents \"{LSDataStorage.ResourceName}\" are not among the built-in resources.");
            return _dataStorage;
        }
        set => _dataStorage = value;
    }

    /// <summary>The interface language in play, the test language while editing.</summary>
    public VorlinAppUILang currentLang => Application.IsPlaying ? AppState.Instance!.currentLang : testLang;

    public VorlinAppUILang TestLang
    {
        get => testLang;
        // The assignment can be refused: SetTestLang keeps the old language when the new one has
        // no group with letters.
        set => SetTestLang(value);
    }

    protected override void OnAfterLoad() => Load();

    /// <summary>
    /// Each table is replaced only once its whole document has parsed. If the third document is
    /// broken, the first two tables are new and the other four keep their earlier content. The call
    /// also puts the authored ratings back in charsRating, so LSController.LoadCharRating has to
    /// run after it for the saved ratings to count.
    /// </summary>
    public void Load()
    {
        var storage = DataStorage;
        sceneTypes = new SceneTypesDictionary(Parse(storage.sceneTypes, nameof(sceneTypes), key => key, v => ParseName<SceneType>(v)));
        Loaded(nameof(sceneTypes));
        langCharGroups = new LangCharGroupsDictionary(Parse(storage.langCharGroups, nameof(langCharGroups), ParseName<VorlinAppUILang>,
            v => Elements(v, e => new LangGroup(Text(e)))));
        Loaded(nameof(langCharGroups));
        // Here a rating is one text per letter, decoded by CharRating.Deserialize. The saved
        // ratings file uses objects with "chr" and "rating" instead, and such an object would be
        // refused by Text.
        charsRating = new CharsRatingDictionary(Parse(storage.charsRating, nameof(charsRating), ParseName<VorlinAppUILang>,
            v => Elements(v, e => CharRating.Deserialize(Text(e)))));
        Loaded(nameof(charsRating));
        langsBadWordsIntersections = new LangsBadWordsIntersectionsDictionary(Parse(storage.langsBadWordsIntersections,
            nameof(langsBadWordsIntersections), ParseName<VorlinAppUILang>, v => Elements(v, ParseName<VorlinAppUILang>)));
        Loaded(nameof(langsBadWordsIntersections));
        langsBadWords = new LangsBadWordsDictionary(Parse(storage.langsBadWords, nameof(langsBadWords), ParseName<VorlinAppUILang>,
            v => Elements(v, Text)));
        Loaded(nameof(langsBadWords));
        // The scene keys are taken as they are and not compared with those of sceneTypes; only the
        // food names are checked.
        sceneFoodExceptions = new SceneFoodExceptionsDictionary(Parse(storage.sceneFoodExceptions, nameof(sceneFoodExceptions),
            key => key, v => Elements(v, ParseName<FoodName>)));
        Loaded(nameof(sceneFoodExceptions));
    }

    public void ShowCurrentLangCharRatings()
    {
        if (!charsRating.TryGetValue(currentLang, out var ratings) || ratings is null) return;
        foreach (var item in ratings)
            log.Debug(Prefix + "{0} : {1}", item.chr, item.rating);
    }

    public void Test() => LSController.RequestChars();

    private void Loaded(string field)
    {
        if (testMode) log.Debug(Prefix + "<color=#00fc00>LOAD</color> : " + field + " SUCCESS!");
    }

    /// <summary>
    /// Relies on langCharGroups being loaded: while that table is empty, each language is refused
    /// with the last warning.
    /// </summary>
    private void SetTestLang(VorlinAppUILang lang)
    {
        bool found = false;
        foreach (var pair in langCharGroups)
        {
            if (pair.Key != lang) continue;
            if (pair.Value is null || pair.Value.Length == 0)
            {
                log.Warning("This language doesn`t contain any group");
                continue;
            }
            foreach (var group in pair.Value)
            {
                if (group is not null && group.chars.Length > 0)
                {
                    // One group with letters is enough. The loop still goes on, so that each empty
                    // group gets its warning: groups of 0 and 3 letters give one warning and the
                    // language is set.
                    testLang = lang;
                    found = true;
                }
                else log.Warning("Group is empty");
            }
        }
        if (!found) log.Warning("Current language missed in Char Group");
    }

    private static Dictionary<TKey, TValue> Parse<TKey, TValue>(string json, string field, Func<string, TKey> key, Func<JToken, TValue> value)
        where TKey : notnull
    {
        JToken root;
        // A null document is read as empty text, which the parser rejects, so it ends in the same
        // FormatException as malformed JSON.
        try { root = JToken.Parse(json ?? ""); }
        catch (JsonReaderException e)
        {
            throw new FormatException($"The learning document {field} is not valid JSON: {e.Message}", e);
        }
        if (root is not JObject obj)
            throw new FormatException($"The learning document {field} is not a JSON object.");
        var result = new Dictionary<TKey, TValue>();
        foreach (var member in obj.Properties())
        {
            // The name is converted before the value, so a bad name is reported first. Two names
            // that give the same key, such as a language's name and its number, do not clash: the
            // later member wins.
            try { result[key(member.Name)] = value(member.Value); }
            catch (FormatException e)
            {
                throw new FormatException($"The learning document {field}, member \"{member.Name}\": {e.Message}", e);
            }
        }
        return result;
    }

    /// <summary>
    /// Keeps the order of the array, and an empty array gives an empty result. One bad element
    /// throws and so fails the whole document, unlike the saved ratings file, where only the bad
    /// entry is dropped.
    /// </summary>
    private static T[] Elements<T>(JToken value, Func<JToken, T> element)
    {
        if (value is not JArray array) throw new FormatException("the value is not an array.");
        var result = new T[array.Count];
        for (int i = 0; i < array.Count; i++) result[i] = element(array[i]);
        return result;
    }

    /// <summary>
    /// Numbers and booleans pass as text too, in the invariant culture, so 1.5 gives "1.5" on any
    /// system. A JSON null, an array or an object is refused.
    /// </summary>
    private static string Text(JToken token) => token is JValue { Value: not null } v
        ? Convert.ToString(v.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""
        : throw new FormatException($"'{token}' is not a text.");

    private static T ParseName<T>(JToken token) where T : struct, Enum => ParseName<T>(Text(token));

    /// <summary>A value by its exact name or by its number.</summary>
    private static T ParseName<T>(string text) where T : struct, Enum
    {
        // T must have int as its underlying type, because Enum.IsDefined throws an
        // ArgumentException when given an int for another one, and Parse does not catch that.
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number)
            && Enum.IsDefined(typeof(T), number))
            return (T)Enum.ToObject(typeof(T), number);
        // Enum.TryParse also accepts numbers and comma-separated names, hence the two extra
        // checks: a number not defined above cannot get in here, and a list such as "A, B" passes
        // only if its combined value is itself defined.
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _) && Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.IsDefined(value))
            return value;
        throw new FormatException($"'{text}' is no {typeof(T).Name}.");
    }
}
