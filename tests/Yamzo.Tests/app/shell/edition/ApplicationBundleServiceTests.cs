/*
 * Checks that ApplicationBundleService maps the running application's identifier to an edition by
 * exact match: a change of case or an extra suffix gives Undefined.
 */
using System;
using Engine;
using Engine.External;
using Engine.Testing;
using Xunit;

namespace Zoriri.Infrastructure.Edition.Tests;

public sealed class ApplicationBundleServiceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData("com.yamzo.first", ApplicationBundle.Veskery)]
    [InlineData("com.yamzo.second", ApplicationBundle.Orvel)]
    [InlineData("com.yamzo.fourth", ApplicationBundle.Dremba)]
    [InlineData("COM.YAMZO.FIRST", ApplicationBundle.Undefined)]
    [InlineData("com.yamzo.first.beta", ApplicationBundle.Undefined)]
    [InlineData("", ApplicationBundle.Undefined)]
    public void TheRunningIdentifierNamesTheEditionExactly(string identifier, ApplicationBundle expected)
    {
        // This edition's identifier comes from a setting, so it is overridden here. Both inputs
        // are in place before the service is constructed, so the result does not depend on when it
        // reads them.
        DesktopSettings.Override(ApplicationBundleService.DrembaSetting, new[] { "com.yamzo.fourth" });
        Application.Identifier = identifier;
        Assert.Equal(expected, new ApplicationBundleService().Bundle());
    }
}
