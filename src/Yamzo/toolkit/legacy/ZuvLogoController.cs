// The first edition's logo: hidden for a second, then shown with its animator's "Start" and its
// sound; a tap sends "Stop" and silences the sound. Once the animator reaches its "End" state
// and the age check has passed, it waits the start delay and loads the main scene, which
// replaces the logo scene. The age check is the only way on: a logo without an animator still
// waits for it, and a check that fails, or a missing check service, keeps the program on the
// logo (logged, and asked again) rather than opening it unchecked.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.AgeVerification;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.Legacy.ToolKit;

public sealed class ZuvLogoController : Behaviour
{
    public const string StartTrigger = "Start";
    public const string StopTrigger = "Stop";
    public const string EndState = "End";
    public const float ShowDelaySeconds = 1f;
    public const int EndPollMilliseconds = 100;

    private static readonly ILog Log = LogFactory.CreateFor<ZuvLogoController>();
    private Animator? _thisAnimator;
    private AudioSource? _thisSound;
    private Collider2D? _thisCollader;
    private List<Renderer> _renderers = new();
    private AppSceneManager? appSceneManager;
    private IAgeVerificationService? ageVerificationService;

    /// <summary>The logo scene's injection; a missing check service is not an injection failure here, since the logo
    /// itself reports it and stays.</summary>
    public void Construct(AppSceneManager appSceneManager, IAgeVerificationService? ageVerificationService = null)
    {
        this.appSceneManager = appSceneManager;
        this.ageVerificationService = ageVerificationService;
    }

    /// <summary>The running leaving sequence; none before the logo is shown.</summary>
    public Routine? Leaving { get; private set; }

    protected override void Start()
    {
        var container = ProjectContext.Instance.Container;
        appSceneManager = container.Resolve<AppSceneManager>();
        _ = InputMT.mousePosition;
        _thisAnimator = null;
        _thisCollader = GetComponent<Collider2D>();
        if (_thisCollader.IsAlive()) _thisCollader!.Enabled = false;
        _renderers = SceneObject.GetComponentsInChildren<Renderer>(true);
        foreach (var r in _renderers) r.Enabled = false;
        StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        if (_thisAnimator.IsAlive()) yield break;
        yield return new WaitForSeconds(ShowDelaySeconds);
        _thisAnimator = GetComponent<Animator>();
        _thisSound = GetComponent<AudioSource>();
        foreach (var r in _renderers)
            if (r.IsAlive()) r.Enabled = true;
        if (_thisAnimator.IsAlive()) _thisAnimator!.SetTrigger(StartTrigger);
        if (_thisSound.IsAlive()) _thisSound!.Play();
        if (_thisCollader.IsAlive()) _thisCollader!.Enabled = true;
        Leaving = StartRoutine(Leave());
    }

    public void OnMouseDownMT()
    {
        if (_thisAnimator.IsAlive()) _thisAnimator!.SetTrigger(StopTrigger);
        if (_thisSound.IsAlive()) _thisSound!.Stop();
    }

    /// <summary>The leaving sequence as a routine of the frame update: the animation's end (when there is an
    /// animator), then the age check until it passes, then the start delay and the main scene.</summary>
    private IEnumerator Leave()
    {
        if (!_thisAnimator.IsAlive())
        {
            Log.Error("The logo \"{0}\" has no animator; the age check still decides when it leaves.", SceneObject.Name);
        }
        else
        {
            var poll = new WaitForSeconds(EndPollMilliseconds / 1000f);
            while (AnimationPlays()) yield return poll;
        }
        yield return StartUpAgeCheck.UntilPassed(AgeVerification, SceneObject.Name);
        _thisAnimator = null;
        yield return new WaitForSeconds((int)AppConfig.TimeWaitRunServices);
        LoadMainScene();
    }

    // Both editions bind the age check; its absence is a wiring fault that the start-up wait logs and keeps looking
    // past, staying on the logo rather than opening the program unchecked.
    private IAgeVerificationService? AgeVerification()
    {
        if (ageVerificationService is null && ProjectContext.Instance.Container.TryResolve<IAgeVerificationService>(out var age)) ageVerificationService = age;
        return ageVerificationService;
    }

    /// <summary>Whether the animator has yet to reach "End"; an animator that fails to say counts as ended, since the age check still follows.</summary>
    private bool AnimationPlays()
    {
        try { return _thisAnimator.IsAlive() && !_thisAnimator!.GetCurrentAnimatorStateInfo(0).IsName(EndState); }
        catch (Exception e)
        {
            Log.Error("The logo's animator failed ({0}: {1}); going on to the age check.", e.GetType().Name, e.Message);
            return false;
        }
    }

    private void LoadMainScene() =>
        (appSceneManager ?? throw new InvalidOperationException("The logo has no scene manager: the project container was not built."))
            .LoadMainSceneStartedBy<Zoriri.Infrastructure.ApplicationLifeCycleStarter>();
}
