// The letter learning system: chooses the letter to teach (the true letter) and the wrong letters
// to show beside it for the current language and scene, from the letters' teaching groups and
// ratings, the recent true letters, the scene's excluded foods, the letters on the screen and the
// offensive words they must not help to spell. Hits and ratings file: LSControllerRatings.cs.
using System;
using System.Collections.Generic;
using System.Text;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.LearningSystem;

public static partial class LSController
{
    public const float DEFAULT_trueHitRatingMultiplier = 1.0f;
    public const float DEFAULT_falseHitRatingMultiplier = 0.1f;
    /// <summary>
    /// Stops a search that cannot succeed. With groups "AB", true letter "A", one wrong letter
    /// asked and the word "BA", each pass adds a "B" and removes it again; after 15 passes
    /// ChooseFalseChars gives up with null.
    /// </summary>
    public const int MaxFalseCharPasses = 15;
    public const string TooFewWrongLettersMessage = "Cannot find the requested number of wrong letters with the current settings!\nLower falseCharsCountRequested";
    public const string UnknownSceneMessage = "Could not determine the scene type. The scene is not in the list of scenes!";

    private static LSSettingsAsset? _LSSettings;
    private static readonly ILog log = LogFactory.Create(typeof(LSController), null);
    /// <summary>
    /// Grows by one with each read of TrueChar, empty results included; the newest letter is last.
    /// </summary>
    private static List<string> lastUsedTrueChars = new();
    private static int dontReturnLastUsedTrueCharsCount;
    /// <summary>
    /// The letter the wrong ones are chosen against. ChooseFalseChars reads it, so TrueChar has to
    /// be read or set first.
    /// </summary>
    private static string? _trueChar;
    private static string[]? _falseChars;
    /// <summary>
    /// Null switches off both the screen filter and the offensive-word filter in ChooseTrueChar.
    /// </summary>
    private static string[]? charsAlredyAtScene = Array.Empty<string>();
    /// <summary>
    /// Offensive words longer than this are ignored, as they could not be spelled on the screen; 0
    /// means no limit.
    /// </summary>
    private static int maxCharsOnScreen;
    /// <summary>
    /// -1 asks for no particular number and gives what one pass leaves, 0 asks for none, and a
    /// positive number is met exactly or the choice fails.
    /// </summary>
    private static int falseCharsCountRequested = -1;
    private static float currentSceneRating = 1f;
    private static float trueHitRatingMultiplier;
    private static float falseHitRatingMultiplier;

    /// <summary>
    /// The state is static and outlives any scene, so Reset is registered once, at the first use of
    /// the class.
    /// </summary>
    static LSController() => EngineLoop.AddResetAction(Reset);

    /// <summary>
    /// Returns the mutable static fields to their initial values. A new static field needs a line
    /// here too, or its value survives the reset.
    /// </summary>
    private static void Reset()
    {
        _LSSettings = null;
        lastUsedTrueChars = new List<string>();
        dontReturnLastUsedTrueCharsCount = 0;
        _trueChar = null;
        _falseChars = null;
        charsAlredyAtScene = Array.Empty<string>();
        maxCharsOnScreen = 0;
        falseCharsCountRequested = -1;
        currentSceneRating = 1f;
        trueHitRatingMultiplier = 0f;
        falseHitRatingMultiplier = 0f;
        saveFailed = false;
    }

    /// <summary>
    /// An empty trueChar means that no letter suited. For falseChars, null means the choice failed,
    /// while an empty array means no wrong letters were asked for or none were left.
    /// </summary>
    public sealed class ReturnedData
    {
        public string trueChar;
        public string[]? falseChars;

        public ReturnedData(string trueChar, string[]? falseChars)
        {
            this.trueChar = trueChar;
            this.falseChars = falseChars;
            // TestMode goes through lsSettings, so even building a result can load the settings or
            // throw when they are missing.
            if (TestMode) log.Debug(LSSettingsAsset.Prefix + "<color=#00fc00>{0} : {1}</color>", trueChar, string.Concat(falseChars ?? Array.Empty<string>()));
        }
    }

    public static LSSettingsAsset lsSettings
    {
        get
        {
            // Loaded at first use and again when the cached asset is no longer alive.
            if (_LSSettings.IsAlive()) return _LSSettings!;
            _LSSettings = Resources.Load<LSSettingsAsset>(nameof(LSSettingsAsset))
                ?? throw new InvalidOperationException($"The learning settings \"{nameof(LSSettingsAsset)}\" are not among the built-in resources.");
            return _LSSettings;
        }
        set => _LSSettings = value;
    }

    public static LetterContainer FoodCollection
    {
        get
        {
            var collection = QA_LoadFoodByLang.foodCollection;
            if (TestMode) Debug("FoodCollection get : {0}", collection.Letters.Length);
            return collection;
        }
        set => QA_LoadFoodByLang.foodCollection = value;
    }

    /// <summary>Every true letter handed out, oldest first.</summary>
    public static IReadOnlyList<string> LastUsedTrueChars => lastUsedTrueChars;

    /// <summary>
    /// Reads the letter without side effects, whereas reading TrueChar draws a new one.
    /// </summary>
    public static string? RememberedTrueChar => _trueChar;

    /// <summary>
    /// Stores the whole request in the static fields, defaults included, so nothing carries over
    /// from the previous request. Despite their names, _charsRequested becomes the limit on word
    /// length and _minCharsCount the exact number of wrong letters.
    /// </summary>
    public static ReturnedData RequestChars(string[]? _charsAlredyAtScene = null, int _charsRequested = 0, int _minCharsCount = -1,
        float _trueHitRatingMultiplier = 0f, float _falseHitRatingMultiplier = 0f, int _dontReturnLastUsedTrueCharsCount = 0)
    {
        charsAlredyAtScene = _charsAlredyAtScene;
        maxCharsOnScreen = _charsRequested;
        falseCharsCountRequested = _minCharsCount;
        trueHitRatingMultiplier = _trueHitRatingMultiplier;
        falseHitRatingMultiplier = _falseHitRatingMultiplier;
        dontReturnLastUsedTrueCharsCount = _dontReturnLastUsedTrueCharsCount;
        if (TestMode) FullRequestDebug();
        // Read before FalseChars on purpose: the getter stores the letter in _trueChar, which the
        // choice of wrong letters depends on. The local keeps it from being drawn a second time.
        var trueChar = TrueChar;
        return new ReturnedData(trueChar, FalseChars);
    }

    public static void FullRequestDebug()
    {
        var joined = new StringBuilder();
        if (charsAlredyAtScene is null || charsAlredyAtScene.Length == 0) Warning("charsAlredyAtScene is NULL");
        else
        {
            foreach (var item in charsAlredyAtScene)
            {
                if (item is null) Warning("item in charsAlredyAtScene is NULL");
                else joined.Append(item);
            }
        }
        Debug("Request right and wrong letters : charsAlredyAtScene : {0} : charsRequested : {1} : minCharsCount : {2} : trueHitRatingMultiplier : {3} : falseHitRatingMultiplier : {4} : dontReturnLastUsedTrueCharsCount : {5}",
            joined.ToString(), maxCharsOnScreen, falseCharsCountRequested, trueHitRatingMultiplier, falseHitRatingMultiplier, dontReturnLastUsedTrueCharsCount);
    }

    /// <summary>
    /// Each read draws a new letter and adds it to the history, so keep the result in a variable.
    /// The setter replaces the remembered letter without touching the history.
    /// </summary>
    public static string TrueChar
    {
        get
        {
            var chosen = ChooseTrueChar();
            _trueChar = chosen;
            lastUsedTrueChars.Add(chosen);
            return chosen;
        }
        set => _trueChar = value;
    }

    public static string[]? FalseChars
    {
        get
        {
            // Returns before choosing, so the remembered _falseChars stay as they were.
            if (falseCharsCountRequested == 0) return Array.Empty<string>();
            var chosen = ChooseFalseChars();
            // A failed choice is returned as null but does not overwrite the last successful one.
            if (chosen is not null) _falseChars = chosen;
            return chosen;
        }
        set => _falseChars = value;
    }

    private static bool TestMode => lsSettings.testMode;

    private static string ActiveSceneName => SceneManager.GetActiveScene().Name;

    /// <summary>
    /// Starts from all letters of the language and strikes out recent, excluded, visible and risky
    /// ones. The rest is split by rating: a teaching scene draws from the earliest group with an
    /// unlearned letter, otherwise a learned letter is drawn by weight. Returns an empty string
    /// when nothing is left.
    /// </summary>
    private static string ChooseTrueChar()
    {
        var settings = lsSettings;
        var lang = settings.currentLang;
        if (!GroupsOf(settings, lang, out var groups)) return "";

        var candidates = new StringBuilder();
        foreach (var group in groups) candidates.Append(group?.chars);
        if (TestMode) Debug("Adding every letter of the language from every teaching group : _trueChar : {0}", candidates);

        // Walks back from the newest entry. With a count of 2 and the history A, B, C, the letters
        // C and B are removed and A may return. Empty entries are skipped but still use up a place
        // in the count.
        for (int j = 0; j < lastUsedTrueChars.Count && j < dontReturnLastUsedTrueCharsCount; j++)
        {
            var recent = lastUsedTrueChars[lastUsedTrueChars.Count - 1 - j];
            if (string.IsNullOrEmpty(recent)) continue;
            // Replace strikes out each occurrence, so a letter listed in several groups disappears
            // completely.
            candidates.Replace(recent, "");
            if (TestMode) Debug("Removed a repeated letter : {0} : _trueChar : {1}", recent, candidates);
        }

        foreach (var pair in settings.sceneFoodExceptions)
        {
            if (pair.Key != ActiveSceneName) continue;
            foreach (var food in pair.Value ?? Array.Empty<LSSettingsAsset.FoodName>())
            {
                // The exceptions name foods, not letters, so the food collection translates them;
                // a food without a letter has no effect.
                var letter = FoodCollection.FindByFood(food.ToString());
                if (letter is not null && letter.LetterName.Length > 0) candidates.Replace(letter.LetterName, "");
            }
            break;
        }
        if (TestMode) Debug("Looking for the exceptions of the current scene : _trueChar : {0}", candidates);

        if (charsAlredyAtScene is not null)
        {
            foreach (var onScreen in charsAlredyAtScene)
                if (!string.IsNullOrEmpty(onScreen)) candidates.Replace(onScreen, "");
            if (TestMode) Debug("Removing the letters left on the scene from the right ones : _trueChar : {0}", candidates);
            // One visible letter of a word is enough to bar all its letters. With "ABCDE", "B" on
            // the screen and the word "CAB", the candidates shrink to "DE"; with a limit of 2
            // characters the word is skipped and "ACDE" remains.
            foreach (var word in BadWords(settings, lang))
            {
                if (maxCharsOnScreen != 0 && word.Length > maxCharsOnScreen) continue;
                if (!ContainsAnyOnScreen(word)) continue;
                foreach (var c in word) candidates.Replace(c.ToString(), "");
            }
        }
        if (TestMode) Debug("Mats filtered by the letters left on the scene : _trueChar : {0}", candidates);

        var text = candidates.ToString();
        var notLearned = new StringBuilder();
        var learned = new List<LSSettingsAsset.CharRating>();
        var ratings = RatingsOf(settings, lang);
        // Driven by the ratings, so a candidate without a rating entry falls out here. A rating
        // equal to learnedCharRating still counts as not learned.
        foreach (var rating in ratings)
        {
            if (string.IsNullOrEmpty(rating.chr) || !text.Contains(rating.chr, StringComparison.Ordinal)) continue;
            if (rating.rating <= settings.learnedCharRating) notLearned.Append(rating.chr);
            else learned.Add(rating);
        }
        if (TestMode)
        {
            Debug("Letters filtered by rating : zeroRatingChars : {0}", notLearned);
            Debug("Letters filtered by rating : nonZeroRatingChars : {0}", JoinLetters(learned));
        }

        if (!settings.sceneTypes.TryGetValue(ActiveSceneName, out var sceneType))
        {
            // The shipped documents type every game of both editions: a scene missing there is a slip in the
            // content that only a developer can mend, so it is a developer note (shown with --debug).
            Debug(UnknownSceneMessage + " ({0})", ActiveSceneName);
            sceneType = LSSettingsAsset.SceneType.Teaching;
        }
        if (TestMode) Debug("The scene type : currentSceneType : {0}", sceneType.ToString());

        var pool = new StringBuilder();
        if (sceneType == LSSettingsAsset.SceneType.Teaching && notLearned.Length > 0)
        {
            var notLearnedText = notLearned.ToString();
            // Groups are taught in array order: the first group with an unlearned letter supplies
            // the whole pool. With groups "AB" and "CD" and B, C and D unlearned, the pool is just
            // "B".
            foreach (var group in groups)
            {
                foreach (var c in group?.chars ?? "")
                    if (notLearnedText.Contains(c)) pool.Append(c);
                if (pool.Length > 0) break;
            }
            if (TestMode) Debug("Alphabet of the letters with a zero rating, by teaching group : trueLangGroup : {0}", pool);
        }
        if (pool.Length > 0) return pool[Random.Range(0, pool.Length)].ToString();

        // A scene that is not for teaching also ends here while no candidate is learned, even if
        // notLearned has letters.
        if (learned.Count == 0)
        {
            Warning("Cannot find a suitable right letter!");
            return "";
        }
        var weighted = LearnedPool(learned, ratings);
        if (TestMode) Debug("Alphabet of the letters with a non-zero rating, teaching groups left out : trueLangGroup : {0}", PoolText(weighted));
        return Draw(weighted);
    }

    /// <summary>Copies of each learned letter in rating order: ceil(10·S/r), S the sum of the language's ratings.
    /// The pool is kept as counts; drawing from it is the same as drawing from the copies.</summary>
    internal static List<(string letter, int copies)> LearnedPool(IReadOnlyList<LSSettingsAsset.CharRating> learned, IReadOnlyList<LSSettingsAsset.CharRating> all)
    {
        // Summed over all ratings of the language, not just the learned ones. With ratings 1 and 3
        // the sum is 4, giving 40 and ceil(13.33) = 14 copies, so the lower-rated letter comes up
        // more often.
        double sum = 0;
        foreach (var rating in all) sum += rating.rating;
        var pool = new List<(string, int)>(learned.Count);
        foreach (var rating in learned)
        {
            double weight = 10.0 * sum / rating.rating;
            // NaN arises when both the sum and the rating are 0; such a letter is left out of the
            // pool.
            if (double.IsNaN(weight) || weight <= 0) continue;
            // A rating of 0 would ask for endless copies; it weighs like the rarest letter instead.
            int copies = double.IsInfinity(weight) ? 1 : (int)Math.Min(Math.Ceiling(weight), int.MaxValue / 4);
            pool.Add((rating.chr, copies));
        }
        return pool;
    }

    private static string Draw(List<(string letter, int copies)> pool)
    {
        // A long, because several capped counts together can exceed the int range.
        long total = 0;
        foreach (var entry in pool) total += entry.copies;
        // Reached when LearnedPool has left out each letter; the caller then returns an empty
        // letter.
        if (total == 0) return "";
        long index = total <= int.MaxValue ? Random.Range(0, (int)total) : (long)(Random.Value * (total - 1));
        // Finds the copy at index without building the copies. With A 40 and B 14, index 45 passes
        // A, becomes 5 and lands in B.
        foreach (var (letter, copies) in pool)
        {
            if (index < copies) return letter;
            index -= copies;
        }
        // Catches an index that rounding in the large-total case has pushed past the last copy.
        return pool[^1].letter;
    }

    private static string PoolText(List<(string letter, int copies)> pool)
    {
        var text = new StringBuilder();
        // Insert at the end is used because it can repeat a string a given number of times, which
        // Append cannot.
        foreach (var (letter, copies) in pool) text.Insert(text.Length, letter, copies);
        return text.ToString();
    }

    private static string JoinLetters(List<LSSettingsAsset.CharRating> ratings)
    {
        var text = new StringBuilder();
        foreach (var r in ratings) text.Append(r.chr);
        return text.ToString();
    }

    private static bool ContainsAnyOnScreen(string word)
    {
        if (charsAlredyAtScene is null) return false;
        foreach (var onScreen in charsAlredyAtScene)
            if (!string.IsNullOrEmpty(onScreen) && word.Contains(onScreen, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Collects the groups' letters in passes, thins them by the offensive words that contain the
    /// true letter, then removes the true letter and trims to the number asked. Null reports
    /// failure: too few letters, an exhausted search or no usable true letter.
    /// </summary>
    private static string[]? ChooseFalseChars()
    {
        var settings = lsSettings;
        var lang = settings.currentLang;
        var trueChar = _trueChar ?? "";
        var letters = new List<string>();
        for (int pass = 0; ; pass++)
        {
            if (pass == MaxFalseCharPasses)
            {
                // Advice for whoever tunes the scene: nothing a person at the terminal can mend, so a developer note.
                Debug(TooFewWrongLettersMessage);
                return null;
            }
            // The list is kept between passes: each pass adds the groups' letters again, so a lesson the offensive
            // words thin out (the shipped mushrooms ask six beside an English "A", one pass leaves five) still gets
            // as many wrong letters as asked, some of them twice.
            if (GroupsOf(settings, lang, out var groups))
            {
                foreach (var group in groups)
                    foreach (var c in group?.chars ?? "") letters.Add(c.ToString());
                if (TestMode) Debug("Adding letters of the language from the teaching groups : _tempFalseChars : {0}", string.Concat(letters));
                // One letter is set aside for the true one: "ABC" can supply two, so asking for
                // three fails on the first pass. With -1 this test cannot hold.
                if (letters.Count - 1 < falseCharsCountRequested)
                {
                    Warning("falseCharsCountRequested exceeds the number of letters in the teaching groups of the language {0}", lang);
                    return null;
                }
                foreach (var word in BadWords(settings, lang))
                {
                    if (maxCharsOnScreen != 0 && word.Length > maxCharsOnScreen) continue;
                    if (trueChar.Length == 0)
                    {
                        Warning("No right letter was found with the current parameters!");
                        return null;
                    }
                    // For a word with the true letter, one copy of each letter in its first half
                    // is taken out, rounded down. "CAB" beside a true "A" costs a single "C".
                    // Copies from earlier passes stay, which is how repeated passes can reach the
                    // number asked.
                    if (word.Length < 2 || !word.Contains(trueChar, StringComparison.Ordinal)) continue;
                    for (int i = 0; i < word.Length / 2; i++) letters.Remove(word[i].ToString());
                }
                if (TestMode) Debug("Mats filtered by the number of letters that may be on the scene, cross languages included : _tempFalseChars : {0}", string.Concat(letters));
            }
            // Also the way out when the language has no groups, since nothing was added to the
            // list then.
            if (letters.Count == 0)
            {
                Warning("Cannot find any of false chars for {0}", lang);
                return null;
            }
            if (falseCharsCountRequested == -1 || CountOtherThan(letters, trueChar) >= falseCharsCountRequested) break;
        }
        // A wrong letter is never the true one, however often the groups list it.
        letters.RemoveAll(letter => letter == trueChar);
        // Without a requested number the list is returned untrimmed, repeats included.
        if (falseCharsCountRequested != -1)
            while (letters.Count > falseCharsCountRequested) letters.RemoveAt(DropIndex(letters));
        return letters.ToArray();
    }

    // The letter dropped while the list is longer than asked: drawn at random, from the repeated letters while there
    // are any, so that the answer repeats a letter only when there are too few distinct ones (a row of two of the
    // same wrong letter is no choice for the child).
    private static int DropIndex(List<string> letters)
    {
        var repeated = new List<int>();
        for (int i = 0; i < letters.Count; i++)
            if (letters.IndexOf(letters[i]) != i) repeated.Add(i);
        return repeated.Count > 0 ? repeated[Random.Range(0, repeated.Count)] : Random.Range(0, letters.Count);
    }

    private static int CountOtherThan(List<string> letters, string trueChar)
    {
        int count = 0;
        foreach (var letter in letters) if (letter != trueChar) count++;
        return count;
    }

    /// <summary>
    /// False for a missing or null entry, with groups set to an empty array rather than null. An
    /// entry with no groups in it returns true, so callers must cope with finding no letters.
    /// </summary>
    private static bool GroupsOf(LSSettingsAsset settings, VorlinAppUILang lang, out LSSettingsAsset.LangGroup[] groups)
    {
        groups = Array.Empty<LSSettingsAsset.LangGroup>();
        if (!settings.langCharGroups.TryGetValue(lang, out var found))
        {
            Warning("Char groups doesn't contains {0}", lang);
            return false;
        }
        if (found is null)
        {
            Warning("Char groups doesn't contains any chars for {0}", lang);
            return false;
        }
        groups = found;
        return true;
    }

    /// <summary>
    /// An empty array lets ChooseTrueChar go on, but without ratings no candidate can be chosen and
    /// it returns an empty letter.
    /// </summary>
    private static LSSettingsAsset.CharRating[] RatingsOf(LSSettingsAsset settings, VorlinAppUILang lang)
    {
        if (settings.charsRating.TryGetValue(lang, out var ratings) && ratings is not null) return ratings;
        Warning("The rating holds no letter of the current language");
        return Array.Empty<LSSettingsAsset.CharRating>();
    }

    /// <summary>The offensive words that apply to the language; a language the intersections do not list uses its own words.</summary>
    private static IEnumerable<string> BadWords(LSSettingsAsset settings, VorlinAppUILang lang)
    {
        // A list found here replaces the default, so the language's own words apply only if the
        // list names that language too.
        if (!settings.langsBadWordsIntersections.TryGetValue(lang, out var languages) || languages is null)
            languages = new[] { lang };
        foreach (var other in languages)
        {
            if (!settings.langsBadWords.TryGetValue(other, out var words))
            {
                Debug("Bad words list contains no {0}", other);
                continue;
            }
            if (words is null)
            {
                Debug("Bad words list contains no words for {0}", other);
                continue;
            }
            // Words are produced lazily, so each enumeration walks the lists again and repeats the
            // notes above; ChooseFalseChars does so once per pass.
            foreach (var word in words)
                if (!string.IsNullOrEmpty(word)) yield return word;
        }
    }

    private static void Debug(string format, params object?[] args) => log.Debug(LSSettingsAsset.Prefix + format, args);

    private static void Warning(string format, params object?[] args) => log.Warning(LSSettingsAsset.Prefix + format, args);

    private static void Warning(string message) => log.Warning(LSSettingsAsset.Prefix + message);
}
