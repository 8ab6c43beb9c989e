using System;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The photo robot keeps a photo of every face the child makes whole: the photo camera's picture of the frame
/// with the face in it, shown small above the frame while the next face is played.</summary>
public class PhotorobotCaptureWindowTests
{
    private static readonly SKColor Apple = new(0xE8, 0x41, 0x3A), Frame = new(0xFF, 0xF6, 0xE0), Inside = new(0xDF, 0xF3, 0xFF),
        Paper = new(0xFF, 0xFF, 0xFF);

    /// <summary>The share of a band of the object's screen box, from <paramref name="top"/> to <paramref name="bottom"/>
    /// (fractions of its height from its top), whose pixels match. Screen boxes count up from the bottom, the picture's
    /// rows down from the top.</summary>
    private static double Band(SKBitmap b, Play.ShownObject o, double top, double bottom, Func<SKColor, bool> match)
    {
        var r = o.Rect!.Value;
        double height = r.Y1 - r.Y0, rowOfTop = H - r.Y1;
        return Share(b, (int)r.X0, (int)(rowOfTop + height * top), (int)r.X1, (int)(rowOfTop + height * bottom), match);
    }

    [WindowFact]
    public void AFaceMadeWholeIsKeptAsAPhotoOfTheFrameWithTheWholeFaceInIt()
    {
        using var game = new GameWindow("PHOTOROBOT");
        var program = game.Program;
        game.UntilState("Game", "Photorobot", "Play");
        // The child drags each mixed-up strip's own piece from beside the frame into it.
        foreach (var (strip, piece) in new[] { ("1", "Apple_1"), ("3", "Apple_3") })
        {
            game.UntilState("Face0/" + strip, "Strip", "Idle");
            var own = program.Find($"Face0/{strip}/1_PLACE/{piece}").Single();
            var frame = program.Find("Face0/Frame").Single();
            program.Drag(own.Centre, new Vector2(frame.Centre.X, own.Centre.Y), 30);
            game.UntilState("Face0/" + strip, "Strip", "Hop", "Held_Still");
        }
        // The photo has flown to its place once the next face is mixed up and waits.
        bool NextFace() => game.InState("Game", "Photorobot", "Play") && game.InState("Face1/1", "Strip", "Idle") && game.InState("Face1/3", "Strip", "Idle");
        // The photo and the frame are read in the look that is the picture, the photo come to rest in its place.
        var (b, shown) = program.LookWhen("Photos/Photo0|Face1/Frame", o => o.Count == 2 && o.All(x => x.Rect is not null),
            () => NextFace() && game.Still("Photos/Photo0"), "the orange's face after the apple's photo", TestShots.Folder("photorobot-capture"), GameWindow.Limit);
        using var _ = b;
        var (photo, face) = (shown[0], shown[1]);
        Assert.True(photo.Height < face.Height / 2, $"the photo is kept small ({photo.Rect}), not over the face ({face.Rect})");
        Assert.True(photo.Centre.Y > face.Rect!.Value.Y1 - 10, $"the photo stands above the frame ({photo.Rect} over {face.Rect})");
        // It shows what the camera saw: the frame round the apple's face, whole, its middle with its eyes in the middle.
        Assert.True(Band(b, photo, 0.0, 1.0, c => Near(c, Paper, 6)) < 0.05, "the photo is a picture, not blank paper");
        Assert.True(Band(b, photo, 0.0, 1.0, c => Near(c, Frame, 12) || Near(c, Inside, 12)) > 0.2, "the photo shows the frame");
        foreach (var (top, bottom, what) in new[] { (0.2, 0.4, "top"), (0.4, 0.6, "middle"), (0.6, 0.8, "bottom") })
            Assert.True(Band(b, photo, top, bottom, c => Near(c, Apple, 16)) > 0.15, $"the photo shows the apple's own {what}");
    }
}
