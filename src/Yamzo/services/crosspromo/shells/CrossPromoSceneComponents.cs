// Small components the first shell's scenes carry for the promotion: two that set the number of
// promotions from remote values and start the loading, the drag guard that keeps a promotion icon
// under a dragged object from opening, and an empty marker.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.External;
using Tiko.ToolKit;

namespace Tiko.CrossPromotion
{
    /// <summary>Survives scene loads until the older remote settings first report an update, then loads the promotions once.</summary>
    public sealed class QK_InitRemoteSettings : Behaviour
    {
        public const string IconsCountKey = "app_cp_iconsCount";
        public const int DefaultIconsCount = 10;
        private bool listening;

        protected override void Awake()
        {
            DontDestroyOnLoad(SceneObject);
            DesktopServices.RemoteSettings.Updated += OnUpdated;
            listening = true;
        }

        protected override void OnDestroy() => StopListening();

        private void StopListening()
        {
            if (listening) DesktopServices.RemoteSettings.Updated -= OnUpdated;
            listening = false;
        }

        private void OnUpdated()
        {
            if (!listening) return;
            StopListening();
            StartRoutine(LoadNextFrame());
        }

        private IEnumerator LoadNextFrame()
        {
            yield return null;
            if (CrossManager.Instance is { } manager)
            {
                manager.EnableMultipleIconCopies(true);
                manager.SetNumberOfPromosForLanguage(VorlinAppUILang.none, Zoriri.PlayerPrefs.GetInt(IconsCountKey, DefaultIconsCount));
                manager.LoadPromoForCurrentLanguage();
            }
            Destroy(SceneObject);
        }
    }

    /// <summary>Sets the Russian promotions to the scene's start count plus the remote window numbers, and loads the current language's.</summary>
    public sealed class QD_CrossControl : Behaviour
    {
        public const string WindowNumbersKey = "CROSS_WIN_NUMBERS";
        public const string DefaultWindowNumbers = "1_3_4";
        public int countCrosStart;

        protected override void Start()
        {
            if (CrossManager.Instance is not { } manager) return;
            var numbers = DesktopServices.RemoteSettings.GetString(WindowNumbersKey, "");
            if (numbers.Length == 0) numbers = DefaultWindowNumbers;
            manager.SetNumberOfPromosForLanguage(VorlinAppUILang.ru, countCrosStart + numbers.Split('_').Length);
            manager.LoadPromoForCurrentLanguage();
        }
    }

    /// <summary>On a draggable object: once it has moved 3 units from where it was pressed, promotion icons take no tap until release.</summary>
    public sealed class QD_CheckCrosSwipe : Behaviour
    {
        public const float SwipeDistance = 3f;
        private Vector3 pressedAt;
        private Routine? watch;

        private void OnMouseDown()
        {
            pressedAt = Transform.Position;
            if (watch is not null) StopRoutine(watch);
            watch = StartRoutine(WatchDistance());
        }

        private void OnMouseUp()
        {
            if (watch is not null) StopRoutine(watch);
            watch = null;
            OpenUIViewPromo.lockPromoTouches = false;
        }

        private IEnumerator WatchDistance()
        {
            while (Vector3.Distance(Transform.Position, pressedAt) < SwipeDistance) yield return null;
            OpenUIViewPromo.lockPromoTouches = true;
            watch = null;
        }
    }

    /// <summary>A marker the scenes carry; it does nothing.</summary>
    public sealed class Total_CrossStopAnimation : Behaviour { }
}
