using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Map.Bar.Tests;

/// <summary>The shipped bar laid out from the shipped default document: the parents' zone stands at the left
/// edge and the share button at the right one, within their indents, at the map's scale and at the bar's own.</summary>
public sealed class BarLayoutTests : System.IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(100f)]
    public void EachSidesButtonStandsAtItsOwnEdge(float holderScale)
    {
        Zoriri.PlayerPrefs.SetString(UIBarButtonsReadRemote.Key,
            "{\"FillingAllSpace\":false,\"Spacing\":24,\"LeftSideBar\":{\"LeftIndent\":40,\"Buttons\":[{\"Name\":\"ParentZone\"}]},"
            + "\"RightSideBar\":{\"RightIndent\":40,\"Buttons\":[{\"Name\":\"Share\"}]}}");
        var holder = host.Create("Holder");
        holder.Transform.LocalScale = new Vector3(holderScale, holderScale, 1f);
        var bar = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/MAP/UI_BAR")!, holder.Transform);
        host.Step(3);

        // The bar is 1920 points wide, a button 180: 40 points in from each edge puts its middle 830 from the centre.
        float left = bar.Transform.Find("LeftBar/ParentZone")!.Position.X / holderScale / 0.01f;
        float right = bar.Transform.Find("RightBar/Share")!.Position.X / holderScale / 0.01f;
        Assert.Equal(-830f, left, 1f);
        Assert.Equal(830f, right, 1f);
    }
}
