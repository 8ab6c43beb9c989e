// The gate's wait after a wrong answer. A child tapping answers at random is right one time in
// three, so a gate that may be asked again at once soon opens; after a wrong answer no gate is
// shown for a wait that grows with each wrong answer in a row (5, 10, 20, 40 s, then 60 s each
// time) and starts from the first step again after a right answer or ten minutes without a
// wrong one. One lock serves every gate of the process, so a new gate never forgets the wait,
// and the shared lock keeps its state in the preferences, so a restart does not end it either.
//  - The clock is wall time (given, for tests). A clock set back never stretches a wait beyond
//    its step; a clock set forward only ends it sooner.
//  - Asking for a gate during the wait is refused and counts as one more wrong try (the next wait
//    starts from then): the waits alone let a child who taps the lock and the answers at random
//    meet a gate every few seconds of the two minutes and most such children in; climbing to the
//    longest wait keeps them out, while the countdown tells a parent how long to wait. Refused is
//    raised then, so that the notice the service shows can say why nothing opened.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Tiko.ToolKit.StandardMenus.Gate;

public sealed class ParentalGateLock
{
    public const string PrefsKey = "vtk_pgWait";

    /// <summary>The wait after the first, second, ... wrong answer in a row; the last one repeats.</summary>
    public static readonly IReadOnlyList<int> DefaultWaits = new[] { 5, 10, 20, 40, 60 };

    /// <summary>Without a wrong answer for this long, the next wait is the first again.</summary>
    public static readonly TimeSpan ForgetAfter = TimeSpan.FromMinutes(10);

    private static ParentalGateLock? shared;

    static ParentalGateLock()
    {
        EngineLoop.AddResetAction(static () => shared = null);
    }

    /// <summary>The lock every gate of the process answers to (on the system clock, kept in the preferences).</summary>
    public static ParentalGateLock Shared
    {
        get => shared ??= new ParentalGateLock(static () => DateTime.UtcNow, prefsKey: PrefsKey);
        set => shared = value;
    }

    private readonly Func<DateTime> clock;
    private readonly IReadOnlyList<int> waits;
    private readonly string? prefsKey;
    private readonly bool askingCountsAsWrong;
    private int wrongInRow;
    private DateTime lastWrong = DateTime.MinValue;
    private DateTime lockedUntil = DateTime.MinValue;
    private int lastWait;

    /// <param name="clock">UTC wall time.</param>
    /// <param name="waits">Seconds per wrong answer in a row (the last repeats); all zero: no wait.</param>
    /// <param name="prefsKey">Where the state is kept across runs; null keeps it in memory only.</param>
    /// <param name="askingCountsAsWrong">Whether asking during the wait starts the next, longer wait as a wrong answer does.</param>
    public ParentalGateLock(Func<DateTime> clock, IReadOnlyList<int>? waits = null, string? prefsKey = null, bool askingCountsAsWrong = true)
    {
        this.askingCountsAsWrong = askingCountsAsWrong;
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.waits = waits is { Count: > 0 } ? waits : DefaultWaits;
        this.prefsKey = prefsKey;
        Load();
    }

    /// <summary>A gate was asked while the lock was waiting.</summary>
    public event Action? Refused;

    /// <summary>Seconds until a gate may be shown again; 0 when it may now.</summary>
    public double SecondsLeft
    {
        get
        {
            if (lastWait <= 0) return 0;
            double left = (lockedUntil - clock()).TotalSeconds;
            return left <= 0 ? 0 : Math.Min(left, lastWait);
        }
    }

    /// <summary>The seconds left as a person counts them down (12.3 s left reads 13).</summary>
    public int WholeSecondsLeft => (int)Math.Ceiling(SecondsLeft);

    public bool IsLocked => SecondsLeft > 0;

    /// <summary>Wrong answers in a row that still count towards the next wait.</summary>
    public int WrongInRow => clock() - lastWrong >= ForgetAfter ? 0 : wrongInRow;

    /// <summary>A wrong answer: the next wait starts now.</summary>
    public void Failed()
    {
        var now = clock();
        int step = WrongInRow;
        lastWait = waits[Math.Min(step, waits.Count - 1)];
        wrongInRow = step + 1;
        lastWrong = now;
        lockedUntil = now.AddSeconds(lastWait);
        Save();
    }

    /// <summary>A right answer: no wait, and the next wrong answer waits the first step again.</summary>
    public void Passed()
    {
        wrongInRow = 0;
        lastWait = 0;
        lastWrong = DateTime.MinValue;
        lockedUntil = DateTime.MinValue;
        Save();
    }

    /// <summary>Asks whether a gate may be shown now; when not, tells the listeners that one was refused.</summary>
    public bool TryOpen()
    {
        if (!IsLocked) return true;
        // Asking during the wait counts as one more wrong try: a child who keeps tapping the lock climbs
        // to the longest wait and stays there; a parent who reads the countdown and waits is not touched.
        if (askingCountsAsWrong) Failed();
        EngineLog.Info($"ParentalGateLock: a gate was asked during the wait after a wrong answer; none is shown for {WholeSecondsLeft} s.");
        Refused?.Invoke();
        return false;
    }

    private int Longest()
    {
        int longest = 0;
        foreach (var w in waits) longest = Math.Max(longest, w);
        return longest;
    }

    // Kept as "wrong in row;last wait;last wrong;locked until" (UTC ticks); anything else reads as no wait.
    private void Save()
    {
        if (prefsKey is null) return;
        PlayerPrefsStore.SetString(prefsKey, string.Join(";", wrongInRow.ToString(CultureInfo.InvariantCulture),
            lastWait.ToString(CultureInfo.InvariantCulture), lastWrong.Ticks.ToString(CultureInfo.InvariantCulture),
            lockedUntil.Ticks.ToString(CultureInfo.InvariantCulture)));
    }

    private void Load()
    {
        if (prefsKey is null) return;
        var parts = PlayerPrefsStore.GetString(prefsKey, "").Split(';');
        if (parts.Length != 4
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var wrong)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var wait)
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var last)
            || !long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var until)
            || last > DateTime.MaxValue.Ticks || until > DateTime.MaxValue.Ticks)
            return;
        wrongInRow = wrong;
        lastWait = Math.Min(wait, Longest());
        lastWrong = new DateTime(last, DateTimeKind.Utc);
        lockedUntil = new DateTime(until, DateTimeKind.Utc);
    }
}
