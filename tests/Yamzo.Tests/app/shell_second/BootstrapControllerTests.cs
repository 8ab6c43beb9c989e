using System;
using Engine;
using Engine.Testing;
using Extensions;
using Xunit;

namespace Zoriri.Tests;

/// <summary>The start-up loader: the map once no job is pending, at 2 s at the latest, never twice.</summary>
public sealed class BootstrapControllerTests : IDisposable
{
    private sealed class Job : IFinisher
    {
        public event Action? Finished;
        public void Done() => Finished?.Invoke();
    }

    private readonly EngineTestHost host = new();
    private int mapLoads;

    public BootstrapControllerTests()
    {
        SceneManager.RegisterScene(BootstrapController.MapScene, _ => { });
        SceneManager.SceneLoaded += (s, _) => { if (s.Name == BootstrapController.MapScene) mapLoads++; };
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, false, 1)]      // no job: the end of the first frame
    [InlineData(1, true, 1)]       // a job done at once: the same frame
    [InlineData(1, false, 121)]    // a job that never reports: the 2 s limit
    [InlineData(2, true, 1)]
    public void TheMapIsAskedForOnceNoJobIsPendingOrAtTheTimeLimit(int jobs, bool finish, int frame)
    {
        var controller = new SceneObject("Bootstrap").AddComponent<BootstrapController>();
        for (int i = 0; i < jobs; i++)
        {
            var job = new Job();
            controller.RegisterFinisher(job);
            if (finish) job.Done();
        }
        int frames = host.StepUntil(() => mapLoads > 0, 200);
        Assert.InRange(frames, frame, frame + 2);
        host.StepSeconds(2.5f);
        Assert.Equal(1, mapLoads);
    }

    [Theory]
    [InlineData("Map", "map")]
    [InlineData("m", "m")]
    [InlineData("ICONS", "iCONS")]
    public void FirstCharToLowerLowersOnlyTheFirst(string input, string expected) => Assert.Equal(expected, input.FirstCharToLower());

    [Fact]
    public void FirstCharToLowerRefusesNullAndEmpty()
    {
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => ((string)null!).FirstCharToLower()).ParamName);
        var empty = Assert.Throws<ArgumentException>(() => "".FirstCharToLower());
        Assert.StartsWith("input cannot be empty", empty.Message);
    }
}
