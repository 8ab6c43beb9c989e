// The interface language and the translated terms.
// Sources are the YAML files of content/Localization (read in file-name order on first use, or
// given with Load / LoadText):
//   languages:                       # in order; the first enabled one is the fallback of every term
//     - { name: English, code: en }
//     - { name: Arabic, code: ar, enabled: false }
//   terms:
//     Push/Welcome:                   # term -> language code -> text
//       en: "Hello"
//       ar: "مرحبا"
// Several files add up; a language listed twice must agree, a term may not be translated twice
// into one language. Errors name file and line. Load and LoadText refuse the whole set on the first
// error; given a list of errors they keep what is sound instead: a broken term costs that term (its
// texts of that file), a broken language that language, a file that does not read that file, each
// error added to the list. The program's own first read is of this kind, so one damaged text does
// not blank every text in every language.
// The current language starts as the device's language when a source has it, else the first
// enabled language. Setting a language takes the closest enabled match: the exact code or name,
// then the same base language ("pt-BR" -> "pt", "en" -> "en-GB"); separators and case do not
// matter ("zhTW" = "zh-TW"). A translation falls back from the language to its base language to
// the fallback language (the first enabled one). Translations are in reading order as written;
// the engine's text shapes them and lays right-to-left runs out itself.
// LanguageChanged and then OnLocalizeEvent are raised when the language changes;
// LocalizeAll raises OnLocalizeEvent again (texts are re-localised).
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using YamlDotNet.RepresentationModel;

namespace Engine.Localization;

public sealed record LanguageInfo(string Name, string Code, bool Enabled);

public static class LocalizationManager
{
    private static readonly List<LanguageInfo> languages = new();
    private static readonly Dictionary<string, Dictionary<string, string>> terms = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private static bool loaded;
    private static LanguageInfo? current;

    static LocalizationManager()
    {
        EngineLoop.AddResetAction(Reset);
    }

    /// <summary>Raised after the current language changed, with the previous (null at first) and the new language.</summary>
    public static event Action<LanguageInfo?, LanguageInfo>? LanguageChanged;

    /// <summary>Raised when texts must be localised again: after a language change and by <see cref="LocalizeAll"/>.</summary>
    public static event Action? OnLocalizeEvent;

    /// <summary>Every language of the sources, in order, enabled or not.</summary>
    public static IReadOnlyList<LanguageInfo> Languages
    {
        get { EnsureLoaded(); return languages; }
    }

    /// <summary>Every term of the sources.</summary>
    public static IReadOnlyCollection<string> Terms
    {
        get { EnsureLoaded(); return terms.Keys; }
    }

    /// <summary>The current language's name ("English"); empty when the sources list no enabled language.</summary>
    public static string CurrentLanguage
    {
        get => Current?.Name ?? "";
        set => SetOrWarn(value);
    }

    /// <summary>The current language's code ("en"); empty when the sources list no enabled language.</summary>
    public static string CurrentLanguageCode
    {
        get => Current?.Code ?? "";
        set => SetOrWarn(value);
    }

    /// <summary>The current language, or null when there is none.</summary>
    public static LanguageInfo? Current
    {
        get
        {
            EnsureLoaded();
            return current;
        }
    }

    /// <summary>True when the current language is written right to left.</summary>
    public static bool IsRight2Left => IsRightToLeftCode(CurrentLanguageCode);

    /// <summary>The device's language by name, as the system reports it ("English", "Chinese (Traditional)").</summary>
    public static string DeviceLanguage => Application.SystemLanguage switch
    {
        SystemLanguage.ChineseSimplified => "Chinese (Simplified)",
        SystemLanguage.ChineseTraditional => "Chinese (Traditional)",
        SystemLanguage.Unknown => "",
        var l => l.ToString(),
    };

    /// <summary>Language names, in source order.</summary>
    public static List<string> GetAllLanguages(bool onlyEnabled = true) =>
        Languages.Where(l => l.Enabled || !onlyEnabled).Select(l => l.Name).ToList();

    /// <summary>Language codes, in source order.</summary>
    public static List<string> GetAllLanguagesCode(bool onlyEnabled = true) =>
        Languages.Where(l => l.Enabled || !onlyEnabled).Select(l => l.Code).ToList();

    /// <summary>The enabled language closest to a code or name; null when none comes close.</summary>
    public static LanguageInfo? FindLanguage(string codeOrName)
    {
        ArgumentNullException.ThrowIfNull(codeOrName);
        EnsureLoaded();
        return Closest(codeOrName, enabledOnly: true);
    }

    public static bool HasLanguage(string codeOrName) => FindLanguage(codeOrName) is not null;

    /// <summary>Makes the closest enabled language current; false, and nothing changed, when none matches.</summary>
    public static bool TrySetLanguage(string codeOrName)
    {
        var found = FindLanguage(codeOrName);
        if (found is null) return false;
        if (found == current) return true;
        var previous = current;
        current = found;
        LanguageChanged?.Invoke(previous, found);
        OnLocalizeEvent?.Invoke();
        return true;
    }

    private static void SetOrWarn(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!TrySetLanguage(value))
            EngineLog.Warning($"Localization: no enabled language matches '{value}'; the language stays '{CurrentLanguage}'.");
    }

    /// <summary>Raises the re-localise event, so every localised text is set again.</summary>
    public static void LocalizeAll() => OnLocalizeEvent?.Invoke();

    /// <summary>
    /// The term in the current (or the given) language, falling back to the base language and then
    /// to the fallback language.
    /// Null when no source translates the term (reported once per term).
    /// </summary>
    public static string? GetTranslation(string term, string? languageCode = null)
    {
        if (TryGetTranslation(term, out var text, languageCode)) return text;
        if (reportedMissing.Add(term)) EngineLog.Warning($"Localization: the term '{term}' has no translation.");
        return null;
    }

    public static bool TryGetTranslation(string term, out string text, string? languageCode = null)
    {
        ArgumentNullException.ThrowIfNull(term);
        EnsureLoaded();
        text = "";
        if (!terms.TryGetValue(term, out var byCode)) return false;
        var code = languageCode ?? CurrentLanguageCode;
        string? found = OwnText(byCode, code);
        if (found is null && languages.FirstOrDefault(l => l.Enabled) is { } fallback) byCode.TryGetValue(Normalize(fallback.Code), out found);
        if (found is null) return false;
        text = found;
        return true;
    }

    /// <summary>
    /// The text of a counted term for <paramref name="count"/>: the language's plural form, written as the term
    /// "TERM/one", "TERM/two", "TERM/few", "TERM/many" or "TERM/zero" (the category of the language's rule), when the
    /// language itself has it; otherwise the term itself, which holds the "other" form and falls back as
    /// <see cref="TryGetTranslation"/> does. Another language's plural form is never used: its rule is not this one's.
    /// </summary>
    public static bool TryGetCountedTranslation(string term, long count, out string text, string? languageCode = null)
    {
        ArgumentNullException.ThrowIfNull(term);
        EnsureLoaded();
        var code = languageCode ?? CurrentLanguageCode;
        var category = PluralRules.Of(code, count);
        if (category != PluralCategory.Other && terms.TryGetValue(term + "/" + PluralRules.Name(category), out var forms)
            && OwnText(forms, code) is { } own)
        {
            text = own;
            return true;
        }
        return TryGetTranslation(term, out text, code);
    }

    // The language's own text: its code, its base language, then any regional sibling in source order.
    private static string? OwnText(Dictionary<string, string> byCode, string code)
    {
        if (code.Length == 0) return null;
        if (byCode.TryGetValue(Normalize(code), out var found)) return found;
        var b = BaseOf(code);
        if (byCode.TryGetValue(b, out found)) return found;
        foreach (var l in languages)
            if (BaseOf(l.Code) == b && byCode.TryGetValue(Normalize(l.Code), out found)) return found;
        return null;
    }

    /// <summary>True for the languages written right to left (Arabic, Hebrew, Persian, Urdu, Yiddish, Pashto, Sindhi, Dhivehi...).</summary>
    public static bool IsRightToLeftCode(string code) =>
        BaseOf(code) is "ar" or "he" or "iw" or "fa" or "ur" or "yi" or "ps" or "sd" or "dv" or "ug" or "ku" or "ckb";

    /// <summary>Replaces the sources with the YAML files of a folder (file-name order); a missing folder gives no languages.</summary>
    public static void Load(string folder) => Load(folder, null);

    /// <summary>As <see cref="Load(string)"/>, but with <paramref name="errors"/> given what is broken is left out and
    /// reported there, and the rest loads.</summary>
    public static void Load(string folder, ICollection<ContentException>? errors)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder).Where(f => f.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
                .OrderBy(f => f, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
        // Each file's document, read and parsed through the content files' cache.
        Replace(files.Select(f => ((Func<YamlNode?>)(() => ContentYaml.ParseFile(f, "Localization/" + Path.GetFileName(f))), "Localization/" + Path.GetFileName(f))), errors);
    }

    /// <summary>Replaces the sources with YAML texts; each name stands for its file in errors.</summary>
    public static void LoadText(params (string Text, string FileName)[] sources) => LoadText(null, sources);

    /// <summary>As <see cref="LoadText(ValueTuple{string, string}[])"/>, keeping what is sound when <paramref name="errors"/> is given.</summary>
    public static void LoadText(ICollection<ContentException>? errors, params (string Text, string FileName)[] sources) =>
        Replace(sources.Select(s => ((Func<YamlNode?>)(() => ContentYaml.Parse(s.Text, s.FileName)), s.FileName)), errors);

    // Each source is parsed as its turn comes, so the first broken one is the one reported. Without a list of errors the
    // first one ends the load; with one, each is reported there and only the piece it breaks is left out.
    private static void Replace(IEnumerable<(Func<YamlNode?> parse, string name)> sources, ICollection<ContentException>? errors)
    {
        var newLanguages = new List<LanguageInfo>();
        var newTerms = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var termsToCheck = new List<(string file, YamlNode node, string term, string code)>();
        void Guard(Action read)
        {
            try { read(); }
            catch (ContentException e) when (errors is not null) { errors.Add(e); }
        }
        foreach (var (parse, name) in sources) Guard(() => Read(parse(), name, newLanguages, newTerms, termsToCheck, Guard));
        foreach (var (file, node, term, code) in termsToCheck)
            if (!newLanguages.Any(l => Normalize(l.Code) == code))
                Guard(() =>
                {
                    // Only that text goes: the term's others are sound.
                    newTerms[term].Remove(code);
                    throw ContentYaml.Error(file, node, $"'{((YamlScalarNode)node).Value}' is not a language of the sources (languages: {string.Join(", ", newLanguages.Select(l => l.Code))})");
                });

        var previousCode = loaded ? current?.Code : null;
        languages.Clear();
        languages.AddRange(newLanguages);
        terms.Clear();
        foreach (var (k, v) in newTerms) terms[k] = v;
        reportedMissing.Clear();
        loaded = true;
        current = null;
        current = (previousCode is null ? null : Closest(previousCode, true))
                  ?? Closest(DeviceLanguage, true)
                  ?? languages.FirstOrDefault(l => l.Enabled);
    }

    private static void Read(YamlNode? root, string file, List<LanguageInfo> langs, Dictionary<string, Dictionary<string, string>> allTerms,
        List<(string, YamlNode, string, string)> termsToCheck, Action<Action> guard)
    {
        if (root is null) return;
        var map = ContentYaml.ExpectMap(file, root, "a localisation file");
        foreach (var (key, keyNode, value) in ContentYaml.Entries(file, map))
        {
            switch (key)
            {
                case "languages":
                    guard(() =>
                    {
                        foreach (var item in ContentYaml.ExpectList(file, value, "languages").Children)
                            guard(() => AddLanguage(file, item, langs));
                    });
                    break;
                case "terms":
                    guard(() =>
                    {
                        foreach (var (term, termNode, byLang) in ContentYaml.Entries(file, ContentYaml.ExpectMap(file, value, "terms")))
                            guard(() => ReadTerm(file, term, termNode, byLang, allTerms, termsToCheck));
                    });
                    break;
                default:
                    guard(() => throw ContentYaml.Error(file, keyNode, $"unknown key '{key}' (a localisation file has 'languages' and 'terms')"));
                    break;
            }
        }
    }

    // The term's texts of this file are read whole before any is kept, so a broken one leaves out the term, not a part of it.
    private static void ReadTerm(string file, string term, YamlNode termNode, YamlNode byLang, Dictionary<string, Dictionary<string, string>> allTerms,
        List<(string, YamlNode, string, string)> termsToCheck)
    {
        if (term.Length == 0) throw ContentYaml.Error(file, termNode, "a term needs a name");
        allTerms.TryGetValue(term, out var texts);
        var read = new List<(string Code, YamlNode Node, string Text)>();
        foreach (var (code, codeNode, textNode) in ContentYaml.Entries(file, ContentYaml.ExpectMap(file, byLang, $"the translations of '{term}'")))
        {
            var norm = Normalize(code);
            var text = ContentYaml.ExpectText(file, textNode, $"the '{code}' text of '{term}'");
            if (texts?.ContainsKey(norm) == true || read.Any(r => r.Code == norm))
                throw ContentYaml.Error(file, codeNode, $"'{term}' is translated into '{code}' twice");
            read.Add((norm, codeNode, text));
        }
        if (texts is null) allTerms[term] = texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (code, node, text) in read)
        {
            texts[code] = text;
            termsToCheck.Add((file, node, term, code));
        }
    }

    private static void AddLanguage(string file, YamlNode item, List<LanguageInfo> langs)
    {
        var m = ContentYaml.ExpectMap(file, item, "a language");
        string? name = null, code = null;
        bool enabled = true;
        foreach (var (k, kn, v) in ContentYaml.Entries(file, m))
        {
            switch (k)
            {
                case "name": name = ContentYaml.ExpectText(file, v, "a language's name"); break;
                case "code": code = ContentYaml.ExpectText(file, v, "a language's code"); break;
                case "enabled":
                    var t = ContentYaml.ExpectText(file, v, "'enabled'");
                    if (!bool.TryParse(t, out enabled)) throw ContentYaml.Error(file, v, $"'enabled' is true or false, got '{t}'");
                    break;
                default: throw ContentYaml.Error(file, kn, $"unknown key '{k}' of a language (name, code, enabled)");
            }
        }
        if (name is null || code is null) throw ContentYaml.Error(file, item, "a language needs a name and a code");
        foreach (char c in code)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                throw ContentYaml.Error(file, item, $"'{code}' is not a language code (letters, digits, '-')");
        var lang = new LanguageInfo(name, code, enabled);
        var same = langs.FirstOrDefault(l => Normalize(l.Code) == Normalize(code) || l.Name == name);
        if (same is null) langs.Add(lang);
        else if (same != lang) throw ContentYaml.Error(file, item, $"language '{name}' ({code}) clashes with '{same.Name}' ({same.Code}) listed before");
    }

    private static LanguageInfo? Closest(string wanted, bool enabledOnly)
    {
        if (wanted.Length == 0) return null;
        IEnumerable<LanguageInfo> pool = enabledOnly ? languages.Where(l => l.Enabled) : languages;
        var list = pool as IList<LanguageInfo> ?? pool.ToList();
        var norm = Normalize(wanted);
        foreach (var l in list) if (Normalize(l.Code) == norm) return l;
        foreach (var l in list) if (string.Equals(l.Name, wanted, StringComparison.OrdinalIgnoreCase)) return l;
        // "English (Canada)" -> "English"; "Chinese" -> the first "Chinese (...)".
        var bareName = BareName(wanted);
        foreach (var l in list) if (string.Equals(l.Name, bareName, StringComparison.OrdinalIgnoreCase)) return l;
        foreach (var l in list) if (string.Equals(BareName(l.Name), bareName, StringComparison.OrdinalIgnoreCase)) return l;
        if (LooksLikeCode(wanted))
        {
            var b = BaseOf(wanted);
            foreach (var l in list) if (Normalize(l.Code) == b) return l;
            foreach (var l in list) if (BaseOf(l.Code) == b) return l;
        }
        return null;
    }

    private static string BareName(string name)
    {
        int p = name.IndexOf(" (", StringComparison.Ordinal);
        return p > 0 ? name[..p] : name;
    }

    private static bool LooksLikeCode(string s)
    {
        if (s.Length < 2 || s.Length > 12) return false;
        foreach (char c in s) if (!char.IsAsciiLetter(c) && c != '-' && c != '_') return false;
        return true;
    }

    /// <summary>A code for comparison: lower case without separators ("zh-TW", "zh_tw", "zhTW" -> "zhtw").</summary>
    internal static string Normalize(string code)
    {
        Span<char> buf = stackalloc char[code.Length];
        int n = 0;
        foreach (char c in code)
            if (c != '-' && c != '_') buf[n++] = char.ToLowerInvariant(c);
        return new string(buf[..n]);
    }

    /// <summary>The base language of a code: "pt-BR" -> "pt", "zhTW" -> "zh", "ckb" -> "ckb".</summary>
    internal static string BaseOf(string code)
    {
        int sep = code.IndexOfAny(new[] { '-', '_' });
        if (sep > 0) return code[..sep].ToLowerInvariant();
        // A region glued on in capitals: "zhTW", "msMY", "enGB".
        if (code.Length == 4 && char.IsLower(code[0]) && char.IsLower(code[1]) && char.IsUpper(code[2]) && char.IsUpper(code[3]))
            return code[..2];
        return code.ToLowerInvariant();
    }

    private static void EnsureLoaded()
    {
        if (loaded) return;
        // What is broken costs only itself, each said once; the rest of the texts stay.
        var errors = new List<ContentException>();
        Load(Path.Combine(Resources.ContentRoot, "Localization"), errors);
        foreach (var e in errors) EngineLog.Error($"Localization: {e.Message}");
    }

    /// <summary>Forgets sources, language and subscribers; the next use reads the content again.</summary>
    public static void Reset()
    {
        languages.Clear();
        terms.Clear();
        reportedMissing.Clear();
        loaded = false;
        current = null;
        LanguageChanged = null;
        OnLocalizeEvent = null;
    }
}
