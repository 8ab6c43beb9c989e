/*
 * Tests the engine configuration service, which fetches engine.json from the world's content
 * folder and reports one response per fetch with its origin and status. AppConfig is null until a
 * fetch has succeeded in this run or an earlier one. Typed getters give the caller's default
 * instead of throwing when a value is missing or does not fit.
 */
using System;
using System.Collections.Generic;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.RemoteConfig.Tests;

public sealed class EngineConfigServiceTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Subscribes before fetching so that no response is missed, and checks that the request is
    /// Pending at once. The five extra steps after the first response give a duplicate time to
    /// arrive, which Single would then refuse.
    /// </summary>
    private ConfigResponse Fetch(DesktopEngineConfigService service)
    {
        var responses = new List<ConfigResponse>();
        service.FetchCompleted += responses.Add;
        service.FetchConfigs(new { }, new { });
        Assert.Equal(ConfigRequestStatus.Pending, service.RequestStatus);
        world.Host.StepUntil(() => responses.Count > 0, 20);
        world.Step(5);
        return Assert.Single(responses);
    }

    [Fact]
    public void SuccessfulFetchGivesRemoteValuesWithTypedGetters()
    {
        world.WriteValues("engine", "{\"n\": 7, \"f\": 1.5, \"s\": \"hi\", \"b\": true, \"o\": {\"x\": 1}}");
        var service = new DesktopEngineConfigService();
        Assert.Null(service.AppConfig);
        Assert.Equal(new ConfigResponse(ConfigOrigin.Remote, ConfigRequestStatus.Success), Fetch(service));
        var c = service.AppConfig!;
        Assert.Equal(7, c.GetInt("n"));
        Assert.Equal(1.5f, c.GetFloat("f"));
        Assert.Equal("hi", c.GetString("s"));
        Assert.True(c.GetBool("b"));
        // A nested object comes back as compact JSON text, without the blank the file had after
        // the colon.
        Assert.Equal("{\"x\":1}", c.GetString("o"));
        Assert.Equal(-1, c.GetInt("s", -1));
        Assert.Equal(-1, c.GetInt("missing", -1));
        Assert.Equal(5, c.GetKeys().Length);
    }

    /// <summary>
    /// "big" exceeds a long, "low" is one below the smallest long, and "wide" fits a long but not
    /// an int, whose limit is 2147483647. Each getter judges its own range, so "wide" gives -1 from
    /// GetInt and its true value from GetLong, and "big" still reads as a float.
    /// </summary>
    [Fact]
    public void IntegersBeyondTheirRangeGiveTheDefault()
    {
        world.WriteValues("engine", "{\"big\": 99999999999999999999999, \"low\": -9223372036854775809, \"wide\": 3000000000}");
        var service = new DesktopEngineConfigService();
        Fetch(service);
        var c = service.AppConfig!;
        Assert.Equal(-1, c.GetInt("big", -1));
        Assert.Equal(-1L, c.GetLong("big", -1));
        Assert.Equal(-1L, c.GetLong("low", -1));
        Assert.Equal(-1, c.GetInt("wide", -1));
        Assert.Equal(3000000000L, c.GetLong("wide"));
        Assert.Equal(1e23f, c.GetFloat("big"));
    }

    [Fact]
    public void FailedFetchAnswersFromTheLastSuccessfulOneOrWithDefaults()
    {
        // No values file and no earlier success: the origin is Default and there is no
        // configuration.
        var first = new DesktopEngineConfigService();
        Assert.Equal(new ConfigResponse(ConfigOrigin.Default, ConfigRequestStatus.Failed), Fetch(first));
        Assert.Null(first.AppConfig);

        world.WriteValues("engine", "{\"n\": 7}");
        // This separate service stores its success, so the next one, faced with a broken file,
        // answers Cached and still reads 7.
        Fetch(new DesktopEngineConfigService());
        world.WriteValues("engine", "not json");
        var later = new DesktopEngineConfigService();
        Assert.Equal(new ConfigResponse(ConfigOrigin.Cached, ConfigRequestStatus.Failed), Fetch(later));
        Assert.Equal(7, later.AppConfig!.GetInt("n"));
    }
}
