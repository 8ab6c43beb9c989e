using System;
using Engine;
using Engine.External;
using Engine.Injection;
using Tiko.ToolKit.AgeVerification;
using Xunit;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The second edition's logo is no way round the age check: it stays, behind the check's pop-up, until the check passes.</summary>
public sealed class SecondLogoAgeCheckTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    private SceneObject? Popup =>
        rig.Container.Resolve<IAgeVerificationService>() is AgeVerificationServiceAndroid { CurrentPopup: { } p } && p.IsAlive() ? p : null;

    [Theory]
    [InlineData("-3", AgeVerificationServiceAndroid.NETWORK_FAILURE_POPUP)]
    [InlineData("-100", AgeVerificationServiceAndroid.GENERIC_ERROR_POPUP)]
    public void ALogoWhoseCheckFailsStaysBehindThePopUpUntilTryAgainPasses(string errorCode, string popup)
    {
        DesktopSettings.Override("ageSignals.answer", "error");
        DesktopSettings.Override("ageSignals.errorCode", errorCode);
        rig.Start();
        rig.Host.WaitFor(() => Popup is not null, 30);
        Assert.StartsWith(popup, Popup!.Name, StringComparison.Ordinal);
        // Well past the logo's clip and start delay, still the logo.
        rig.Host.StepSeconds(8f);
        Assert.Equal("VorlinLogo", rig.ActiveScene);

        DesktopSettings.Override("ageSignals.answer", "success");
        DesktopSettings.Override("ageSignals.userStatus", "1");
        Popup!.GetComponentInChildren<Tiko.Template.TryAgainButton>()!.Retry();
        rig.Host.WaitFor(() => rig.ActiveScene == "InitializeScene", 30);
        Assert.Null(Popup);
    }
}
