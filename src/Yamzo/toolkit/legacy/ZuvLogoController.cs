// The first edition's logo: hidden for a second, then shown with its animator's "Start" and its
// sound; a tap sends "Stop" and silences the sound. Once the animator reaches its "End" state
// and the age verification has passed, it waits the start delay and loads the main scene, which
// replaces the logo scene. The start never stays on the logo: without an animator, or when the
// leaving sequence fails, the failure is logged and the main scene still loads.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;
using Engine.Async;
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

    /// <summary>The running leaving sequence (tests await it); none before the logo is shown.</summary>
    public Task? Leaving { get; private set; }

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
        Leaving = LeaveOrGoOn();
    }

    public void OnMouseDownMT()
    {
        if (_thisAnimator.IsAlive()) _thisAnimator!.SetTrigger(StopTrigger);
        if (_thisSound.IsAlive()) _thisSound!.Stop();
    }

    private async Task LeaveOrGoOn()
    {
        try
        {
            await Leave();
        }
        catch (Exception e)
        {
            Log.Error("The logo's leaving sequence failed ({0}: {1}); going on to the main scene.", e.GetType().Name, e.Message);
            if (this.IsAlive()) LoadMainScene();
        }
    }

    private async Task Leave()
    {
        if (!_thisAnimator.IsAlive())
        {
            Log.Error("The logo \"{0}\" has no animator; going on to the main scene without its animation.", SceneObject.Name);
        }
        else
        {
            while (_thisAnimator.IsAlive() && !_thisAnimator!.GetCurrentAnimatorStateInfo(0).IsName(EndState))
                await Frames.Seconds(EndPollMilliseconds / 1000f);
            if (ageVerificationService is not null) await ageVerificationService.VerifyAge(false);
            _thisAnimator = null;
        }
        await Frames.Seconds((int)AppConfig.TimeWaitRunServices);
        if (!this.IsAlive()) return;
        LoadMainScene();
    }

    private void LoadMainScene() =>
        (appSceneManager ?? throw new InvalidOperationException("The logo has no scene manager: the project container was not built.")).LoadScene();
}
