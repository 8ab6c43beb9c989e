// Stand-in for age verification until the parents' features are built: one service made when
// the container starts, holding the default configuration it was given; nothing is asked.
using System;
using System.Threading.Tasks;
using Engine.Injection;

namespace Tiko.ToolKit.AgeVerification;

[Serializable]
public sealed class AgeVerificationConfigStandIn
{
    /// <summary>Whether the age question is asked at start.</summary>
    public bool Enabled;
}

public interface IAgeVerificationService
{
    /// <summary>Completes once the age counts as verified (at once when the verification is off).</summary>
    Task VerifyAge(bool isClosable);
}

public sealed class AgeVerificationStandIn : IAgeVerificationService
{
    /// <summary>Nothing is asked in this build: the verification completes at once.</summary>
    public Task VerifyAge(bool isClosable) => Task.CompletedTask;

    public AgeVerificationStandIn(AgeVerificationConfigStandIn config) => Config = config ?? throw new ArgumentNullException(nameof(config));

    public AgeVerificationConfigStandIn Config { get; }
}

public static class AgeVerificationStandInInject
{
    public static DiContainer BindAgeVerificationStandIn(this DiContainer container, AgeVerificationConfigStandIn? defaultConfig)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<AgeVerificationConfigStandIn>().FromInstance(defaultConfig ?? new AgeVerificationConfigStandIn()).AsSingle();
        container.BindInterfacesAndSelfTo<AgeVerificationStandIn>().AsSingle().NonLazy();
        return container;
    }
}
