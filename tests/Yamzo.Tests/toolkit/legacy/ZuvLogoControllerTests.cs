using System;
using System.Threading.Tasks;
using Engine;
using Engine.Injection;
using Engine.External;
using Engine.External.Android;
using Engine.Testing;
using Tiko.ToolKit.AgeVerification;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

/// <summary>The first edition's logo: hidden a second, shown and animated, then the main scene, but only once the age check has passed.</summary>
public sealed class ZuvLogoControllerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public ZuvLogoControllerTests()
    {
        ProjectContext.InstallerNames = new() { "Zoriri.Infrastructure.Installers.ToolKitInstaller", "Zoriri.Infrastructure.Installers.VeskInstaller" };
        SceneManager.SetBuildList(new[] { "LOGO", "MAIN" });
        SceneManager.RegisterScene("MAIN", _ => { });
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>An age check that lets the user in at once, so the logo's own timing shows.</summary>
    private sealed class PassingAgeCheck : IAgeVerificationService
    {
        public Task VerifyAge(bool isClosable) => Task.CompletedTask;
        public void RequestAge() { }
        public Task RefreshAge() => Task.CompletedTask;
        public bool IsAgeVerified() => true;
        public void OpenStore() { }
        public string GetStatus() => "";
    }

    /// <summary>An age check whose answer the test gives: it fails (at the call or in its task) until it is told to
    /// pass, or it waits until the test finishes it.</summary>
    private sealed class ScriptedAgeCheck : IAgeVerificationService
    {
        private readonly string mode;
        private readonly TaskCompletionSource slow = new();

        public ScriptedAgeCheck(string mode) => this.mode = mode;

        public int Calls { get; private set; }
        public bool Passes { get; private set; }

        public void Pass()
        {
            Passes = true;
            slow.TrySetResult();
        }

        public Task VerifyAge(bool isClosable)
        {
            Calls++;
            if (Passes) return Task.CompletedTask;
            return mode switch
            {
                "faulted" => Task.FromException(new InvalidOperationException("no age signal")),
                "throws" => throw new InvalidOperationException("no age signal"),
                _ => slow.Task,
            };
        }

        public void RequestAge() { }
        public Task RefreshAge() => Task.CompletedTask;
        public bool IsAgeVerified() => Passes;
        public void OpenStore() { }
        public string GetStatus() => "";
    }

    public interface INotBound { }

    /// <summary>Put on a pop-up template, it makes the copy fail while it is injected, as a template with a broken reference does.</summary>
    public sealed class NeedsWhatIsNotBound : Behaviour
    {
        public void Construct(INotBound notBound) { }
    }

    /// <summary>The logo scene: the controller with a picture below it, with the shipped animator or none.</summary>
    private ZuvLogoController StartLogo(bool withAnimator, IAgeVerificationService? age = null, Action? beforeStart = null)
    {
        ZuvLogoController? logo = null;
        beforeStart?.Invoke();
        SceneManager.RegisterScene("LOGO", _ =>
        {
            var o = new SceneObject("Logo");
            o.AddComponent<BoxCollider2D>();
            new SceneObject("Picture").AddComponent<SpriteRenderer>().Transform.SetParent(o.Transform, false);
            if (withAnimator) o.AddComponent<Animator>().Controller = Resources.Load<AnimatorController>("Animations/Logo/ZUVLogo");
            logo = o.AddComponent<ZuvLogoController>();
        });
        SceneManager.LoadScene(0);
        host.Step(2);
        // After the scene's own injection, before the logo shows.
        if (age is not null) logo!.Construct(ProjectContext.Instance.Container.Resolve<AppSceneManager>(), age);
        return logo!;
    }

    private static string Active => SceneManager.GetActiveScene().Name;

    [Fact]
    public void TheLogoIsHiddenAndUntappableForASecondThenPlaysAndLeadsToTheMainScene()
    {
        var logo = StartLogo(withAnimator: true, new PassingAgeCheck());
        var picture = logo.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.False(picture.Enabled);
        Assert.False(logo.GetComponent<BoxCollider2D>()!.Enabled);
        host.StepSeconds(0.9f);
        Assert.False(picture.Enabled);
        host.StepSeconds(0.2f);
        Assert.True(picture.Enabled);
        Assert.True(logo.GetComponent<BoxCollider2D>()!.Enabled);

        // The animation (1.6 s) reaches its end, then the start delay of 1 s.
        host.StepSeconds(2.3f);
        Assert.Equal("LOGO", Active);
        host.StepSeconds(0.6f);
        Assert.Equal("MAIN", Active);
    }

    [Fact]
    public void ATapCutsTheAnimationShortAndTheStartDelayStillFollows()
    {
        var logo = StartLogo(withAnimator: true, new PassingAgeCheck());
        host.StepSeconds(1.2f);
        logo.OnMouseDownMT();
        host.StepSeconds(0.5f);
        Assert.Equal("LOGO", Active);
        host.StepSeconds(0.8f);
        Assert.Equal("MAIN", Active);
    }

    /// <summary>The pop-up the project's own check service shows, if any.</summary>
    private static SceneObject? Popup =>
        ProjectContext.Instance.Container.TryResolve<IAgeVerificationService>(out var age) && age is AgeVerificationServiceAndroid real && real.CurrentPopup.IsAlive()
            ? real.CurrentPopup
            : null;

    private static void Answer(params (string key, string value)[] settings)
    {
        foreach (var (k, v) in settings) DesktopSettings.Override(k, v);
    }

    private static void BreakPopUps(params string[] keys)
    {
        foreach (var key in keys)
            Resources.Load<SceneObject>(AgeVerificationServiceAndroid.PopupFolder + key)!.AddComponent<NeedsWhatIsNotBound>();
    }

    private static bool Logged(string text) => EngineLog.Errors.Exists(e => e.Contains(text, StringComparison.Ordinal));

    public static TheoryData<string, bool> Checks => new()
    {
        { "faulted", true },
        { "faulted", false },
        { "throws", true },
        { "missing service", true },
        { "slow", true },
        { "slow", false },
        { "generic pop-up throws", true },
        { "every pop-up throws", true },
        { "passes", true },
        { "passes", false },
    };

    /// <summary>The age check is the only way past the logo: whatever goes wrong with it (a failed check, no check
    /// service, a pop-up that breaks while it is made), and with or without an animator, the logo stays, with the
    /// service's retry pop-up where it can make one, and it asks again; the main scene comes once a check passes.</summary>
    [Theory]
    [MemberData(nameof(Checks))]
    public void TheLogoStaysUntilTheAgeCheckPassesWhateverGoesWrongWithIt(string @case, bool withAnimator)
    {
        var signals = new DesktopAgeSignalsHost();
        DesktopServices.AgeSignals = signals;
        Answer(("ageSignals.latencyFrames", "3"), ("ageSignals.answer", "success"), ("ageSignals.userStatus", "0"));
        var scripted = @case is "faulted" or "throws" or "slow" ? new ScriptedAgeCheck(@case) : null;
        Action? prepare = @case switch
        {
            "missing service" => () => ProjectContext.Instance.Container.Unbind<IAgeVerificationService>(),
            "generic pop-up throws" => () =>
            {
                Answer(("ageSignals.answer", "error"), ("ageSignals.errorCode", "-100"));
                BreakPopUps(AgeVerificationServiceAndroid.GENERIC_ERROR_POPUP);
            },
            "every pop-up throws" => () =>
            {
                Answer(("ageSignals.answer", "error"), ("ageSignals.errorCode", "-9"));
                BreakPopUps(AgeVerificationServiceAndroid.GENERIC_ERROR_POPUP, AgeVerificationServiceAndroid.NETWORK_FAILURE_POPUP,
                    AgeVerificationServiceAndroid.GUARDIAN_APPROVAL_POPUP);
            },
            _ => null,
        };
        StartLogo(withAnimator, scripted, prepare);

        if (@case == "passes")
        {
            host.WaitFor(() => Active == "MAIN", 30);
            Assert.Null(Popup);
            return;
        }

        // The check has run and has not let the user in ...
        Func<bool> checkedOnce = @case switch
        {
            "missing service" => () => Logged("has no IAgeVerificationService"),
            "generic pop-up throws" => () => Popup is not null,
            "every pop-up throws" => () => Logged("Failed to make Popup with key: " + AgeVerificationServiceAndroid.NETWORK_FAILURE_POPUP),
            _ => () => scripted!.Calls >= 1,
        };
        host.WaitFor(checkedOnce, 30);
        int asked = signals.Requests;
        // ... and a generous while later the logo is still there.
        host.StepSeconds(8f);
        Assert.Equal("LOGO", Active);
        switch (@case)
        {
            case "faulted" or "throws":
                Assert.True(Logged("failed (InvalidOperationException: no age signal)"), string.Join("\n", EngineLog.Errors));
                Assert.True(scripted!.Calls >= 2, "a failed check is asked again");
                scripted.Pass();
                break;
            case "missing service":
                Assert.Null(Popup);
                // Bound late after all, it is found and asked.
                ProjectContext.Instance.Container.BindInstance<IAgeVerificationService>(new PassingAgeCheck());
                break;
            case "slow":
                Assert.Equal(1, scripted!.Calls);
                scripted.Pass();
                break;
            case "generic pop-up throws":
                // The network pop-up stands in, with its try-again button.
                Assert.StartsWith(AgeVerificationServiceAndroid.NETWORK_FAILURE_POPUP, Popup!.Name, StringComparison.Ordinal);
                Assert.True(Logged("Failed to make Popup with key: " + AgeVerificationServiceAndroid.GENERIC_ERROR_POPUP));
                Answer(("ageSignals.answer", "success"), ("ageSignals.userStatus", "1"));
                Popup.GetComponentInChildren<Tiko.Template.TryAgainButton>()!.Retry();
                break;
            case "every pop-up throws":
                // Nothing on screen to try again with: the service asks again by itself.
                Assert.Null(Popup);
                Assert.True(signals.Requests > asked, $"asked again ({signals.Requests} checks)");
                Answer(("ageSignals.answer", "success"), ("ageSignals.userStatus", "5"));
                break;
        }
        host.WaitFor(() => Active == "MAIN", 60);
        Assert.Null(Popup);
        EngineLog.Errors.Clear();
    }
}
