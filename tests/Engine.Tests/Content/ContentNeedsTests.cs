using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Content a file must hold for its use: fields a component's file must give, and what the code using a
/// template needs of it. A file without them does not load, named with its file, and the content check says the same.</summary>
public class ContentNeedsTests : IDisposable
{
    private const string NeedyPath = "Needs/Holder";

    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();

    static ContentNeedsTests() =>
        TemplateRequirements.Add(NeedyPath, t => t.GetComponentInChildren<ContentProbe>(true) is null ? $"{t.Name} has no ContentProbe to hold" : null);

    public ContentNeedsTests()
    {
        content.Use();
        content.Write("build.yaml", "only:\n  identifier: com.example.only\n  productName: Only\n  version: \"1.0\"\n  scenes: [Empty]\n");
        content.Write("Scenes/Empty.scene.yaml", "objects: []\n");
    }

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    public class ProbeDocuments : Behaviour
    {
        [ContentRequired] public string first = "";
        [ContentRequired] public string second = "";
        public int optional;
    }

    [Theory]
    // The empty text is a value given: it says "none".
    [InlineData("    first: a\n    second: ''\n", null)]
    [InlineData("    first: a\n    optional: 2\n", "ProbeDocuments lacks second, which")]
    [InlineData("    optional: 2\n", "ProbeDocuments lacks first, second, which")]
    [InlineData("", "ProbeDocuments lacks first, second, which")]
    public void AComponentWithoutAFieldItsFileMustGiveDoesNotLoad(string fields, string? lacking)
    {
        const string file = "Resources/Docs.template.yaml";
        content.Write(file, "name: Docs\ncomponents:\n  - type: ProbeDocuments\n" + fields);
        var errors = ContentChecker.Check(content.Dir);
        if (lacking is null)
        {
            var docs = Resources.Load<SceneObject>("Docs")!.GetComponent<ProbeDocuments>()!;
            Assert.Equal(("a", ""), (docs.first, docs.second));
            Assert.Empty(errors.Select(e => e.Message));
            return;
        }
        var e = Assert.Throws<ContentException>(() => Resources.Load<SceneObject>("Docs"));
        Assert.Equal((file, 3), (e.File, e.Line));
        Assert.Contains(lacking, e.Message);
        Assert.Equal(e.Message, Assert.Single(errors).Message);
    }

    [Theory]
    [InlineData("children:\n  - name: Inside\n    components:\n      - type: ContentProbe\n", null)]
    [InlineData("children:\n  - name: Inside\n", "Holder has no ContentProbe to hold")]
    public void ATemplateWithoutWhatItsUserNeedsDoesNotLoad(string body, string? lacking)
    {
        const string file = "Resources/Needs/Holder.template.yaml";
        content.Write(file, "name: Holder\n" + body);
        // The same tree under another path is no one's: it loads as it is.
        content.Write("Resources/Needs/Other.template.yaml", "name: Holder\n" + body);
        Assert.NotNull(Resources.Load<SceneObject>("Needs/Other"));
        var errors = ContentChecker.Check(content.Dir);
        if (lacking is null)
        {
            Assert.NotNull(Resources.Load<SceneObject>(NeedyPath));
            Assert.Empty(errors.Select(e => e.Message));
            return;
        }
        // Refused at every load, not kept half-made after the first.
        for (int load = 0; load < 2; load++)
        {
            var e = Assert.Throws<ContentException>(() => Resources.Load<SceneObject>(NeedyPath));
            Assert.Equal($"{file}: {lacking}", e.Message);
        }
        Assert.Equal($"{file}: {lacking}", Assert.Single(errors).Message);
    }
}
