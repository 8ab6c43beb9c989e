// A device that keeps a copy of the window's pixels and puts parts of it back: the on-demand device keeps there the
// still layers under what moves (a room's background and furniture under rising bubbles), and a changed box starts
// from that copy instead of drawing those layers again. A copy costs a software rasteriser one read and write a
// pixel; the layers it stands for cost a filtered texture read, and a blend, a pixel each.
namespace Engine;

public interface IScreenSnapshot
{
    /// <summary>Copies the pixels of the screen inside <paramref name="area"/> (whole pixels from the lower left), as
    /// drawn so far, into the kept copy in place of what it held; false when the device cannot keep one.</summary>
    bool SaveScreen(RectInt area);

    /// <summary>Puts the kept copy's pixels inside <paramref name="area"/> (within the area saved) back on the screen,
    /// in place of what is there.</summary>
    void RestoreScreen(RectInt area);
}
