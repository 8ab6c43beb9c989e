/*
 * Checks the actions that search an object's descendants by name and tag, with variants that skip
 * inactive branches, compare scale or compare rotation. Each test writes a small tree, runs one
 * search in the state Run and reads the variable "found", which starts as null, so null afterwards
 * means no match. Where names repeat in a tree, the parent of the result tells which of them was
 * chosen.
 */
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Runtime.Actions.Tests;

public sealed class ChildSearchTests : ActionSceneTest
{
    /// <summary>
    /// X occurs under B and directly under Root. A depth-first search meets B's X first, while a
    /// breadth-first one would return Root's.
    /// </summary>
    private const string Tree = """
          - name: Root
            children:
              - name: B
                children: [{ name: D }, { name: X }]
              - { name: C, tag: Food }
              - { name: X }
        """;

    private const string Result = "{ found: { sceneObject: null } }";

    private SceneObject? Found(Fsm fsm) => Var<FsmSceneObject>(fsm, "found").Value;

    /// <summary>
    /// A name and a tag must both match, so D with Player finds nothing. An empty one is ignored:
    /// Food alone finds C. With both empty nothing is found, and Root is not a match for its own
    /// search.
    /// </summary>
    [Theory]
    [InlineData("QB_GetChild", "D", "Untagged", "D", "B")]
    [InlineData("YZ2_QB_GetChild", "D", "Player", "", "")]
    [InlineData("YZ3_QB_GetChild", "", "Food", "C", "Root")]
    [InlineData("YZ1_QB_GetChild", "X", "", "X", "B")]
    [InlineData("QB_GetChild", "", "", "", "")]
    [InlineData("QB_GetChild", "Root", "", "", "")]
    public void TheSearchIsDepthFirstByNameAndTag(string action, string name, string tag, string foundName, string foundParent)
    {
        var fsm = Run(Tree, $$"""
            - { type: {{action}}, gameObject: { ref: Root }, childName: "{{name}}", withTag: "{{tag}}", storeResult: { var: found } }
            """, Result);
        var found = Found(fsm);
        Assert.Equal(foundName, found ? found!.Name : "");
        Assert.Equal(foundParent, found ? found!.Transform.Parent!.SceneObject.Name : "");
        // The state finishes whether or not the search found anything.
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void EveryFrameSearchesAgainAndKeepsTheStateRunning()
    {
        var fsm = Run(Tree, """
            - { type: QB_GetChild, gameObject: { ref: Root }, childName: Late, storeResult: { var: found }, everyFrame: true }
            """, Result);
        Assert.Null(Found(fsm));
        // Late does not exist during the first searches, so only a repeated search can find it.
        var late = host.Create("Late");
        late.Transform.SetParent(Obj("Root").Transform, false);
        host.Step();
        Assert.Same(late, Found(fsm));
        // Even a successful search does not finish the action while everyFrame is set.
        Assert.Equal("Run", fsm.ActiveStateName);
    }

    /// <summary>
    /// Both names are empty at load, but the second is bound to a global variable and so is not
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("childName: \"\"", true)]
    [InlineData("childName: { global: ChildSearchTests/Wanted }", false)] // its value comes while the machine runs
    public void AGetChildWithNeitherNameNorTagIsReportedWhenTheMachineLoads(string name, bool reported)
    {
        Run(Tree, $$"""
            - { type: YZ1_QB_GetChild, gameObject: { ref: Root }, {{name}}, withTag: "", storeResult: { var: found } }
            """, Result);
        Assert.Equal(reported, Logged(ChildSearchAction.NoNameOrTag));
    }

    /// <summary>
    /// The first Jam is active itself but sits under the inactive Hidden, so a search that checked
    /// only the object's own flag would return the wrong one.
    /// </summary>
    private const string Shelf = """
          - name: Shelf
            children:
              - name: Hidden
                active: false
                children: [{ name: Jam, tag: Food }]
              - name: Open
                children: [{ name: Jam, tag: Food }, { name: Tea, tag: Food }]
        """;

    [Theory]
    [InlineData("QB_GetActiveChild", "Jam", "Food", "Open")]
    [InlineData("GetActiveChild", "Jam", "Food", "Open")]
    [InlineData("GetActiveChild", "Milk", "Food", "")]
    public void InactiveBranchesAreSkipped(string action, string name, string tag, string parent)
    {
        var fsm = Run(Shelf, $$"""
            - { type: {{action}}, gameObject: { ref: Shelf }, childName: {{name}}, withTag: {{tag}}, storeResult: { var: found } }
            """, Result);
        var found = Found(fsm);
        Assert.Equal(parent, found ? found!.Transform.Parent!.SceneObject.Name : "");
    }

    /// <summary>
    /// No object is called Milk, so the result comes from GetFirstActiveGO. Food gives Jam; an
    /// empty tag accepts any object, and Open is the first active one.
    /// </summary>
    [Theory]
    [InlineData("Food", "Jam")]
    [InlineData("", "Open")]
    public void FirstActiveFindsTheFirstActiveDescendantWithTheTag(string tag, string expected)
    {
        var fsm = Run(Shelf, $$"""
            - { type: GetActiveChild, gameObject: { ref: Shelf }, childName: Milk, withTag: "{{tag}}", GetFirstActiveGO: true, storeResult: { var: found } }
            """, Result);
        Assert.Equal(expected, Found(fsm)!.Name);
    }

    /// <summary>
    /// A sought scale of 0.5 accepts 0.5000003 but not 0.51, and the tag "Any" does not matter
    /// although Cake is tagged Food. Without the SHADOW grandchild that same search fails. With a
    /// sought scale of 0 the tag decides: Food matches, empty does not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5000003f, "", true)]
    [InlineData(0.5f, 0.51f, "", false)]
    [InlineData(0.5f, 0.5f, "Any", true)]
    [InlineData(0.5f, 0.5f, "Any", false, false)]
    [InlineData(0f, 0.5f, "Food", true)]
    [InlineData(0f, 0.5f, "", false)]
    public void TheShopSearchComparesScaleAndLooksForAShadow(float sought, float scale, string tag, bool found, bool shadow = true)
    {
        var grand = shadow ? "SHADOW" : "Shine";
        // The invariant culture keeps the decimal point; a comma would split 0.5 into two items of
        // the YAML list.
        var fsm = Run($$"""
              - name: Shop
                children:
                  - name: Cake
                    tag: Food
                    transform: { scale: [{{scale.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 1, 1] }
                    children: [{ name: Body, children: [{ name: {{grand}} }] }]
            """, $$"""
            - { type: ShopGetChild, gameObject: { ref: Shop }, Scale: {{sought.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, childName: Cake, withTag: "{{tag}}", storeResult: { var: found } }
            """, Result);
        Assert.Equal(found, Found(fsm) is not null);
    }

    /// <summary>
    /// Hand is turned by 90. With name and tag given, 40 is rejected; with an empty tag the angle
    /// is not compared, so 40 still finds it.
    /// </summary>
    [Theory]
    [InlineData("Untagged", 90f, true)]
    [InlineData("Untagged", 40f, false)]
    [InlineData("", 40f, true)]
    public void TheRotationSearchComparesTheZAngleWhenNameAndTagAreGiven(string tag, float angle, bool found)
    {
        var fsm = Run("  - name: Clock\n    children: [{ name: Hand, transform: { rotation: [0, 0, 90] } }]\n", $$"""
            - { type: QB_GetChildRotation, gameObject: { ref: Clock }, childName: Hand, withTag: "{{tag}}", GORotation: {{angle}}, storeResult: { var: found } }
            """, Result);
        Assert.Equal(found, Found(fsm) is not null);
    }
}
