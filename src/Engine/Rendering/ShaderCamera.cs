// The camera's values every shader may read. Vertices reach the GPU already in target pixels
// (see RenderPass), so a shader that needs to know where a fragment lies in the scene (masks
// given as scene rectangles) gets the way back: uniform pixelToWorld, with
//     world = pixelToWorld * vec4(pixel.xy * w, w, 1.0)
// for a vertex at target pixel `pixel` with clip w (the position's z). That is exact for the
// projections the camera's settings make: orthographic (w = 1; the point lands on the camera's
// plane) and perspective (w = the distance along the view). A hand-set projection is treated as
// the settings' one.
using System;
using System.Numerics;

namespace Engine;

internal static class ShaderCamera
{
    public const string PixelToWorldName = "pixelToWorld";

    /// <summary>The matrix for a camera drawing into <paramref name="pixels"/> of its target (row-vector convention,
    /// as ShaderValue matrices are).</summary>
    public static Matrix4x4 PixelToWorld(Camera cam, Rect pixels)
    {
        float width = pixels.Width > 0f ? pixels.Width : 1f, height = pixels.Height > 0f ? pixels.Height : 1f;
        // Camera-space x = (pixel offset across the rectangle - 0.5) * full width of the view at that distance.
        float halfH = cam.Orthographic ? cam.OrthographicSize : MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float halfW = halfH * cam.Aspect;
        float ax = 2f * halfW / width, bx = -(pixels.X / width + 0.5f) * 2f * halfW;
        float ay = 2f * halfH / height, by = -(pixels.Y / height + 0.5f) * 2f * halfH;
        // Input row (pixel.x * w, pixel.y * w, w, 1): for a perspective view every camera-space term scales with w.
        var toCamera = new Matrix4x4(
            ax, 0f, 0f, 0f,
            0f, ay, 0f, 0f,
            bx, by, cam.Orthographic ? 0f : 1f, 0f,
            0f, 0f, 0f, 1f);
        return toCamera * cam.CameraToWorldMatrix;
    }
}
