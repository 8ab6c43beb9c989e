/*
 * Checks the variable table of the state machines and the array variable kind: swapping a kind's
 * whole array, copying values from one table to another, and editing a list in place. The first
 * tests work on the static table FsmVariables.Global, partly through a machine built from YAML,
 * and the later ones on tables and arrays of their own. Several asserts name exact counts in the
 * global table, so they need it empty at the start of each test. Throughout, a variable's identity
 * matters as much as its value, because whoever holds the object must see later changes.
 */
using System;
using System.Linq;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class FsmVariablesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so a world lives
    /// for one case and Dispose ends it before the next.
    /// </summary>
    private readonly FsmWorld world = new();

    public void Dispose() => world.Dispose();

    private static FsmVariables Globals => FsmVariables.Global;

    // The run-time addition of globals: a longer array of a kind (old ones, then the new one)
    // is installed, the new one is found by name, and applying the table to itself changes nothing.
    [Fact]
    public void InstallingALongerArrayAddsTheNewGlobalLastAndKeepsTheOthers()
    {
        var lang = Globals.Add(new FsmString { Name = "Roror/GameLang", Value = "en" });
        var count = Globals.Add(new FsmInt { Name = "Roror/Count", Value = 3 });
        var old = Globals.StringVariables;

        // The copy leaves the last slot null, and the line after it fills that slot, so the order
        // is old variables first and the new one at the end.
        var longer = new FsmString[old.Length + 1];
        Array.Copy(old, longer, old.Length);
        longer[^1] = new FsmString { Name = "RemoteSettings/promo" };
        Globals.StringVariables = longer;
        // ApplyValues returns how many variables took a value. Against itself each name and kind
        // matches, so the result is the full count, here 3: two strings and one int.
        Assert.Equal(Globals.Count, Globals.ApplyValues(Globals));

        Assert.Equal(new[] { "Roror/GameLang", "RemoteSettings/promo" }, Globals.StringVariables.Select(v => v.Name));
        var added = Globals.GetFsmString("RemoteSettings/promo");
        // The table keeps the very object from the array, which is why the write to added.Value
        // below shows up in the next lookup by name.
        Assert.Same(longer[^1], added);
        // The flag follows membership in the table: installing the array set it here, and a
        // variable dropped from its array loses it.
        Assert.True(added.UseVariable);
        added.Value = "on";
        Assert.Equal("on", Globals.GetFsmString("RemoteSettings/promo").Value);
        // The existing variables are the same objects, with their values, and other kinds are untouched.
        Assert.Same(lang, Globals.GetFsmString("Roror/GameLang"));
        Assert.Equal("en", lang.Value);
        Assert.Same(count, Assert.Single(Globals.IntVariables));
        Assert.Equal(3, count.Value);
    }

    [Fact]
    public void AParameterBoundToAnInstalledGlobalSeesItsValue()
    {
        // The global goes in before the machine is built, so the name in the YAML has a variable
        // to bind to.
        var existing = FsmVariables.Global.Add(new FsmInt { Name = "RemoteSettings/level", Value = 1 });
        var m = world.Machine("""
            states:
              - name: A
                actions:
                  - type: Probe
                    id: p
                    watched: { global: "RemoteSettings/level" }
            """);
        // The log is static and shared, so entries made while the machine was built are dropped
        // before the part under test.
        Probe.Log.Clear();
        // An existing int global only changes its value: the int array keeps its length.
        int before = FsmVariables.Global.IntVariables.Length;
        // Installing the same array again must keep the variable objects. If it replaced them, the
        // action would go on reading the old one and log 1 instead of 7.
        FsmVariables.Global.IntVariables = FsmVariables.Global.IntVariables;
        FsmVariables.Global.ApplyValues(FsmVariables.Global);
        FsmVariables.Global.GetFsmInt("RemoteSettings/level").Value = 7;
        world.Host.Step();
        Assert.Equal(before, FsmVariables.Global.IntVariables.Length);
        Assert.Contains("p sees 7", Probe.Log);
        Assert.Same(existing, FsmVariables.Global.GetFsmInt("RemoteSettings/level"));
        Assert.Equal("A", m.ActiveStateName);
    }

    [Fact]
    public void EmptySlotsAreSkippedAndLeftOutVariablesLeaveTheTable()
    {
        var a = Globals.Add(new FsmFloat { Name = "a", Value = 1f });
        var b = Globals.Add(new FsmFloat { Name = "b", Value = 2f });
        // The setter replaces the kind's contents and does not merge. Of a and b only b is listed,
        // and the null slot is passed over, so one float remains.
        Globals.FloatVariables = new FsmFloat[] { b, null! };

        Assert.Same(b, Assert.Single(Globals.FloatVariables));
        Assert.False(Globals.Contains("a"));
        // The test still holds the dropped object, but it no longer counts as bound to a table.
        Assert.False(a.UseVariable);
        // A name no variable has gives an empty, unbound one.
        var missing = Globals.GetFsmFloat("a");
        Assert.NotSame(a, missing);
        Assert.False(missing.UseVariable);
    }

    /// <summary>
    /// Each row gives a label, the array to install and a part of the expected message. The last
    /// row is wrong only because the test first adds an Int variable named n; the array by itself
    /// is well formed.
    /// </summary>
    public static TheoryData<string, NamedVariable?[], string> BadArrays => new()
    {
        { "another kind", new NamedVariable?[] { new FsmInt { Name = "x" } }, "not a String" },
        { "no name", new NamedVariable?[] { new FsmString() }, "has no name" },
        { "twice", new NamedVariable?[] { new FsmString { Name = "s" }, new FsmString { Name = "s" } }, "twice" },
        { "name of another kind", new NamedVariable?[] { new FsmString { Name = "n" } }, "belongs to a Int variable" },
    };

    [Theory]
    [MemberData(nameof(BadArrays))]
    public void AWrongArrayIsRefusedAndChangesNothing(string why, NamedVariable?[] array, string message)
    {
        var kept = Globals.Add(new FsmString { Name = "kept", Value = "k" });
        Globals.Add(new FsmInt { Name = "n" });
        // SetVariables takes the kind as an argument and an array of the base type, so a wrong
        // kind can get as far as run time. The typed StringVariables property would not compile
        // with an FsmInt in it.
        var e = Assert.Throws<ArgumentException>(() => Globals.SetVariables(VariableKind.String, array));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The whole array has to be checked before anything is installed. In the "twice" row the
        // first s is valid, yet it must not stay behind once the second is refused.
        Assert.Same(kept, Assert.Single(Globals.StringVariables));
        Assert.True(kept.UseVariable, why);
        Assert.Equal(2, Globals.Count);
    }

    [Fact]
    public void ApplyValuesCopiesByNameAndKindAndArraysAsCopies()
    {
        var source = new FsmVariables();
        source.Add(new FsmInt { Name = "score", Value = 5 });
        source.Add(new FsmString { Name = "label", Value = "new" });
        // The target's ids array is made without an element kind, so the copy must bring the kind
        // along with the values.
        source.Add(new FsmArray { Name = "ids", ElementKind = VariableKind.Int, Values = new object?[] { 1, 2 } });
        source.Add(new FsmFloat { Name = "clash", Value = 9f });
        source.Add(new FsmBool { Name = "onlyThere", Value = true });
        source.Add(new FsmEnum(typeof(Hue)) { Name = "hue", Value = Hue.Blue });

        var target = new FsmVariables();
        var score = target.Add(new FsmInt { Name = "score" });
        var label = target.Add(new FsmString { Name = "label", Value = "old" });
        var ids = target.Add(new FsmArray { Name = "ids" });
        var clash = target.Add(new FsmInt { Name = "clash", Value = 4 });
        var hue = target.Add(new FsmEnum(typeof(Hue)) { Name = "hue" });
        EngineLog.Errors.Clear();

        // Four of the six source variables land: score, label, ids and hue. The name clash exists
        // in both tables but as Float and Int, and onlyThere has no partner in the target and is
        // not created there.
        Assert.Equal(4, target.ApplyValues(source));

        Assert.Equal(5, score.Value);
        Assert.Equal("new", label.Value);
        Assert.Equal(new object?[] { 1, 2 }, ids.Values);
        Assert.Equal(VariableKind.Int, ids.ElementKind);
        Assert.Equal(Hue.Blue, hue.Value);
        Assert.False(target.Contains("onlyThere"));
        // Different kinds under one name: reported, the target keeps its value.
        Assert.Equal(4, clash.Value);
        Assert.Contains(EngineLog.Errors, m => m.Contains("'clash'", StringComparison.Ordinal));
        // The array is a copy: changing the source later does not reach the target.
        source.GetFsmArray("ids").Set(0, 99);
        Assert.Equal(1, ids.Get(0));
    }

    /// <summary>
    /// The label picks the edit in the test's switch, and the array is what [a, b, c] must become.
    /// A label without a case would leave the list unedited and fail the comparison.
    /// </summary>
    public static TheoryData<string, object?[]> ArrayEdits => new()
    {
        { "add", new object?[] { "a", "b", "c", "d" } },
        { "insert first", new object?[] { "d", "a", "b", "c" } },
        { "insert middle", new object?[] { "a", "d", "b", "c" } },
        { "insert at end", new object?[] { "a", "b", "c", "d" } },
        { "remove first", new object?[] { "b", "c" } },
        { "remove last", new object?[] { "a", "b" } },
        { "clear", Array.Empty<object?>() },
        { "resize up", new object?[] { "a", "b", "c", null } },
        { "resize down", new object?[] { "a" } },
    };

    [Theory]
    [MemberData(nameof(ArrayEdits))]
    public void ArrayEditsShiftTheValues(string edit, object?[] expected)
    {
        var arr = new FsmArray { Name = "list", ElementKind = VariableKind.String, Values = new object?[] { "a", "b", "c" } };
        // Kept to show that an edit does not write into an array handed out earlier; the last
        // assert compares it with the starting values.
        var before = arr.Values;
        switch (edit)
        {
            case "add": arr.Add("d"); break;
            case "insert first": arr.Insert(0, "d"); break;
            case "insert middle": arr.Insert(1, "d"); break;
            // Index 3 equals the length and is still valid for an insert, where it means append.
            // RemoveAt and Get refuse the same index.
            case "insert at end": arr.Insert(3, "d"); break;
            case "remove first": arr.RemoveAt(0); break;
            case "remove last": arr.RemoveAt(2); break;
            case "clear": arr.Clear(); break;
            case "resize up": arr.Resize(4); break;
            case "resize down": arr.Resize(1); break;
        }
        Assert.Equal(expected, arr.Values);
        Assert.Equal(expected.Length, arr.Length);
        // An array read before the edit keeps what it held.
        Assert.Equal(new object?[] { "a", "b", "c" }, before);
    }

    /// <summary>
    /// The array holds three values, so Insert accepts 0 to 3, RemoveAt, Get and Set accept 0 to 2,
    /// and Resize accepts 0 and up. The rows sit just outside these ranges, apart from Set with 5.
    /// </summary>
    [Theory]
    [InlineData("insert", -1)]
    [InlineData("insert", 4)]
    [InlineData("remove", 3)]
    [InlineData("remove", -1)]
    [InlineData("get", 3)]
    [InlineData("set", 5)]
    [InlineData("resize", -1)]
    public void ArrayIndicesOutOfRangeAreRefusedWithTheArrayName(string op, int index)
    {
        var arr = new FsmArray { Name = "list", Values = new object?[] { 1, 2, 3 } };
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            switch (op)
            {
                case "insert": arr.Insert(index, 0); break;
                case "remove": arr.RemoveAt(index); break;
                case "get": arr.Get(index); break;
                case "set": arr.Set(index, 0); break;
                default: arr.Resize(index); break;
            }
        });
        Assert.Contains("'list'", e.Message, StringComparison.Ordinal);
        // The index is checked before any shifting, so a refused call leaves the values as they
        // were.
        Assert.Equal(new object?[] { 1, 2, 3 }, arr.Values);
    }

    [Fact]
    public void RemovingFromAnEmptyArraySaysItIsEmpty()
    {
        var arr = new FsmArray { Name = "none" };
        // With no elements there is no valid index to name, so even 0 is refused and the message
        // says so instead.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => arr.RemoveAt(0));
        Assert.Contains("is empty", e.Message, StringComparison.Ordinal);
    }
}
