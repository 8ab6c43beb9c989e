// The older layer's remote-settings components: Total_RemoteSettings copies the engine's older
// remote values into stored preferences and state-machine globals (merging the games order by
// whole entries) and records the first launch; Total_RemoteTextControl shows a remote text
// written per language as "(en)[Hello](de)[Hallo]"; testRemoteSettings reads one value for
// inspection; TextErrorCopy mirrors a distance-field text into a plain UI text every frame.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.External;
using Engine.Localization;
using Engine.StateMachines;
using Engine.UI;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Components
{
    public sealed class Total_RemoteSettings : Behaviour
    {
        public const string FirstLaunchKey = "Roror/FirstLaunch";
        public const string FirstLaunchTimeKey = "Roror/FirstLaunchTime";
        public const string GamesOrderKey = "Roror/GamesOrder";
        public const string FirstLaunchFormat = "Roror/FirstLaunch: {0}";

        /// <summary>The remote values copied, in order: remote key, default (a text, or an int), stored key and global.</summary>
        public static readonly (string RemoteKey, object Default, string StoredKey)[] Values =
        {
            ("ANDROID_CROSS_WIN_NUMBERS", "1_2_3_4_5_6", "Roror/CrossWinNumbers"),
            ("ANDROID_GAMES_ORDER", "WHS_PNE_SRH_JYR_CKE_UWC_IDC_IDP_TEF", GamesOrderKey),
            ("ANDROID_GAMES_LEVEL_ORDER", "3_3_3_3_3", "Roror/GamesLevelOrder"),
            ("ANDROID_RATE_US_FIRST_SHOW", 2, "Roror/RateUsFirstShow"),
            ("ANDROID_RATE_US_AFTER_FIRST_SHOW", 4, "Roror/RateUsAfterFirstShow"),
            ("ANDROID_RATE_US_MODE", "Pears", "Roror/RateUsMode"),
            ("ANDROID_RATE_US_ONLY_SYSTEM_WINDOW", 0, "Roror/onlySystemRW"),
            ("ANDROID_RATE_US_PG", 1, "Roror/RateUsPG"),
        };

        private static readonly ILog Log = LogFactory.CreateFor<Total_RemoteSettings>();

        /// <summary>Shows the remote games order.</summary>
        public TextMesh? txtDebug;

        protected override void Start()
        {
            RecordFirstLaunch();
            var store = DesktopServices.RemoteSettings;
            foreach (var (remoteKey, fallback, storedKey) in Values)
            {
                if (fallback is int number)
                {
                    PlayerPrefs.SetInt(storedKey, store.GetInt(remoteKey, number));
                    PlayerPrefs.Save();
                    FsmVariables.Global.GetOrAdd<FsmInt>(storedKey).Value = PlayerPrefs.GetInt(storedKey);
                    continue;
                }
                var remote = store.GetString(remoteKey, (string)fallback);
                PlayerPrefs.SetString(storedKey, storedKey == GamesOrderKey ? GamesOrder(remote) : remote);
                PlayerPrefs.Save();
                FsmVariables.Global.GetOrAdd<FsmString>(storedKey).Value = PlayerPrefs.GetString(storedKey);
            }
        }

        /// <summary>The stored order with every remote entry it lacks appended; the remote order when none is stored.</summary>
        public static string MergeGamesOrder(string? stored, string remote)
        {
            if (stored is null) return remote;
            var merged = stored;
            var have = new HashSet<string>(stored.Split('_'), StringComparer.Ordinal);
            foreach (var entry in remote.Split('_', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!have.Add(entry)) continue;
                merged = merged.Length == 0 ? entry : merged + "_" + entry;
            }
            return merged;
        }

        private string GamesOrder(string remote)
        {
            if (!PlayerPrefs.HasKey(GamesOrderKey)) return remote;
            if (txtDebug.IsAlive()) txtDebug!.Text = remote;
            return MergeGamesOrder(PlayerPrefs.GetString(GamesOrderKey), remote);
        }

        private static void RecordFirstLaunch()
        {
            if (PlayerPrefs.HasKey(FirstLaunchKey)) PlayerPrefs.SetString(FirstLaunchKey, "False");
            else
            {
                PlayerPrefs.SetString(FirstLaunchKey, "True");
                // One culture-independent form for every reader (the map's first-launch analytics parse it back).
                PlayerPrefs.SetString(FirstLaunchTimeKey, Zoriri.Map.Bar.FirstLaunchTime.Format(DesktopClock.Now));
            }
            FsmVariables.Global.GetOrAdd<FsmBool>(FirstLaunchKey).Value = true;
            Log.Info(FirstLaunchFormat, PlayerPrefs.GetString(FirstLaunchKey));
            PlayerPrefs.Save();
        }
    }

    public sealed class Total_RemoteTextControl : Behaviour
    {
        /// <summary>The remote key of the text.</summary>
        public string variableName = "";
        public Dictionary<string, string> textsByLanguage = new();
        /// <summary>The text found for the interface language.</summary>
        public string s = "";

        protected override void Start()
        {
            try
            {
                var remote = DesktopServices.RemoteSettings.GetString(variableName, "");
                textsByLanguage = Parse(remote);
                if (!textsByLanguage.TryGetValue(LocalizationManager.CurrentLanguageCode, out var found)) return;
                s = found;
                if (GetComponent<UIText>() is { } text && text.IsAlive()) text.Text = found;
            }
            catch (Exception)
            {
                // A remote text the scene cannot use leaves the text as the scene has it.
            }
        }

        /// <summary>"(code)[text]" pairs; a code given twice is an error.</summary>
        public static Dictionary<string, string> Parse(string remote)
        {
            var pieces = remote.Split('[', ']');
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i + 1 < pieces.Length; i += 2) texts.Add(pieces[i].Trim('(', ')'), pieces[i + 1]);
            return texts;
        }
    }

    public sealed class testRemoteSettings : Behaviour
    {
        public const string RemoteKey = "app_goo_map_gamesRange";
        public string value = "";

        public void Updater() => value = DesktopServices.RemoteSettings.GetString(RemoteKey, "WRONG");
    }

    public sealed class TextErrorCopy : Behaviour
    {
        public TextMesh? textMeshPro;
        public ContentSizeFitter? contentSize;
        private UIText? text;

        protected override void Start() => text = GetComponent<UIText>();

        protected override void Update()
        {
            if (!textMeshPro.IsAlive() || !text.IsAlive()) return;
            text!.Text = textMeshPro!.Text;
            if (!contentSize.IsAlive()) return;
            // Off and on again: the fitter lays the new text out.
            contentSize!.Enabled = false;
            contentSize.Enabled = true;
        }
    }
}
