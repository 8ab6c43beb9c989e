using System;
using System.Threading.Tasks;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Tiko.ToolKit.AgeVerification;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

/// <summary>The first edition's logo: hidden a second, shown and animated, then the main scene; never stuck on the logo.</summary>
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

    private sealed class FailingAgeCheck : IAgeVerificationService
    {
        public Task VerifyAge(bool isClosable) => Task.FromException(new InvalidOperationException("no age signal"));
        public void RequestAge() { }
        public Task RefreshAge() => Task.CompletedTask;
        public bool IsAgeVerified() => false;
        public void OpenStore() { }
        public string GetStatus() => "";
    }

    /// <summary>The logo scene: the controller with a picture below it, with the shipped animator or none.</summary>
    private ZuvLogoController StartLogo(bool withAnimator, IAgeVerificationService? age = null)
    {
        ZuvLogoController? logo = null;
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

    public static TheoryData<bool, string> Faults => new()
    {
        { false, "has no animator" },
        { true, "leaving sequence failed (InvalidOperationException: no age signal)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AMissingAnimatorOrAFailingSequenceIsLoggedAndTheMainSceneStillLoads(bool withAnimator, string logged)
    {
        StartLogo(withAnimator, withAnimator ? new FailingAgeCheck() : null);
        host.StepSeconds(5f);
        Assert.Equal("MAIN", Active);
        Assert.True(EngineLog.Errors.Exists(e => e.Contains(logged, StringComparison.Ordinal)), string.Join("\n", EngineLog.Errors));
        EngineLog.Errors.Clear();
    }
}
