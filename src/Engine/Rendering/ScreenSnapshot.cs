// A device that keeps a copy of the window's pixels and puts parts of it back: the on-demand device keeps there the
// still layers under what moves (a room's background and furniture under rising bubbles), and a changed box starts
// from that copy instead of drawing those layers again. A copy costs a software rasteriser one read and write a
// pixel; the layers it stands for cost a filtered texture read, and a blend, a pixel each.
namespace Engine;

public interface IScreenSnapshot
{
    /// <summary>Copies every pixel of the screen, as drawn so far, into the kept copy; false when the device cannot keep
    /// one.</summary>
    bool SaveScreen();

    /// <summary>Puts the kept copy's pixels inside <paramref name="area"/> (whole pixels from the lower left) back on
    /// the screen, in place of what is there.</summary>
    void RestoreScreen(RectInt area);
}
