// The first shell's side of the promotion: the controller starts the manager when the shell's
// services start and tells when the promotion downloads have stopped arriving (the number of
// objects under the manager unchanged over a fixed step and 1.5 s of real time), so the map is
// laid out again with their places.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Injection;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    public sealed class CrossPromotionController
    {
        public const string IconsCountKey = "app_cp_iconsCount";
        public const int DefaultIconsCount = 50;
        public const float SettleSeconds = 1.5f;
        private static readonly ILog Log = LogFactory.CreateFor<CrossPromotionController>();
        private CrossManager? manager;
        private CrossManagerChildWatcher? watcher;
        private int countCrossPromo;
        private bool settleRoutineRunning;

        static CrossPromotionController() => EngineLoop.AddResetAction(static () => IconsArrived = null);

        /// <summary>Raised when promotion icons have stopped arriving (the map lays its rows out again).</summary>
        public static event Action? IconsArrived;

        public bool Initialized { get; private set; }

        /// <summary>Raised once the number of downloaded promotions has not changed over one full wait.</summary>
        public event Action? Finished;

        /// <summary>Raised on every change of the number of downloaded promotions.</summary>
        public event Action? CountCrossPromoChanged;

        public CrossManager? Manager => manager;

        /// <summary>The objects the downloads have placed under the manager so far.</summary>
        public int CrossPromoIconCountLoaded => manager.IsAlive() ? manager!.Transform.ChildCount : 0;

        /// <summary>The ready promotion icons of the current language; none before the manager starts.</summary>
        public int CountIconsForCurrentLanguage => manager.IsAlive() ? manager!.CountIconsForCurrentLanguage() : 0;

        public void Initialize()
        {
            if (Initialized) return;
            Initialized = true;
            manager = CrossManager.Create();
            watcher = manager.SceneObject.GetComponent<CrossManagerChildWatcher>() ?? manager.SceneObject.AddComponent<CrossManagerChildWatcher>();
            Zoriri.Infrastructure.Startup.StartedServices.Record(nameof(CrossPromotionController));
            manager.EnableMultipleIconCopies(true);
            int count = Zoriri.PlayerPrefs.GetInt(IconsCountKey, DefaultIconsCount);
            foreach (var lang in SupportedLanguages()) manager.SetNumberOfPromosForLanguage(lang, count);
            manager.LoadPromoForCurrentLanguage();
            watcher.ChildrenChanged += OnChildrenChanged;
            Log.Debug("Cross-promotion started.");
        }

        private static List<VorlinAppUILang> SupportedLanguages()
        {
            var list = new List<VorlinAppUILang>();
            if (Tiko.ToolKit.Configuration.AppSettings.IsInstalled)
                foreach (var pair in Tiko.ToolKit.Configuration.AppSettings.instance.ui.supportedLang)
                    if (pair.Value) list.Add(pair.Key);
            // Without the settings' list the language the child uses is the one that must have its places.
            if (list.Count == 0) list.Add(CrossEnvironment.Current.CurrentLanguage);
            return list;
        }

        private void OnChildrenChanged(int childCount)
        {
            countCrossPromo = childCount;
            if (!settleRoutineRunning && watcher.IsAlive())
            {
                settleRoutineRunning = true;
                watcher!.StartRoutine(Settle());
            }
            CountCrossPromoChanged?.Invoke();
        }

        private IEnumerator Settle()
        {
            int last = -1;
            while (last != countCrossPromo)
            {
                last = countCrossPromo;
                yield return new WaitForFixedUpdate();
                yield return new WaitForSecondsRealtime(SettleSeconds);
            }
            settleRoutineRunning = false;
            ReportFinished();
        }

        /// <summary>Reports the end of the icons' arrival.</summary>
        public void ReportFinished()
        {
            Finished?.Invoke();
            IconsArrived?.Invoke();
        }
    }

    /// <summary>On the manager's object: tells when its direct children change, with their number.</summary>
    public sealed class CrossManagerChildWatcher : Behaviour
    {
        public event Action<int>? ChildrenChanged;

        private void OnTransformChildrenChanged() => ChildrenChanged?.Invoke(Transform.ChildCount);
    }

    public static class CrossPromotionControllerInject
    {
        public static DiContainer BindCrossPromotionController(this DiContainer container)
        {
            ArgumentNullException.ThrowIfNull(container);
            container.Bind<CrossPromotionController>().AsSingle().NonLazy();
            return container;
        }
    }
}
