// Names shared by the promotion code: object and clip names, and the parts of a promotion
// bundle's name, store-prefab-tag-(ico|banner)-code-lang, read back from it. Every search is
// ordinal and takes the first occurrence; an empty name gives the empty string.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Tiko.ToolKit;

namespace Tiko.CrossPromotion
{
    public static class CrossConstants
    {
        public const string DefaultTemplateBundleName = "prefab";
        public const string DefaultIcoBundleName = "ico";
        public const string DefaultBannerBundleName = "banner";
        public const string IcoTouchCtrlObjName = "TOUCH_CTRL";
        public const string PromoScalingContainerObjName = "CTRL";
        public const string IcoMainAnimObjName = "ICO_CTRL";
        public const string BannerMainAnimObjName = "BANNER_CTRL";
        public const string BannerOpenAppLinkName = "button_open_app_link";
        public const string AnimIntroClipName = "intro";
        public const string AnimBackgroundClipName = "background";
        public const float DefaultAnimMinDelay = 2f;
        public const float DefaultAnimMaxDelay = 5f;
        /// <summary>The file suffix of the engine's zip bundles.</summary>
        public const string AssetBundleSuffix = ".zip";
        public const string BundleLoaderObjectName = "cp_loader";
        /// <summary>The store name in bundle names and document names of this build.</summary>
        public const string StoreName = "google";
        /// <summary>The template inside an icon or banner bundle, by its bundle type.</summary>
        public const string IconTemplateAsset = "Promo/Icon";
        public const string BannerTemplateAsset = "Promo/Banner";

        public static Vector3 IcoBaseSize => new(800, 800, 10);
    }

    public static class StringUtils
    {
        public const string TemplateBundlePrefix = "prefab-";

        /// <summary>The index just after the first <paramref name="word"/>; -1 when absent or either is empty.</summary>
        public static int LastLetterInWordIndex(string? sentence, string? word)
        {
            if (string.IsNullOrEmpty(sentence) || string.IsNullOrEmpty(word)) return -1;
            int at = sentence.IndexOf(word, StringComparison.Ordinal);
            return at < 0 ? -1 : at + word.Length;
        }

        private static int TagStart(string name)
        {
            int after = LastLetterInWordIndex(name, TemplateBundlePrefix);
            return after < 0 ? 0 : after;
        }

        // The first bundle-type word after the tag's start, "ico" before "banner".
        private static (int At, string Word) TypeWord(string name, int from)
        {
            int ico = name.IndexOf(CrossConstants.DefaultIcoBundleName, from, StringComparison.Ordinal);
            if (ico >= 0) return (ico, CrossConstants.DefaultIcoBundleName);
            int banner = name.IndexOf(CrossConstants.DefaultBannerBundleName, from, StringComparison.Ordinal);
            return banner >= 0 ? (banner, CrossConstants.DefaultBannerBundleName) : (-1, "");
        }

        public static string GetAppTag(string? fullBundleName)
        {
            if (string.IsNullOrEmpty(fullBundleName)) return "";
            int start = TagStart(fullBundleName);
            var (at, _) = TypeWord(fullBundleName, start);
            if (at < 0) return fullBundleName[start..];
            int end = Math.Max(start, at - 1);
            return fullBundleName[start..end];
        }

        public static string GetBundleNameWithoutAppTag(string? fullBundleName)
        {
            var tag = GetAppTag(fullBundleName);
            if (string.IsNullOrEmpty(fullBundleName) || tag.Length == 0) return fullBundleName ?? "";
            return fullBundleName.Replace(tag, "#", StringComparison.Ordinal);
        }

        public static string GetAppTagAndBundleType(string? fullBundleName)
        {
            if (string.IsNullOrEmpty(fullBundleName)) return "";
            int start = TagStart(fullBundleName);
            var (at, word) = TypeWord(fullBundleName, start);
            return at < 0 ? fullBundleName[start..] : fullBundleName[start..(at + word.Length)];
        }

        /// <summary>The language named after the last "-" (the file suffix left out); none when it names none.</summary>
        public static VorlinAppUILang GetLangFromBundleName(string? bundleName)
        {
            if (string.IsNullOrEmpty(bundleName)) return VorlinAppUILang.none;
            int dash = bundleName.LastIndexOf('-');
            if (dash < 0) return VorlinAppUILang.none;
            var text = bundleName[(dash + 1)..];
            if (text.EndsWith(CrossConstants.AssetBundleSuffix, StringComparison.Ordinal)) text = text[..^CrossConstants.AssetBundleSuffix.Length];
            // Names only: a number would otherwise read as a language.
            foreach (var name in Enum.GetNames<VorlinAppUILang>())
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<VorlinAppUILang>(name);
            return VorlinAppUILang.none;
        }

        public static string LangName(VorlinAppUILang lang) =>
            (Enum.IsDefined(lang) ? lang.ToString() : ((int)lang).ToString(CultureInfo.InvariantCulture)).ToLowerInvariant();

        public static string GetIconObjName(string appTag, VorlinAppUILang lang) => GetTemplateObjName(appTag, lang, CrossConstants.DefaultIcoBundleName);

        public static string GetBannerObjName(string appTag, VorlinAppUILang lang) => GetTemplateObjName(appTag, lang, CrossConstants.DefaultBannerBundleName);

        public static string GetTemplateObjName(string appTag, VorlinAppUILang lang, string bundleType) => appTag + "-" + bundleType + "-" + LangName(lang);

        public static string GetAnalyticsBundleName(string? fullBundleName)
        {
            if (string.IsNullOrEmpty(fullBundleName)) return "";
            int after = LastLetterInWordIndex(fullBundleName, TemplateBundlePrefix);
            return after < 0 ? fullBundleName : fullBundleName[after..];
        }

        /// <summary>The bundle code: from the second character after the type word up to the last "-".</summary>
        public static string GetBundleVersion(string? fullBundleName)
        {
            if (string.IsNullOrEmpty(fullBundleName)) return "";
            var (at, word) = TypeWord(fullBundleName, 0);
            int dash = fullBundleName.LastIndexOf('-');
            if (at < 0 || dash < 0) return "";
            int start = at + word.Length + 1;
            return start < dash ? fullBundleName[start..dash] : "";
        }

        public static int GetBundleRevisionFromBundleCode(string? bundleCode)
        {
            var parts = (bundleCode ?? "").Split('-', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) return -1;
            return int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 0;
        }

        public static int GetBundleRevisionFromBundleName(string? fullBundleName) => GetBundleRevisionFromBundleCode(GetBundleVersion(fullBundleName));
    }

    /// <summary>The icon bundle revisions this build reads, with the background scenario versions each may carry.</summary>
    public static class PromoBundleRevisions
    {
        public const int ScenarioVersion = 1;

        private static readonly Dictionary<int, int[]?> Supported = new() { [1] = null, [2] = new[] { 1 } };

        public static bool IsRevisionSupported(int revision) =>
            Supported.TryGetValue(revision, out var scenarios) && (scenarios is null || Array.IndexOf(scenarios, ScenarioVersion) >= 0);

        public static bool DoesRevisionSupportScenario(int revision) =>
            Supported.TryGetValue(revision, out var scenarios) && scenarios is not null && Array.IndexOf(scenarios, ScenarioVersion) >= 0;
    }

    /// <summary>The tag of the application a gallery item stands for.</summary>
    public sealed class CrossAdEventArgs : EventArgs
    {
        public CrossAdEventArgs(string? actualAppTag) => ActualAppTag = actualAppTag;

        /// <summary>The application concerned; null when none.</summary>
        public string? ActualAppTag { get; }
    }
}
