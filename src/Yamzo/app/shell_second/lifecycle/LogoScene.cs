// The second edition's logo scene: VorlinLogoController leaves for the main scene once its
// clip animation has stopped and the age check has passed, as the first edition's logo does (a
// failed or missing check keeps the logo; a later visit in the same run skips the animation and
// first frees the assets nothing uses); WaitForSplashScreen holds chosen objects back, with time stopped, while
// the engine's own splash screen is still shown.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.AgeVerification;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;

namespace Tiko.Legacy.ToolKit
{
    public sealed class VorlinLogoController : Behaviour
    {
        private static bool _isFirstRun = true;
        private bool _isLoadingLevel;
        private ClipAnimation? _thisAnim;
        private AppSceneManager? appSceneManager;

        static VorlinLogoController() => EngineLoop.AddResetAction(static () => _isFirstRun = true);

        public static bool IsFirstRun => _isFirstRun;

        protected override void Awake()
        {
            appSceneManager = ProjectContext.Instance.Container.Resolve<AppSceneManager>();
            _thisAnim = GetComponent<ClipAnimation>();
            if (!_isFirstRun && _thisAnim.IsAlive()) _thisAnim!.Stop();
        }

        protected override void Update()
        {
            if (!_isLoadingLevel && _thisAnim.IsAlive() && !_thisAnim!.IsPlaying) StartRoutine(Leave());
        }

        // Both editions bind the age check; its absence is a wiring fault that the start-up wait logs and keeps
        // looking past, staying on the logo rather than opening the program unchecked.
        private static IAgeVerificationService? AgeVerification() =>
            ProjectContext.Instance.Container.TryResolve<IAgeVerificationService>(out var age) ? age : null;

        private IEnumerator Leave()
        {
            if (_isLoadingLevel) yield break;
            _thisAnim = null;
            _isLoadingLevel = true;
            if (_isFirstRun) _isFirstRun = false;
            else
            {
                Resources.UnloadUnusedAssets();
                GC.Collect();
            }
            yield return null;
            _ = ProjectContext.Instance.Container.Resolve<AppState>();
            yield return StartUpAgeCheck.UntilPassed(AgeVerification, SceneObject.Name);
            yield return new WaitForSeconds(AppConfig.TimeWaitRunServices);
            appSceneManager!.LoadMainSceneStartedBy<LegacyScripts.ApplicationLifecycleEnterBootStrapState>();
        }
    }

    /// <summary>Each edition's logo scene is its first, and its controller the only way on from it: a logo file cut short
    /// without one would hold the child on the logo for ever, so the start ends with the reason instead.</summary>
    public static class LogoSceneCheck
    {
        [OnApplicationLoad(AfterFirstScene = true)]
        private static void TheLogoCanLeave()
        {
            var scene = SceneManager.GetActiveScene();
            var controller = scene.Name switch
            {
                "VorlinLogo" => typeof(VorlinLogoController),
                "ZUVLogo" => typeof(ZuvLogoController),
                _ => null,
            };
            if (controller is null || scene.BuildIndex != 0) return;
            if (EngineObject.FindObjectOfType(controller, includeInactive: true) is not null) return;
            EngineLog.Error($"{scene.Path} has nothing that leaves the logo (no {controller.Name}); the program ends.");
            Application.Quit(1);
        }
    }

    public sealed class WaitForSplashScreen : Behaviour
    {
        public bool alwaysEnable;
        public List<SceneObject?> objects = new();
        private readonly List<bool> states = new();

        protected override void Awake()
        {
            Time.TimeScale = 0f;
            states.Clear();
            foreach (var o in objects)
            {
                states.Add(o.IsAlive() && o!.ActiveSelf);
                if (o.IsAlive()) o!.SetActive(false);
            }
        }

        protected override void Update()
        {
            if (!SplashScreen.IsFinished) return;
            Time.TimeScale = 1f;
            for (int i = 0; i < objects.Count; i++)
                if (objects[i].IsAlive()) objects[i]!.SetActive(alwaysEnable || states[i]);
            Enabled = false;
        }
    }
}
