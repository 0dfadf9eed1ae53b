using System;
using System.Collections.Generic;

namespace Mofurin.Engine.Timing;

/// <summary>Delayed calls of a component's operation on scaled time.</summary>
internal sealed class Scheduler
{
    struct Call
    {
        public Component owner;
        public Action operation;
        public double due;
        public long seq;
    }

    readonly List<Call> calls = new List<Call>();
    readonly List<Call> ready = new List<Call>();
    readonly FrameClock clock;
    long seq;

    public Scheduler(FrameClock clock) { this.clock = clock; }
    double now => clock.time;

    public void Add(Component owner, Action operation, float delay)
    {
        calls.Add(new Call { owner = owner, operation = operation, due = now + Math.Max(0f, delay), seq = seq++ });
    }

    public void Cancel(Component owner, Action operation)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
            if (calls[i].owner == owner && calls[i].operation.Equals(operation)) calls.RemoveAt(i);
        // calls gathered for this frame but not yet run are cancelled too
        for (int i = running + 1; i < ready.Count; i++)
            if (ready[i].owner == owner && ready[i].operation != null && ready[i].operation.Equals(operation)) Blank(i);
    }

    public void CancelAll(Component owner)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
            if (calls[i].owner == owner) calls.RemoveAt(i);
        for (int i = running + 1; i < ready.Count; i++)
            if (ready[i].owner == owner) Blank(i);
    }

    void Blank(int i)
    {
        var c = ready[i];
        c.operation = null;
        ready[i] = c;
    }

    int running = -1;  // index in ready of the call being run while the due calls run; ready is empty otherwise

    public bool IsPending(Component owner, Action operation)
    {
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].owner == owner && calls[i].operation.Equals(operation)) return true;
        for (int i = running + 1; i < ready.Count; i++)
            if (ready[i].owner == owner && ready[i].operation != null && ready[i].operation.Equals(operation)) return true;
        return false;
    }

    public int Count => calls.Count;

    /// <summary>Runs every call that has fallen due, earliest first; calls added while running wait for a later frame.</summary>
    public void RunDue(double time)
    {
        if (calls.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            if (calls[i].due <= time + 1e-9) ready.Add(calls[i]);
            else calls[kept++] = calls[i];
        }
        if (ready.Count == 0) return;
        calls.RemoveRange(kept, calls.Count - kept);
        ready.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
        for (running = 0; running < ready.Count; running++)
        {
            var c = ready[running];
            if (c.operation == null || c.owner.destroyed) continue;
            c.operation();
        }
        running = -1;
        ready.Clear();
    }
}
