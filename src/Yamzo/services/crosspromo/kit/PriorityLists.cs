// What the state document's lists mean at run time: the list of the current language (a copy of
// the standard list when it has none), the applications that can be promoted now, the pick of a
// number of them by one of three algorithms (shifting, weights, uniform), cached per language,
// and the change of the list after a promoted application's store page was opened.
//
// Every pick ends: draws are bounded and a pick that falls short is completed in list order, so
// a malformed list (a tag twice, weights adding up to more or less than 1) never draws forever.
using System;
using System.Collections.Generic;
using System.Linq;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    public enum SwitchingListAlgorithm
    {
        Shifting = 0,
        Weights = 1,
        UniformDistribution = 2,
    }

    public interface IPriorityListStorage
    {
        List<TagInfo> Pick(int count);

        /// <summary>The list after <paramref name="openedTag"/> was opened; null when nothing is to be stored.</summary>
        TagInfo[]? Update(string openedTag);
    }

    /// <summary>A state document with the bundles document it was installed with, its pick algorithm and pick cache.</summary>
    public sealed class PromoLists
    {
        public const string UnsupportedAlgorithmMessage = "Unsupported algorithm for switching lists";
        private static readonly ILog Log = LogFactory.CreateFor<PromoLists>("CrossPromoStateLog");

        private readonly Dictionary<VorlinAppUILang, List<AppBundleInfo>> cache = new();

        public PromoLists(State state, Bundles bundles, int algorithm, Func<int> shownCount, System.Random? random = null, int shiftValue = CPRemoteSettings.DefaultShiftingValue)
        {
            State = state;
            Bundles = bundles;
            ShownCount = shownCount;
            Storage = MakeStorage(algorithm, random ?? new System.Random(), shiftValue);
        }

        public State State { get; }
        public Bundles Bundles { get; }
        public IPriorityListStorage Storage { get; }

        /// <summary>How many promotions of the current language are shown (the manager's places; 0 when unset).</summary>
        public Func<int> ShownCount { get; }

        public static ICrossEnvironment Env => CrossEnvironment.Current;

        private IPriorityListStorage MakeStorage(int algorithm, System.Random random, int shiftValue)
        {
            try { return PriorityListStorages.Create((SwitchingListAlgorithm)algorithm, this, random, shiftValue); }
            catch (ArgumentOutOfRangeException)
            {
                // A remote value this build does not know must not stop the promotion: the default pick serves.
                Log.Warning("{0} ({1}); the shifting pick is used.", UnsupportedAlgorithmMessage, algorithm);
                return new Shifter(this, shiftValue);
            }
        }

        /// <summary>The list of the current language; made from the standard list when the language has none.</summary>
        public PriorityListEntry? CurrentIconsPriorityEntry
        {
            get
            {
                var user = State.CurrentUserTypeList;
                if (user?.languages is null) return null;
                var lang = Env.CurrentLanguage;
                foreach (var e in user.languages) if (e is not null && e.language == lang) return e;
                PriorityListEntry? standard = null;
                foreach (var e in user.languages) if (e is not null && e.language == VorlinAppUILang.none) { standard = e; break; }
                if (standard is null) return null;
                var copy = new PriorityListEntry { language = lang, tags = standard.tags?.Where(t => t is not null).Select(t => t.Copy()).ToList() ?? new List<TagInfo>() };
                user.languages.Add(copy);
                return copy;
            }
        }

        public List<TagInfo> CurrentTags => CurrentIconsPriorityEntry?.tags?.Where(t => t is not null).ToList() ?? new List<TagInfo>();

        /// <summary>Tags that can be promoted now, in list order: weight above 0, a usable record for the language,
        /// not installed, available in the user's country. When none is left the language promotes nothing for
        /// now; the weights stay, so an application removed from the device is promoted again.</summary>
        public List<string> ValidTags
        {
            get
            {
                var lang = Env.CurrentLanguage;
                var positive = CurrentTags.Where(t => t.weight > 0).Select(t => t.tag).ToList();
                var result = new List<string>();
                foreach (var record in ConvertToBundles(positive, lang))
                    if (!record.IsInstalled && record.IsAvailableInCurrentCountry && !result.Contains(record.AppTag)) result.Add(record.AppTag);
                return result;
            }
        }

        public int AvailableIconsCount => ValidTags.Count;

        /// <summary>The usable records of the tags for the language; this application's own tag is never one of them
        /// (a shared list names every application).</summary>
        public List<AppBundleInfo> ConvertToBundles(IEnumerable<string> tags, VorlinAppUILang lang)
        {
            var result = new List<AppBundleInfo>();
            var own = Env.OwnTag;
            foreach (var tag in tags)
                if ((own.Length == 0 || !string.Equals(tag, own, StringComparison.Ordinal))
                    && Bundles.GetBundleWithTag(tag) is { } record && record.ItemIsValid && record.IsLanguageAvailable(lang)) result.Add(record);
            return result;
        }

        public List<AppBundleInfo> Tags() => Tags(AvailableIconsCount);

        /// <summary>The cached pick of the current language, else a new pick of at most <paramref name="count"/>.</summary>
        public List<AppBundleInfo> Tags(int count)
        {
            var lang = Env.CurrentLanguage;
            if (cache.TryGetValue(lang, out var cached)) return cached;
            int n = Math.Min(AvailableIconsCount, Math.Max(0, count));
            var list = ConvertToBundles(Storage.Pick(n).Select(t => t.tag), lang);
            if (list.Count > n) list.RemoveRange(n, list.Count - n);
            cache[lang] = list;
            return list;
        }

        public void ClearTags() => cache.Remove(Env.CurrentLanguage);

        /// <summary>The whole list of a language (else the standard list) as records, whatever the weights.</summary>
        public List<AppBundleInfo> GetPromoTagsListForLanguage(VorlinAppUILang language)
        {
            var langs = State.CurrentUserTypeList?.languages;
            if (langs is null || langs.Count == 0) return new List<AppBundleInfo>();
            var entry = langs.FirstOrDefault(e => e is not null && e.language == language) ?? langs.FirstOrDefault(e => e is not null && e.language == VorlinAppUILang.none);
            if (entry?.tags is not { Count: > 0 }) return new List<AppBundleInfo>();
            return ConvertToBundles(entry.tags.Where(t => t is not null).Select(t => t.tag), language);
        }

        /// <summary>After a store page was opened: the algorithm's new list is stored and saved.</summary>
        public void ChangeCrossPromos(string openedTag)
        {
            var entry = CurrentIconsPriorityEntry;
            if (entry is null) return;
            if (Storage.Update(openedTag) is not { } updated) return;
            entry.tags = updated.ToList();
            State.SaveToFile();
        }
    }

    public static class PriorityListStorages
    {
        public static IPriorityListStorage Create(SwitchingListAlgorithm algorithm, PromoLists lists, System.Random random, int shiftValue) => algorithm switch
        {
            SwitchingListAlgorithm.UniformDistribution => new UniformDistributor(lists, random),
            SwitchingListAlgorithm.Weights => new WeightedStorage(lists, random),
            SwitchingListAlgorithm.Shifting => new Shifter(lists, shiftValue),
            _ => throw new ArgumentOutOfRangeException(nameof(algorithm), algorithm, PromoLists.UnsupportedAlgorithmMessage),
        };

        internal static TagInfo? First(List<TagInfo> tags, string tag) => tags.FirstOrDefault(t => string.Equals(t.tag, tag, StringComparison.Ordinal));
    }

    /// <summary>Shows the first valid tags in list order; an opened application moves back behind the next ones.</summary>
    public sealed class Shifter : IPriorityListStorage
    {
        private readonly PromoLists lists;
        private List<TagInfo>? tags;
        private List<string>? valid;

        public Shifter(PromoLists lists, int shiftValue)
        {
            this.lists = lists;
            ShiftValue = Math.Max(0, shiftValue);
        }

        public int ShiftValue { get; }

        public List<TagInfo> Pick(int count)
        {
            tags = lists.CurrentTags;
            valid = lists.ValidTags;
            int n = Math.Min(count, valid.Count);
            var result = new List<TagInfo>();
            for (int i = 0; i < n; i++) if (PriorityListStorages.First(tags, valid[i]) is { } t) result.Add(t);
            return result;
        }

        public TagInfo[]? Update(string openedTag)
        {
            if (tags is null || valid is null)
            {
                tags = lists.CurrentTags;
                valid = lists.ValidTags;
            }
            var list = new List<TagInfo>(tags);
            int at = list.FindIndex(t => t.tag == openedTag);
            if (at < 0) return list.ToArray();
            var shown = valid.Take(Math.Max(0, lists.ShownCount())).ToList();
            if (!shown.Contains(openedTag)) return list.ToArray();
            var after = new List<int>();
            for (int i = at + 1; i < list.Count && after.Count < ShiftValue; i++)
                if (valid.Contains(list[i].tag)) after.Add(i);
            if (after.Count == 0) return list.ToArray();
            int j = after[^1];
            var opened = list[at];
            list.RemoveAt(at);
            if (j > list.Count) list.Add(opened);
            else list.Insert(j, opened);
            tags = list;
            return list.ToArray();
        }
    }

    /// <summary>Draws applications with the chance of their weights (fractions of 1); an opened one loses half.</summary>
    public sealed class WeightedStorage : IPriorityListStorage
    {
        public const double CumulativeSum = 1.0;
        public const double ErrorCorrection = 0.01;

        private readonly PromoLists lists;
        private readonly System.Random random;
        private readonly Dictionary<VorlinAppUILang, Dictionary<string, int>> spare = new();
        private List<TagInfo> tags = new();
        private List<string> valid = new();
        private List<TagInfo> ordered = new();
        private List<double> cumulative = new();

        public WeightedStorage(PromoLists lists, System.Random random)
        {
            this.lists = lists;
            this.random = random;
            ComputeWorkingLists();
        }

        public IReadOnlyList<TagInfo> Ordered => ordered;

        public void ComputeWorkingLists()
        {
            tags = lists.CurrentTags;
            valid = lists.ValidTags;
            Accumulate();
            foreach (var t in tags)
                if (!valid.Contains(t.tag) && t.weight != 0) ReduceTagProbability(t.tag, wholly: true);
            var own = PromoLists.Env.OwnTag;
            if (!string.IsNullOrEmpty(own) && tags.Any(t => t.tag == own)) ReduceTagProbability(own, wholly: true);
            Accumulate();
        }

        private void Accumulate()
        {
            // A stable sort: equal weights keep their list order.
            ordered = tags.Select((t, i) => (t, i)).OrderBy(p => p.t.weight).ThenBy(p => p.i).Select(p => p.t).ToList();
            cumulative = new List<double>(ordered.Count);
            double sum = 0;
            foreach (var t in ordered) cumulative.Add(sum += t.weight);
        }

        /// <summary>Takes all (or half) of a tag's weight and shares it among the other weighted tags by their weights.</summary>
        public void ReduceTagProbability(string tag, bool wholly)
        {
            var target = ordered.FirstOrDefault(t => t.tag == tag);
            if (target is null) return;
            double amount;
            if (wholly)
            {
                amount = target.weight;
                target.Weight = 0;
            }
            else
            {
                target.Weight = target.weight * 0.5;
                amount = target.weight;
            }
            var receivers = ordered.Where(t => !ReferenceEquals(t, target) && t.weight > 0).ToList();
            double total = receivers.Sum(t => t.weight);
            if (total <= 0) return;
            foreach (var r in receivers) r.Weight = r.weight + r.weight * amount / total;
            Accumulate();
        }

        public List<TagInfo> Pick(int count)
        {
            ComputeWorkingLists();
            valid = lists.ValidTags;
            var distinctValid = valid.Distinct().ToList();
            int n = Math.Min(count, distinctValid.Count);
            var lang = PromoLists.Env.CurrentLanguage;
            if (!spare.TryGetValue(lang, out var spares)) spare[lang] = spares = new Dictionary<string, int>();
            foreach (var key in spares.Keys.ToList()) if (!valid.Contains(key)) spares.Remove(key);

            var result = new List<TagInfo>();
            foreach (var (tag, _) in spares.OrderByDescending(p => p.Value).ToList())
            {
                if (result.Count >= n) break;
                if (PriorityListStorages.First(tags, tag) is not { } info || result.Contains(info)) continue;
                result.Add(info);
                if (--spares[tag] <= 0) spares.Remove(tag);
            }
            // Enough draws for any list whose drawable weights cover the valid tags; then the rest in list order.
            int draws = 0, limit = 64 * Math.Max(1, n);
            while (result.Count < n && draws++ < limit)
            {
                var drawn = One();
                if (drawn is null) break;
                if (!valid.Contains(drawn.tag)) continue;
                if (result.Any(r => r.tag == drawn.tag)) spares[drawn.tag] = spares.GetValueOrDefault(drawn.tag) + 1;
                else result.Add(drawn);
            }
            foreach (var tag in distinctValid)
            {
                if (result.Count >= n) break;
                if (result.All(r => r.tag != tag) && PriorityListStorages.First(tags, tag) is { } info) result.Add(info);
            }
            return result;
        }

        /// <summary>One tag with the chance of its weight.</summary>
        public TagInfo? One()
        {
            if (ordered.Count == 0) return null;
            double total = cumulative[^1];
            double r = Math.Min(random.NextDouble(), total - ErrorCorrection);
            for (int i = 0; i < ordered.Count; i++) if (cumulative[i] > r) return ordered[i];
            return null;
        }

        public TagInfo[]? Update(string openedTag)
        {
            ReduceTagProbability(openedTag, wholly: false);
            return tags.ToArray();
        }
    }

    /// <summary>Draws distinct valid applications with equal chances.</summary>
    public sealed class UniformDistributor : IPriorityListStorage
    {
        private readonly PromoLists lists;
        private readonly System.Random random;
        private List<TagInfo>? lastPick;

        public UniformDistributor(PromoLists lists, System.Random random)
        {
            this.lists = lists;
            this.random = random;
        }

        public List<TagInfo> Pick(int count)
        {
            var tags = lists.CurrentTags;
            // Drawing among the tags not taken yet ends after n draws whatever the list holds.
            var left = lists.ValidTags.Distinct().ToList();
            int n = Math.Min(count, left.Count);
            var result = new List<TagInfo>();
            while (result.Count < n && left.Count > 0)
            {
                int i = random.Next(left.Count);
                if (PriorityListStorages.First(tags, left[i]) is { } info) result.Add(info);
                left.RemoveAt(i);
            }
            lastPick = tags;
            return result;
        }

        public TagInfo[]? Update(string openedTag) => lastPick?.ToArray();
    }
}
