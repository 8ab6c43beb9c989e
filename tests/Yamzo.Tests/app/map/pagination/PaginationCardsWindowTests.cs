/*
 * Checks that PaginationCardsWindow switches the renderers and colliders of category cards off and
 * on as the cards move along the row. The constructor builds a camera, a row and two bar buttons
 * with round numbers; a test adds a card at some x, steps the host and asks Seen. Disabling the
 * window takes effect without a step.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Tests;

/// <summary>Which category cards are seen: only those wholly between the bar's buttons and inside the view.</summary>
public sealed class PaginationCardsWindowTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly SceneObject row;
    private readonly SceneObject leftButton;
    private readonly PaginationCardsWindow window;

    // A view 400 wide (x -200 to 200), buttons 40 wide at x -150 and 150, a margin of 10: cards 30 wide are seen
    // while they lie within -120 to 120.
    public PaginationCardsWindowTests()
    {
        var camera = host.Create("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the height is 100, and the aspect of 2 makes half the width 200.
        camera.OrthographicSize = 100f;
        camera.Aspect = 2f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        row = host.Create("Row");
        leftButton = Boxed("Lock", -150f, 40f, null);
        window = host.Create("Pagination").AddComponent<PaginationCardsWindow>();
        window.cards = row;
        window.view = camera;
        window.buttons = new List<SceneObject?> { leftButton, Boxed("Share", 150f, 40f, null) };
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The parent is set before the position, so x is measured within the parent. The collider's
    /// size is what gives the object its width.
    /// </summary>
    private SceneObject Boxed(string name, float x, float width, SceneObject? parent)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(width, width);
        return o;
    }

    /// <summary>
    /// The sprite is on a child and the collider on the card itself, so the window has to look
    /// below the card to hide it.
    /// </summary>
    private SceneObject Card(float x)
    {
        var card = Boxed("Card", x, 30f, row);
        new SceneObject("Face").Transform.SetParent(card.Transform, false);
        card.Transform.GetChild(0).SceneObject.AddComponent<SpriteRenderer>();
        return card;
    }

    private static bool Seen(SceneObject card) =>
        card.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Enabled && card.GetComponent<BoxCollider2D>()!.Enabled;

    /// <summary>
    /// A card reaches 15 to each side: at -105 its edge is exactly on the limit of -120 and still
    /// counts, at -106 it is past it. With no lock the margin of 10 applies to the view's edge,
    /// giving -190: a card at -150 ends at -165 and is seen, one at -180 ends at -195 and is not.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(-105f, true, true)]
    [InlineData(-106f, true, false)]   // its left edge passes the lock's margin
    [InlineData(-150f, true, false)]   // under the lock
    [InlineData(150f, true, false)]    // under the share button
    [InlineData(-150f, false, true)]   // no lock: the view's edge is the limit
    [InlineData(-180f, false, false)]  // past the view's edge
    public void ACardIsSeenAndTappedOnlyWhollyBetweenTheButtonsAndInsideTheView(float x, bool lockShown, bool seen)
    {
        leftButton.SetActive(lockShown);
        var card = Card(x);
        host.Step();
        Assert.Equal(seen, Seen(card));
    }

    [Fact]
    public void ACardComingBackIsGivenBackJustWhatWasSwitchedOffAndLeavingTheMapShowsEveryCard()
    {
        var card = Card(-150f);
        var extra = new SceneObject("Shadow");
        extra.Transform.SetParent(card.Transform, false);
        var offBefore = extra.AddComponent<SpriteRenderer>();
        // Switched off before the window ever sees the card, so the window must not switch it on
        // when the card returns.
        offBefore.Enabled = false;
        host.Step();
        Assert.False(Seen(card));

        card.Transform.LocalPosition = Vector3.Zero;
        host.Step();
        Assert.True(Seen(card));
        Assert.False(offBefore.Enabled);

        card.Transform.LocalPosition = new Vector3(150f, 0f, 0f);
        host.Step();
        Assert.False(Seen(card));
        // The card is still under the share button here, so it is shown because the window
        // restores what it hid, not because the card came back into view.
        window.Enabled = false;
        Assert.True(Seen(card));
    }
}
