/*
 * Checks how dictionaries and lists are stored as JSON through the engine's field serializer. A
 * dictionary is stored as parallel key and value arrays inside a Holder, under the names keys and
 * values or the older form with underscores, and is rebuilt from them on load. The list tests call
 * ToJson and FromJson on the list itself.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Json;
using Xunit;

namespace Tiko.ToolKit.Serialization.Tests;

[Serializable]
public sealed class NamedDictionary : SerializableDictionaryBase<string, int> { }

[Serializable]
public sealed class Holder
{
    public NamedDictionary Map = new();
}

public sealed class SerializableContainersTests
{
    /// <summary>
    /// The serializer works on fields of an object, so the map's JSON is wrapped as the Map field
    /// of a Holder document and taken out again.
    /// </summary>
    private static NamedDictionary Load(string mapJson) => JsonFields.FromJson<Holder>("{\"Map\":" + mapJson + "}")!.Map;

    /// <summary>
    /// The key array decides the length: a key without a value gets 0, and surplus values are
    /// dropped. The last two rows show that the underscored names are still read and may be mixed
    /// with the new ones.
    /// </summary>
    public static TheoryData<string, int[]> Stored => new()
    {
        { "{\"keys\":[\"a\",\"b\",\"c\"],\"values\":[1,2]}", new[] { 1, 2, 0 } },
        { "{\"keys\":[\"a\"],\"values\":[1,2,3]}", new[] { 1 } },
        { "{\"_keys\":[\"a\",\"b\"],\"_values\":[5,6]}", new[] { 5, 6 } },
        { "{\"keys\":[\"a\",\"b\"],\"_values\":[7,8]}", new[] { 7, 8 } },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void StoredArraysFillTheDictionary(string json, int[] expected)
        => Assert.Equal(expected, Load(json).OrderBy(p => p.Key).Select(p => p.Value));

    [Fact]
    public void EqualKeysLetTheLaterValueWin() => Assert.Equal(2, Load("{\"keys\":[\"a\",\"a\"],\"values\":[1,2]}")["a"]);

    /// <summary>
    /// With one array absent the load leaves the existing content alone, so x keeps its 9. A map
    /// that was never filled writes null for all four arrays.
    /// </summary>
    [Fact]
    public void OnlyOneArrayLeavesTheDictionaryAndClearsAll()
    {
        var holder = new Holder();
        holder.Map["x"] = 9;
        JsonFields.FromJsonOverwrite("{\"Map\":{\"keys\":[\"a\"]}}", holder);
        Assert.Equal(9, Assert.Single(holder.Map).Value);
        Assert.Equal("{\"Map\":{\"keys\":null,\"values\":null,\"_values\":null,\"_keys\":null}}", JsonFields.ToJson(new Holder()));
    }

    [Fact]
    public void SaveWritesOnlyTheNewNames()
    {
        var map = Load("{\"_keys\":[\"a\"],\"_values\":[5]}");
        var text = JsonFields.ToJson(new Holder { Map = map });
        Assert.Equal("{\"Map\":{\"keys\":[\"a\"],\"values\":[5],\"_values\":null,\"_keys\":null}}", text);
    }

    /// <summary>
    /// Two empty arrays are valid stored data and do clear the map, unlike an absent array.
    /// </summary>
    [Fact]
    public void EmptyArraysClearTheDictionary()
    {
        var holder = new Holder();
        holder.Map["x"] = 1;
        JsonFields.FromJsonOverwrite("{\"Map\":{\"keys\":[],\"values\":[]}}", holder);
        Assert.Empty(holder.Map);
    }

    /// <summary>
    /// The conversion hands out the inner dictionary itself, so a write through it shows up in the
    /// map. Removing a pair needs both key and value to match.
    /// </summary>
    [Fact]
    public void ConversionGivesTheLiveDictionary()
    {
        var map = new NamedDictionary();
        Dictionary<string, int> live = map;
        live["seen"] = 1;
        Assert.True(map.ContainsKey("seen"));
        Assert.Contains(KeyValuePair.Create("seen", 1), (ICollection<KeyValuePair<string, int>>)map);
        Assert.False(map.Remove(KeyValuePair.Create("seen", 2)));
        Assert.Throws<ArgumentException>(() => map.Add("seen", 3));
        Assert.Throws<KeyNotFoundException>(() => map["missing"]);
    }

    [Fact]
    public void ListsWriteCompactJsonAndKeepItemsOnEmptyText()
    {
        var list = new SerializableList<int>(new[] { 1, 2 });
        Assert.Equal("{\"List\":[1,2]}", list.ToJson());
        Assert.Equal("{\"List\":[]}", new SerializableList<string>().ToJson());
        // Empty text is ignored, whereas malformed text throws; in both cases the items held
        // before remain.
        list.FromJson("");
        Assert.Equal(new[] { 1, 2 }, list);
        list.FromJson("{\"List\":[3]}");
        Assert.Equal(new[] { 3 }, list);
        Assert.ThrowsAny<ArgumentException>(() => list.FromJson("{"));
        Assert.Equal(new[] { 3 }, list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[5]);
    }
}
