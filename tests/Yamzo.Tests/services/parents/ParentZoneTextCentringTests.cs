/*
 * Checks that a caption with a second text below it is moved vertically until the pair is centred
 * on a control's collider. The test builds the control and both texts by hand, wakes the centring
 * component, steps until the caption moves, and measures the result from the outermost characters.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Common.Scripts.Modules.ParentZone.Tests;

public sealed class ParentZoneTextCentringTests
{
    [Theory]
    [InlineData(100f, 10f, "Take the survey", "Boy, 3 years")]
    [InlineData(-40f, 0f, "One", "Two\nlines")]
    public void TwoStackedTextsEndCentredOnTheControlsCollider(float controlY, float offsetY, string first, string second)
    {
        using var host = new EngineTestHost();
        using var content = new Yamzo.Tests.ShippedContent();
        var control = new SceneObject("Control", typeof(BoxCollider2D));
        control.Transform.Position = new Vector3(30f, controlY, 0f);
        control.GetComponent<BoxCollider2D>()!.Offset = new Vector2(0f, offsetY);
        var top = new SceneObject("Caption");
        // Kept inactive while it is assembled, so the centring component does not start before its
        // TextControl is set.
        top.SetActive(false);
        top.AddComponent<TextMesh>().Text = first;
        top.Transform.Position = new Vector3(5f, 300f, 0f);
        var below = new SceneObject("Age", typeof(TextMesh));
        below.GetComponent<TextMesh>()!.Text = second;
        below.Transform.SetParent(top.Transform, false);
        below.Transform.LocalPosition = new Vector3(0f, -60f, 0f);
        var centring = top.AddComponent<QE_SetTextOnCenter>();
        centring.TextControl = control.Transform;
        top.SetActive(true);
        host.StepUntil(() => top.Transform.Position.Y != 300f);

        var own = top.GetComponent<TextMesh>()!;
        var child = below.GetComponent<TextMesh>()!;
        // The upper edge of the first character and the lower edge of the last one bound the pair.
        // Their middle must lie at the control's height plus the collider's offset: 100 + 10 = 110
        // in the first case.
        float c = own.Transform.TransformPoint(own.TextInfo[0].TopLeft).Y;
        float d = child.Transform.TransformPoint(child.TextInfo[child.TextInfo.CharacterCount - 1].BottomLeft).Y;
        Assert.Equal(controlY + offsetY, (c + d) / 2f, 2);
        Assert.Equal(5f, top.Transform.Position.X);
    }
}
