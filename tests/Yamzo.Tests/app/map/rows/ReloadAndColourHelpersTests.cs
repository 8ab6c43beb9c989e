/*
 * Checks the reload button's reaction through real scene loading, and the two colour helpers on
 * object trees built by hand. The reload test writes scene files to a content folder, loads two
 * scenes together and sends the button its message. The colour tests build a small hierarchy, fill
 * the helper's colour table, let the helper find its mesh and target, and then ask it to set the
 * colour. The lookup has to come before the colouring, since SetColor takes no arguments and works
 * from what was found.
 */
using System;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Utilities.Gui.UI;
using Xunit;

namespace Zoriri.Map.Tests;

/// <summary>The reload button and the helpers that colour a text or a rounded border by the name of a plate's mesh.</summary>
public sealed class ReloadAndColourHelpersTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 0.5f);

    /// <summary>
    /// The parent's first child is what the helpers look at, so the order in which plates and other
    /// children are attached decides which mesh name counts.
    /// </summary>
    private static SceneObject Plate(string meshName, Transform parent)
    {
        var plate = new SceneObject("Plate");
        plate.Transform.SetParent(parent, false);
        plate.AddComponent<MeshFilter>().SharedMesh = new Mesh { Name = meshName };
        return plate;
    }

    [Fact]
    public void ReleasingTheReloadButtonLoadsTheActiveSceneAfreshInPlaceOfEveryLoadedScene()
    {
        using var content = new ContentFolder().Use();
        content.Write("Scenes/GAME.scene.yaml", "objects:\n  - name: Button\n    components: [{ type: ReloadButtonReaction }]\n  - name: Food\n");
        content.Write("Scenes/OVERLAY.scene.yaml", "objects:\n  - name: Cover\n");
        SceneManager.LoadScene("GAME");
        host.Step();
        SceneManager.LoadScene("OVERLAY", LoadSceneMode.Additive);
        host.Step();
        var eaten = SceneObject.Find("Food")!;
        // Food is destroyed at run time, so finding it again after the reload shows that the scene
        // was built afresh and not merely kept.
        EngineObject.Destroy(eaten);
        host.Step();

        // The message goes by name, as a released touch would send it; two steps give the load
        // time to replace both scenes.
        SceneObject.Find("Button")!.SendMessage("OnMouseUpMT");
        host.Step(2);

        Assert.Equal("GAME", SceneManager.GetActiveScene().Name);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.NotNull(SceneObject.Find("Food"));
        Assert.Null(SceneObject.Find("Cover"));
    }

    [Theory]
    [InlineData("plate_blue", true)]
    [InlineData("plate_red", false)]
    public void TheTextTakesTheColourListedForItsFirstChildsMesh(string meshName, bool coloured)
    {
        var label = host.Create("Label");
        Plate(meshName, label.Transform);
        var words = new SceneObject("Words");
        // The text hangs below the plate, two levels under the label, so the helper has to search
        // deeper than the label's own children.
        words.Transform.SetParent(label.Transform.GetChild(0), false);
        var text = words.AddComponent<TextMesh>();
        text.Color = Color.White;
        var helper = label.AddComponent<Total_MapSetTxtColor>();
        helper.dicTextColors.Add("plate_blue", Blue);

        helper.GetMeshAndText();
        Assert.Same(text, helper.txt);
        helper.SetColor();
        Assert.Equal(coloured ? Blue : Color.White, text.Color);
    }

    [Fact]
    public void TheTextKeepsItsColourWhenTheFirstChildHasNoMesh()
    {
        var label = host.Create("Label");
        // Empty is attached before the plate and is therefore the first child. The plate's mesh is
        // in the table, yet as second child it must have no effect.
        new SceneObject("Empty").Transform.SetParent(label.Transform, false);
        Plate("plate_blue", label.Transform);
        var text = label.AddComponent<TextMesh>();
        text.Color = Color.White;
        var helper = label.AddComponent<Total_MapSetTxtColor>();
        helper.dicTextColors.Add("plate_blue", Blue);

        helper.GetMeshAndText();
        helper.SetColor();
        Assert.Equal(Color.White, text.Color);
    }

    [Theory]
    [InlineData("plate_green", true)]
    [InlineData("plate_blue", false)]
    public void TheRoundedBorderTakesTheColourListedForTheMeshOfItsGrandparentsFirstChild(string meshName, bool coloured)
    {
        var card = host.Create("Card");
        Plate(meshName, card.Transform);
        var frame = new SceneObject("Frame");
        // The tree is Card > Frame > Holder > Border, with the plate as Card's first child. From
        // the helper on Holder, the grandparent is Card and the border shape is one level down.
        frame.Transform.SetParent(card.Transform, false);
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(frame.Transform, false);
        var border = new SceneObject("Border");
        border.Transform.SetParent(holder.Transform, false);
        var shape = border.AddComponent<RoundRectMesh>();
        // Taken before the helper exists, so the unlisted mesh name is compared with the shape's
        // own starting colour.
        var before = shape.roundRect!.borderColor;
        var helper = holder.AddComponent<Total_RoundRectSetColor>();
        helper.colors.Add("plate_green", Green);

        helper.GetMeshAndRoundRect();
        Assert.Same(shape, helper.roundRect);
        helper.SetColor();
        Assert.Equal(coloured ? Green : before, shape.roundRect.borderColor);
    }

    [Fact]
    public void TheRoundedBorderWithoutAGrandparentIsLeftAsItIs()
    {
        // Holder is created without a parent, so the climb to a grandparent finds nothing and
        // meshFilter stays null.
        var holder = host.Create("Holder");
        var shape = holder.AddComponent<RoundRectMesh>();
        var before = shape.roundRect!.borderColor;
        var helper = holder.AddComponent<Total_RoundRectSetColor>();
        helper.colors.Add("plate_green", Green);

        helper.GetMeshAndRoundRect();
        helper.SetColor();
        Assert.Null(helper.meshFilter);
        Assert.Equal(before, shape.roundRect.borderColor);
    }
}
