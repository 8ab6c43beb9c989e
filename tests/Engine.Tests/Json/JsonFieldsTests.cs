/*
 * Checks JsonFields, which writes an object's stored fields as JSON text and reads them back,
 * using private fixture types that each set up certain rules. Documents pairs objects with their
 * exact text for the round trip. The other tests build small texts by hand to cover missing
 * members, overwriting in place, serialization hooks, engine object references, error positions
 * and former field names. The hook log in Lookup is static, so the test that reads it clears it
 * before each phase.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Engine.Json.Tests;

// Fixtures are private nested types so that content type lookup by short name never sees them.
public class JsonFieldsTests
{
    /// <summary>
    /// The values differ from the members' positions and one is negative, so writing a position
    /// instead of the value would show: Happy is 3, not 1.
    /// </summary>
    private enum Mood
    {
        Calm = 0,
        Happy = 3,
        Sleepy = -2,
    }

    [Serializable]
    private class Flat
    {
        public int count;
        public float ratio;
        public string? name;
        public bool on;
        public Mood mood;
        public long big;
        public double exact;
        public char letter;
    }

    private class BaseRecord
    {
        public int first;
        /// <summary>
        /// Private but marked, so it is stored, and it comes right after first because base fields
        /// lead. The property below gives access to it and adds nothing to the text.
        /// </summary>
        [SerializeField] private int hidden;
        public int Hidden { get => hidden; set => hidden = value; }
    }

    // Base fields first, then the class's own in declaration order; what is not stored is listed at the end.
    private class Derived : BaseRecord
    {
        public string second = "";
        [SerializeField] private List<int> privateList = new();
        public List<int> PrivateList => privateList;

        /// <summary>
        /// Everything from here on stays out of the text: the property, the dictionary, the
        /// unmarked, non-serialized, readonly and static fields, and the fields whose types are not
        /// storable.
        /// </summary>
        public int Property { get; set; } = 5;
        public Dictionary<string, int> table = new() { ["x"] = 1 };
        private int notMarked = 7;
        [NonSerialized] public int skipped = 8;
        public readonly int fixedValue = 9;
        public static int shared = 10;
        public Plain plain = new();
        public PlainStruct plainStruct;
        public DateTime when;
        public object? anything;

        public int NotMarked => notMarked;
    }

    /// <summary>
    /// Lacks the Serializable attribute, so a field of this type is left out even though the field
    /// and its member are public.
    /// </summary>
    private class Plain
    {
        public int value = 1;
    }

    private struct PlainStruct
    {
        public int value;
    }

    [Serializable]
    private class Inner
    {
        public int n;
        public string? s;
        public List<float>? xs;
    }

    /// <summary>
    /// Mixes a public and a marked private field, so that overwriting b alone can be seen to leave
    /// a as it was.
    /// </summary>
    [Serializable]
    private struct Pair
    {
        public int a;
        [SerializeField] private int b;

        public Pair(int a, int b)
        {
            this.a = a;
            this.b = b;
        }

        public readonly int B => b;
    }

    /// <summary>
    /// This type has no Serializable attribute and is still accepted as the root object. The
    /// attribute matters for plain types held in fields, as Derived's plain field shows.
    /// </summary>
    private class Nested
    {
        public Inner? inner;
        public Inner? missing = null;
        public List<Inner>? many;
        public Inner[]? array;
        public Pair pair;
        public List<Pair> pairs = new();
        public int[]? numbers;
        public List<List<int>>? grid;
        public string? nothing;
    }

    private class Shapes
    {
        public Vector2 v2;
        public Vector3 v3;
        public Quaternion q;
        public Color tint;
        public Vector2Int cell;
        public Bounds box;
    }

    private class Curved
    {
        public AnimationCurve curve = new();
    }

    /// <summary>
    /// As an EngineObject it is written as an instance ID when a field holds it, but as its own
    /// fields when it is the root.
    /// </summary>
    private sealed class Token : EngineObject
    {
        public int level;
    }

    private class WithReference
    {
        public Token? token;
        public List<Token> tokens = new();
        public Token? none = null;
    }

    /// <summary>Keeps a live dictionary and stores it as two arrays, as the toolkit's dictionaries do.</summary>
    [Serializable]
    private class Lookup : ISerializationCallbackReceiver
    {
        /// <summary>
        /// Static because reading creates new instances that the test cannot reach beforehand. It
        /// is shared by all of them, so clear it before counting on its contents.
        /// </summary>
        public static readonly List<string> Calls = new();

        public string label = "";
        /// <summary>
        /// These two arrays only carry the dictionary through the text: they are filled just before
        /// writing and dropped after reading.
        /// </summary>
        [SerializeField] private string[]? keys;
        [SerializeField] private int[]? values;
        public List<Lookup> children = new();

        public Dictionary<string, int> Live { get; } = new();

        public void OnBeforeSerialize()
        {
            Calls.Add("before " + label);
            // Both arrays are sized from the dictionary and filled with one index, so keys[i]
            // belongs to values[i]. The reading hook pairs them up the same way.
            keys = new string[Live.Count];
            values = new int[Live.Count];
            int i = 0;
            foreach (var (k, v) in Live)
            {
                keys[i] = k;
                values[i] = v;
                i++;
            }
        }

        public void OnAfterDeserialize()
        {
            Calls.Add("after " + label);
            // Clearing first makes an overwrite replace the entries instead of adding to them: a=1
            // overwritten with z=26 leaves z alone.
            Live.Clear();
            for (int i = 0; i < keys!.Length; i++) Live[keys[i]] = values![i];
            keys = null;
            values = null;
        }
    }

    /// <summary>
    /// The initial values differ from zero and null, so a member missing from the text can be told
    /// apart from one that was reset.
    /// </summary>
    private class WithDefaults
    {
        public int hp = 10;
        public string title = "untitled";
        public Inner inner = new() { n = 4, s = "kept" };
    }

    /// <summary>
    /// Can point back to itself through next, which is what the cycle test needs.
    /// </summary>
    [Serializable]
    private class Node
    {
        public string name = "";
        public Node? next;
    }

    /// <summary>
    /// Each row is a description, an object and its exact text. The whole string is compared, so
    /// adding or reordering fields in a fixture changes the expected text as well.
    /// </summary>
    public static IEnumerable<object[]> Documents()
    {
        // Happy is written as 3, the letter A as its code 65, and 1L << 40 as 1099511627776, which
        // no longer fits in 32 bits.
        yield return new object[]
        {
            "scalars, enums as numbers, chars as codes",
            new Flat { count = 3, ratio = 0.25f, name = "Ada \"Lovelace\"", on = true, mood = Mood.Happy, big = 1L << 40, exact = 0.1, letter = 'A' },
            "{\"count\":3,\"ratio\":0.25,\"name\":\"Ada \\\"Lovelace\\\"\",\"on\":true,\"mood\":3,\"big\":1099511627776,\"exact\":0.1,\"letter\":65}",
        };
        // Unset fields are written too: whole numbers as 0, floating ones as 0.0 to keep their
        // kind visible, and the string as null.
        yield return new object[]
        {
            "negative enum and null string",
            new Flat { mood = Mood.Sleepy },
            "{\"count\":0,\"ratio\":0.0,\"name\":null,\"on\":false,\"mood\":-2,\"big\":0,\"exact\":0.0,\"letter\":0}",
        };
        yield return new object[]
        {
            "base first, private marked fields in, properties, dictionaries and unmarked types out",
            MakeDerived(),
            "{\"first\":1,\"hidden\":2,\"second\":\"two\",\"privateList\":[3,4]}",
        };
        // A null list and an empty one stay distinct: the first of many has xs null, the second
        // has []. A list inside a list is stored as well.
        yield return new object[]
        {
            "nested records, lists and arrays of them, nulls kept as null",
            new Nested
            {
                inner = new Inner { n = 1, s = "a", xs = new List<float> { 1.5f, -2f } },
                many = new List<Inner> { new() { n = 2 }, new() { n = 3, xs = new List<float>() } },
                array = new[] { new Inner { n = 4, s = "" } },
                pair = new Pair(5, 6),
                pairs = new List<Pair> { new(7, 8) },
                numbers = new[] { 9, 10 },
                grid = new List<List<int>> { new() { 1, 2 }, new() },
            },
            "{\"inner\":{\"n\":1,\"s\":\"a\",\"xs\":[1.5,-2.0]},\"missing\":null,"
            + "\"many\":[{\"n\":2,\"s\":null,\"xs\":null},{\"n\":3,\"s\":null,\"xs\":[]}],"
            + "\"array\":[{\"n\":4,\"s\":\"\",\"xs\":null}],\"pair\":{\"a\":5,\"b\":6},\"pairs\":[{\"a\":7,\"b\":8}],"
            + "\"numbers\":[9,10],\"grid\":[[1,2],[]],\"nothing\":null}",
        };
        // Bounds takes a centre and a full size but stores half sizes, so the size (2, 4, 6)
        // appears as extents (1, 2, 3).
        yield return new object[]
        {
            "engine structs and vectors with lower-case members",
            new Shapes
            {
                v2 = new Vector2(1, 2),
                v3 = new Vector3(3, 4, 5),
                q = new Quaternion(0, 0, 0, 1),
                tint = new Color(1f, 0.5f, 0f, 0.25f),
                cell = new Vector2Int(-1, 7),
                box = new Bounds(new Vector3(1, 2, 3), new Vector3(2, 4, 6)),
            },
            "{\"v2\":{\"x\":1.0,\"y\":2.0},\"v3\":{\"x\":3.0,\"y\":4.0,\"z\":5.0},\"q\":{\"x\":0.0,\"y\":0.0,\"z\":0.0,\"w\":1.0},"
            + "\"tint\":{\"r\":1.0,\"g\":0.5,\"b\":0.0,\"a\":0.25},\"cell\":{\"x\":-1,\"y\":7},"
            + "\"box\":{\"center\":{\"x\":1.0,\"y\":2.0,\"z\":3.0},\"extents\":{\"x\":1.0,\"y\":2.0,\"z\":3.0}}}",
        };
        // The line climbs 1 over a time of 2, a slope of 0.5. That is the first key's outgoing and
        // the second key's incoming tangent, while the two outer tangents are 0.
        yield return new object[]
        {
            "curves as their keys and wrap modes",
            new Curved { curve = AnimationCurve.Linear(0, 0, 2, 1) },
            "{\"curve\":{\"keys\":[{\"time\":0.0,\"value\":0.0,\"inTangent\":0.0,\"outTangent\":0.5},"
            + "{\"time\":2.0,\"value\":1.0,\"inTangent\":0.5,\"outTangent\":0.0}],\"preWrapMode\":1,\"postWrapMode\":1}}",
        };
    }

    /// <summary>
    /// Gives plainStruct, when and anything real values, so their absence from the text comes from
    /// their types and not from being unset.
    /// </summary>
    private static Derived MakeDerived()
    {
        var d = new Derived { first = 1, Hidden = 2, second = "two", plainStruct = new PlainStruct { value = 3 }, when = DateTime.UnixEpoch, anything = "x" };
        d.PrivateList.AddRange(new[] { 3, 4 });
        return d;
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void WritesTheStoredFieldsAndReadsThemBack(string what, object value, string expected)
    {
        string json = JsonFields.ToJson(value);
        // The message carries the row's description and both texts, since a bare inequality of
        // long strings would be hard to place.
        Assert.True(expected == json, $"{what}\nexpected {expected}\nactual   {json}");

        // The rows hold plain objects, so the type to read comes from the value itself. The
        // fixtures define no equality, so the copy is checked by writing it again and comparing
        // the texts.
        var back = JsonFields.FromJson(json, value.GetType());
        Assert.NotNull(back);
        Assert.Equal(expected, JsonFields.ToJson(back!));
    }

    [Fact]
    public void SkippedMembersKeepTheirInitialValuesOnRead()
    {
        // Each name in this text matches a member that is not stored, and each value differs from
        // the initial one. Reading has to ignore them all without an error.
        var d = JsonFields.FromJson<Derived>("{\"Property\":99,\"table\":{\"y\":2},\"notMarked\":1,\"skipped\":1,\"fixedValue\":1,\"plain\":{\"value\":5}}")!;
        Assert.Equal(5, d.Property);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1 }, d.table);
        Assert.Equal(7, d.NotMarked);
        Assert.Equal(8, d.skipped);
        Assert.Equal(9, d.fixedValue);
        Assert.Equal(1, d.plain.value);
    }

    /// <summary>
    /// The rows cover what a decimal text easily loses: the sign of zero, the smallest and largest
    /// values, NaN and the infinities. 16777217 is 2^24 + 1, which a float already rounds to
    /// 16777216.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(16777217f)]
    public void FloatsComeBackBitForBit(float value)
    {
        var back = JsonFields.FromJson<Flat>(JsonFields.ToJson(new Flat { ratio = value }))!;
        // Compares bits because -0 equals 0 as a number, so an ordinary comparison would miss a
        // lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.ratio));
    }

    [Fact]
    public void PrettyOutputReadsBackTheSame()
    {
        var value = new Nested { inner = new Inner { n = 1, xs = new List<float> { 2f } }, numbers = new[] { 3 } };
        string pretty = JsonFields.ToJson(value, pretty: true);
        // Line ends are normalised first so that the check holds with either style. The indent is
        // four spaces for each level.
        Assert.Contains("\n    \"inner\": {\n        \"n\": 1,", pretty.Replace("\r\n", "\n"));
        Assert.Equal(JsonFields.ToJson(value), JsonFields.ToJson(JsonFields.FromJson<Nested>(pretty)!));
    }

    [Fact]
    public void NewObjectsKeepInitialValuesOfMissingMembers()
    {
        // The inner record is merged into the one the initializer made: n becomes 5 while s stays
        // "kept". The unknown member is skipped along with its array.
        var w = JsonFields.FromJson<WithDefaults>("{\"title\":\"Quest\",\"inner\":{\"n\":5},\"unknown\":[1,2]}")!;
        Assert.Equal(10, w.hp);
        Assert.Equal("Quest", w.title);
        Assert.Equal(5, w.inner.n);
        Assert.Equal("kept", w.inner.s);
    }

    [Fact]
    public void OverwriteChangesOnlyTheMembersGivenDownToNestedRecords()
    {
        // Kept in a variable so the test can check later that the same instance is still in place.
        var innerBefore = new Inner { n = 1, s = "one", xs = new List<float> { 1f } };
        var target = new Nested { inner = innerBefore, numbers = new[] { 1, 2 }, nothing = "still here", pair = new Pair(1, 2) };

        JsonFields.FromJsonOverwrite("{\"inner\":{\"n\":2},\"pair\":{\"b\":9},\"numbers\":[7]}", target);

        // The nested record is filled in place and not replaced, so other holders of the same
        // instance see the change.
        Assert.Same(innerBefore, target.inner);
        Assert.Equal(2, target.inner!.n);
        Assert.Equal("one", target.inner.s);
        Assert.Equal(new List<float> { 1f }, target.inner.xs);
        // The struct is merged by member too: the text names b alone, so a keeps its 1.
        Assert.Equal(1, target.pair.a);
        Assert.Equal(9, target.pair.B);
        // Arrays are replaced whole, not merged by index: [1, 2] overwritten with [7] is [7] and
        // not [7, 2].
        Assert.Equal(new[] { 7 }, target.numbers);
        Assert.Equal("still here", target.nothing);
    }

    [Fact]
    public void OverwriteWithNullClearsAReferenceButNeverAStruct()
    {
        var target = new Nested { inner = new Inner(), nothing = "x", pair = new Pair(3, 4) };
        JsonFields.FromJsonOverwrite("{\"inner\":null,\"nothing\":null,\"pair\":null}", target);
        Assert.Null(target.inner);
        Assert.Null(target.nothing);
        // A struct cannot be null, so null for it is passed over and its members keep their
        // values.
        Assert.Equal(3, target.pair.a);
    }

    [Fact]
    public void EnumsAlsoReadByName()
    {
        // Names match without regard to case, so "sleepy" gives Sleepy, although writing uses the
        // number.
        Assert.Equal(Mood.Sleepy, JsonFields.FromJson<Flat>("{\"mood\":\"sleepy\"}")!.mood);
        Assert.Equal(Mood.Happy, JsonFields.FromJson<Flat>("{\"mood\":3}")!.mood);
    }

    [Fact]
    public void HooksRunOnEveryRecordAroundItsFields()
    {
        Lookup.Calls.Clear();
        var root = new Lookup { label = "root" };
        root.Live["a"] = 1;
        var child = new Lookup { label = "child" };
        child.Live["b"] = 2;
        root.children.Add(child);

        string json = JsonFields.ToJson(root);
        // The owner's hook runs first because it may still change the fields, children included,
        // that are about to be written.
        Assert.Equal(new[] { "before root", "before child" }, Lookup.Calls);
        Assert.Contains("\"keys\":[\"a\"],\"values\":[1]", json);

        Lookup.Calls.Clear();
        var back = JsonFields.FromJson<Lookup>(json)!;
        // Inner records are complete before their owner's hook sees them.
        Assert.Equal(new[] { "after child", "after root" }, Lookup.Calls);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, back.Live);
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2 }, back.children[0].Live);

        Lookup.Calls.Clear();
        // This text has no children, so no inner record is read and the child's hook does not run.
        JsonFields.FromJsonOverwrite("{\"keys\":[\"z\"],\"values\":[26]}", back);
        Assert.Equal(new[] { "after root" }, Lookup.Calls);
        Assert.Equal(new Dictionary<string, int> { ["z"] = 26 }, back.Live);
    }

    [Fact]
    public void EngineObjectReferencesAreWrittenAsIdsAndNotRead()
    {
        var a = new Token { level = 1 };
        var b = new Token { level = 2 };
        var holder = new WithReference { token = a, tokens = new List<Token> { a, b } };

        string json = JsonFields.ToJson(holder);
        // The IDs are taken from the live objects because their values are not fixed in advance. A
        // null reference is written as plain null, not as an ID.
        Assert.Equal($"{{\"token\":{{\"instanceID\":{a.InstanceId}}},\"tokens\":[{{\"instanceID\":{a.InstanceId}}},{{\"instanceID\":{b.InstanceId}}}],\"none\":null}}", json);

        var other = new WithReference { token = b };
        JsonFields.FromJsonOverwrite(json, other);
        // The text holds a's ID, yet the field keeps b, because IDs are not turned back into
        // objects. For the same reason the list stays empty although the text lists two.
        Assert.Same(b, other.token);
        Assert.Empty(other.tokens);
    }

    [Fact]
    public void EngineObjectsAreOverwrittenButNeverMade()
    {
        var t = new Token { level = 1 };
        JsonFields.FromJsonOverwrite("{\"level\":5}", t);
        Assert.Equal(5, t.level);
        Assert.Equal("{\"level\":5}", JsonFields.ToJson(t));
        // Reading into an existing engine object works, but FromJson would have to create one, and
        // that is refused.
        Assert.Throws<ArgumentException>(() => JsonFields.FromJson<Token>("{\"level\":5}"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("null")]
    [InlineData(null)]
    public void TextWithoutAnObjectGivesNoneAndOverwritesNothing(string? json)
    {
        // Empty, blank and null text and the word null all mean no object: reading gives null and
        // overwriting leaves the target alone.
        Assert.Null(JsonFields.FromJson<Inner>(json));
        var target = new Inner { n = 3 };
        JsonFields.FromJsonOverwrite(json, target);
        Assert.Equal(3, target.n);
        // The other direction agrees: null is written as empty text, which reads back as null.
        Assert.Equal("", JsonFields.ToJson(null));
    }

    [Theory]
    [InlineData("{\"count\": 1,,}", 1, "Bad JSON")]
    [InlineData("{\n  \"count\": 1\n  \"ratio\": 2\n}", 3, "Bad JSON")]
    [InlineData("{\"count\": 1} extra", 1, "Bad JSON")]
    [InlineData("{\"count\": 1", 1, "Bad JSON")]
    [InlineData("{\n\"count\": \"three\"}", 2, "(Flat.count) expects a whole number")]
    [InlineData("{\"count\": 1.5}", 1, "(Flat.count) expects a whole number")]
    [InlineData("{\"count\": 99999999999}", 1, "fits in Int32")]
    [InlineData("{\"on\": 1}", 1, "(Flat.on) expects true or false")]
    [InlineData("{\"name\": 12}", 1, "(Flat.name) expects a string")]
    [InlineData("{\n\n\"mood\": \"grumpy\"}", 3, "Calm, Happy, Sleepy")]
    [InlineData("[1, 2]", 1, "expects a JSON object")]
    public void BadTextIsAnArgumentErrorWithItsPosition(string json, int line, string message)
    {
        var e = Assert.Throws<JsonFieldsException>(() => JsonFields.FromJson<Flat>(json));
        // Being an ArgumentException as well, it is caught by callers that handle just the general
        // type.
        Assert.IsAssignableFrom<ArgumentException>(e);
        Assert.Equal(line, e.Line);
        Assert.True(e.Position > 0, $"no position in: {e.Message}");
        Assert.Contains($"line {line}, position {e.Position}", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AWrongKindInsideAListNamesTheElement()
    {
        // The message gives both the place in the list, counted from zero, so many[1] is the
        // second element, and the field whose type did not match.
        var e = Assert.Throws<JsonFieldsException>(() => JsonFields.FromJson<Nested>("{\"many\":[{\"n\":1},{\"n\":\"x\"}]}"));
        Assert.Contains("many[1]", e.Message);
        Assert.Contains("Inner.n", e.Message);
    }

    [Fact]
    public void ACycleIsAnErrorNotAStackOverflow()
    {
        var a = new Node { name = "a" };
        // a leads to b and b back to a, so following next would never end.
        a.next = new Node { name = "b", next = a };
        // An ordinary exception can be caught, whereas a stack overflow would end the process and
        // the whole test run with it.
        var e = Assert.Throws<ArgumentException>(() => JsonFields.ToJson(a));
        Assert.Contains("Node", e.Message);

        // Sharing without a cycle is fine: each path is written out.
        var shared = new Inner { n = 1 };
        Assert.Contains("[{\"n\":1,\"s\":null,\"xs\":null},{\"n\":1,\"s\":null,\"xs\":null}]", JsonFields.ToJson(new Nested { many = new List<Inner> { shared, shared } }));
    }

    [Fact]
    public void ValuesThatAreNotRecordsAreRefused()
    {
        // Numbers, arrays and strings have no named fields of their own to store, so they are
        // refused as roots.
        Assert.Throws<ArgumentException>(() => JsonFields.ToJson(42));
        Assert.Throws<ArgumentException>(() => JsonFields.ToJson(new[] { 1, 2 }));
        Assert.Throws<ArgumentException>(() => JsonFields.FromJson<string>("{}"));
        // A struct passed as an object is a boxed copy, so the caller's own variable would not see
        // the new values. It is refused for that reason alone, since its type is storable.
        Assert.Throws<ArgumentException>(() => JsonFields.FromJsonOverwrite("{\"a\":1}", new Pair(1, 2)));
    }

    [Serializable]
    private class PropertyRecord
    {
        /// <summary>
        /// The former name differs from the current one in case alone, as happens when a field is
        /// renamed to a capital.
        /// </summary>
        [FormerName("name")] public string? Name = null;
        [FormerName("value")] public float Value = 0f;
    }

    [Serializable]
    private class Described
    {
        [FormerName("prop_infos")] public List<PropertyRecord>? propertyInfos = null;
        /// <summary>
        /// A field may have several former names, and their order here is their order of precedence
        /// when a text holds more than one.
        /// </summary>
        [FormerName("shader_name"), FormerName("shader")] public string shaderName = "none";
    }

    /// <summary>
    /// The former name of a is the current name of b, so a text with "b" could mean either field.
    /// </summary>
    [Serializable]
    private class Clashing
    {
        [FormerName("b")] public int a = 0;
        public int b = 0;
    }

    public static IEnumerable<object?[]> FormerTexts() => new[]
    {
        // case, text, expected shader name, expected first property name (null: no list)
        new object?[] { "current names", "{\"propertyInfos\":[{\"Name\":\"_Color\"}],\"shaderName\":\"Toolkit/Tint\"}", "Toolkit/Tint", "_Color" },
        new object?[] { "former names, nested too", "{\"prop_infos\":[{\"name\":\"_MainTex\",\"value\":2}],\"shader_name\":\"Old/Tint\"}", "Old/Tint", "_MainTex" },
        new object?[] { "the second former name", "{\"shader\":\"Oldest\"}", "Oldest", null },
        new object?[] { "the current name wins over a former one", "{\"shader_name\":\"Old\",\"shaderName\":\"New\"}", "New", null },
        new object?[] { "the first former name wins over a later one", "{\"shader\":\"Oldest\",\"shader_name\":\"Old\"}", "Old", null },
        new object?[] { "former names in another case", "{\"SHADER_NAME\":\"Loud\"}", "Loud", null },
        new object?[] { "none of the names: the initial value stays", "{\"other\":1}", "none", null },
    };

    [Theory]
    [MemberData(nameof(FormerTexts))]
    public void AFieldIsReadUnderItsFormerNamesToo(string name, string json, string shader, string? firstProperty)
    {
        var d = JsonFields.FromJson<Described>(json)!;
        // The row's name is the failure message, so a failing case can be told from the others.
        Assert.True(shader == d.shaderName, name);
        // A text without the list leaves propertyInfos null, and the expected name is then null as
        // well.
        Assert.Equal(firstProperty, d.propertyInfos?[0].Name);
    }

    [Fact]
    public void FormerNamesAreReadButNeverWritten()
    {
        // Former names are used at both levels here, on the root and inside a list element, and
        // both have to be found.
        var d = JsonFields.FromJson<Described>("{\"prop_infos\":[{\"value\":1.5}],\"shader_name\":\"S\"}")!;
        Assert.Equal(1.5f, d.propertyInfos![0].Value);
        var json = JsonFields.ToJson(d);
        // The object came from former names but is written with the current ones, so reading and
        // saving moves a text to the new names.
        Assert.Equal("{\"propertyInfos\":[{\"Name\":null,\"Value\":1.5}],\"shaderName\":\"S\"}", json);
        var over = new Described();
        JsonFields.FromJsonOverwrite("{\"shader_name\":\"Overwritten\"}", over);
        Assert.Equal("Overwritten", over.shaderName);
    }

    [Fact]
    public void AFormerNameThatIsAnotherFieldsNameIsAnError()
    {
        var e = Assert.Throws<ArgumentException>(() => JsonFields.FromJson<Clashing>("{\"b\":1}"));
        Assert.Contains("'b'", e.Message);
        // A blank former name could not match a real field, so the attribute refuses it when it is
        // constructed.
        Assert.Throws<ArgumentException>(() => new FormerNameAttribute(" "));
    }
}
