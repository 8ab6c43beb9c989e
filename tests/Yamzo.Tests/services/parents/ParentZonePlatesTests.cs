using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>The rows' name plates are labels that take no tap, so they must not look like the buttons of the house: no
/// round-ended pill. The plate's top and bottom edges run straight out to its ends (cut square, or notched like a ribbon's
/// tail), where a round end would fall away from them.</summary>
public sealed class ParentZonePlatesTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Theory]
    // Where the column stands, as a share of the plate's width from its left edge.
    [InlineData("left end", 0.015f)]
    [InlineData("right end", 0.985f)]
    public void ThePlatesEdgesRunStraightToItsEnds(string end, float at)
    {
        var texture = (Texture2D)Resources.Load<Sprite>("ParentZone/Plate")!.Texture!;
        (int Top, int Bottom) Edges(int x)
        {
            var inked = Enumerable.Range(0, texture.Height).Where(y => texture.GetPixel(x, y).A > 0.5f).ToArray();
            return inked.Length == 0 ? (-1, -1) : (inked.Min(), inked.Max());
        }
        var middle = Edges(texture.Width / 2);
        var near = Edges((int)(at * (texture.Width - 1)));
        Assert.True(Math.Abs(near.Top - middle.Top) <= 3 && Math.Abs(near.Bottom - middle.Bottom) <= 3,
            $"at the plate's {end} its edges stand at rows {near}, in the middle at {middle}: a round, button-like end");
    }

    [Fact]
    public void NoPlateOfTheZoneTakesATap()
    {
        var template = File.ReadAllText(Path.Combine(content.Root, "Resources", "Prefabs", "ParentZone", "ParentZonePrefab.template.yaml"));
        var plates = template[template.IndexOf("- name: Plates", StringComparison.Ordinal)..template.IndexOf("- name: Signs", StringComparison.Ordinal)];
        Assert.Equal(12, plates.Split("sprite: { asset: ParentZone/Plate }").Length - 1);
        Assert.DoesNotContain("Collider", plates, StringComparison.Ordinal);
        Assert.DoesNotContain("Button", plates, StringComparison.Ordinal);
    }
}
