// The value types of the learning settings: scene kinds, teaching groups, letter ratings in their
// "letter:rating" text form, the foods a scene can exclude, and the six dictionaries.
using System;
using System.Collections.Generic;
using System.Globalization;
using Tiko.ToolKit;
using Tiko.ToolKit.Serialization;

namespace Zoriri.LearningSystem;

public sealed partial class LSSettingsAsset
{
    /// <summary>
    /// Teaching is zero, so it is also the default value of the enum, and it is what SceneTypesInit
    /// gives a new scene.
    /// </summary>
    public enum SceneType
    {
        Teaching = 0,
        Repeating = 1,
    }

    [Serializable]
    public sealed class LangGroup
    {
        /// <summary>
        /// Assigning this field directly bypasses the clean-up in the constructor, which is why
        /// LangGroupsToUpper builds new groups instead of editing the old ones.
        /// </summary>
        public string chars = "";

        public LangGroup() { }

        /// <summary>
        /// Null becomes an empty text. Only the space character is removed; tabs and other white
        /// space stay.
        /// </summary>
        public LangGroup(string chars) => this.chars = (chars ?? "").Replace(" ", "", StringComparison.Ordinal);
    }

    [Serializable]
    public sealed class CharRating
    {
        public string chr = "";
        public float rating;

        public CharRating() { }

        /// <summary>
        /// Stores both values as given, with no check of the letter's length or the rating's range.
        /// </summary>
        public CharRating(string chr, float rating)
        {
            this.chr = chr;
            this.rating = rating;
        }

        // The texts are authored data shared by every device: one number format, whatever the
        // running culture (a comma locale would otherwise misread "2.5").
        public static string Serialize(CharRating charRating)
            => charRating.chr + ":" + charRating.rating.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Splits at ':' and reads the first two parts: "A:2.5" gives the letter A with rating 2.5.
        /// Parts after the second are ignored.
        /// </summary>
        public static CharRating Deserialize(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            var parts = text.Split(':');
            // A text without ':' yields a single part, and so does an empty text, so both end
            // here.
            if (parts.Length < 2)
                throw new FormatException($"The letter rating '{text}' has no ':' between the letter and its rating.");
            // NumberStyles.Float accepts a sign, an exponent and surrounding white space but no
            // thousands separator, so "A:2,5" is refused instead of being read as 25.
            if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var rating))
                throw new FormatException($"The letter rating '{text}' has no number after ':'.");
            return new CharRating(parts[0], rating);
        }
    }

    /// <summary>
    /// The members are numbered by position from APPLE_GREEN = 0. Inserting or reordering one
    /// shifts the numbers after it, so any value kept as a number would then mean another food;
    /// adding at the end avoids that.
    /// </summary>
    public enum FoodName
    {
        APPLE_GREEN, APPLE_YELLOW, BANANA, BELLPEPPER, BLACKBERRY_BLACK, BLACKBERRY_PURPLE, BLUEBERRY, BROCCOLI,
        CABBAGE_GREEN, CABBAGE_PURPLE, CARROT, CAULIFLOWER, CHEESE, CHILIPEPPER, CHOCOLATE, COCONUT, COOKIE,
        CORN_BLACK, CORN_YELLOW, CUCUMBER, DAIKON, DOG, EGG, EGGPLANT_PURPLE, EGGPLANT_WHITE, FIG, GARLIC,
        GRAPES_BLUE, GRAPES_PINK, GRAPES_PURPLE, ICE_CREAM_WHITE, ICECREAM_BROWN, ICECREAM_PINK, JELLY_BLUE,
        JELLY_PINK, LEMON, LOLLIPOP, MAFIN, MELON, MULBERRY, MUSHROOM_BROWN, MUSHROOM_WHITE, ONION, ORANGE, PEAR,
        PEAS, PERSIMMON, PLUM_BLUE, PLUM_PINK, POMEGRANATE, POTATO, PUMPKIN, RADISH_BLACK, RADISH_RED, RASPBERRY,
        TOMATO, WALNUT, WATERMELON, YOGURT, ZEPHYR, LETTER_X, HAMBURGER_EXPORT,
    }
}

/// <summary>
/// Keys are scene names without folder or extension, in the form BuildSceneNames yields.
/// </summary>
[Serializable]
public sealed class SceneTypesDictionary : SerializableDictionaryBase<string, LSSettingsAsset.SceneType>
{
    public SceneTypesDictionary() { }
    public SceneTypesDictionary(IDictionary<string, LSSettingsAsset.SceneType> source) : base(source, null) { }
}

/// <summary>
/// The languages present here decide which ones RecreateCharsRating and
/// LangsBadWordsIntersectionsInit work on. The copying constructor is what LangGroupsToUpper uses
/// to swap in its finished result.
/// </summary>
[Serializable]
public sealed class LangCharGroupsDictionary : SerializableDictionaryBase<VorlinAppUILang, LSSettingsAsset.LangGroup[]>
{
    public LangCharGroupsDictionary() { }
    public LangCharGroupsDictionary(IDictionary<VorlinAppUILang, LSSettingsAsset.LangGroup[]> source) : base(source, null) { }
}

/// <summary>
/// Each language holds an array, so adding a letter means storing a longer array under the key, as
/// RecreateCharsRating does.
/// </summary>
[Serializable]
public sealed class CharsRatingDictionary : SerializableDictionaryBase<VorlinAppUILang, LSSettingsAsset.CharRating[]>
{
    public CharsRatingDictionary() { }
    public CharsRatingDictionary(IDictionary<VorlinAppUILang, LSSettingsAsset.CharRating[]> source) : base(source, null) { }
}

/// <summary>
/// LangsBadWordsIntersectionsInit starts each language with a list that holds just itself.
/// </summary>
[Serializable]
public sealed class LangsBadWordsIntersectionsDictionary : SerializableDictionaryBase<VorlinAppUILang, VorlinAppUILang[]>
{
    public LangsBadWordsIntersectionsDictionary() { }
    public LangsBadWordsIntersectionsDictionary(IDictionary<VorlinAppUILang, VorlinAppUILang[]> source) : base(source, null) { }
}

/// <summary>
/// One entry, even with an empty list, is enough to make LangBadWordsInit leave the dictionary
/// alone.
/// </summary>
[Serializable]
public sealed class LangsBadWordsDictionary : SerializableDictionaryBase<VorlinAppUILang, string[]>
{
    public LangsBadWordsDictionary() { }
    public LangsBadWordsDictionary(IDictionary<VorlinAppUILang, string[]> source) : base(source, null) { }
}

/// <summary>
/// Uses the same scene-name keys as SceneTypesDictionary; a new scene starts with an empty array,
/// which lists no food.
/// </summary>
[Serializable]
public sealed class SceneFoodExceptionsDictionary : SerializableDictionaryBase<string, LSSettingsAsset.FoodName[]>
{
    public SceneFoodExceptionsDictionary() { }
    public SceneFoodExceptionsDictionary(IDictionary<string, LSSettingsAsset.FoodName[]> source) : base(source, null) { }
}
