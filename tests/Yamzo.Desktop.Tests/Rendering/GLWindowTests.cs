/*
 * Draws a red quad and a green line with GL calls inside a Graphics.AfterCameras handler, so the
 * drawing happens while the engine runs a frame. One frame runs with the handler attached, then
 * the 64 x 32 target is copied into a texture and single pixels are compared. The checked pixels
 * lie at the shapes' edges, so a shift of one pixel fails the test.
 */
using System;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Immediate drawing on the real GPU driver: a pixel-matrix quad and a line land on the pixels asked for.</summary>
[Collection(InProcessEngine.Name)]
public class GLWindowTests
{
    [WindowFact]
    public void APixelMatrixQuadAndALineFillTheirPixelsOfARenderTexture()
    {
        WindowWorld.Run("gl test", 320, 240, (host, window) =>
        {
            var rt = new RenderTexture(64, 32);
            var white = new Material(Shader.Find("Sprites/Default"));
            // Kept in a variable so that the same delegate can be taken off the event after the
            // frame.
            Action draw = () =>
            {
                RenderTexture.Active = rt;
                GL.PushMatrix();
                GL.LoadPixelMatrix();
                GL.Clear(true, true, Color.Black);
                white.SetPass(0);
                GL.Begin(GL.Quads);
                GL.Color(Color.Red);
                // Pixel centres lie at half coordinates, so corners 4..20 by 4..12 fill columns 4
                // to 19 and rows 4 to 11: centre 19.5 is inside, 20.5 is not.
                GL.Vertex3(4f, 4f, 0f);
                GL.Vertex3(4f, 12f, 0f);
                GL.Vertex3(20f, 12f, 0f);
                GL.Vertex3(20f, 4f, 0f);
                GL.End();
                GL.Begin(GL.Lines);
                GL.Color(Color.Green);
                GL.Vertex3(30.5f, 20.5f, 0f);                  // pixel centres of row 20, columns 30..60
                GL.Vertex3(60.5f, 20.5f, 0f);
                GL.End();
                GL.PopMatrix();
                RenderTexture.Active = null;
            };
            Graphics.AfterCameras += draw;
            WindowWorld.Frame(host, window);
            Graphics.AfterCameras -= draw;

            // The handler set the active target back to null, and ReadPixels copies from the
            // active one.
            RenderTexture.Active = rt;
            var read = new Texture2D(64, 32);
            read.ReadPixels(new Rect(0, 0, 64, 32), 0, 0);
            RenderTexture.Active = null;
            var red = new Color32(255, 0, 0, 255);
            var green = new Color32(0, 255, 0, 255);
            var black = new Color32(0, 0, 0, 255);
            Assert.Equal(red, read.GetPixel32(4, 4));
            Assert.Equal(red, read.GetPixel32(19, 11));
            Assert.Equal(black, read.GetPixel32(20, 11));          // the quad ends at its right edge
            Assert.Equal(black, read.GetPixel32(10, 12));          // ... and at its top (row 0 at the bottom)
            Assert.Equal(black, read.GetPixel32(3, 3));
            Assert.Equal(green, read.GetPixel32(30, 20));
            Assert.Equal(green, read.GetPixel32(45, 20));
            Assert.Equal(green, read.GetPixel32(60, 20));          // both ends are covered
            Assert.Equal(black, read.GetPixel32(45, 21));          // one pixel thick
            Assert.Equal(black, read.GetPixel32(45, 19));
            Assert.Equal(black, read.GetPixel32(62, 20));
        });
    }
}
