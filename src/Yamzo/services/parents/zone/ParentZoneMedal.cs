// The medal after a game's fanfares: when a category's medal waits to be shown, the child is taken
// back to the map, the open zone (if any) closes, the first pending entry becomes "got" and the
// medal form is queued with the map's other forms. While a medal form is already waiting, the
// entry stays pending (nothing is marked that will not be shown); the next time the map's menus all
// close it is awarded. The medal window: the status title (one of 13; higher numbers keep the
// last), the category's gold icon, the voice and the bells, and the collect button that closes by a
// tap or by itself and, on the map, takes the blocker out of the UI container so the queue goes on.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.Messaging;
using Tiko.ToolKit.Audio;
using Engine.Tweening;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.StandardMenus.Widgets;
using Zoriri;
using Zoriri.FormsOrder;
using Zoriri.Infrastructure.Analytics;
using Zoriri.Infrastructure.StateMachine;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Common.Scripts.Modules.ParentZone
{
    public sealed class QE_ParentZoneShowMedal : Behaviour
    {
        public const string MapSceneName = "ICONS";
        public const string WindowTemplate = "Prefabs/ParentZone/MedalWindow";

        static QE_ParentZoneShowMedal() => EngineLoop.AddResetAction(static () =>
        {
            OpenPoolAfterMedal = false;
            CategoryForReceiveAchievementName = "";
        });

        public static bool OpenPoolAfterMedal { get; set; }
        public static string CategoryForReceiveAchievementName { get; set; } = "";

        private IGameStateMachine? stateMachine;
        private IOrderableFormsController? orderableFormsController;

        public event Action? OnFinished;
        public event Action? OnFailure;

        public void Construct(IGameStateMachine stateMachine, IOrderableFormsController orderableFormsController)
        {
            this.stateMachine = stateMachine;
            this.orderableFormsController = orderableFormsController;
        }

        public static bool MedalDue() => AchievementsRecord.AnyDue(AchievementsRecord.Read());

        protected override void OnEnable()
        {
            CleanIconsListener.OnClosedAllMenus.Subscribe(TryAnimMedal);
            SceneManager.SceneLoaded += OnSceneLoaded;
        }

        protected override void OnDisable()
        {
            CleanIconsListener.OnClosedAllMenus.Unsubscribe(TryAnimMedal);
            SceneManager.SceneLoaded -= OnSceneLoaded;
        }

        private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.Name != MapSceneName) OpenPoolAfterMedal = false;
        }

        public void StartAnimMedalAfterFanfare()
        {
            if (!MedalDue())
            {
                OnFailure?.Invoke();
                return;
            }
            RoutineHelper.StartRoutine(BackToMap());
        }

        public void ShowMedal() => TryAnimMedal();

        private IEnumerator BackToMap()
        {
            yield return new WaitForEndOfFrame();
            stateMachine?.Enter<SceneLoaderState, string>(MapSceneName);
            FadeDispatcher.OnUnfaded += DestroyParentZoneAndStartMedal;
        }

        private void DestroyParentZoneAndStartMedal()
        {
            FadeDispatcher.OnUnfaded -= DestroyParentZoneAndStartMedal;
            if (QE_ParentZoneController.CurrentParentZone is { } zone) Destroy(zone.Transform.Parent?.SceneObject ?? zone);
            TryAnimMedal();
        }

        /// <summary>Awards one pending medal: queues its form and raises OnFinished; OnFailure when none can be shown now.</summary>
        public void TryAnimMedal()
        {
            var text = AchievementsRecord.Read();
            if (!AchievementsRecord.AnyDue(text) || orderableFormsController is null)
            {
                OnFailure?.Invoke();
                return;
            }
            if (orderableFormsController.Queue.Exists(f => f.type == FormType.ParentZoneMedal))
            {
                OnFailure?.Invoke();
                return;
            }
            if (QE_ParentZoneController.CurrentParentZone is { } zone)
            {
                Destroy(zone.Transform.Parent?.SceneObject ?? zone);
                QK_AnalyticsController.Instance?.Notify(Actions.ParentZoneClose);
            }
            CategoryForReceiveAchievementName = AchievementsRecord.MarkFirstDue(ref text) ?? "";
            AchievementsRecord.Write(text);
            EnsureWindow();
            orderableFormsController.ShowForm(FormType.ParentZoneMedal, false);
            OpenPoolAfterMedal = true;
            OnFinished?.Invoke();
        }

        /// <summary>The medal window the form shows lives in the map scene; made from its template when the map has none.</summary>
        private static void EnsureWindow()
        {
            if (SceneObject.Find(OrderableParentZoneMedal.WindowControlName).IsAlive()) return;
            var template = Resources.Load<SceneObject>(WindowTemplate);
            if (!template.IsAlive()) return;
            var window = Instantiate(template!);
            window.Name = OrderableParentZoneMedal.WindowControlName;
            if (SceneManager.GetSceneByName(MapSceneName) is { } map) SceneManager.MoveObjectToScene(window, map);
        }
    }

    /// <summary>The status titles; a number above the last title keeps the last one.</summary>
    public static class MedalStatus
    {
        public static readonly string[] Titles =
        {
            "Beginner", "Achiever", "Smart kid", "Superstar", "Little Professor", "Wonder Kid", "Little Genius",
            "SuperKid", "Hero", "Superhero", "Megamind", "Champion", "Winner",
        };

        public static int Clamp(int status) => Math.Clamp(status, 0, Titles.Length - 1);

        public static string Title(int status) => Titles[Clamp(status)];

        public static string VoiceName(int status) => Title(status).Replace(' ', '_').ToUpperInvariant();

        public static string VoicePath(string language, int status) => language.ToUpperInvariant() + "/_PARENT_ZONE/" + VoiceName(status);
    }

    public sealed class QE_ParentZoneMedalSetStatus : Behaviour
    {
        public TextMesh? StatusText;
        public AudioClip? MedalLoop;
        public float SpeedLerpVolumeBells = 0.5f;
        public int statusNumber;
        private Sound? clipCongratulationSound;
        private Sound? clipLoopSound;
        private Routine? bells;

        protected override void OnEnable()
        {
            statusNumber = Zoriri.PlayerPrefs.GetInt(QE_ParentZoneStatus.StatusNumberKey, 0);
            int status = MedalStatus.Clamp(statusNumber);
            if (StatusText is not null)
            {
                var term = "Texts/PARENT_ZONE/STATUS_" + status.ToString(System.Globalization.CultureInfo.InvariantCulture);
                StatusText.Text = LocalizationManager.TryGetTranslation(term, out var t) && !string.IsNullOrEmpty(t) ? t : MedalStatus.Title(status);
            }
            QK_AnalyticsController.Instance?.Notify(Actions.MedalOpen, MedalStatus.Title(status));
            if (MedalLoop is not null) clipLoopSound = Audio.PlaySound(MedalLoop, 1f, 1f, false, true);
            var language = Tiko.ToolKit.State.AppState.Instance?.currentLangStr ?? "EN";
            var voice = Zoriri.SoundLoader.SoundLoader.GetAudioClip(MedalStatus.VoicePath(language, status), out var group);
            if (voice is not null) clipCongratulationSound = Audio.PlaySound(voice, 1f, 1f, false, false, null, group.ToString());
            MessageBus.Publish("Roror/musicOff");
            bells = StartRoutine(FadeBells());
        }

        protected override void OnDisable()
        {
            if (bells is not null) StopRoutine(bells);
            StopBells();
        }

        private IEnumerator FadeBells()
        {
            while (clipCongratulationSound is { IsPlaying: true }) yield return null;
            while (clipLoopSound is { Volume: > 0.1f } loop)
            {
                loop.Volume += (0f - loop.Volume) * Math.Clamp(Time.DeltaTime * SpeedLerpVolumeBells, 0f, 1f);
                yield return null;
            }
            StopBells();
        }

        private void StopBells()
        {
            clipLoopSound?.Destroy();
            clipCongratulationSound?.Destroy();
            clipLoopSound = clipCongratulationSound = null;
            MessageBus.Publish("Roror/musicOn");
        }
    }

    public sealed class QE_ParentZoneSetCategoryIconOnMedal : Behaviour
    {
        public const string MedalSound = "Sounds/_PARENT_ZONE/medal_01_v3";

        public Transform? Medal;
        public Transform? CategoryIcons;
        public SceneObject? MedalMover;
        public TextMesh? CategoryCaption;

        protected override void OnEnable()
        {
            if (MedalMover.IsAlive()) MedalMover!.SetActive(false);
            if (Medal.IsAlive()) Medal!.LocalPosition = Vector3.Zero;
            var category = QE_ParentZoneShowMedal.CategoryForReceiveAchievementName;
            if (CategoryIcons.IsAlive())
                for (int i = 0; i < CategoryIcons!.ChildCount; i++)
                {
                    var icon = CategoryIcons.GetChild(i).SceneObject;
                    icon.SetActive(icon.Name == category + "_GOLD");
                }
            if (CategoryCaption is not null) CategoryCaption.Text = ProgressCategory.Caption(category);
            ParentZoneSounds.Play(MedalSound);
        }
    }

    internal static class ParentZoneSounds
    {
        public static void Play(string path)
        {
            // A sound that cannot play is skipped: the medal goes on without it.
            try
            {
                var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(path, out var group);
                if (clip is not null) Audio.PlaySound(clip, 1f, 1f, false, false, null, group.ToString());
            }
            catch (Exception e) { EngineLog.Warning($"The sound {path} was not played: {e.Message}"); }
        }
    }

    /// <summary>Collects the medal: by a tap once it has appeared, or by itself after <see cref="CloseAfterTime"/>.</summary>
    public sealed class QE_ParentZoneCollectButton : ButtonWidget
    {
        public const string LeavesSound = "Sounds/_PARENT_ZONE/medal_03";

        public SceneObject? ParentZoneMedal;
        public ClipAnimation? MedalAnimation;
        public string MedalAppearance = "MedalAppearance";
        public string MedalLeaves = "MedalLeaves";
        public string MedalLeavesFinish = "MedalLeavesFinish";
        public Transform? Ico;
        public Transform? Button;
        public SceneObject? Fade;
        public float CloseAfterTime = 6f;
        private Collider2D? collider2DThis;
        private float closeAfterTimeLocal;
        private bool startToClose;
        private Tween? pulse;

        public bool Closing => startToClose;

        protected override void OnEnable()
        {
            Transform.LocalScale = Vector3.One;
            startToClose = false;
            collider2DThis ??= GetComponent<Collider2D>();
            if (collider2DThis.IsAlive()) collider2DThis!.Enabled = true;
            closeAfterTimeLocal = CloseAfterTime;
            StartRoutine(CloseTimer());
            Pulse();
        }

        protected override void OnDisable() => StopPulse();

        // One pulse while the button shows: each new one replaces the last, and it stops with the closing.
        private void Pulse()
        {
            StopPulse();
            if (startToClose || !SceneObject.ActiveInHierarchy) return;
            Transform.LocalScale = Vector3.One;
            pulse = Transform.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), 1.5f, 3, 0.1f).OnComplete(Pulse);
        }

        private void StopPulse()
        {
            var p = pulse;
            pulse = null;
            if (p is not null && p.IsActive) p.Kill();
        }

        private bool Appearing => MedalAnimation.IsAlive() && MedalAnimation!.IsStatePlaying(MedalAppearance);

        private IEnumerator CloseTimer()
        {
            while (MedalAnimation.IsAlive() && !MedalAnimation!.IsPlaying) yield return null;
            while (Appearing) yield return null;
            while (closeAfterTimeLocal > 0f)
            {
                closeAfterTimeLocal -= Time.DeltaTime;
                yield return null;
            }
            if (!startToClose) CloseMedal(ScCloseMedalHow.auto);
        }

        protected override void DoTouch()
        {
            base.DoTouch();
            if (Appearing || startToClose) return;
            CloseMedal(ScCloseMedalHow.close);
        }

        public enum ScCloseMedalHow
        {
            auto = 0,
            close = 1,
        }

        private void CloseMedal(ScCloseMedalHow how)
        {
            startToClose = true;
            StopPulse();
            if (collider2DThis.IsAlive()) collider2DThis!.Enabled = false;
            QK_AnalyticsController.Instance?.Notify(Actions.MedalClose, (ScCloseMedal.HowClose)(int)how);
            if (MedalAnimation.IsAlive()) MedalAnimation!.Play(MedalLeaves);
            ParentZoneSounds.Play(LeavesSound);
            if (SceneManager.GetActiveScene().Name.Contains(QE_ParentZoneShowMedal.MapSceneName, StringComparison.Ordinal)) StartRoutine(EndOnMap());
            else StartRoutine(EndElsewhere());
        }

        private IEnumerator WaitAnimationStopped()
        {
            while (MedalAnimation.IsAlive() && MedalAnimation!.IsPlaying) yield return null;
        }

        private IEnumerator EndOnMap()
        {
            yield return WaitAnimationStopped();
            if (Fade.IsAlive()) Fade!.SetActive(false);
            if (MedalAnimation.IsAlive()) MedalAnimation!.Play(MedalLeavesFinish);
            yield return new WaitForEndOfFrame();
            yield return WaitAnimationStopped();
            if (Ico.IsAlive()) Ico!.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.5f, 1, 0.09876543f).SetEase(Ease.InSine);
            Tween? punch = Button.IsAlive() ? Button!.PunchScale(new Vector3(0.25f, 0.25f, 0.25f), 0.5f, 1, 0.09876543f).SetEase(Ease.InSine) : null;
            if (punch is not null) yield return punch.WaitForCompletion();
            Finish();
        }

        /// <summary>Hides the window and takes the blocker out, whatever happened to the last punch.</summary>
        private void Finish()
        {
            var parent = Transform.Parent;
            if (parent.IsAlive()) parent!.SceneObject.SetActive(false);
            QE_ParentZoneMedalBlockUIContainer.ClearBlockUIContainer();
        }

        private IEnumerator EndElsewhere()
        {
            yield return WaitAnimationStopped();
            if (ParentZoneMedal.IsAlive()) Destroy(ParentZoneMedal!);
            // Off the map the window goes; the blocker must go with it, or the UI container stays taken.
            QE_ParentZoneMedalBlockUIContainer.ClearBlockUIContainer();
        }
    }

    /// <summary>The touch blocker the medal form keeps in the UI container while the medal shows.</summary>
    public static class QE_ParentZoneMedalBlockUIContainer
    {
        public const string BlockName = "ParentZoneMedal";

        private static readonly ILog Log = LogFactory.CreateFor<QE_ParentZoneButton>();
        private static SceneObject? blockUIContainer;

        static QE_ParentZoneMedalBlockUIContainer() => EngineLoop.AddResetAction(static () => blockUIContainer = null);

        public static SceneObject? BlockUIContainer => blockUIContainer.IsAlive() ? blockUIContainer : null;

        /// <summary>Puts the blocker into an empty UI container and returns true; false (nothing placed) while it holds a view.</summary>
        public static bool CreateBlockUIContainer(SceneObject? uiContainer)
        {
            if (!uiContainer.IsAlive() || uiContainer!.Transform.ChildCount > 0) return false;
            blockUIContainer = new SceneObject(BlockName);
            blockUIContainer.Transform.SetParent(uiContainer.Transform, false);
            return true;
        }

        public static void ClearBlockUIContainer()
        {
            if (!blockUIContainer.IsAlive())
            {
                Log.Warning("blockUIContainer is null");
                return;
            }
            // At once: the form's watch must see the container empty in this frame's check, not a frame later.
            var block = blockUIContainer!;
            block.Transform.SetParent(null, false);
            EngineObject.Destroy(block);
            blockUIContainer = null;
        }

        /// <summary>The former call shape: clears the remembered blocker.</summary>
        public static void ClearBlockUIContainer(SceneObject? uiContainer) => ClearBlockUIContainer();
    }
}
