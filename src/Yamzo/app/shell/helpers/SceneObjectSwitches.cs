// Components that show or hide a scene's objects once, by a fixed condition: a stored
// preference (by substring of its value), the interface language (each time the object is
// enabled), the running platform, or the edition build. Every object the component knows is
// first put in a known state, then the chosen ones are switched on (or moved to the front).
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Localization;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Serialization;
using Zoriri.Infrastructure.Edition;

namespace Common.Scripts.Modules.HelperScripts.Scripts
{
    /// <summary>
    /// Selects the typed read in GetPlayerPrefsValue. Only Int and Float have arms of their own
    /// there, so None is read as a string, just as String is.
    /// </summary>
    public enum PlayerPrefsType
    {
        None = 0,
        Int = 1,
        Float = 2,
        String = 3,
    }

    [Serializable]
    public sealed class KeyObjectLink
    {
        /// <summary>
        /// Compared by ordinal, case-sensitive substring and not by equality: a stored Int of 12
        /// satisfies links that require "1", "2" or "12".
        /// </summary>
        public string RequiredValue = "";
        public List<SceneObject> RequiredSceneObjects = new();
    }

    [Serializable]
    public sealed class SemanticGroup
    {
        public string PlayerPrefsKey = "";
        public PlayerPrefsType PlayerPrefsType;
        public List<KeyObjectLink> KeyObjectLinks = new();
    }

    /// <summary>
    /// Holds the matching that its subclasses share; they decide in Awake what happens to the
    /// matched objects. The value read and both object sequences are virtual, so a subclass can
    /// change the source of the values without touching the matching.
    /// </summary>
    public abstract class SemanticGroupsByPlayerPrefs : Behaviour
    {
        public List<SemanticGroup> SemanticGroups = new();

        /// <summary>The group's value as stored directly in the engine's store (floats in the invariant culture).</summary>
        protected virtual string GetPlayerPrefsValue(SemanticGroup semanticGroup) => semanticGroup.PlayerPrefsType switch
        {
            PlayerPrefsType.Float => PlayerPrefsStore.GetFloat(semanticGroup.PlayerPrefsKey, 0f).ToString(CultureInfo.InvariantCulture),
            PlayerPrefsType.Int => PlayerPrefsStore.GetInt(semanticGroup.PlayerPrefsKey, 0).ToString(CultureInfo.InvariantCulture),
            _ => PlayerPrefsStore.GetString(semanticGroup.PlayerPrefsKey, ""),
        };

        /// <summary>The objects of every link whose required value is part of its group's stored value, in order.</summary>
        protected virtual IEnumerable<SceneObject> GetRequiredSceneObjects()
        {
            // This is an iterator, so the preferences are read while the caller enumerates, and
            // each new enumeration reads them again. An object listed under several matching links
            // is returned once for each.
            foreach (var group in SemanticGroups)
            {
                // Read once per group and shared by its links. An Int or Float key that was never
                // stored falls back to 0 and gives "0", so a link requiring "0" also matches
                // before anything is saved.
                var value = GetPlayerPrefsValue(group);
                foreach (var link in group.KeyObjectLinks)
                    if (value.Contains(link.RequiredValue, StringComparison.Ordinal))
                        foreach (var target in link.RequiredSceneObjects) yield return target;
            }
        }

        /// <summary>
        /// Ignores stored values and may contain duplicates or dead references, which is why
        /// callers test IsAlive.
        /// </summary>
        protected virtual IEnumerable<SceneObject> GetAllSceneObjects() =>
            SemanticGroups.SelectMany(static g => g.KeyObjectLinks).SelectMany(static l => l.RequiredSceneObjects);
    }

    public sealed class EnableSceneObjectByPlayerPrefs : SemanticGroupsByPlayerPrefs
    {
        protected override void Awake()
        {
            // Must come before the activation: an object listed under both a matching and a
            // non-matching link then ends active. In the opposite order everything would end
            // hidden.
            DisableAllSceneObjects();
            ActivateSceneObjects();
        }

        public void DisableAllSceneObjects()
        {
            foreach (var target in GetAllSceneObjects()) if (target.IsAlive()) target.SetActive(false);
        }

        public void ActivateSceneObjects()
        {
            // Only switches on. Called alone after a preference has changed, it leaves the objects
            // of the earlier value active; call DisableAllSceneObjects first.
            foreach (var target in GetRequiredSceneObjects()) if (target.IsAlive()) target.SetActive(true);
        }
    }

    public sealed class SetFirstChildSceneObjectByPlayerPrefs : SemanticGroupsByPlayerPrefs
    {
        protected override void Awake()
        {
            // ToList finishes the preference reads and matching before the first move. Each move
            // pushes the earlier ones back, so siblings matched as A, B, C end up as C, B, A, with
            // the last match in front.
            foreach (var target in GetRequiredSceneObjects().ToList()) if (target.IsAlive()) target.Transform.SetAsFirstSibling();
        }
    }

    [Serializable]
    public sealed class LangSetting
    {
        public VorlinAppUILang Language;
        public List<SceneObject> SceneObjectList = new();
    }

    public sealed class SetActiveSceneObjectByLang : Behaviour
    {
        public List<LangSetting> LangSettings = new();
        public SceneObject? DefaultSceneObject;

        protected override void OnEnable()
        {
            // Hides the objects of every language before choosing, so one shared by two languages
            // is on whenever either of them is current.
            foreach (var setting in LangSettings)
                foreach (var target in setting.SceneObjectList) if (target.IsAlive()) target.SetActive(false);
            var current = LocalizationManager.CurrentLanguage.ToVorlinAppUiLang();
            // Only the first entry for a language counts; objects listed solely in a later
            // duplicate stay hidden. An entry that is found but has an empty list still keeps the
            // default object from being switched on.
            var chosen = LangSettings.FirstOrDefault(s => s.Language == current);
            if (chosen is not null)
            {
                foreach (var target in chosen.SceneObjectList) if (target.IsAlive()) target.SetActive(true);
            }
            else if (DefaultSceneObject.IsAlive()) DefaultSceneObject!.SetActive(true);
        }
    }

    /// <summary>
    /// The explicit names are tried before the enum parse, which is case-sensitive. TryParse also
    /// accepts digits, so IsDefined rejects a number that has no member. A null name fails the
    /// parse and gives none.
    /// </summary>
    public static class CleanCodeExtensions
    {
        /// <summary>A language name of the localisation (or of the engine's system languages) as the interface language; none when unknown.</summary>
        public static VorlinAppUILang ToVorlinAppUiLang(this string? languageName) => languageName switch
        {
            "Chinese (Traditional)" => VorlinAppUILang.zhTW,
            "Hindi" => VorlinAppUILang.hi,
            "Bahasa Malaysia" or "Malay (Malaysia)" => VorlinAppUILang.msMY,
            _ when Enum.TryParse<SystemLanguage>(languageName, false, out var system) && Enum.IsDefined(system) => system.ToVorlinAppUILang(),
            _ => VorlinAppUILang.none,
        };
    }

    [Serializable]
    public sealed class SceneObjectsByPlatform
    {
        public RuntimePlatform Platform;
        public SceneObject[] SceneObjectList = Array.Empty<SceneObject>();
    }

    public sealed class EnableSceneObjectByPlatform : Behaviour
    {
        public List<SceneObjectsByPlatform> SceneObjectsByPlatformsArray = new();

        /// <summary>
        /// Passes no enable value, so each entry is set on or off by comparing its platform with
        /// the running one.
        /// </summary>
        protected override void Awake() => SceneObjectsByPlatformsArray.ActivateWithPlatform(Application.Platform);
    }

    public static class SceneObjectsByPlatformExtension
    {
        public static void ActivateWithPlatform(this List<SceneObjectsByPlatform> list, RuntimePlatform platform, bool? enable = null,
            [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
            ActivateWithPlatformWithEditor(list, platform, enable);

        /// <summary>Other platforms' objects first, the given platform's last, so an object listed under both ends active.</summary>
        public static void ActivateWithPlatformWithEditor(List<SceneObjectsByPlatform> list, RuntimePlatform platform, bool? enable)
        {
            // A given value overrides the platform comparison: true switches on the objects of
            // every entry, false switches them all off.
            if (enable is { } all)
            {
                foreach (var entry in list) Set(entry, all);
                return;
            }
            // The sort key is 1 for the given platform and 0 for the others. With an object under
            // Android and iOS, running on Android, the iOS entry sets it inactive first and the
            // Android entry then sets it active, whatever the list order. If no entry matches, all
            // listed objects go off.
            foreach (var entry in list.OrderBy(e => e.Platform == platform ? 1 : 0)) Set(entry, entry.Platform == platform);
        }

        private static void Set(SceneObjectsByPlatform entry, bool active)
        {
            foreach (var target in entry.SceneObjectList) if (target.IsAlive()) target.SetActive(active);
        }
    }

    [Serializable]
    public sealed class DictionarySceneObjectsByApplicationTag : SerializableDictionaryBase<ApplicationBundle, List<SceneObject>>
    {
    }

    /// <summary>
    /// Only switches objects on and never hides the other editions' objects, so those must already
    /// be inactive in the scene.
    /// </summary>
    public sealed class EnableSceneObjectByBundleIdentifier : Behaviour
    {
        public DictionarySceneObjectsByApplicationTag SceneObjectsForEnabling = new();
        private IApplicationBundleService? bundleService;

        /// <summary>
        /// Has to run before Awake, which reads the service once and does not try again.
        /// </summary>
        public void Construct(IApplicationBundleService bundleService) => this.bundleService = bundleService;

        protected override void Awake()
        {
            // Without a service, or for an edition with no entry, every object keeps the state it
            // has in the scene.
            if (bundleService is null || !SceneObjectsForEnabling.TryGetValue(bundleService.Bundle(), out var objects)) return;
            foreach (var target in objects) if (target.IsAlive()) target.SetActive(true);
        }
    }
}
