// The grammatical gender of every game element per language, for the taggers that write it into
// an element's tag or name. One data set per run, read from the built-in resource
// "LangData/Zoriri.LanguageData" (the series' own type, else empty); a language whose dictionary
// is missing or empty maps every element to HE. Series 1 and 2 have twin types over one logic.
// In the asset each language is a map of element to gender name, read by a content reader of its own.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Serialization;
using YamlDotNet.RepresentationModel;

namespace Zoriri
{
    public enum Sex
    {
        HE = 0,
        SHE = 1,
        IT = 2,
    }

    public enum YZ2_Sex
    {
        HE = 0,
        SHE = 1,
        IT = 2,
    }

    public enum YZ1_GameElements
    {
        Banana, Apple, Melon, Corn, Cheese, Lemon, Pear, Grapes, Eggplante, Cabbage, Blackberry, Fig, Watermelon,
        Cucumber, Broccoli, Peas, Mafin, Coconut, Cookie, Ice_cream, Chocolate, Potato, Plum, Jelly, Blueberry,
        Lollipop, Strawberry, Tomato, Radish, Bell_pepper, Chili_pepper, Pomegranate, Pumpkin, Onion, Persimmon,
        Yogurt, Mushroom, Egg, Garlic, Zephyr, Orange, Carrot, Raspberry, Mulberry, Daikon, Walnut, Cauliflower,
        BOAT, TRUCK, PAN, STAR, RECTANGLE, DIAMOND, SQUARE, OVAL, CIRCLE, TRIANGLE, SEMICIRCLE, HEART, HEXAGON,
        PENTAGON, TRAPEZE,
    }

    public enum YZ2_GameElements
    {
        Banana, Apple, Melon, Corn, Cheese, Lemon, Pear, Grapes, Eggplante, Cabbage, Blackberry, Fig, Watermelon,
        Cucumber, Broccoli, Peas, Mafin, Coconut, Cookie, Ice_cream, Chocolate, Potato, Plum, Jelly, Blueberry,
        Lollipop, Strawberry, Tomato, Radish, Bell_pepper, Chili_pepper, Pomegranate, Pumpkin, Onion, Persimmon,
        Yogurt, Mushroom, Egg, Garlic, Zephyr, Orange, Carrot, Raspberry, Mulberry, Daikon, Walnut, Cauliflower,
        BOAT, TRUCK, PAN, STAR, RECTANGLE, DIAMOND, SQUARE, OVAL, CIRCLE, TRIANGLE, SEMICIRCLE, HEART, HEXAGON,
        PENTAGON, TRAPEZE,
    }

    [Serializable]
    public sealed class YZ1_FoodSexDictionary : SerializableDictionaryBase<YZ1_GameElements, Sex>
    {
    }

    [Serializable]
    public sealed class YZ2_FoodSexDictionary : SerializableDictionaryBase<YZ2_GameElements, YZ2_Sex>
    {
    }

    /// <summary>The seven languages' dictionaries, in their stored order.</summary>
    [Serializable]
    public abstract class LanguageDataContainer<TDictionary> where TDictionary : class, new()
    {
        public TDictionary? foodSexRU = new();
        public TDictionary? foodSexDE = new();
        public TDictionary? foodSexFR = new();
        public TDictionary? foodSexSP = new();
        public TDictionary? foodSexPT = new();
        public TDictionary? foodSexIT = new();
        public TDictionary? foodSexUK = new();
    }

    [Serializable]
    public sealed class YZ1_LanguageDataContainer : LanguageDataContainer<YZ1_FoodSexDictionary>
    {
    }

    [Serializable]
    public sealed class YZ2_LanguageDataContainer : LanguageDataContainer<YZ2_FoodSexDictionary>
    {
    }

    /// <summary>One series' data set: its container, the refresh and the lookup by language code.</summary>
    public abstract class LanguageData<TSelf, TContainer, TDictionary, TElement, TSex> : SettingsAsset
        where TSelf : LanguageData<TSelf, TContainer, TDictionary, TElement, TSex>
        where TContainer : LanguageDataContainer<TDictionary>, new()
        where TDictionary : SerializableDictionaryBase<TElement, TSex>, new()
        where TElement : struct, Enum
        where TSex : struct, Enum
    {
        public const string Folder = "LangData/";
        public const string AssetName = "Zoriri.LanguageData";

        private static readonly ILog Log = LogFactory.Create(typeof(TSelf), null);
        private static TSelf? instance;

        public TContainer languageDataContainer = new();

        static LanguageData()
        {
            EngineLoop.AddResetAction(static () => instance = null);
            ContentReaders.RegisterForSettings(typeof(TSelf), nameof(languageDataContainer), ReadContainer);
        }

        /// <summary>The run's data set, made on first use.</summary>
        public static TSelf Instance
        {
            get
            {
                if (instance.IsAlive()) return instance!;
                TSelf data;
                try
                {
                    data = ConfigSettingsAssetCreator.CreateFromResources<TSelf>(Folder, AssetName, ".asset");
                    data.InitializeDictionaries();
                }
                catch (Exception e) when (e is ContentException or InvalidOperationException or ArgumentException or NullReferenceException)
                {
                    // A broken asset must not take gender tags down with it: every element is HE then.
                    Log.Error(e, "Gender data at '" + Folder + AssetName + "' could not be read; every element counts as HE.");
                    data = CreateInstance<TSelf>();
                    data.InitializeDictionaries();
                }
                instance = data;
                return data;
            }
        }

        /// <summary>Fills each missing or empty dictionary with every element as HE; others stay as stored.</summary>
        public void InitializeDictionaries()
        {
            languageDataContainer ??= new TContainer();
            var c = languageDataContainer;
            c.foodSexRU = Refreshed(c.foodSexRU);
            c.foodSexDE = Refreshed(c.foodSexDE);
            c.foodSexFR = Refreshed(c.foodSexFR);
            c.foodSexSP = Refreshed(c.foodSexSP);
            c.foodSexPT = Refreshed(c.foodSexPT);
            c.foodSexIT = Refreshed(c.foodSexIT);
            c.foodSexUK = Refreshed(c.foodSexUK);
        }

        /// <summary>The dictionary of a language code (exact, case-sensitive; "es" is foodSexSP), or null.</summary>
        public TDictionary? GetFoodSex(string? languageCode)
        {
            var c = languageDataContainer;
            return languageCode switch
            {
                "ru" => c.foodSexRU,
                "de" => c.foodSexDE,
                "fr" => c.foodSexFR,
                "es" => c.foodSexSP,
                "pt" => c.foodSexPT,
                "it" => c.foodSexIT,
                "uk" => c.foodSexUK,
                _ => null,
            };
        }

        /// <summary>The gender's name ("HE", "SHE", "IT") of an element in a language; null for a language without gender data.</summary>
        public string? GenderName(string? languageCode, TElement element)
        {
            var dictionary = GetFoodSex(languageCode);
            if (dictionary is null) return null;
            return (dictionary.TryGetValue(element, out var sex) ? sex : default).ToString();
        }

        // The stored form: each dictionary a map of element to gender name ("foodSexRU: { Apple: IT }").
        private static void ReadContainer(ContentReadContext ctx, YamlNode node, SettingsAsset asset)
        {
            var container = new TContainer();
            if (!ContentYaml.IsNull(node))
            {
                foreach (var (key, keyNode, value) in ContentYaml.Entries(ctx.File, ContentYaml.ExpectMap(ctx.File, node, "The gender data")))
                {
                    var dictionary = new TDictionary();
                    if (!ContentYaml.IsNull(value))
                        foreach (var (_, elementNode, genderNode) in ContentYaml.Entries(ctx.File, ContentYaml.ExpectMap(ctx.File, value, key)))
                            dictionary[ctx.ReadValue<TElement>(elementNode)] = ctx.ReadValue<TSex>(genderNode);
                    switch (key)
                    {
                        case "foodSexRU": container.foodSexRU = dictionary; break;
                        case "foodSexDE": container.foodSexDE = dictionary; break;
                        case "foodSexFR": container.foodSexFR = dictionary; break;
                        case "foodSexSP": container.foodSexSP = dictionary; break;
                        case "foodSexPT": container.foodSexPT = dictionary; break;
                        case "foodSexIT": container.foodSexIT = dictionary; break;
                        case "foodSexUK": container.foodSexUK = dictionary; break;
                        default: throw ctx.Error(keyNode, $"unknown language dictionary '{key}' (foodSexRU, foodSexDE, foodSexFR, foodSexSP, foodSexPT, foodSexIT, foodSexUK)");
                    }
                }
            }
            ((TSelf)asset).languageDataContainer = container;
        }

        private static TDictionary Refreshed(TDictionary? stored)
        {
            if (stored is { Count: > 0 }) return stored;
            var all = new TDictionary();
            foreach (var element in Enum.GetValues<TElement>()) all[element] = default;
            return all;
        }
    }

    public sealed class YZ1_LanguageData : LanguageData<YZ1_LanguageData, YZ1_LanguageDataContainer, YZ1_FoodSexDictionary, YZ1_GameElements, Sex>
    {
    }

    public sealed class YZ2_LanguageData : LanguageData<YZ2_LanguageData, YZ2_LanguageDataContainer, YZ2_FoodSexDictionary, YZ2_GameElements, YZ2_Sex>
    {
    }

    /// <summary>Writes its element's gender in the interface language into its object's tag when it starts.</summary>
    public class YZ1_SexTagger : Behaviour
    {
        public YZ1_GameElements thisGameElement;

        protected override void Start()
        {
            if (YZ1_LanguageData.Instance.GenderName(GenderLanguage.Current(), thisGameElement) is { } gender) SceneObject.Tag = gender;
        }
    }

    /// <summary>Series 2: the gender goes into the object's name instead when <see cref="useOwnerName"/> is set.</summary>
    public class YZ2_SexTagger : Behaviour
    {
        public YZ2_GameElements thisGameElement;
        public bool useOwnerName;

        protected override void Start()
        {
            if (YZ2_LanguageData.Instance.GenderName(GenderLanguage.Current(), thisGameElement) is not { } gender) return;
            if (useOwnerName) SceneObject.Name = gender;
            else SceneObject.Tag = gender;
        }
    }

    internal static class GenderLanguage
    {
        /// <summary>The interface language's code in lower case; null when the application state is not there.</summary>
        public static string? Current()
        {
            Tiko.ToolKit.State.AppState? state;
            try { state = Tiko.ToolKit.State.AppState.Instance; }
            catch (NullReferenceException) { return null; }
            return state.IsAlive() ? state!.currentLangStr.ToLowerInvariant() : null;
        }
    }
}
