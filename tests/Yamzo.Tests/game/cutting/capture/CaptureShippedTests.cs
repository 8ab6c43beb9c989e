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
    public void TheGameCarriesTheCapture(string type, string scene)
    {
        var text = File.ReadAllText(Path.Combine(global::Yamzo.Tests.ShippedContent.DefaultRoot, "Scenes", scene + ".scene.yaml"));
        Assert.Matches($@"type:\s*{type}\b", text);
    }
}
