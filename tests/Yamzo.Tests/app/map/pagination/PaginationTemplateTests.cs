/*
 * Checks the shipped pagination prefab against the rig's catalogue of 13 categories. Both tests
 * load the prefab from the shipped content, put a temporary content folder in use, let
 * PaginationRig.World fill it and bind the services, and only then instantiate the prefab and step
 * the host. The first test looks at how the cards, icon, title and background are dressed; the
 * second measures the card names in each language.
 */
using System.IO;
using System.Linq;
using Engine;
using Engine.Localization;
using Engine.Testing;
using Xunit;
using Tiko.ToolKit.Extensions;
using Yamzo.Tests;

namespace Zoriri.Map.Pagination.Tests;

public sealed class PaginationTemplateTests
{
    [Fact]
    public void The_shipped_row_dresses_every_card_with_its_category()
    {
        using var host = new EngineTestHost();
        SceneObject template;
        // The shipped content is in use only while the prefab loads; it is released before the
        // temporary folder takes over, and the loaded template is kept.
        using (new ShippedContent()) template = Resources.Load<SceneObject>("Prefabs/MAP/Pagination")!;
        Assert.NotNull(template);
        using var content = new ContentFolder().Use();
        // The stored order is empty and the remote one lists all 13 places, so the row is expected
        // to open on the first category, NUMBERS.
        PaginationRig.World(host, content, "", remoteOrder: "1,2,3,4,5,6,7,8,9,10,11,12,13");
        var row = EngineObject.Instantiate(template);

        host.StepSeconds(0.2f);

        var control = row.GetComponentInChildren<PaginationControl>()!;
        Assert.Equal(13, control.Cards.Count);
        Assert.Equal("NUMBERS", control.curItem!.Name);
        // Both sides are sorted, so this proves that each category has exactly one card, whatever
        // their arrangement in the row.
        Assert.Equal(PaginationRig.Categories.OrderBy(n => n), control.Cards.Select(c => c.Name).OrderBy(n => n));
        // The visual is read as the card's last child, and its text as child 1 of that visual.
        foreach (var card in control.Cards)
        {
            // The category's sign and name stand on the card, in the text material of the card's slot.
            var visual = card.Transform.GetChild(card.Transform.ChildCount - 1).SceneObject;
            Assert.Equal("Visual", visual.Name);
            var name = visual.Transform.GetChild(1).SceneObject;
            Assert.Equal("Map/Categories/" + card.Name, name.GetComponent<Localize>()!.Term);
            // Only the start of the material name is compared, as the rest may differ from card to
            // card.
            Assert.StartsWith("Andika-Regular_", name.GetComponent<TextMesh>()!.SharedMaterial!.Name);
            Assert.NotNull(row.FindChild("Icon")!.GetChildByName(card.Name));
        }
        Assert.Equal("Map/Categories/NUMBERS", row.FindChild("Title")!.GetComponent<Localize>()!.Term);
        Assert.True(row.FindChild("Icon")!.GetChildByName("NUMBERS")!.ActiveSelf);
        Assert.True(row.FindChild("Buttons")!.GetChildByName("NUMBERS")!.ActiveSelf);
        var band = row.FindChild("Background")!.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(control.CategoryColors["NUMBERS"], band.GetColor("_ColorRight"));
    }
    [Fact]
    public void Every_category_name_fits_on_its_card_in_every_language()
    {
        using var host = new EngineTestHost();
        SceneObject template;
        // Stays in use for the whole test, unlike in the test above, because the localisation
        // files are read from its root.
        using var shipped = new ShippedContent();
        template = Resources.Load<SceneObject>("Prefabs/MAP/Pagination")!;
        LocalizationManager.Load(Path.Combine(shipped.Root, "Localization"));
        using var content = new ContentFolder().Use();
        PaginationRig.World(host, content, "", remoteOrder: "1,2,3,4,5,6,7,8,9,10,11,12,13");
        var row = EngineObject.Instantiate(template);
        host.StepSeconds(0.2f);
        var cards = row.GetComponentInChildren<PaginationControl>()!.Cards;

        // Collects the names that are too wide, so one run reports them all instead of stopping at
        // the first.
        var overflows = new System.Collections.Generic.List<string>();
        foreach (var language in LocalizationManager.GetAllLanguages())
        {
            LocalizationManager.CurrentLanguage = language;
            // Gives the texts two frames to take up the new language before they are measured.
            host.Step(2);
            foreach (var card in cards)
            {
                var visual = card.Transform.GetChild(card.Transform.ChildCount - 1).SceneObject;
                var tile = card.Transform.Find("Tile")!.SceneObject.GetComponent<MeshRenderer>()!.Bounds;
                var text = visual.Transform.GetChild(1).SceneObject.GetComponent<TextMesh>()!;
                // The text's box (its glyphs' soft edges included) stays within the card.
                float face = tile.Size.X;
                // An empty text is skipped, and a width equal to the tile's still counts as
                // fitting.
                if (text.Text.Length > 0 && text.Bounds.Size.X > face)
                    overflows.Add($"{language} {card.Name} \"{text.Text}\": {text.Bounds.Size.X:F1} > {face:F1}");
            }
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }
}
