using System.IO;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Tiko.ToolKit.Remote.Tests;

/// <summary>The remote values the program ships with agree with the documents built into it.</summary>
public sealed class ShippedRemoteValuesTests
{
    private static JObject Read(string relative) => JObject.Parse(File.ReadAllText(Path.Combine(Yamzo.Tests.ShippedContent.DefaultRoot, relative)));

    [Theory]
    [InlineData("RemoteConfig/cloud.json")]
    [InlineData("RemoteConfig/engine.json")]
    public void TheAnnouncedAppsCatalogueIsTheBuiltInOne(string values)
    {
        // Another version would make every start fetch a catalogue; none would warn that the value cannot be used.
        var builtIn = Read("Resources/" + AppsIdentifiersState.ResourcesPath + ".json");
        var announced = Read(values)["vtk_" + AppsIdentifiersState.Topic + "_configVersion"];
        Assert.NotNull(announced);
        Assert.Equal((int)builtIn["_codeVersion"]!, (int)announced!);
        Assert.True((int)announced >= 1);
    }
}
