using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;

namespace Zoriri.Cutting.Tests;

/// <summary>The generator's meshes reach the child only through the games' content: each user is carried by the scene
/// of the game that needs it, and the demonstration component by none.</summary>
public sealed class MeshGenShippedTests
{
    private static string Scene(string name) =>
        File.ReadAllText(Path.Combine(global::Yamzo.Tests.ShippedContent.DefaultRoot, "Scenes", name + ".scene.yaml"));

    private static bool Uses(string text, string type) => new Regex($@"type:\s*{Regex.Escape(type)}\b").IsMatch(text);

    [Theory]
    [InlineData("CAKE_FOR_MOMMY", "Zoriri.GameActions.Cake.CakeRibbon")]   // the drawn ribbon: the wave of cream
    [InlineData("AKVARIUM_SC", "TakeABite")]                               // the notched quad: the fish's bite
    public void TheGameThatNeedsItCarriesIt(string scene, string type) =>
        Assert.True(Uses(Scene(scene), type), $"{scene} does not use {type}");

    [Fact]
    public void NoShippedSceneCarriesTheDemonstration()
    {
        var scenes = Directory.EnumerateFiles(Path.Combine(global::Yamzo.Tests.ShippedContent.DefaultRoot, "Scenes"), "*.scene.yaml");
        Assert.DoesNotContain(scenes, s => File.ReadAllText(s).Contains("QM_PIC_testMesh", System.StringComparison.Ordinal));
    }
}
