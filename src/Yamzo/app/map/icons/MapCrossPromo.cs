// The map's promotion places and two scene utilities. LoadCrossPromo asks for the promotion icons
// of the current language when the map starts. Map_CrossScrollConnection sits on a placed
// promotion icon's touch object: a press followed by a drag of the map of more than one unit
// locks promotion taps until the end of the release's frame, so a scroll is never taken for a
// tap; the first tap makes the promotion voice, every tap is reported. One drag watch runs per
// icon, from its press to its release: a watch left from an earlier press would lock taps when
// the row is scrolled later without a press. LoadAssetBundles loads the scene's content bundles
// once; QD_SetPosByGo keeps a row's content lined up with its scroll object.
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.Analytics;

namespace Zoriri
{
    public sealed class LoadCrossPromo : Behaviour
    {
        public const string IconsCountKey = "app_cp_iconsCount";
        public const int DefaultIconsCount = 8;

        protected override void Start()
        {
            if (CrossManager.Instance is not { } manager) return;
            manager.SetNumberOfPromosForLanguage(VorlinAppUILang.none, PlayerPrefs.GetInt(IconsCountKey, DefaultIconsCount));
            manager.LoadPromoForCurrentLanguage();
            manager.GetIconCopiesForCurrentLanguage();
        }
    }

    public sealed class Map_CrossScrollConnection : Behaviour
    {
        public const string VoiceTemplatePath = "Prefabs/MAP/CROSS_PROMO_VOICE";
        public const float DragDistance = 1f;

        public static SceneObject? crossPromoVoiceTemplate;
        private static bool voiceTemplateLoaded;

        public Vector3 startPosition;
        public OpenUIViewPromo? promoIcon;
        public SceneObject? crossPromoVoiceInstance;
        private Routine? dragWatch;
        private bool subscribed;

        static Map_CrossScrollConnection() => EngineLoop.AddResetAction(static () =>
        {
            crossPromoVoiceTemplate = null;
            voiceTemplateLoaded = false;
        });

        protected override void Start()
        {
            if (!voiceTemplateLoaded)
            {
                voiceTemplateLoaded = true;
                crossPromoVoiceTemplate = Resources.Load<SceneObject>(VoiceTemplatePath);
            }
            promoIcon = SceneObject.GetComponent<OpenUIViewPromo>();
            if (promoIcon is null) return;
            promoIcon.Clicked += OnClicked;
            subscribed = true;
        }

        protected override void OnDestroy()
        {
            if (subscribed && promoIcon is not null) promoIcon.Clicked -= OnClicked;
            subscribed = false;
        }

        private void OnClicked(OpenUIViewPromo widget)
        {
            if (!crossPromoVoiceInstance.IsAlive() && crossPromoVoiceTemplate.IsAlive())
                crossPromoVoiceInstance = EngineObject.Instantiate(crossPromoVoiceTemplate!, Transform);
            QK_AnalyticsController.Instance?.Notify(QK_AnalyticsController.ActionTypes.CrossPromoTapped);
        }

        private void OnMouseDownMT()
        {
            startPosition = Transform.Position;
            StopDragWatch();
            dragWatch = StartRoutine(WatchDrag());
        }

        private void OnMouseUpMT() => Release();

        private void OnMouseUpAsButtonMT() => Release();

        private void Release()
        {
            StopDragWatch();
            StartRoutine(UnlockAtEndOfFrame());
        }

        private void StopDragWatch()
        {
            if (dragWatch is not null) StopRoutine(dragWatch);
            dragWatch = null;
        }

        private IEnumerator WatchDrag()
        {
            while (Vector3.Distance(Transform.Position, startPosition) <= DragDistance) yield return new WaitForEndOfFrame();
            OpenUIViewPromo.lockPromoTouches = true;
            dragWatch = null;
        }

        private static IEnumerator UnlockAtEndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            OpenUIViewPromo.lockPromoTouches = false;
        }
    }

    public sealed class LoadAssetBundles : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<LoadAssetBundles>();

        public List<string> AssetBundles = new();

        protected override void Awake()
        {
            foreach (var name in AssetBundles)
            {
                if (IsLoaded(name)) continue;
                var path = Application.StreamingAssetsPath + "/AssetBundles/" + name;
                try { AssetBundle.LoadFromFile(path); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or ContentException)
                {
                    Log.Error("The content bundle \"{0}\" could not be loaded from {1}: {2}", name, path, e.Message);
                }
            }
        }

        private static bool IsLoaded(string name)
        {
            foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
                if (bundle.Name == name) return true;
            return false;
        }
    }

    public sealed class QD_SetPosByGo : Behaviour
    {
        private const float SameSquaredDistance = 9.99999944e-11f;

        public SceneObject? scroll;
        public SceneObject? content;
        public float Zpos = 100f;
        public bool setPosByAspect;
        public Vector3 pos;

        protected override void OnEnable()
        {
            if (!setPosByAspect || !scroll.IsAlive() || scroll!.Transform.Parent is not { } parent) return;
            parent.LocalPosition = new Vector3(0f, parent.LocalPosition.Y, Zpos);
        }

        protected override void Update()
        {
            if (!scroll.IsAlive() || !content.IsAlive()) return;
            var now = scroll!.Transform.LocalPosition;
            if (Vector3.DistanceSquared(now, pos) < SameSquaredDistance) return;
            var c = content!.Transform;
            c.LocalPosition = new Vector3(now.X, c.LocalPosition.Y, Zpos);
            pos = now;
        }
    }
}
