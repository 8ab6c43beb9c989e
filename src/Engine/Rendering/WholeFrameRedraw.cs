// When a window that draws on demand must draw its next frame whole although none of its draws changed: the window
// system may have thrown away, or never shown, what the window last presented. Told after each frame what the window
// went through, it answers yes for
// - an exposure: part of the window was covered by another and is shown again, its picture not kept (a desktop without
//   a compositor); the covering window's pixels stay there until the program presents that part again;
// - focus gained or lost: another window came to the front or went;
// - the window shown again after it was minimised or hidden;
// - a resize;
// - where the window cannot report exposures, a picture left as it was for RefreshInterval: a picture lost unheard
//   comes back within that time, for one whole frame's drawing a second.
namespace Engine;

/// <summary>What a window went through since the last frame's end.</summary>
/// <param name="Exposed">The window system asked for (part of) its picture again.</param>
/// <param name="Focused">It has the keyboard focus.</param>
/// <param name="Away">It is minimised or hidden: nothing of it is on the screen.</param>
/// <param name="Resized">Its size changed.</param>
public readonly record struct WindowEvents(bool Exposed, bool Focused, bool Away, bool Resized);

public sealed class WholeFrameRedraw
{
    private readonly bool hearsExposures;
    private bool wasFocused, wasAway;
    private double lastWhole = double.NaN;

    /// <summary><paramref name="hearsExposures"/>: the window reports every exposure; without it, a picture left as it
    /// was is drawn whole again every <see cref="RefreshInterval"/>.</summary>
    public WholeFrameRedraw(bool hearsExposures) => this.hearsExposures = hearsExposures;

    /// <summary>Seconds a picture is left as it was, where exposures go unheard, before it is drawn whole again.</summary>
    public const double RefreshInterval = 1.0;

    /// <summary>After a frame (at <paramref name="now"/> seconds; <paramref name="drewWhole"/> when it drew and
    /// presented the whole window): true when the next one must be drawn whole.</summary>
    public bool After(in WindowEvents events, double now, bool drewWhole)
    {
        bool focusChanged = events.Focused != wasFocused, back = wasAway && !events.Away;
        wasFocused = events.Focused;
        wasAway = events.Away;
        if (drewWhole || double.IsNaN(lastWhole)) lastWhole = now;
        bool whole = events.Exposed || focusChanged || back || events.Resized
            || (!hearsExposures && !events.Away && now - lastWhole >= RefreshInterval);
        // Counted from here, so that a whole frame asked for now does not ask again at once.
        if (whole) lastWhole = now;
        return whole;
    }
}
