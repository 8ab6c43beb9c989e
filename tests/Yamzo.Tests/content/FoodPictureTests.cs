using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;
using Zoriri;

namespace Yamzo.Tests.Content;

/// <summary>Every food that any shipped alphabet names (each language's and the series' own) has its picture,
/// import settings and a material that shows that very picture.</summary>
public sealed class FoodPictureTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Every_alphabet_food_has_its_picture_and_a_material_showing_it()
    {
        var alphabets = Directory.GetFiles(Path.Combine(content.Root, "StreamingAssets"), "*_FoodAlphabet*.json");
        Assert.NotEmpty(alphabets);
        var ids = alphabets.SelectMany(f => LetterContainer.Load(f).Letters.Select(l => l.FoodName))
            .Distinct(StringComparer.Ordinal).OrderBy(id => id, StringComparer.Ordinal).ToList();

        var pictures = Path.Combine(content.Root, "Resources", "Foods", "Pictures");
        var faults = new List<string>();
        foreach (var id in ids)
        {
            var lacking = new[] { ".svg", ".svg.yaml", ".mat.yaml" }.Where(ext => !File.Exists(Path.Combine(pictures, id + ext))).ToList();
            if (lacking.Count > 0)
            {
                faults.Add($"{id} (no {string.Join(", ", lacking)})");
                continue;
            }
            var texture = Resources.Load<Material>("Foods/Pictures/" + id)?.MainTexture;
            if (texture?.Name != id) faults.Add($"{id} (its material shows {texture?.Name ?? "nothing"})");
            // 256 points at raster scale 2: a picture drawn at another size would sit wrongly under the face.
            else if (texture.Width != 512 || texture.Height != 512) faults.Add($"{id} ({texture.Width}x{texture.Height} pixels, not 512x512)");
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {ids.Count} alphabet foods lack a proper picture: {string.Join("; ", faults)}");
    }
}
