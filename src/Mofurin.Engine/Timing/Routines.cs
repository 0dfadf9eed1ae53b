using System.Collections;
using System.Collections.Generic;

namespace Mofurin.Engine;

/// <summary>Yield this from a routine to wait scaled seconds.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Yield this from a routine to resume at the end of the frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new WaitForEndOfFrame();
}

/// <summary>A running routine; yielding null waits one frame.</summary>
public sealed class Routine
{
    internal Component owner;
    internal IEnumerator body;
    internal double resumeAt;
    internal long resumeFrame;
    internal bool atEndOfFrame;
    internal bool done;
    public bool isDone => done;
}

internal sealed class RoutineRunner
{
    readonly List<Routine> running = new List<Routine>();
    readonly Timing.FrameClock clock;
    public RoutineRunner(Timing.FrameClock clock) { this.clock = clock; }
    double now => clock.time;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { owner = owner, body = body, resumeAt = now };
        running.Add(r);
        Advance(r);  // runs to its first yield at once
        return r;
    }

    public void Stop(Routine r) { if (r != null) r.done = true; }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].owner == owner) running[i].done = true;
    }

    void Advance(Routine r)
    {
        if (r.done) return;
        if (!r.body.MoveNext()) { r.done = true; return; }
        object y = r.body.Current;
        r.atEndOfFrame = y is WaitForEndOfFrame;
        r.resumeAt = y is WaitForSeconds w ? now + w.seconds : now;
        r.resumeFrame = clock.frameCount + 1;  // whatever it waits for, a routine resumes in a later frame
    }

    public void StepFrame(double time)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.done || r.atEndOfFrame) continue;
            if (r.owner.destroyed || !r.owner.gameObject.activeInHierarchy) { r.done = true; continue; }
            if (clock.frameCount >= r.resumeFrame && r.resumeAt <= time + 1e-9) Advance(r);
        }
        running.RemoveAll(static r => r.done);
    }

    public void StepEndOfFrame()
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.done || !r.atEndOfFrame) continue;
            r.atEndOfFrame = false;
            Advance(r);
        }
    }
}
