/*
 * Checks a JSON converter that looks at the keys of an object to choose which subclass to create,
 * then fills that instance from the same JSON. ShapeConverter makes the choice, and Settings hands
 * it to the serializer.
 */
using System;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Zoriri.Runtime.Tests;

public class Shape
{
    public string Name = "";
}

public sealed class Circle : Shape
{
    public float Radius;
}

public sealed class Box : Shape
{
    public float Width, Height;
}

public sealed class ShapeConverter : JsonCreationConverter<Shape>
{
    /// <summary>
    /// Radius is tested first, so an object with both Radius and Width becomes a Circle; with
    /// neither key it is a plain Shape.
    /// </summary>
    protected override Shape Create(Type objectType, JObject jObject) =>
        jObject.ContainsKey("Radius") ? new Circle() : jObject.ContainsKey("Width") ? new Box() : new Shape();
}

public sealed class JsonCreationConverterTests
{
    private static readonly JsonSerializerSettings Settings = new() { Converters = { new ShapeConverter() } };

    [Theory]
    [InlineData("""{ "Name": "sun", "Radius": 2 }""", typeof(Circle))]
    [InlineData("""{ "Name": "crate", "Width": 3, "Height": 4 }""", typeof(Box))]
    [InlineData("""{ "Name": "blob" }""", typeof(Shape))]
    public void TheJsonChoosesTheTypeThatIsFilled(string json, Type expected)
    {
        var shape = JsonConvert.DeserializeObject<Shape>(json, Settings)!;
        Assert.IsType(expected, shape);
        // Create returns an instance with an empty name, so a name here proves that the fields
        // were filled afterwards.
        Assert.NotEqual("", shape.Name);
        if (shape is Box box) Assert.Equal((3f, 4f), (box.Width, box.Height));
        if (shape is Circle circle) Assert.Equal(2f, circle.Radius);
    }

    [Fact]
    public void ListsAndDerivedTargetsGoThroughTheConverterAndWritingIsTheDefault()
    {
        var shapes = JsonConvert.DeserializeObject<Shape[]>("""[{ "Radius": 1 }, { "Width": 1 }]""", Settings)!;
        Assert.Equal(new[] { typeof(Circle), typeof(Box) }, Array.ConvertAll(shapes, s => s.GetType()));
        Assert.True(new ShapeConverter().CanConvert(typeof(Circle)));
        Assert.False(new ShapeConverter().CanConvert(typeof(string)));
        // The converter is in Settings here too, yet the output is plain JSON without a type
        // marker.
        Assert.Equal("""{"Radius":1.0,"Name":"c"}""", JsonConvert.SerializeObject(new Circle { Name = "c", Radius = 1 }, Settings));
    }

    [Fact]
    public void AValueThatIsNotAnObjectIsTheReadersError()
    {
        Assert.Throws<JsonReaderException>(() => JsonConvert.DeserializeObject<Shape>("[1, 2]", Settings));
    }
}
