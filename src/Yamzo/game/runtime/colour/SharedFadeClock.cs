// The clock that a fade over many objects shares: every object handled adds the frame time, and
// the fraction is the clock over (fade time x object count), so a frame moves the fraction by one
// frame time over the fade time whatever the number of objects. The first update of a visit only
// counts the objects. A negative fade time counts as 0 (the fade ends at once) and a fade over no
// object ends in its counting update, so neither leaves its state waiting for ever; the end is
// reported once per visit.
namespace Zoriri.Runtime;

public struct SharedFadeClock
{
    public float Clock;
    public float Fraction;
    public int ObjectCount;
    public int UpdateCount;
    public bool Ended;

    public void Restart()
    {
        Clock = 0f;
        Fraction = 0f;
        ObjectCount = 0;
        UpdateCount = 0;
        Ended = false;
    }

    /// <summary>Whether this update is the counting one.</summary>
    public readonly bool Counting => UpdateCount == 1;

    /// <summary>Adds the frame time and gives the fraction (clock over the fade time times the object count).</summary>
    public float Advance(float frameTime, float fadeTime)
    {
        Clock += frameTime;
        float total = (fadeTime > 0f ? fadeTime : 0f) * ObjectCount;
        Fraction = total > 0f ? Clock / total : 1f;
        return Fraction;
    }

    /// <summary>True the first time in a visit that the fade ends.</summary>
    public bool End()
    {
        if (Ended) return false;
        Ended = true;
        return true;
    }

    /// <summary>After the counting update: true when it found nothing to fade.</summary>
    public readonly bool EndsEmpty() => Counting && ObjectCount == 0;
}
