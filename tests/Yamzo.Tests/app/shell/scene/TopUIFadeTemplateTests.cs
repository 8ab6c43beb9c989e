/*
 * Runs the shipped fade with its real installer and content and checks what a player would meet: a
 * clear picture at first, a full cover on request, and a clear view again. The constructor binds a
 * UI camera, resolves the fade and starts it through FadeBootstrap; the tests then read its state
 * or send requests through the static FadeDispatcher. Requests take time, so the host is stepped
 * for half a second before the outcome is read.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Engine.UI;
using Xunit;
using Zoriri.Infrastructure.Installers;
using Zoriri.UI;

namespace Zoriri.Fade.Tests;

/// <summary>The shipped top fade as the fade installer makes it: drawn by the UI camera over the whole view, clear
/// after set-up, and driven by the fade hub through its own machine, its collider taking every touch while covered.</summary>
public sealed class TopUIFadeTemplateTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly UICamera uiCamera;
    private readonly Fade fade;

    public TopUIFadeTemplateTests()
    {
        // The installer names are set before Instance is first read, so that the container is
        // built with the fade's bindings.
        ProjectContext.InstallerNames = new() { nameof(VeskInstallerFade) };
        var container = ProjectContext.Instance.Container;
        // Bound as a single instance and before the fade is resolved, so the camera held here is
        // the very one that the fade's canvas draws through.
        container.Bind<UICamera>().FromComponentInNewPrefabResource(VeskInstaller.UICameraResource).AsSingle();
        uiCamera = container.Resolve<UICamera>();
        container.Resolve<FadeBootstrap>().Initialize();
        fade = container.Resolve<Fade>();
        host.Step();
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void AfterSetUpTheFadeIsClearAndItsPictureSpansTheUICamerasWholeView()
    {
        Assert.Equal(0f, fade.GetAlpha);
        Assert.False(fade.collider!.Enabled);
        Assert.Equal("en", fade.CurrentText!.SceneObject.Name);
        Assert.True(fade.canvas!.Enabled);
        Assert.Equal(RenderMode.ScreenSpaceCamera, fade.canvas.RenderMode);
        Assert.Same(uiCamera.Camera, fade.canvas.WorldCamera);

        // World corners run from the bottom left, so 0 and 2 are opposite ones. The orthographic
        // size is half the view's height, and times the aspect it gives half the width; both are
        // measured from the camera's own position.
        var corners = new Vector3[4];
        fade.backgroundImage!.RectTransform.GetWorldCorners(corners);
        var cam = uiCamera.Camera!;
        float halfHeight = cam.OrthographicSize, halfWidth = halfHeight * cam.Aspect;
        var centre = cam.Transform.Position;
        Assert.Equal(centre.X - halfWidth, corners[0].X, 2);
        Assert.Equal(centre.Y - halfHeight, corners[0].Y, 2);
        Assert.Equal(centre.X + halfWidth, corners[2].X, 2);
        Assert.Equal(centre.Y + halfHeight, corners[2].Y, 2);
    }

    [Fact]
    public void TheHubsRequestsCoverAndClearThroughTheFadesMachineAndTouchesHitItOnlyWhileCovered()
    {
        // The rays are cast from a game camera rather than the UI camera, so the fade's collider
        // has to lie in front of the game as this camera sees it.
        var scene = host.Add<Camera>("Main Camera");
        scene.Orthographic = true;
        scene.OrthographicSize = 5.4f;
        scene.Transform.Position = new Vector3(0f, 0f, -10f);
        bool covered = false;

        FadeDispatcher.FadeAndPerformAction(() => covered = true);
        host.StepSeconds(0.5f);
        Assert.True(covered);
        Assert.Equal(FadeDispatcher.FadeState.Faded, FadeDispatcher.CurrentState);
        Assert.Equal(1f, fade.GetAlpha);
        Assert.Equal(1f, ((TextMesh)fade.CurrentText!).Color.A);
        // The first and the last pixel of the screen: if opposite corners hit the fade, its
        // collider reaches across the whole view.
        foreach (var corner in new[] { Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1) })
        {
            var hit = Physics2D.GetRayIntersection(scene.ScreenPointToRay(new Vector3(corner, 0f)));
            Assert.Same(fade.SceneObject, hit.Transform?.SceneObject);
        }

        FadeDispatcher.Unfade();
        host.StepSeconds(0.5f);
        Assert.Equal(FadeDispatcher.FadeState.Unfaded, FadeDispatcher.CurrentState);
        Assert.Equal(0f, fade.GetAlpha);
        // The word goes with the cover: a clear fade leaves nothing drawn over the game.
        Assert.Equal(0f, ((TextMesh)fade.CurrentText!).Color.A);
        // A hit reads as false when the ray meets nothing, so the collider no longer stands in the
        // way here.
        Assert.False(Physics2D.GetRayIntersection(scene.ScreenPointToRay(new Vector3(10f, 10f, 0f))));
    }
}
