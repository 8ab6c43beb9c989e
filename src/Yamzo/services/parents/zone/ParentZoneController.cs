// The end of every game feeds the zone (the finish chain: current game and category, goals, the
// count, the stored records, the medal check, the counts again, the status number), and the zone
// screen's controller: it lays the page out (no favourites: that block goes and the categories move
// up), plays its entrance (the background unrolls and each part appears as it passes that part's
// threshold), hides while a game runs over the map and shows again back on the map. The settings
// are the stored "sc_parentZone" document, or the shipped defaults until one was read, so a first
// finished game never meets missing settings.
using System;
using System.Collections;
using System.Collections.Immutable;
using System.Threading;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.RemoteSettings;

namespace Common.Scripts.Modules.ParentZone
{
    /// <summary>A notification without arguments whose subscriber list is swapped whole, so a subscription made while it runs counts from the next call.</summary>
    public sealed class StaticNotification
    {
        private ImmutableList<Action> subscribers = ImmutableList<Action>.Empty;

        public int Count => subscribers.Count;

        public void Subscribe(Action a) => ImmutableInterlocked.Update(ref subscribers, static (l, x) => l.Add(x), a);

        public void Unsubscribe(Action a) => ImmutableInterlocked.Update(ref subscribers, static (l, x) => l.Remove(x), a);

        public void Clear() => Interlocked.Exchange(ref subscribers, ImmutableList<Action>.Empty);

        public void Invoke()
        {
            foreach (var a in Volatile.Read(ref subscribers)) a();
        }
    }

    public sealed class QE_ParentZoneController : Behaviour
    {
        public const string MapSceneName = "ICONS";
        public const string SettingsKey = "sc_parentZone";

        private static readonly ILog Log = LogFactory.CreateFor<QE_ParentZoneController>();
        private static ParentZoneSettings? settings;
        private static SceneObject? currentParentZone;

        static QE_ParentZoneController() => EngineLoop.AddResetAction(static () =>
        {
            OnFinishGameTrigger.Clear();
            WasInitialization = false;
            settings = null;
            currentParentZone = null;
        });

        public static readonly StaticNotification OnFinishGameTrigger = new();
        public static bool WasInitialization { get; private set; }

        /// <summary>The settings; until a stored document was read, the shipped defaults.</summary>
        public static ParentZoneSettings? ParentZoneSettings
        {
            get
            {
                if (settings is not null) return settings;
                try { settings = QE_ParentZoneReadRemote.ReadStored() ?? ParentZoneSettings.Defaults(); }
                catch (Exception e) { Log.Error("The parents'-zone settings could not be read: {0}", e); }
                return settings;
            }
            set => settings = value;
        }

        public static SceneObject? CurrentParentZone
        {
            get => currentParentZone.IsAlive() ? currentParentZone : null;
            set => currentParentZone = value;
        }

        /// <summary>The end of a completed game: runs the finish chain (the first call of a run subscribes its steps).</summary>
        public static void ListenerFinishGame()
        {
            if (!WasInitialization)
            {
                WasInitialization = true;
                QE_ParentZoneInfoGames.Initialize();
            }
            OnFinishGameTrigger.Invoke();
        }

        // The page's parts, set in the template.
        public Transform? Content;
        public Transform? StatusText;
        public Transform? CloseButton;
        public Transform? FavouritesGroup;
        public Transform? ProgressGroup;
        public Transform? FavouritesTitle;
        public Transform? CategoriesTitle;
        public Transform? RewardTitle;
        public float FavouritesBlockHeight = 230f;
        public float TitleScaleDuration = 0.5f;
        public float CategoriesProgressAnimationDuration = 0.5f;
        /// <summary>The page's background, unrolled at the entrance; the blocks appear as it passes their thresholds.</summary>
        public Transform? ScrollViewBackground;
        /// <summary>Fill per second of the background.</summary>
        public float ScrollViewBackgroundSpeed = 2.5f;
        /// <summary>The child's picture block.</summary>
        public Transform? GenderRamka;
        public float GenderRamkaDuration = 0.5f;
        public float CloseButtonScaleDuration = 0.3f;

        /// <summary>How far the background has unrolled, 0 to 1.</summary>
        public float Fill { get; private set; }

        protected override void Start()
        {
            SceneManager.SceneLoaded += OnSceneLoaded;
            SceneManager.SceneUnloaded += OnSceneUnloaded;
            if (Transform.ChildCount > 0) CurrentParentZone = Transform.GetChild(0).SceneObject;
            QE_ParentZoneInfoGames.ReadCountCompleteGamesPlayed();
            LayOut();
            // Everything the entrance scales starts hidden, so nothing flashes before its turn.
            var background = ScrollViewBackground.IsAlive() ? ScrollViewBackground!.LocalScale : System.Numerics.Vector3.One;
            if (ScrollViewBackground.IsAlive()) ScrollViewBackground!.LocalScale = new System.Numerics.Vector3(background.X, 0f, background.Z);
            StartRoutine(FillBackground(background));
            StartRoutine(AfterFill(0.5f, GenderRamka, GenderRamkaDuration));
            StartRoutine(AfterFill(0.75f, RewardTitle, TitleScaleDuration));
            StartRoutine(AfterFill(0.75f, StatusText, TitleScaleDuration));
            StartRoutine(AfterFill(0.9f, CloseButton, CloseButtonScaleDuration));
            StartRoutine(AfterFill(1f, FavouritesTitle, TitleScaleDuration));
            StartRoutine(AfterFill(1f, CategoriesTitle, TitleScaleDuration));
            StartRoutine(AnimateCategories());
        }

        private IEnumerator FillBackground(System.Numerics.Vector3 full)
        {
            yield return new WaitForFixedUpdate();
            while (Fill < 1f)
            {
                float step = ScrollViewBackgroundSpeed * Time.DeltaTime;
                Fill = 1f - Fill <= step ? 1f : Fill + step;
                if (ScrollViewBackground.IsAlive()) ScrollViewBackground!.LocalScale = new System.Numerics.Vector3(full.X, full.Y * Fill, full.Z);
                if (Fill < 1f) yield return null;
            }
        }

        /// <summary>Shows a part (scaled up from nothing) once the background has unrolled so far.</summary>
        private IEnumerator AfterFill(float threshold, Transform? part, float duration)
        {
            if (!part.IsAlive()) yield break;
            var end = part!.LocalScale;
            if (end.X == 0f) end = System.Numerics.Vector3.One;
            part.LocalScale = new System.Numerics.Vector3(0f, 0f, end.Z);
            while (Fill < threshold) yield return null;
            yield return new WaitForEndOfFrame();
            yield return ScaleIn(part, end, duration);
            // A button among the parts took its rest scale while hidden: it rests at its full size.
            if (part.IsAlive()) part.SceneObject.GetComponent<Tiko.ToolKit.StandardMenus.Widgets.ButtonWidget>()?.RefreshWidgetScale();
        }

        protected override void OnDestroy()
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            SceneManager.SceneUnloaded -= OnSceneUnloaded;
        }

        /// <summary>Without favourites the block goes and the categories move up by its height.</summary>
        private void LayOut()
        {
            if (QE_ParentZoneInfoGames.GetFavoriteGames(3).Count > 0 || !FavouritesGroup.IsAlive()) return;
            FavouritesGroup!.SceneObject.SetActive(false);
            if (ProgressGroup.IsAlive()) ProgressGroup!.LocalPosition += new System.Numerics.Vector3(0f, FavouritesBlockHeight, 0f);
        }

        private static IEnumerator ScaleIn(Transform target, System.Numerics.Vector3 end, float duration)
        {
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                if (!target.IsAlive()) yield break;
                float k = Ease(t / duration);
                target.LocalScale = new System.Numerics.Vector3(end.X * k, end.Y * k, end.Z);
                yield return null;
            }
            if (target.IsAlive()) target.LocalScale = end;
        }

        /// <summary>A back-out ease: overshoots a little and settles.</summary>
        private static float Ease(float t)
        {
            const float s = 1.70158f;
            t -= 1f;
            return t * t * ((s + 1f) * t + s) + 1f;
        }

        /// <summary>Once every row exists, each row's bar, fraction and medal animate, one row after another.</summary>
        private IEnumerator AnimateCategories()
        {
            var asset = QE_ParentZoneProgressOfCategory.CategoriesScriptable;
            int wanted = asset?.Count ?? 0;
            while (QE_ParentZoneProgressOfCategory.ProgressCategories.Count < wanted || !QE_ParentZoneProgressOfCategory.RowsFilled) yield return null;
            foreach (var row in QE_ParentZoneProgressOfCategory.ProgressCategories.ToArray())
            {
                if (!row.HasView) continue;
                StartRoutine(row.AnimationPercent(CategoriesProgressAnimationDuration));
                StartRoutine(row.AnimationFractionText(CategoriesProgressAnimationDuration));
                row.AnimationMedal(CategoriesProgressAnimationDuration);
                yield return new WaitForSeconds(0.05f);
            }
        }

        private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (CurrentParentZone is { } zone) zone.SetActive(false);
        }

        private void OnSceneUnloaded(Scene scene)
        {
            if (CurrentParentZone is not { } zone) return;
            zone.SetActive(true);
            if (SceneManager.GetActiveScene().Name != MapSceneName) zone.SetActive(false);
        }
    }

    /// <summary>Reads the stored settings after every fill of the preferences from the remote settings, while enabled.</summary>
    public sealed class QE_ParentZoneReadRemote : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<QE_ParentZoneReadRemote>();

        protected override void OnEnable()
        {
            RemoteSettingsFill.OnRemoteSettingsAvaiable += Read;
            // A fill that came before this listener existed counts too.
            if (RemoteSettingsFill.FilledThisRun) Read();
        }

        protected override void OnDisable() => RemoteSettingsFill.OnRemoteSettingsAvaiable -= Read;

        /// <summary>The stored document; null when none is stored.</summary>
        public static ParentZoneSettings? ReadStored()
        {
            var text = Zoriri.PlayerPrefs.GetString(QE_ParentZoneController.SettingsKey, "");
            return string.IsNullOrEmpty(text) ? null : ParentZoneSettings.Parse(text);
        }

        /// <summary>The settings follow every fill of the remote settings in the whole run, whether or not a scene carries the reader.</summary>
        [OnApplicationLoad]
        internal static void FollowTheFills()
        {
            RemoteSettingsFill.OnRemoteSettingsAvaiable -= Read;
            RemoteSettingsFill.OnRemoteSettingsAvaiable += Read;
        }

        public static void Read()
        {
            try
            {
                if (ReadStored() is { } read) QE_ParentZoneController.ParentZoneSettings = read;
            }
            catch (Exception e)
            {
                Log.Error("The parents'-zone settings \"{0}\" could not be read; the previous ones stay: {1}", QE_ParentZoneController.SettingsKey, e);
            }
        }
    }
}
