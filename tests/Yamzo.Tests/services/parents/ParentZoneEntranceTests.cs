/*
 * Checks the timed entrance of the parents' page and the layout it ends in. Build wires a
 * controller to a few bare parts and leaves the root inactive; a test adds what it needs,
 * activates the root and steps the host until the fill or a position reaches the wanted mark. The
 * host has to exist before Build, which creates scene objects, and the shipped content is set up
 * between the two. Fill speed is the main control: a fast fill gets the entrance over with, a slow
 * one leaves time to look at the parts before they move.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>The zone page's entrance and layout on a small page built in code.</summary>
public sealed class ParentZoneEntranceTests
{
    private sealed class Page
    {
        public required QE_ParentZoneController Controller;
        public required RectTransform Content;
        public required SceneObject Favourites;
        public required Transform Progress;
        public required TextMesh CategoriesTitle;
    }

    /// <summary>
    /// The speed goes to the controller's background fill. The page comes back inactive, and the
    /// caller must activate its root to start the entrance.
    /// </summary>
    private static Page Build(float fillSpeed = 2.5f)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the view's height, so the camera sees 1080 units, from -540 to 540, as high as the
        // page itself.
        camera.OrthographicSize = 540f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var root = new SceneObject("ParentZonePrefab");
        // Inactive while the parts are wired, so the controller does not start before its fields
        // are set.
        root.SetActive(false);
        var view = new SceneObject("Content");
        view.Transform.SetParent(root.Transform, false);
        var content = new SceneObject("Page").AddComponent<RectTransform>();
        content.SceneObject.Transform.SetParent(view.Transform, false);
        content.SizeDelta = new Vector2(1920f, 1080f);
        var favourites = new SceneObject("Favourites", typeof(BoxCollider2D));
        // The height of 300 is the distance the progress group has to rise when this block goes.
        favourites.GetComponent<BoxCollider2D>()!.Size = new Vector2(600f, 300f);
        favourites.Transform.SetParent(content.Transform, false);
        var progress = new SceneObject("Progress");
        progress.Transform.SetParent(content.Transform, false);
        progress.Transform.LocalPosition = new Vector3(400f, 100f, 0f);
        // Out of the camera's view until a test scrolls it in.
        var title = new SceneObject("CategoriesTitle").AddComponent<TextMesh>();
        title.Text = "Progress by category";
        title.Transform.SetParent(content.Transform, false);
        title.Transform.LocalPosition = new Vector3(0f, 3000f, 0f);
        title.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        var controller = root.AddComponent<QE_ParentZoneController>();
        controller.Content = content;
        controller.FavouritesGroup = favourites.Transform;
        controller.ProgressGroup = progress.Transform;
        controller.CategoriesTitle = title.Transform;
        controller.ScrollViewBackgroundSpeed = fillSpeed;
        return new Page { Controller = controller, Content = content, Favourites = favourites, Progress = progress.Transform, CategoriesTitle = title };
    }

    [Fact]
    public void WithoutFavouritesTheBlockGoesTheCategoriesRiseByItsHeightAndTheContentIs230Shorter()
    {
        using var host = new EngineTestHost();
        using var shipped = new Yamzo.Tests.ShippedContent();
        var page = Build();
        page.Controller.SceneObject.SetActive(true);
        host.StepUntil(() => !page.Favourites.ActiveSelf, 120);

        // 100 plus the block's height of 300 gives 400; the sideways place stays as it was.
        Assert.Equal(new Vector3(400f, 400f, 0f), page.Progress.LocalPosition);
        // 1080 less 230 is 850, so the page does not shrink by the block's full 300.
        Assert.Equal(new Vector2(1920f, 850f), page.Content.SizeDelta);
    }

    [Fact]
    public void ATitleWaitsOutOfViewAfterTheFillAndGrowsToItsSizeOnceScrolledIn()
    {
        using var host = new EngineTestHost();
        using var shipped = new Yamzo.Tests.ShippedContent();
        var page = Build(fillSpeed: 10f);
        page.Controller.SceneObject.SetActive(true);
        host.StepUntil(() => page.Controller.Fill >= 1f, 120);
        // A further second in which the title would grow if the fill alone were enough.
        host.StepSeconds(1f);
        // Filled long ago, but never seen: still a speck.
        Assert.True(page.CategoriesTitle.Transform.LocalScale.X < 0.2f, $"scale {page.CategoriesTitle.Transform.LocalScale}");

        // Moves the title from 3000, far above the view's upper edge at 540, to the middle of the
        // page.
        page.CategoriesTitle.Transform.LocalPosition = Vector3.Zero;
        host.StepUntil(() => page.CategoriesTitle.Transform.LocalScale == new Vector3(2f, 2f, 1f), 240);
    }

    [Fact]
    public void ShelfMedalsWaitBelowInTheirColumnsUntilTheEntranceFliesThemIntoRowsOfFour()
    {
        using var host = new EngineTestHost();
        using var shipped = new Yamzo.Tests.ShippedContent();
        var rows = new List<ProgressCategory>();
        // Nine medals fill two rows of four and leave one over, so the start of a third row is
        // tested too.
        for (int i = 0; i < 9; i++)
        {
            var medal = new SceneObject("Medal" + i);
            new SceneObject("Shine").Transform.SetParent(medal.Transform, false);
            rows.Add(new ProgressCategory("C" + i, i) { Medal = medal.Transform });
        }
        // The list is static and has to be in place before CreateRewards, which makes one shelf
        // medal for each row.
        QE_ParentZoneProgressOfCategory.ProgressCategories = rows;
        // A slow fill: the medals must not move before it reaches three quarters.
        var page = Build(fillSpeed: 0.5f);
        var shelf = new SceneObject("Shelf").AddComponent<QE_ParentZoneRewards>();
        shelf.Transform.SetParent(page.Controller.Transform, false);
        page.Controller.SceneObject.SetActive(true);
        host.Step();
        shelf.CreateRewards();
        var medals = QE_ParentZoneRewards.RewardMedals.ToArray();
        Assert.Equal(9, medals.Length);

        host.StepSeconds(0.5f);
        // Guards the checks below: past three quarters the medals may already be on their way.
        Assert.True(page.Controller.Fill < 0.75f);
        // Columns lie 333.33 apart and repeat after four, so the medals at index 4 and 8 are back
        // at -525.
        float[] columns = { -525f, -191.67f, 141.66f, 474.99f, -525f, -191.67f, 141.66f, 474.99f, -525f };
        for (int i = 0; i < 9; i++)
        {
            Assert.Equal(columns[i], medals[i].LocalPosition.X, 1);
            // Four half-heights of the camera's view, 2160 units down, well out of sight.
            Assert.Equal(-4f * 540f, medals[i].LocalPosition.Y, 1);
        }

        // Rows lie 450 apart from -300 down: index 8 is in the third row, at -300 - 2 * 450 =
        // -1200.
        float[] heights = { -300f, -300f, -300f, -300f, -750f, -750f, -750f, -750f, -1200f };
        // Waits for the medal farthest from its height, so the check starts only once the last one
        // has landed. The columns are the same as before the flight.
        host.StepUntil(() => medals.Select((m, i) => MathF.Abs(m.LocalPosition.Y - heights[i])).Max() < 0.01f, 600);
        for (int i = 0; i < 9; i++)
            Assert.Equal(new Vector3(columns[i], heights[i], -1f), Round(medals[i].LocalPosition));
    }

    /// <summary>
    /// Two decimals, as the expected columns are written, so that tiny float differences do not
    /// fail an exact comparison of vectors.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
