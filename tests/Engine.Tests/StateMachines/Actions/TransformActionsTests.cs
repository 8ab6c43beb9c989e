/*
 * Runs state machine actions that read or write an object's transform, parent, tag and layer, then
 * checks the scene objects they worked on. xUnit builds a new instance of the class for each case,
 * so the constructor lays out the same Parent and Child again and publishes them as global
 * variables, which is how the action text finds them. Run wraps the action lines in a one-state
 * machine and hands the text to FsmWorld; the tests then read the objects, the machine's variables
 * or EngineLog.Errors. The globals and the error log are static, so the constructor sets them up
 * again each time.
 */
using System;
using System.Numerics;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class TransformActionsTests : IDisposable
{
    private readonly FsmWorld world = new();
    private readonly SceneObject parent = new("Parent");
    private readonly SceneObject child = new("Child");

    // Parent at (10, 0, 0), scale 2; Child under it at local (1, 1, 1): world (12, 2, 2).
    public TransformActionsTests()
    {
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // Passing false keeps the child's local values instead of its world pose, so its local
        // scale stays 1 and its world scale becomes 2. The scale cases below count on that factor.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 1, 1);
        FsmVariables.Global.Add(new FsmSceneObject { Name = "Test/Child", Value = child });
        FsmVariables.Global.Add(new FsmSceneObject { Name = "Test/Parent", Value = parent });
        // Cleared last, so that an error found by a test comes from the machine that test ran.
        EngineLog.Errors.Clear();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each action becomes one YAML list item. An interpolated value gets no indentation from the
    /// raw string, so the six spaces have to be written out to place the items under "actions:",
    /// which sits at four.
    /// </summary>
    private FsmComponent Run(string variables, params string[] actions) => world.Machine($$"""
        variables: {{variables}}
        states:
          - name: S
            actions:
        {{string.Concat(Array.ConvertAll(actions, a => $"      - {a}\n"))}}
        """);

    private FsmComponent Run(string action) => Run("{}", action);

    /// <summary>
    /// Compares by distance, since values that pass through the parent's transform pick up float
    /// rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each row holds the action fields, the property to read back and its expected value. A single
    /// axis wins over the same axis of 'vector': [0, 0, 0] with z: 5 gives (0, 0, 5). World values
    /// are divided by the parent's scale, so a world scale of 4 is stored as local 4 / 2 = 2.
    /// </summary>
    public static TheoryData<string, string, Vector3> Setters => new()
    {
        // An axis left out keeps its value, in the space the action works in.
        { "type: SetPosition, x: 4", "localPosition", new Vector3(4, 1, 1) },
        { "type: SetPosition, x: 4, space: World", "position", new Vector3(4, 2, 2) },
        { "type: SetPosition, vector: [0, 0, 0], z: 5, space: World", "position", new Vector3(0, 0, 5) },
        { "type: SetScale, y: 3", "localScale", new Vector3(1, 3, 1) },
        { "type: SetScale, vector: [4, 4, 4], space: World", "localScale", new Vector3(2, 2, 2) },
        { "type: SetScale, x: 6, space: World", "lossyScale", new Vector3(6, 2, 2) },
        { "type: SetRotation, z: 90", "localEuler", new Vector3(0, 0, 90) },
        { "type: SetRotation, vector: [0, 0, 30], y: 20", "localEuler", new Vector3(0, 20, 30) },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void SettersChangeTheGivenAxesInTheirSpace(string action, string read, Vector3 expected)
    {
        Run($"{{ {action}, gameObject: {{ global: Test/Child }} }}");
        var t = child.Transform;
        // The rotation rows use "localEuler", which lands in the default arm. A new row with any
        // other unknown key would read the Euler angles too.
        var actual = read switch
        {
            "localPosition" => t.LocalPosition,
            "position" => t.Position,
            "localScale" => t.LocalScale,
            "lossyScale" => t.LossyScale,
            _ => t.LocalEulerAngles,
        };
        Near(expected, actual);
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void GettersFillTheGivenVariablesAndFollowEveryFrame()
    {
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var m = Run("{ p: { vector3: [0, 0, 0] }, py: { float: 0 }, s: { vector3: [0, 0, 0] }, rz: { float: 0 }, q: { quaternion: [0, 0, 0, 1] } }",
            "{ type: GetPosition, gameObject: { global: Test/Child }, space: World, vector: { var: p }, y: { var: py }, everyFrame: true }",
            "{ type: GetScale, gameObject: { global: Test/Child }, space: World, vector: { var: s } }",
            "{ type: GetRotation, gameObject: { global: Test/Child }, z: { var: rz }, quaternion: { var: q } }");
        var vars = m.Fsm!.Variables;
        // The getters have already run here, because the machine helper steps the world once
        // unless told otherwise.
        Near(new Vector3(12, 2, 2), vars.GetFsmVector3("p").Value);
        Assert.Equal(2f, vars.GetFsmFloat("py").Value, 4);
        Near(new Vector3(2, 2, 2), vars.GetFsmVector3("s").Value);
        Assert.Equal(45f, vars.GetFsmFloat("rz").Value, 3);
        Assert.Equal(child.Transform.LocalRotation, vars.GetFsmQuaternion("q").Value);
        // Moves the child to world y = 5 + 2 * 1 = 7 without touching the child itself. The
        // variable can follow only because GetPosition was given everyFrame.
        parent.Transform.Position = new Vector3(0, 5, 0);
        world.Host.Step();
        Assert.Equal(7f, vars.GetFsmFloat("py").Value, 4);
    }

    /// <summary>
    /// Loose starts at world x = 8. Keeping the world position, the default, gives local (8 - 10) /
    /// 2 = -1. With worldPositionStays false the local 8 is kept and lands at 10 + 2 * 8 = 26.
    /// Resetting gives local 0, which is the parent's own x of 10. Without a parent both stay 8.
    /// </summary>
    [Theory]
    [InlineData("parent: { global: Test/Parent }", "Parent", -1f, 8f)]
    [InlineData("parent: { global: Test/Parent }, worldPositionStays: false", "Parent", 8f, 26f)]
    [InlineData("parent: { global: Test/Parent }, resetLocalPosition: true", "Parent", 0f, 10f)]
    [InlineData("parent: { none: true }", "", 8f, 8f)]
    public void SetParentMovesTheObjectUnderItsNewParent(string fields, string parentName, float localX, float worldX)
    {
        var loose = new SceneObject("Loose");
        loose.Transform.Position = new Vector3(8, 0, 0);
        FsmVariables.Global.Add(new FsmSceneObject { Name = "Test/Loose", Value = loose });
        Run($"{{ type: SetParent, gameObject: {{ global: Test/Loose }}, {fields} }}");
        // A root object has no parent, so the null is mapped to the empty name used by the last
        // row.
        Assert.Equal(parentName, loose.Transform.Parent?.SceneObject.Name ?? "");
        Assert.Equal(localX, loose.Transform.LocalPosition.X, 4);
        Assert.Equal(worldX, loose.Transform.Position.X, 4);
    }

    [Fact]
    public void SetParentRefusesToPutAnObjectUnderItsOwnChild()
    {
        // Child already sits under Parent, so this would close a loop in the hierarchy. The action
        // has to log one error and leave both links as they were.
        Run("{ type: SetParent, gameObject: { global: Test/Parent }, parent: { global: Test/Child } }");
        Assert.Contains("'Parent' cannot be put under 'Child'", Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
        Assert.Null(parent.Transform.Parent);
        Assert.Same(parent.Transform, child.Transform.Parent);
    }

    [Fact]
    public void SetTagAndSetLayerChangeTheObjectAndWithRecursiveItsChildren()
    {
        // SetTag goes without 'recursive', so the child keeps "Untagged", while the recursive
        // SetLayer reaches it. The name UI resolves to layer 5.
        Run("{}",
            "{ type: SetTag, gameObject: { global: Test/Parent }, tag: Player }",
            "{ type: SetLayer, gameObject: { global: Test/Parent }, layer: UI, recursive: true }");
        Assert.Equal("Player", parent.Tag);
        Assert.Equal("Untagged", child.Tag);
        Assert.Equal(5, parent.Layer);
        Assert.Equal(5, child.Layer);
    }

    [Fact]
    public void AnUnknownLayerIsALoadErrorAndChangesNothing()
    {
        Run("{ type: SetLayer, gameObject: { global: Test/Child }, layer: Sky }");
        Assert.Contains("No layer is named 'Sky'.", Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
        Assert.Equal(0, child.Layer);
    }
}
