using System;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The warm light beside the winter cannon in a real window: the cannon's wheels, drawn from one orange in the
/// picture, come out brighter and warmer than that orange, the wheel nearer the light more than the other; the snow
/// around, drawn without the light, keeps its colour.</summary>
public class WinterCannonUberLightWindowTests
{
    private const int W = 1024, H = 768;                      // one unit a pixel: the camera's size is 384

    // The wheels' paint in the picture, and where the wheels' rims are (the hubs and outlines left out).
    private static readonly (int R, int G, int B) Wheel = (0xC8, 0x73, 0x3A);
    private const float WheelY = -348f, NearWheelX = -38f, FarWheelX = 38f;

    [WindowFact]
    public void TheLightWarmsTheCannonsWheelsTheNearerOneMoreAndLeavesTheSnowAsItIs()
    {
        using var game = new GameWindow("WINTER_CANNON", W, H);
        using var bitmap = game.ShotWhen(() => game.InState("Game", "Game", "Play"), "the child's turn at the cannon");
        (double R, double G, double B) Mean(float cx, float cy, float r0, float r1)
        {
            double r = 0, g = 0, b = 0;
            int n = 0;
            for (float y = cy - r1; y <= cy + r1; y++)
                for (float x = cx - r1; x <= cx + r1; x++)
                {
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    if (d < r0 || d > r1) continue;
                    var c = bitmap.PixelAt((int)(W / 2f + x), H - 1 - (int)(H / 2f + y));
                    r += c.Red;
                    g += c.Green;
                    b += c.Blue;
                    n++;
                }
            return (r / n, g / n, b / n);
        }

        var near = Mean(NearWheelX, WheelY, 11f, 19f);
        var far = Mean(FarWheelX, WheelY, 11f, 19f);
        Assert.True(near.R > Wheel.R + 25 && near.G > Wheel.G + 25, $"the near wheel is lit: {near} against the picture's {Wheel}");
        Assert.True(near.R - near.B > Wheel.R - Wheel.B, $"the near wheel is warmer than its paint: {near}");
        Assert.True(far.R > Wheel.R + 10 && far.G > Wheel.G + 10, $"the far wheel is lit too: {far}");
        Assert.True(near.G > far.G + 5, $"the near wheel is lit more than the far one: {near} against {far}");
        // The snowy ground beside the cannon, drawn with the plain picture shader, is not lit.
        var snow = Mean(-150f, -365f, 0f, 8f);
        Assert.True(snow.R < snow.B, $"the snow beside the cannon stays cold: {snow}");
    }
}
