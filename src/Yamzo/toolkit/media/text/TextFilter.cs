// A small component beside a distance-field text that changes the text or its mesh. The
// generic form keeps its settings once for all languages, per language, or per set of
// languages (the first set listing the language wins; a set or entry of "none" is the
// fallback) and chooses the value for the current interface language each time it is applied.
// Maps and sets are stored as parallel arrays, converted around saving and loading.
using System;
using System.Collections.Generic;
using System.Reflection;
using Engine;
using Engine.Localization;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Utilities.TextFilters;

public abstract class TextFilter : Behaviour
{
    public abstract string FilterTitle { get; }

    public abstract void Apply(TextMesh text);
}

/// <summary>The languages of one set, as the engine can store them.</summary>
[Serializable]
public struct VorlinAppUILangArray
{
    public VorlinAppUILang[] Array;
}

public abstract class TextFilter<TData> : TextFilter, ISerializationCallbackReceiver
{
    public enum Mode { Single = 0, PerLanguage = 1, CustomSet = 2 }

    /// <summary>One set of languages sharing a value.</summary>
    public sealed record LanguageSetData
    {
        public HashSet<VorlinAppUILang> LanguageSet { get; set; } = new();

        public TData FilterData { get; set; } = NewData();

        /// <summary>The owning filter's list, for the editor.</summary>
        public List<LanguageSetData>? LanguageSetDataList { get; set; }
    }

    private static readonly ILog Log = LogFactory.CreateFor<TextFilter>();
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public Mode mode;
    public TData singleData = NewData();
    public Dictionary<VorlinAppUILang, TData> langDataDictionary = new();
    public VorlinAppUILang[]? langDataDictionaryKeys;
    public TData[]? langDataDictionaryValues;
    public List<LanguageSetData> languageSetData = new();
    public VorlinAppUILangArray[]? languageSetLanguages;
    public TData[]? languageSetFilterValues;

    /// <summary>The interface language of the localisation.</summary>
    protected VorlinAppUILang CurrentLanguage => LanguageFromName(LocalizationManager.CurrentLanguage);

    /// <summary>A localisation language name ("Russian") as an interface language; none when it is unknown.</summary>
    public static VorlinAppUILang LanguageFromName(string name)
    {
        if (Enum.TryParse<SystemLanguage>(name, false, out var system) && Enum.IsDefined(system)) return system.ToVorlinAppUILang();
        Log.Error("Can't parse localization language " + name);
        return VorlinAppUILang.none;
    }

    public override void Apply(TextMesh text) => Apply(text, DataFor(CurrentLanguage));

    /// <summary>The concrete filter's work with the chosen value.</summary>
    protected abstract void Apply(TextMesh text, TData data);

    /// <summary>The value the filter uses in <paramref name="language"/>.</summary>
    public TData DataFor(VorlinAppUILang language)
    {
        switch (mode)
        {
            case Mode.Single:
                return singleData;
            case Mode.PerLanguage:
                if (langDataDictionary.TryGetValue(language, out var value)) return value;
                if (langDataDictionary.TryGetValue(VorlinAppUILang.none, out value)) return value;
                throw new KeyNotFoundException($"{GetType().Name} on '{SceneObject.Name}' has no value for {language} and no 'none' value.");
            case Mode.CustomSet:
                foreach (var set in languageSetData)
                {
                    if (set.LanguageSet.Contains(language)) return set.FilterData;
                }
                foreach (var set in languageSetData)
                {
                    if (set.LanguageSet.Contains(VorlinAppUILang.none)) return set.FilterData;
                }
                throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' has no language set for {language} and none containing 'none'.");
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown text filter mode.");
        }
    }

    /// <summary>New data: made from the text beside the filter when TData has such a constructor.</summary>
    protected TData CreateFilterData()
    {
        var text = GetComponent<TextMesh>();
        if (text != null)
        {
            var ctor = typeof(TData).GetConstructor(new[] { typeof(TextMesh) });
            if (ctor != null) return (TData)ctor.Invoke(new object[] { text });
        }
        return NewData();
    }

    private static TData NewData() => Activator.CreateInstance<TData>();

    /// <summary>A shallow member-wise copy.</summary>
    protected static TData Copy(TData value)
    {
        if (value is null || typeof(TData).IsValueType) return value;
        return (TData)CloneMethod.Invoke(value, null)!;
    }

    /// <summary>Editor reset: one value for all, copied into the map and into one {none} set.</summary>
    public void EditorReset()
    {
        singleData = CreateFilterData();
        langDataDictionary.Clear();
        langDataDictionary[VorlinAppUILang.none] = Copy(singleData);
        languageSetData.Clear();
        languageSetData.Add(NewSet(VorlinAppUILang.none));
    }

    /// <summary>After the map was edited: it always keeps a none entry.</summary>
    public void OnLangDataDictionaryChanged()
    {
        if (!langDataDictionary.ContainsKey(VorlinAppUILang.none)) langDataDictionary[VorlinAppUILang.none] = Copy(singleData);
    }

    /// <summary>After the sets were edited: a {none} set leads when no set has none; every set knows its list.</summary>
    public void OnLanguageSetDataChanged()
    {
        if (!languageSetData.Exists(s => s.LanguageSet.Contains(VorlinAppUILang.none))) languageSetData.Insert(0, NewSet(VorlinAppUILang.none));
        foreach (var set in languageSetData) set.LanguageSetDataList ??= languageSetData;
    }

    private LanguageSetData NewSet(VorlinAppUILang language) => new()
    {
        LanguageSet = new HashSet<VorlinAppUILang> { language },
        FilterData = Copy(singleData),
        LanguageSetDataList = languageSetData,
    };

    /// <summary>Scene content fills the stored arrays before the component wakes: turn them into the map and sets.</summary>
    protected override void Awake()
    {
        bool stored = (langDataDictionaryKeys != null && langDataDictionaryValues != null)
            || (languageSetLanguages != null && languageSetFilterValues != null);
        if (stored) OnAfterDeserialize();
    }

    public void OnBeforeSerialize()
    {
        langDataDictionaryKeys = new VorlinAppUILang[langDataDictionary.Count];
        langDataDictionaryValues = new TData[langDataDictionary.Count];
        int i = 0;
        foreach (var pair in langDataDictionary)
        {
            langDataDictionaryKeys[i] = pair.Key;
            langDataDictionaryValues[i] = pair.Value;
            i++;
        }
        languageSetLanguages = new VorlinAppUILangArray[languageSetData.Count];
        languageSetFilterValues = new TData[languageSetData.Count];
        for (i = 0; i < languageSetData.Count; i++)
        {
            var set = languageSetData[i];
            if (set.LanguageSet == null) continue;
            languageSetLanguages[i] = new VorlinAppUILangArray { Array = new List<VorlinAppUILang>(set.LanguageSet).ToArray() };
            languageSetFilterValues[i] = set.FilterData;
        }
    }

    public void OnAfterDeserialize()
    {
        langDataDictionary.Clear();
        if (langDataDictionaryKeys != null && langDataDictionaryValues != null)
        {
            // A repeated language is a broken file: Add fails and says which key.
            for (int i = 0; i < langDataDictionaryKeys.Length; i++) langDataDictionary.Add(langDataDictionaryKeys[i], langDataDictionaryValues[i]);
        }
        langDataDictionaryKeys = null;
        langDataDictionaryValues = null;

        languageSetData.Clear();
        if (languageSetLanguages != null && languageSetFilterValues != null)
        {
            for (int i = 0; i < languageSetLanguages.Length; i++)
            {
                languageSetData.Add(new LanguageSetData
                {
                    LanguageSet = new HashSet<VorlinAppUILang>(languageSetLanguages[i].Array ?? System.Array.Empty<VorlinAppUILang>()),
                    FilterData = languageSetFilterValues[i],
                    LanguageSetDataList = languageSetData,
                });
            }
        }
        languageSetLanguages = null;
        languageSetFilterValues = null;
    }
}
