// The first edition's logo: hidden for a second, then shown with its animator's "Start" and its
// sound; a tap sends "Stop" and silences the sound. Once the animator reaches its "End" state
// and the age verification has passed, it waits the start delay and loads the main scene, which
// replaces the logo scene. The start never stays on the logo: without an animator, or when a
// step of the leaving sequence fails (the age verification included), the failure is logged and
// the main scene still loads.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;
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

    public void Construct(AppSceneManager appSceneManager, IAgeVerificationService ageVerificationService)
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
        if (ageVerificationService is null && container.TryResolve<IAgeVerificationService>(out var age)) ageVerificationService = age;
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

    /// <summary>The leaving sequence as a routine of the frame update: every step that can fail is caught, so a
    /// failure is logged and the main scene still loads.</summary>
    private IEnumerator Leave()
    {
        if (!_thisAnimator.IsAlive())
        {
            Log.Error("The logo \"{0}\" has no animator; going on to the main scene without its animation.", SceneObject.Name);
        }
        else
        {
            var poll = new WaitForSeconds(EndPollMilliseconds / 1000f);
            while (Guarded(() => _thisAnimator.IsAlive() && !_thisAnimator!.GetCurrentAnimatorStateInfo(0).IsName(EndState)))
                yield return poll;
            if (ageVerificationService is not null)
            {
                Task age;
                try { age = ageVerificationService.VerifyAge(false); }
                catch (Exception e) { age = Task.FromException(e); }
                while (!age.IsCompleted) yield return null;
                if (age.Exception is { } failed) Failed(failed.InnerException ?? failed);
            }
            _thisAnimator = null;
        }
        yield return new WaitForSeconds((int)AppConfig.TimeWaitRunServices);
        LoadMainScene();
    }

    private bool Guarded(Func<bool> step)
    {
        try { return step(); }
        catch (Exception e)
        {
            Failed(e);
            return false;
        }
    }

    private static void Failed(Exception e) =>
        Log.Error("The logo's leaving sequence failed ({0}: {1}); going on to the main scene.", e.GetType().Name, e.Message);

    private void LoadMainScene() =>
        (appSceneManager ?? throw new InvalidOperationException("The logo has no scene manager: the project container was not built.")).LoadScene();
}
