// The progress events of a line: parsed from the scene's text ("120 fsm_Full", "40 >", "90 <"),
// added by rule, passed by the head in either direction, and delivered: named events to the
// message bus listeners and (or) as a broadcast to every state machine; nameless ones switch the
// manual segments on and off.
using System;
using System.Globalization;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;

namespace Tiko.ToolKit.GameSystems.WaterWriting;

public abstract partial class PipeSystemCore<TPipe>
{
    public ProgressEvent? GetProgressEvent(int i) => i < 0 || i >= progressEvents.Count ? null : progressEvents[i];

    /// <summary>
    /// NextEventID is the index of the first event still ahead, so the one before it was passed
    /// last. With none behind, -1 lies below every event's progress and ends the backward loop in
    /// PassEvents.
    /// </summary>
    public float PrevEventProgress
    {
        get
        {
            if (NextEventID < 0) return -1f;
            int k = Math.Min(NextEventID, progressEvents.Count);
            return k == 0 ? -1f : progressEvents[k - 1].progress;
        }
    }

    public float NextEventProgress
    {
        get
        {
            int k = Math.Clamp(NextEventID, 0, progressEvents.Count);
            // With no event left, the largest float ends the forward loop.
            return k == progressEvents.Count ? float.MaxValue : progressEvents[k].progress;
        }
    }

    public void ParseProgressEvents()
    {
        progressEvents = new System.Collections.Generic.List<ProgressEvent>();
        if (ProgressEventsInfo is null) return;
        foreach (var entry in ProgressEventsInfo)
        {
            if (entry is null) continue;
            // Entries with fewer than two words or an unreadable number are skipped, and words
            // after the second are ignored. "40 >" gives a nameless event with isOff set.
            var parts = entry.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) continue;
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) continue;
            var mark = parts[1];
            AddProgressEvent(number, mark.Contains('<'), mark.Contains('>'), mark.Replace("<", "").Replace(">", ""));
        }
    }

    /// <summary>
    /// Refuses negative progress and nameless events marked both ways or not at all. It appends
    /// without sorting, while PassEvents steps by index and relies on rising progress.
    /// </summary>
    public void AddProgressEvent(float progress, bool isOn, bool isOff, string? name)
    {
        if (progress < 0f || float.IsNaN(progress)) return;
        if (string.IsNullOrEmpty(name)) name = null;
        if (name is null && isOn == isOff) return;
        progressEvents.Add(new ProgressEvent { progress = progress, isOn = isOn, isOff = isOff, name = name });
    }

    private void PassEvents(float delta)
    {
        if (delta > 0f)
            while (PipeProgress > NextEventProgress)
            {
                ProcessEvent(NextEventID, true);
                NextEventID = Math.Min(NextEventID + 1, progressEvents.Count);
            }
        else if (delta < 0f)
            while (PipeProgress < PrevEventProgress)
            {
                // Backwards the index moves first, because the event being passed lies just before
                // it. With events at 40 and 90 and index 1, a head at 30 moves to index 0 and
                // processes the event at 40.
                NextEventID = Math.Max(NextEventID - 1, 0);
                ProcessEvent(NextEventID, false);
            }
    }

    public void ProcessEvent(int i, bool forward)
    {
        var e = GetProgressEvent(i);
        if (e is null) return;
        if (e.name is not null)
        {
            Deliver(e);
            return;
        }
        // "40 >" and "90 <" enclose a manual segment from either side: forward, 40 starts it and
        // 90 ends it; backward, 90 starts it and 40 ends it.
        bool flag = forward ? e.isOn : e.isOff;
        if (flag)
        {
            ManualFlow = false;
            return;
        }
        // A line to drag along is needed: without one the head passes the segment by.
        var partner = FindManualFlowEvent(i, forward, flag);
        if (partner is null || pipes.Count == 0) return;
        ManualFlow = true;
        ManualMin = forward ? e.progress : partner.progress;
        ManualMax = forward ? partner.progress : e.progress;
        // The head may have overshot within the frame, so it is set back to the event where the
        // segment begins.
        PipeProgress = ClampManual(e.progress);
        ManualHold = false;
        ManualHoldTime = Time.Now;
    }

    /// <summary>
    /// Without a bus listener the state machines get the event; with one, they get it only if
    /// forceBrodcastFSM is set.
    /// </summary>
    private void Deliver(ProgressEvent e)
    {
        if (MessageBus.HasListener(EventType))
        {
            MessageBus.Publish(EventType, e);
            if (forceBrodcastFSM) FsmComponent.BroadcastEvent(e.name!);
        }
        else FsmComponent.BroadcastEvent(e.name!);
    }

    /// <summary>
    /// Finds the segment's other end: the nearest nameless event in the direction of travel whose
    /// flag differs from expected_value. From "40 &gt;" forward it passes named events and returns
    /// "90 &lt;", or null if none follows.
    /// </summary>
    public ProgressEvent? FindManualFlowEvent(int i, bool forward, bool expected_value)
    {
        for (int j = forward ? i + 1 : i - 1; j >= 0 && j < progressEvents.Count; j += forward ? 1 : -1)
        {
            var e = progressEvents[j];
            if (e.name is not null) continue;
            bool flag = forward ? e.isOn : e.isOff;
            if (flag != expected_value) return e;
        }
        return null;
    }
}
