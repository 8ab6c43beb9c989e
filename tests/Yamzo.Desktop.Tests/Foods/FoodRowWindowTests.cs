/*
 * Draws shipped templates in a real window and judges them by the pixels read back, with no
 * reference picture. One test places everything in world units, and ToScreen turns those positions
 * into the pixels to sample. Foods pass when enough samples differ from the background; the dog
 * passes when its dark face pixels shift with the pointer. The frame buffer is shared by the
 * sampling code and replaced by each new frame, so the left-hand measurement has to be finished
 * before the pointer moves.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri;

namespace Yamzo.Desktop.Tests.Foods;

/// <summary>The shipped foods and a character on the GPU: a row of six foods from their templates across
/// the top of a 640x480 window (80 pixels a unit), and the dog below, whose face slides toward the
/// pointer: its dark eyes and smile sit left of the head's middle while the pointer is held on the
/// left, and right of it once the pointer moves to the right.</summary>
[Collection(InProcessEngine.Name)]
public class FoodRowWindowTests
{
    private const int W = 640, H = 480;
    /// <summary>
    /// Follows from the camera set up in the test: 480 pixels over twice the orthographic size of
    /// 3. Changing H or that size means changing this too.
    /// </summary>
    private const float PixelsPerUnit = 80f;
    private static readonly string[] Row = { "APPLE", "BANANA", "CARROT", "GRAPES", "STRAWBERRY", "WATERMELON" };
    private static readonly Color32 Background = new(255, 244, 220, 255);

    /// <summary>
    /// Holds only while the camera looks at x = 0, y = 0. Y counts up from the bottom, as the rows
    /// of the frame do: a food at y = 1.8 lands on row 240 + 144 = 384.
    /// </summary>
    private static Vector2 ToScreen(Vector3 p) => new(W / 2f + p.X * PixelsPerUnit, H / 2f + p.Y * PixelsPerUnit);

    [WindowFact]
    public void ARowOfFoodsIsDrawnAndTheCharacterLooksAtThePointer()
    {
        WindowWorld.Run("food row test", W, H, (host, window) =>
        {
            var camera = host.Create("Main Camera").AddComponent<Camera>();
            camera.Tag = Camera.MainCameraTag;
            camera.Orthographic = true;
            camera.OrthographicSize = 3f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(Background.R / 255f, Background.G / 255f, Background.B / 255f, 1f);
            camera.Transform.Position = new Vector3(0, 0, -10);

            var places = new Vector3[Row.Length];
            for (int i = 0; i < Row.Length; i++)
            {
                var food = LoadTemplateAsset.LoadTemplateFromBundle("Prefabs/FOOD4/" + Row[i], "food4", instantiate: true, isTemplatePath: true)!;
                // Centres run from x = -3.3 to 3.3, pixels 56 to 584. Neighbours are about 106
                // pixels apart, so the 60-pixel squares sampled below never overlap.
                places[i] = new Vector3(-3.3f + i * 1.32f, 1.8f, 0);
                food.Transform.Position = places[i];
                food.Transform.LocalScale = new Vector3(0.45f, 0.45f, 1f);
            }
            var dog = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/_ANIMALS/DOG")!);
            dog.Transform.Position = new Vector3(0, -0.5f, 0);
            dog.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            var head = dog.Transform.Find("PERS/GOLOVA")!;

            var pointer = MouseEmulator.Instance!;
            pointer.UserInput = false;
            pointer.Transform.Position = new Vector3(-3.8f, -0.4f, 0);
            pointer.SetButton(0, true);
            byte[] shot = Array.Empty<byte>();
            // Only the last frame is kept; the earlier ones give the face time to slide.
            for (int i = 0; i < 60; i++) shot = WindowWorld.ScreenFrame(host, window);
            // Reads the variable, not a copy, so after the second loop the same function sees the
            // new frame.
            Color32 At(int x, int y) { int o = (y * W + x) * 4; return new Color32(shot[o], shot[o + 1], shot[o + 2], 255); }
            Assert.Empty(EngineLog.Errors);

            foreach (var (place, name) in Zip(places))
            {
                var c = ToScreen(place);
                int covered = 0, total = 0;
                // About 21 by 21 samples, 3 pixels apart; roughly 147 of the 441 must differ from
                // the background.
                for (int y = (int)c.Y - 30; y <= c.Y + 30; y += 3)
                    for (int x = (int)c.X - 30; x <= c.X + 30; x += 3, total++)
                        if (!Near(At(x, y), Background, 12)) covered++;
                Assert.True(covered > total / 3, $"{name} is drawn: {covered} of {total} samples are not the background");
            }
            // Taken once and used for both measurements, so the two offsets share one origin.
            var headCentre = ToScreen(head.Position);
            float left = FaceOffset(At, headCentre);

            pointer.Transform.Position = new Vector3(3.8f, -0.4f, 0);
            for (int i = 0; i < 60; i++) shot = WindowWorld.ScreenFrame(host, window);
            float right = FaceOffset(At, headCentre);

            Assert.True(left < -1.5f, $"looking left, the face's dark parts lie left of the head's middle: {left:0.0} px");
            Assert.True(right > 1.5f, $"looking right, they lie right of it: {right:0.0} px");
        });
    }

    // The mean x of the eye-and-smile colour around the head, less the head's middle.
    private static float FaceOffset(Func<int, int, Color32> at, Vector2 centre)
    {
        // A negative result means left: dark pixels averaging x = 317 around a centre of 320 give
        // -3.
        double sum = 0;
        int n = 0;
        for (int y = (int)centre.Y - 40; y <= centre.Y + 10; y++)
            for (int x = (int)centre.X - 50; x <= centre.X + 50; x++)
            {
                var p = at(x, y);
                if (p.R < 75 && p.G < 50 && p.B < 45) { sum += x; n++; }
            }
        // Also keeps the division below from running with n at zero.
        Assert.True(n > 40, $"the face's eyes and smile are drawn ({n} dark pixels)");
        return (float)(sum / n - centre.X);
    }

    private static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Pairs by index, so places may not be longer than Row.
    /// </summary>
    private static (Vector3, string)[] Zip(Vector3[] places)
    {
        var result = new (Vector3, string)[places.Length];
        for (int i = 0; i < places.Length; i++) result[i] = (places[i], Row[i]);
        return result;
    }
}
