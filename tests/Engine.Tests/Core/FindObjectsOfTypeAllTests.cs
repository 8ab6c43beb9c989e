/*
 * Checks which objects the search by type returns: scene objects, inactive ones, survivors of
 * scene loads, and assets that have been loaded together with the parts of their templates. The
 * constructor starts a host and writes one template and two texts into a content folder; a test
 * then loads what it needs by path. xUnit builds a new instance for each test, so loads from one
 * test don't carry into the next. Results are mostly compared by name, which checks order as well
 * as membership.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class FindObjectsOfTypeAllTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();

    public FindObjectsOfTypeAllTests()
    {
        content.Use();
        // The two probes sit at different levels: ProbeLink on the card itself, ContentProbe on
        // its inactive child. Finding "Face" therefore proves that the search walks down the
        // template tree and doesn't stop at inactive parts.
        content.Write("Resources/Prefabs/Card.template.yaml", """
            components:
              - type: ProbeLink
                label: card
            children:
              - name: Face
                active: false
                components:
                  - type: ContentProbe
            """);
        content.Write("Resources/Texts/a.txt", "alpha");
        content.Write("Resources/Texts/b.txt", "beta");
    }

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Keeps the order of the search. A component reports the name of its scene object, so a
    /// ContentProbe shows up as "Hidden" or "Face".
    /// </summary>
    private static string[] Names<T>() where T : EngineObject => Resources.FindObjectsOfTypeAll<T>().Select(o => o.Name).ToArray();

    [Fact]
    public void SceneObjectsComeInHierarchyOrderWithInactiveOnesAndSurvivors()
    {
        var root = new SceneObject("Root");
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<ContentProbe>();
        hidden.SetActive(false);
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent<ContentProbe>().Enabled = false;
        EngineObject.DontDestroyOnLoad(keeper);

        Assert.Equal(new[] { "Hidden", "Keeper" }, Names<ContentProbe>());
        // Both sides are sorted, so this checks which scene objects are found but not their order.
        Assert.Equal(new[] { "Root", "Hidden", "Keeper" }.OrderBy(n => n), Names<SceneObject>().OrderBy(n => n));
        Assert.DoesNotContain(hidden.GetComponent<ContentProbe>(), EngineObject.FindObjectsOfType<ContentProbe>()); // the active-only find still skips it
    }

    [Fact]
    public void LoadedAssetsCountWithTheObjectsOfTheirTemplates()
    {
        // Writing a file into the content folder isn't enough to be found; it has to be loaded
        // first.
        Assert.Empty(Names<TextAsset>());
        Assert.Empty(Names<ProbeLink>());

        var card = Resources.Load<SceneObject>("Prefabs/Card")!;
        Resources.LoadAll<TextAsset>("Texts");

        Assert.Equal(new[] { "a", "b" }, Names<TextAsset>());
        Assert.Same(card.GetComponent<ProbeLink>(), Assert.Single(Resources.FindObjectsOfTypeAll<ProbeLink>()));
        Assert.Equal(new[] { "Face" }, Names<ContentProbe>());
        Assert.Contains(card, EngineObject.FindObjectsOfTypeAll(typeof(SceneObject)));
    }

    [Fact]
    public void AComponentLoadedAloneBringsItsTemplateTree()
    {
        Resources.Load<ProbeLink>("Prefabs/Card");
        Assert.Equal(new[] { "Face" }, Names<ContentProbe>());
    }

    [Fact]
    public void SceneObjectsAndAssetsAreEachListedOnce()
    {
        var card = Resources.Load<SceneObject>("Prefabs/Card")!;
        Resources.Load<ProbeLink>("Prefabs/Card");
        Resources.Load<SceneObject>("Prefabs/Card");
        var copy = EngineObject.Instantiate(card);
        var links = Resources.FindObjectsOfTypeAll<ProbeLink>();
        // Three loads of the same template contribute one ProbeLink and the instantiated copy adds
        // the other: 1 + 1 = 2.
        Assert.Equal(2, links.Length);
        Assert.Same(copy.GetComponent<ProbeLink>(), links[0]); // scene objects first
    }

    [Fact]
    public void UnloadedAndDestroyedObjectsAreGone()
    {
        var a = Resources.Load<TextAsset>("Texts/a")!;
        Resources.Load<TextAsset>("Texts/b");
        var gone = new SceneObject("Gone");
        gone.AddComponent<ContentProbe>();

        Resources.UnloadAsset(a);
        EngineObject.DestroyImmediate(gone);
        Assert.Equal(new[] { "b" }, Names<TextAsset>());
        Assert.Empty(Names<ContentProbe>());

        EngineObject.DestroyImmediate(Resources.Load<TextAsset>("Texts/b"));
        Assert.Empty(Names<TextAsset>());

        Resources.Load<TextAsset>("Texts/a");
        // The loaded text was not kept in a variable, so nothing in the test still uses it when
        // unused assets are dropped.
        Resources.UnloadUnusedAssets();
        Assert.Empty(Names<TextAsset>());
    }

    [Fact]
    public void AnEngineResetForgetsTheLoadedAssets()
    {
        Resources.Load<TextAsset>("Texts/a");
        // Starting a second host resets the engine while the first one still exists, so the text
        // loaded above must be gone inside this block.
        using (new EngineTestHost()) Assert.Empty(EngineObject.FindObjectsOfTypeAll(typeof(TextAsset)));
    }

    [Fact]
    public void InterfacesFindEveryObjectThatHasThem()
    {
        var marked = new SceneObject("Marked");
        marked.AddComponent<MarkedProbe>();
        marked.AddComponent<ContentProbe>();
        marked.SetActive(false);
        // An interface is accepted as the search type although it doesn't derive from
        // EngineObject. The ContentProbe on the same object must stay out of the result.
        Assert.Equal(new EngineObject[] { marked.GetComponent<MarkedProbe>()! }, EngineObject.FindObjectsOfTypeAll(typeof(IProbeMark)));
    }

    [Fact]
    public void ATypeThatIsNoEngineObjectIsRefused()
    {
        Assert.Throws<ArgumentNullException>(() => EngineObject.FindObjectsOfTypeAll(null!));
        // Assert.Throws matches the exact exception type, so the null case and the wrong-type case
        // are kept apart even though one exception derives from the other.
        Assert.Throws<ArgumentException>(() => EngineObject.FindObjectsOfTypeAll(typeof(string)));
    }
}

public interface IProbeMark { }

public sealed class MarkedProbe : Behaviour, IProbeMark { }
