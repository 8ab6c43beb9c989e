using System.IO;
using System.Linq;
using Xunit;

namespace Zoriri.Map.Tests;

/// <summary>Map components and actions that the shipped content must carry somewhere (a scene, a template or a
/// machine in one of them): built and tested alone, they do nothing for a child until content uses them.</summary>
public sealed class MapPartsShippedTests
{
    private static readonly string[] Texts = Directory
        .EnumerateFiles(global::Yamzo.Tests.ShippedContent.DefaultRoot, "*.yaml", SearchOption.AllDirectories)
        .Select(File.ReadAllText).ToArray();

    [Theory]
    [InlineData("DragController")]
    [InlineData("Total_CrossGetIcoCount")]
    [InlineData("Total_CrossIcoLoader")]
    [InlineData("Total_CrossLoader")]
    [InlineData("Total_CrossPlayAnimation")]
    [InlineData("Total_CrossIsPlayingAnimation")]
    public void ShippedContentUses(string type)
    {
        var pattern = new System.Text.RegularExpressions.Regex($@"type:\s*{type}\b");
        Assert.True(Texts.Any(t => pattern.IsMatch(t)), $"no shipped scene, template or machine uses {type}");
    }
}
