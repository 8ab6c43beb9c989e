/*
 * Checks how a camera's projection matrix, built in or assigned by the caller, drives the
 * conversions between world and screen, the picking rays and the drawn vertices. MakeCamera gives
 * cameras at (1, 2, -10) looking along +Z at a 400x200 null device, whose recorded draws show
 * where a sprite landed. Comparisons go through Near because the matrix arithmetic leaves small
 * float errors.
 */
using System;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class CameraProjectionTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(400, 200);

    public CameraProjectionTests() => Graphics.Device = device;

    public void Dispose() => host.Dispose();

    private Camera MakeCamera(bool orthographic)
    {
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1f, 2f, -10f);
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        cam.FieldOfView = 60f;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SettingTheCameraOwnMatrixChangesNoConversion(bool orthographic)
    {
        var cam = MakeCamera(orthographic);
        var world = new Vector3(2.5f, -1f, 4f);
        var screen = cam.WorldToScreenPoint(world);
        // Writing back the value just read switches the camera to its custom path with unchanged
        // numbers, so a shifted result could come only from that path.
        cam.ProjectionMatrix = cam.ProjectionMatrix;
        Assert.True(cam.HasCustomProjection);
        Near(screen, cam.WorldToScreenPoint(world));
        Near(world, cam.ScreenToWorldPoint(screen));
        var ray = cam.ScreenPointToRay(screen);
        // The cross product of two unit vectors is as long as the sine of their angle, so almost
        // zero means the ray runs along the line to the point.
        Assert.True(Vector3.Cross(Vector3.Normalize(ray.Direction), Vector3.Normalize(world - ray.Origin)).Length() < 1e-3f);
    }

    [Fact]
    public void ACustomMatrixRulesConversionsAndDrawingUntilReset()
    {
        var cam = MakeCamera(true);
        var twice = MakeCamera(true);
        twice.OrthographicSize = 10f;
        // Disabled because it only supplies a matrix and expected values; enabled, it would render
        // the sprite too and Assert.Single would fail.
        twice.Enabled = false;
        var world = new Vector3(3f, 4f, 0f);
        cam.ProjectionMatrix = twice.ProjectionMatrix;
        Near(twice.WorldToScreenPoint(world), cam.WorldToScreenPoint(world));

        var r = host.Create("s").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(new Texture2D(10, 10), new Vector2(0.5f, 0.5f), 10f);
        r.Transform.Position = world;
        host.Step();
        var v = Assert.Single(device.Draws).Vertices;
        // Vertices 0 and 2 are opposite corners of the sprite's quad, so their midpoint is its
        // centre.
        var centre = (v[0].Position + v[2].Position) * 0.5f;
        Near(new Vector3(twice.WorldToScreenPoint(world).X, twice.WorldToScreenPoint(world).Y, 10f), centre);

        cam.ResetProjectionMatrix();
        Assert.False(cam.HasCustomProjection);
        Assert.Equal(240f, cam.WorldToScreenPoint(world).X, 3);   // 20 pixels a unit, 2 units right of the camera
    }

    [Fact]
    public void ThePerspectiveMatrixDividesByTheDistance()
    {
        var cam = MakeCamera(false);
        var p = cam.ProjectionMatrix;
        // The vector is in view space, 10 ahead of the camera, so W must become 10. A 60 degree
        // field has a half angle of PI / 6, which gives Y / W = 1.732 / 10 = 0.1732.
        var clip = Vector4.Transform(new Vector4(1f, 1f, 10f, 1f), p);
        Assert.Equal(10f, clip.W, 4);
        Assert.Equal(1f / MathF.Tan(MathF.PI / 6f) / 10f, clip.Y / clip.W, 4);
    }

    [Fact]
    public void BadMatricesAreRefused()
    {
        var cam = MakeCamera(true);
        var bad = Matrix4x4.Identity;
        bad.M23 = float.NaN;
        Assert.Throws<ArgumentException>(() => cam.ProjectionMatrix = bad);
        Assert.False(cam.HasCustomProjection);
        cam.ProjectionMatrix = new Matrix4x4 { M44 = 1f };   // flattens everything: no way back
        // The matrix is finite, so the setter takes it; the error comes only when a conversion
        // needs its inverse.
        Assert.Throws<InvalidOperationException>(() => cam.ScreenToWorldPoint(new Vector3(10f, 10f, 1f)));
    }
}
