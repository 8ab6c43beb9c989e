/*
 * Pins down how ValueConversion turns one kind of value into another, in two stages. Fit looks at
 * a pair of types and says whether a rule exists, while TryConvert applies the rule to an actual
 * value and may still refuse it with a reason. The tables cover type pairs, values that convert
 * and values that are refused; a separate test follows scene objects to their components, their
 * object and their state machine. The FsmWorld field supplies the engine in which those objects
 * live.
 */
using System;
using System.Numerics;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class ValueConversionTests : IDisposable
{
    private readonly FsmWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Exact also covers a type that can be assigned as it is, such as SceneObject to EngineObject.
    /// Converted promises a rule, not success: object[] to int[] is Converted here, yet an array
    /// holding "two" is refused further down.
    /// </summary>
    public static TheoryData<Type, Type, ConversionFit> Fits => new()
    {
        { typeof(int), typeof(int), ConversionFit.Exact },
        { typeof(SceneObject), typeof(EngineObject), ConversionFit.Exact },
        { typeof(int), typeof(float), ConversionFit.Converted },
        { typeof(string), typeof(Hue), ConversionFit.Converted },
        { typeof(Vector2), typeof(Vector3), ConversionFit.Converted },
        { typeof(SceneObject), typeof(Transform), ConversionFit.Converted },
        { typeof(Tally), typeof(SceneObject), ConversionFit.Converted },
        { typeof(EngineObject), typeof(Dial), ConversionFit.Converted },
        { typeof(FsmComponent), typeof(Fsm), ConversionFit.Converted },
        { typeof(object[]), typeof(int[]), ConversionFit.Converted },
        // What a call must not take for another kind.
        { typeof(bool), typeof(int), ConversionFit.None },
        { typeof(bool), typeof(string), ConversionFit.None },
        { typeof(Vector3), typeof(Quaternion), ConversionFit.None },
        { typeof(Texture2D), typeof(SceneObject), ConversionFit.None },
        { typeof(string[]), typeof(Vector2[]), ConversionFit.None },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void FitJudgesFromTheTypesAlone(Type from, Type to, ConversionFit expected) =>
        Assert.Equal(expected, ValueConversion.Fit(from, to));

    [Fact]
    public void ObjectsConvertToTheirComponentsTheirObjectAndTheirMachine()
    {
        var so = new SceneObject("Holder");
        var tally = so.AddComponent<Tally>();
        var machine = so.AddComponent<FsmComponent>();
        // The machine conversion needs a component that has a template, since its result is
        // compared with machine.Fsm.
        machine.SetTemplate(world.Template("states: [{ name: Idle }]"));
        world.Host.Step();

        Assert.True(ValueConversion.TryConvert(so, typeof(Tally), out var c, out _));
        Assert.Same(tally, c);
        // Goes from one component to another on the same object: the Tally leads to its holder's
        // Transform.
        Assert.True(ValueConversion.TryConvert(tally, typeof(Transform), out var t, out _));
        Assert.Same(so.Transform, t);
        Assert.True(ValueConversion.TryConvert(tally, typeof(SceneObject), out var o, out _));
        Assert.Same(so, o);
        Assert.True(ValueConversion.TryConvert(so, typeof(Fsm), out var f, out _));
        Assert.Same(machine.Fsm, f);
    }

    /// <summary>
    /// The values come from factories because xUnit reads this table before it constructs the test
    /// class. Each scene object is thus made, and in one row destroyed, while the test and its
    /// world exist.
    /// </summary>
    public static TheoryData<Func<object?>, Type, string?> Failures => new()
    {
        // No rule: the caller says what was given and what was wanted.
        { () => new Vector3(1, 2, 3), typeof(Quaternion), null },
        { () => null, typeof(int), null },
        // A rule applies but the value does not fit: the reason is given.
        { () => new SceneObject("Bare"), typeof(Tally), "'Bare' has no Tally" },
        { () => new SceneObject("Bare"), typeof(Fsm), "'Bare' has no state machine" },
        { () => { var s = new SceneObject("Gone"); EngineObject.DestroyImmediate(s); return s; }, typeof(Transform), "the SceneObject is destroyed" },
        { () => new object?[] { 1, "two" }, typeof(int[]), "element 1:" },
        { () => "Purple", typeof(Hue), "Purple" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AValueThatDoesNotFitIsRefusedWithItsReason(Func<object?> make, Type to, string? reason)
    {
        Assert.False(ValueConversion.TryConvert(make(), to, out var result, out var failure));
        Assert.Null(result);
        // A null failure means no rule matched, so the caller has to word the message; a text
        // means a rule was tried. Expecting just a fragment leaves the rest of the wording free.
        if (reason is null) Assert.Null(failure);
        else Assert.Contains(reason, failure, StringComparison.Ordinal);
    }

    /// <summary>
    /// 2.5 to 2 excludes rounding up, but fits truncation as well as rounding to even. An integer
    /// picks the enum member by its value, so 1 is Green. A nullable target is treated as its
    /// underlying type, Vector3 to Vector2 drops z, and a color channel of 1 becomes 255.
    /// </summary>
    public static TheoryData<object, Type, object> Conversions => new()
    {
        { 2.5f, typeof(int), 2 },
        { 1, typeof(Hue), Hue.Green },
        { "Blue", typeof(Hue?), Hue.Blue },
        { 3, typeof(string), "3" },
        { new Vector3(1, 2, 3), typeof(Vector2), new Vector2(1, 2) },
        { new Color(1, 0, 0, 1), typeof(Color32), new Color32(255, 0, 0, 255) },
        { new object?[] { 1, 2 }, typeof(float[]), new[] { 1f, 2f } },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void PlainValuesConvertAcrossTypes(object value, Type to, object expected)
    {
        Assert.True(ValueConversion.TryConvert(value, to, out var result, out _));
        // The static type on both sides is object, so the runtime values decide, and arrays are
        // compared element by element.
        Assert.Equal(expected, result);
    }
}
