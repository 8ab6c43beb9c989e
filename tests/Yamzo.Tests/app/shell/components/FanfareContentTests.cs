using Engine;
using Engine.Testing;
using Xunit;
using Yamzo.Tests;

namespace Zoriri.Tests;

public sealed class FanfareContentTests
{
    [Fact]
    public void EveryShippedFanfareCanFlyAndBurst()
    {
        using var host = new EngineTestHost();
        using var shipped = new ShippedContent();
        var options = Resources.Load<Total_fanfares_Data>(Total_fanfares_Data.ResourcePath);
        Assert.NotNull(options);
        Assert.NotEmpty(options!.soundsWin);
        Assert.NotEmpty(options.fanfareList);
        foreach (var set in options.fanfareList)
        {
            Assert.NotEmpty(set.fanfares!);
            foreach (var entry in set.fanfares!)
            {
                var go = entry.fanfareGO!;
                Assert.True(entry.sound.IsAlive(), go.Name + " has no burst sound");
                Assert.NotNull(go.GetComponent<Total_fanfares_explosion>());
                Assert.NotNull(go.GetComponent<BoxCollider2D>());
                var anim = go.Transform.GetChild(0).SceneObject.GetComponent<ClipAnimation>();
                Assert.NotNull(anim);
                Assert.Equal(2, anim!.ClipCount); // the burst first, the flying loop second
            }
        }
    }
}
