using System.IO;
using Xunit;

namespace Zoriri.Cutting.Capture.Tests;

/// <summary>Captures that the shipped games must carry where they do their job: built and tested alone, a capture
/// does nothing for a child until a game's content enters or holds it.</summary>
public sealed class CaptureShippedTests
{
    [Theory]
    // The gas station's wish: a picture taken of the wanted tank, its fuel on it, shown in the driver's bubble.
    [InlineData("YZ2_QB_RenderTexture", "GAS_STATION")]
    // The water pipe's gaps: each shape's valve captures itself into the dark silhouette the gap shows.
    [InlineData("YZ1_QH_RenderTexture", "Resources/GAMES/VODOPROVOD_SC/Gap.template.yaml")]
    public void TheGameCarriesTheCapture(string type, string where)
    {
        // A scene by its name, or a file of the game's own by its path in the content.
        var file = where.Contains('/') ? where : Path.Combine("Scenes", where + ".scene.yaml");
        var text = File.ReadAllText(Path.Combine(global::Yamzo.Tests.ShippedContent.DefaultRoot, file));
        Assert.Matches($@"type:\s*{type}\b", text);
    }
}
