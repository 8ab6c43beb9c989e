/*
 * Checks that BindFeature makes a new holder on each call, gives it the container it was called
 * on, and answers a null container with an ArgumentNullException that names the parameter.
 */
using System;
using Engine.Injection;
using Xunit;

namespace Zoriri.Infrastructure.StateMachine.Tests;

public sealed class ContainerHelpersTests
{
    private sealed class Feature : IDiContainerHolder
    {
        public DiContainer Container { get; set; } = null!;
    }

    [Fact]
    public void EachFeatureIsANewObjectCarryingTheContainerItWasMadeFor()
    {
        using var container = new DiContainer();
        // A second container shows that a feature takes the container of its own call and not one
        // shared between calls.
        using var other = new DiContainer();

        var first = container.BindFeature<Feature>();
        var second = container.BindFeature<Feature>();
        var elsewhere = other.BindFeature<Feature>();

        Assert.NotSame(first, second);
        Assert.Same(container, first.Container);
        Assert.Same(container, second.Container);
        Assert.Same(other, elsewhere.Container);
    }

    [Fact]
    public void AFeatureNeedsAContainer() =>
        Assert.Equal("container", Assert.Throws<ArgumentNullException>(() => ((DiContainer)null!).BindFeature<Feature>()).ParamName);
}
