// The end of every game feeds the zone (the finish chain: current game and category, goals, the
// count, the stored records, the medal check, the counts again, the status number), and the zone
// screen's controller: it lays the page out (no favourites: that block goes, the categories move up
// and the scrolled content gets shorter), plays its entrance (the background unrolls; the child's
// frame, the medals flying to their shelf, the status and the close button come as it passes their
// thresholds; the titles and each category row start once they are seen, so a row scrolled into
// view animates then), hides while a game runs over the map and shows again back on the map. The settings
// are the stored "sc_parentZone" document, or the shipped defaults until one was read, so a first
// finished game never meets missing settings.
using System;
using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using System.Threading;
using Engine;
using Engine.Tweening;
using Engine.UI;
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

    /// <summary>An object of the favourites block and the local y it rises to.</summary>
    [Serializable]
    public sealed class TopGamePlace
    {
        public Transform? Target;
        public float Y;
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
                // A stored document that does not parse leaves the shipped goals in place, not the default goal of every row.
                settings = QE_ParentZoneReadRemote.ReadStoredOrWarn();
                if (settings is null)
                {
                    try { settings = ParentZoneSettings.Defaults(); }
                    catch (Exception e) { Log.Error("The shipped parents'-zone settings could not be read: {0}", e); }
                }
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

        // The page's parts and timings, set in the template.
        public Canvas? MainCanvas;
        public Ease TweenEaseTitle = Ease.OutBack;
        public Transform? GenderRamka;
        public float GenderRamkaDuration = 0.5f;
        /// <summary>The frame's ease: a quick start that settles.</summary>
        public Ease TweenEaseRamka = Ease.OutQuad;
        public Transform? GenderTitle;
        public float GenderTitleScaleDuration = 0.5f;
        public Transform? RewardTitle;
        public float RewardTitleScaleDuration = 0.5f;
        public float RewardMedalMoveDuration = 0.3f;
        /// <summary>Real-time pause between two medals flying to the shelf.</summary>
        public float RewardWaitingDuration = 0.02f;
        public Transform? FavouriteGamesTitle;
        public float FavouriteGamesTitleScaleDuration = 0.5f;
        /// <summary>Objects of the favourites block and the local y each moves to when the block's title appears.</summary>
        public System.Collections.Generic.List<TopGamePlace> TopGamePosY = new();
        public Transform? CategoriesTitle;
        public float CategoriesTitleScaleDuration = 0.5f;
        public float CategoriesProgressAnimationDuration = 0.5f;
        public Transform? StatusGroup;
        public float StatusGroupMoveDuration = 0.3f;
        /// <summary>The holder of the status titles; the chosen title once the entrance found it.</summary>
        public Transform? StatusText;
        public Transform? CloseButton;
        public float CloseButtonScaleDuration = 0.3f;
        /// <summary>The favourites block; its box collider's height is the block's height.</summary>
        public Transform? FavouritesGroup;
        public Transform? ProgressGroup;
        /// <summary>The scrolled content.</summary>
        public RectTransform? Content;
        /// <summary>The page's background, unrolled at the entrance; the blocks appear as it passes their thresholds.</summary>
        public Transform? ScrollViewBackground;
        /// <summary>Fill per second of the background.</summary>
        public float ScrollViewBackgroundSpeed = 2.5f;

        /// <summary>How much shorter the scrolled content is without favourites.</summary>
        public const float ContentShrinkWithoutFavourites = 230f;

        /// <summary>How far the background has unrolled, 0 to 1.</summary>
        public float Fill { get; private set; }

        // The size each scaled part has in the template: the entrance grows it from next to nothing back to that.
        private readonly System.Collections.Generic.Dictionary<Transform, Vector3> fullScale = new();

        /// <summary>A part waiting for its turn; a part whose turn waits for it to be seen stays a speck, not nothing, so it can be seen.</summary>
        private void Shrink(Transform? part, float speck = 0f)
        {
            if (!part.IsAlive() || fullScale.ContainsKey(part!)) return;
            var full = part!.LocalScale;
            fullScale[part] = full;
            part.LocalScale = new Vector3(full.X * speck, full.Y * speck, full.Z);
        }

        /// <summary>Whether a part has grown back to its full width.</summary>
        private bool Grown(Transform part) => !fullScale.TryGetValue(part, out var full) || part.LocalScale.X >= full.X;

        /// <summary>Grows a part back to its full size. Stepped here rather than tweened: a button's press
        /// reaction tweens its scale too, and a tap during the growth must still press it.</summary>
        private void Grow(Transform? part, float duration, Ease ease, Action? then = null)
        {
            if (part.IsAlive()) StartRoutine(Growing(part!, duration, ease, then));
        }

        private IEnumerator Growing(Transform part, float duration, Ease ease, Action? then)
        {
            var full = fullScale.TryGetValue(part, out var f) ? f : Vector3.One;
            var from = part.LocalScale;
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                if (!part.IsAlive()) yield break;
                float k = EaseFunctions.Evaluate(ease, t / duration);
                part.LocalScale = from + (full - from) * k;
                yield return null;
            }
            if (!part.IsAlive()) yield break;
            part.LocalScale = full;
            then?.Invoke();
        }

        protected override void Start()
        {
            SceneManager.SceneLoaded += OnSceneLoaded;
            SceneManager.SceneUnloaded += OnSceneUnloaded;
            SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
            if (Transform.ChildCount > 0) CurrentParentZone = Transform.GetChild(0).SceneObject;
            if (MainCanvas.IsAlive()) MainCanvas!.WorldCamera = Camera.Main;
            QE_ParentZoneInfoGames.ReadCountCompleteGamesPlayed();
            LayOut();
            // The background unrolls from nothing, so nothing flashes before its turn.
            var background = ScrollViewBackground.IsAlive() ? ScrollViewBackground!.LocalScale : Vector3.One;
            if (ScrollViewBackground.IsAlive()) ScrollViewBackground!.LocalScale = new Vector3(background.X, 0f, background.Z);
            const float speck = 0.05f;
            Shrink(GenderRamka);
            Shrink(GenderTitle);
            Shrink(RewardTitle);
            Shrink(CloseButton);
            Shrink(FavouriteGamesTitle, speck);
            Shrink(CategoriesTitle, speck);
            if (StatusText.IsAlive())
                for (int i = 0; i < StatusText!.ChildCount; i++) Shrink(StatusText.GetChild(i), speck);
            StartRoutine(FillBackground(background));
            StartRoutine(ShowGender());
            StartRoutine(ShowMedals());
            StartRoutine(ShowStatus());
            StartRoutine(ShowCloseButton());
            StartRoutine(ShowFavouritesTitle());
            StartRoutine(ShowCategoriesTitle());
            StartRoutine(AnimateCategories());
        }

        private IEnumerator FillBackground(Vector3 full)
        {
            yield return new WaitForFixedUpdate();
            while (Fill < 1f)
            {
                float step = ScrollViewBackgroundSpeed * Time.DeltaTime;
                Fill = 1f - Fill <= step ? 1f : Fill + step;
                if (ScrollViewBackground.IsAlive()) ScrollViewBackground!.LocalScale = new Vector3(full.X, full.Y * Fill, full.Z);
                if (Fill < 1f) yield return null;
            }
        }

        private IEnumerator ShowGender()
        {
            while (Fill < 0.5f) yield return null;
            if (!GenderRamka.IsAlive()) yield break;
            GenderRamka!.MoveLocalTo(Vector3.Zero, GenderRamkaDuration).SetEase(TweenEaseRamka)
                .OnComplete(() => Grow(GenderTitle, GenderTitleScaleDuration, TweenEaseRamka));
            var button = GenderRamka!.SceneObject.GetComponent<Tiko.ToolKit.StandardMenus.Widgets.ButtonWidget>();
            Grow(GenderRamka, GenderRamkaDuration, TweenEaseTitle, () => button?.RefreshWidgetScale());
        }

        /// <summary>The medals title, then each medal copy flies from below to its shelf place, four to a row.</summary>
        private IEnumerator ShowMedals()
        {
            while (Fill < 0.75f) yield return null;
            Grow(RewardTitle, RewardTitleScaleDuration, TweenEaseRamka);
            while (!QE_ParentZoneRewards.MedalsWereCreated) yield return null;
            var medals = QE_ParentZoneRewards.RewardMedals.ToArray();
            var c = QE_ParentZoneRewards.CorrectionPosition;
            float x = 0f, y = 0f;
            for (int i = 0; i < medals.Length; i++)
            {
                if (i != 0 && i % 4 == 0)
                {
                    x = 0f;
                    y -= QE_ParentZoneRewards.DistanceYBetweenRewards;
                }
                if (medals[i].IsAlive()) medals[i].MoveLocalTo(new Vector3(x + c.X, y + c.Y, c.Z - 1f), RewardMedalMoveDuration);
                yield return new WaitForSecondsRealtime(RewardWaitingDuration);
                x += QE_ParentZoneRewards.DistanceXBetweenRewards;
            }
        }

        /// <summary>The status block slides in; the title the status component chose scales up once it is on screen.</summary>
        private IEnumerator ShowStatus()
        {
            while (Fill < 0.75f) yield return null;
            if (StatusGroup.IsAlive()) StatusGroup!.MoveLocalTo(Vector3.Zero, StatusGroupMoveDuration);
            if (!StatusText.IsAlive()) yield break;
            Transform? chosen;
            while ((chosen = FirstActiveChild(StatusText!)) is null)
            {
                yield return null;
                if (!StatusText.IsAlive()) yield break;
            }
            StatusText = chosen;
            // It waits until the title can be seen, as the other titles do, so its scaling is watched.
            while (chosen.IsAlive() && !OnScreen(chosen)) yield return null;
            yield return new WaitForEndOfFrame();
            yield return new WaitForEndOfFrame();
            Grow(chosen, FavouriteGamesTitleScaleDuration, TweenEaseTitle);
        }

        private static Transform? FirstActiveChild(Transform holder)
        {
            for (int i = 0; i < holder.ChildCount; i++)
                if (holder.GetChild(i).SceneObject.ActiveSelf) return holder.GetChild(i);
            return null;
        }

        private IEnumerator ShowCloseButton()
        {
            while (Fill < 0.9f) yield return null;
            yield return new WaitForEndOfFrame();
            if (!CloseButton.IsAlive()) yield break;
            // The button takes its rest scale at the end, so its press reaction works from its full size.
            var button = CloseButton!.SceneObject.GetComponent<Tiko.ToolKit.StandardMenus.Widgets.ButtonWidget>();
            Grow(CloseButton, CloseButtonScaleDuration, TweenEaseTitle, () => button?.RefreshWidgetScale());
        }

        /// <summary>True once the medals title has grown to its full width (none: at once).</summary>
        private bool MedalsTitleShown => !RewardTitle.IsAlive() || Grown(RewardTitle!);

        private IEnumerator ShowFavouritesTitle()
        {
            if (!FavouriteGamesTitle.IsAlive()) yield break;
            while (FavouriteGamesTitle.IsAlive() && !(OnScreen(FavouriteGamesTitle!) && MedalsTitleShown)) yield return null;
            yield return new WaitForEndOfFrame();
            yield return new WaitForEndOfFrame();
            if (!FavouriteGamesTitle.IsAlive()) yield break;
            Grow(FavouriteGamesTitle, FavouriteGamesTitleScaleDuration, TweenEaseTitle);
            foreach (var place in TopGamePosY)
                if (place.Target.IsAlive()) place.Target!.MoveLocalYTo(place.Y, FavouriteGamesTitleScaleDuration);
        }

        private IEnumerator ShowCategoriesTitle()
        {
            if (!CategoriesTitle.IsAlive()) yield break;
            while (CategoriesTitle.IsAlive() && !(OnScreen(CategoriesTitle!) && MedalsTitleShown)) yield return null;
            yield return new WaitForEndOfFrame();
            yield return new WaitForEndOfFrame();
            Grow(CategoriesTitle, CategoriesTitleScaleDuration, TweenEaseTitle);
        }

        /// <summary>Drawn in the last frame: some renderer of the object or its children was inside a camera's view.</summary>
        public static bool OnScreen(Transform part)
        {
            foreach (var r in part.SceneObject.GetComponentsInChildren<Renderer>())
                if (r.IsVisible) return true;
            return false;
        }

        /// <summary>Without favourites the block goes, the categories move up by its height and the content gets shorter.</summary>
        private void LayOut()
        {
            if (QE_ParentZoneInfoGames.GetFavoriteGames(3).Count > 0) return;
            if (FavouritesGroup.IsAlive())
            {
                float height = FavouritesGroup!.SceneObject.GetComponent<BoxCollider2D>()?.Size.Y ?? 0f;
                FavouritesGroup.SceneObject.SetActive(false);
                if (ProgressGroup.IsAlive()) ProgressGroup!.LocalPosition += new Vector3(0f, height, 0f);
            }
            if (Content.IsAlive()) Content!.SizeDelta -= new Vector2(0f, ContentShrinkWithoutFavourites);
        }

        /// <summary>Once every row exists, each row's bar, fraction and medal animate as that row comes into view, in list order.</summary>
        private IEnumerator AnimateCategories()
        {
            var asset = QE_ParentZoneProgressOfCategory.CategoriesScriptable;
            int wanted = asset?.Count ?? 0;
            while (QE_ParentZoneProgressOfCategory.ProgressCategories.Count < wanted || !QE_ParentZoneProgressOfCategory.RowsFilled) yield return null;
            foreach (var row in QE_ParentZoneProgressOfCategory.ProgressCategories.ToArray())
            {
                if (!row.HasView) continue;
                while (row.HasView && !row.TextPercent.IsAlive()) yield return null;
                while (row.TextPercent.IsAlive() && !row.TextPercent!.IsVisible) yield return null;
                if (!row.HasView) continue;
                StartRoutine(row.AnimationPercent(CategoriesProgressAnimationDuration));
                StartRoutine(row.AnimationFractionText(CategoriesProgressAnimationDuration));
                row.AnimationMedal(CategoriesProgressAnimationDuration);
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

        // A game unloaded while it is still the active scene hands the map its place only after the unload is
        // told: the zone comes back then, or it would stay hidden and a second zone could be opened over it.
        private void OnActiveSceneChanged(Scene old, Scene now)
        {
            if (now.Name == MapSceneName && CurrentParentZone is { } zone) zone.SetActive(true);
        }

        protected override void OnDestroy()
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            SceneManager.SceneUnloaded -= OnSceneUnloaded;
            SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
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

        private static string? warnedText;

        static QE_ParentZoneReadRemote() => EngineLoop.AddResetAction(static () => warnedText = null);

        /// <summary>The stored document; null when none is stored or it does not parse. A text that does not parse is
        /// told once, however often it is read again.</summary>
        public static ParentZoneSettings? ReadStoredOrWarn()
        {
            var text = Zoriri.PlayerPrefs.GetString(QE_ParentZoneController.SettingsKey, "");
            if (string.IsNullOrEmpty(text)) return null;
            try { return ParentZoneSettings.Parse(text); }
            catch (Exception e)
            {
                if (text != warnedText)
                {
                    warnedText = text;
                    Log.Warning("The parents'-zone settings \"{0}\" could not be read; the goals in use stay: {1}", QE_ParentZoneController.SettingsKey, e);
                }
                return null;
            }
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
            if (ReadStoredOrWarn() is { } read) QE_ParentZoneController.ParentZoneSettings = read;
        }
    }
}
