using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Threading;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// The desktop's local notifications. The schedule and the player's answer are kept in notifications.json in the
/// data folder; on Linux each notification is also handed to the desktop's notifier (a persistent systemd user timer
/// running notify-send) when those exist, else it is only recorded, which the log says once and <see cref="reach"/>
/// tells the game. The game's calls return at once: the file and the tools are handled in order on a thread of their
/// own, and <see cref="WaitIdle"/> lets a closing game wait for them.
/// </summary>
public sealed class DesktopNotifications : INotificationService, IDisposable
{
    public const string IconFileName = "notification-icon.png";
    public const int IconSize = 256;

    readonly string filePath, iconPath;
    readonly IClock clock;
    readonly ILog log;
    readonly SaveFiles files;
    readonly string searchPath, unitFolder;

    enum OpKind { Probe, Cancel, Add, Answer, Unavailable, ClearDue }
    readonly struct Op
    {
        public readonly OpKind kind;
        public readonly ReminderEntry entry;
        /// <summary>Add: its delay is over, so it is shown at once. Answer: allowed.</summary>
        public readonly bool flag;
        public readonly DateTime now;
        public Op(OpKind kind, ReminderEntry entry = null, bool flag = false, DateTime now = default)
        { this.kind = kind; this.entry = entry; this.flag = flag; this.now = now; }
    }

    readonly object gate = new object();
    readonly Queue<Op> queue = new Queue<Op>();
    Thread worker;
    bool busy, disposed;

    // the worker's own state: what the file says
    NotificationAnswer fileAnswer;
    readonly List<ReminderEntry> entries = new List<ReminderEntry>();
    // null until first needed: whether the tools are there and the user's systemd answers
    bool? delivering;
    SystemdNotifier notifier;
    bool iconWritten;
    // the file could not be read nor kept aside: it is not written over in this run
    bool fileBlocked;

    /// <summary>
    /// Opens the schedule in the data folder; <paramref name="searchPath"/> is where the tools are looked for (PATH by
    /// default), <paramref name="unitFolder"/> where the timers' unit files go (the user's systemd/user by default).
    /// </summary>
    public DesktopNotifications(string dataFolder, IClock clock, ILog log, string searchPath = null, SaveFiles files = null, string unitFolder = null)
    {
        this.clock = clock;
        this.log = log;
        this.files = files ?? SaveFiles.OnDisk;
        this.searchPath = searchPath ?? Environment.GetEnvironmentVariable("PATH");
        this.unitFolder = unitFolder ?? SystemdNotifier.DefaultUnitFolder();
        filePath = Path.Combine(dataFolder, ReminderFile.FileName);
        iconPath = Path.Combine(dataFolder, IconFileName);
        // what a run killed inside a write of the schedule or the icon left behind
        this.files.RemoveLeftovers(dataFolder, ReminderFile.FileName, "notifier writes", "a notifier write", log.Log);
        this.files.RemoveLeftovers(dataFolder, IconFileName, "notifier writes", "a notifier write", log.Log);
        Load();
        answer = fileAnswer;
    }

    public string FilePath => filePath;
    public string IconPath => iconPath;

    void Load()
    {
        string problem;
        try
        {
            var c = ReminderFile.Read(filePath, files);
            fileAnswer = c.answer;
            entries.AddRange(c.entries);
            return;
        }
        catch (FormatException e) { problem = e.Message; }
        catch (UnusableFileException e) { problem = e.Message; }
        catch (Exception e) when (SaveFiles.IsFileError(e)) { problem = "it cannot be read (" + SaveFiles.Reason(e) + ")"; }
        string kept = filePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            files.Move(filePath, kept, overwrite: false);
            log.Log("The notification schedule " + filePath + " cannot be used: " + problem + ". It is kept as " + kept + "; the player will be asked again.");
        }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            fileBlocked = true;
            log.Log("The notification schedule " + filePath + " cannot be used: " + problem + ", and it cannot be kept aside (" + SaveFiles.Reason(e) +
                    "); it is left as it is and nothing is written over it in this run.");
        }
    }

    // ---- the game's calls: each returns at once ----

    public NotificationAnswer answer { get; private set; }

    volatile int reachValue = (int)NotificationReach.Unknown;
    public NotificationReach reach => (NotificationReach)reachValue;

    /// <summary>Finds out on the worker whether notifications can reach the player here (<see cref="reach"/>).</summary>
    public void Initialize() => Enqueue(new Op(OpKind.Probe));

    public void CancelAllPending() => Enqueue(new Op(OpKind.Cancel));

    /// <summary>What was due before now has been shown: it leaves the schedule.</summary>
    public void ClearDelivered() => Enqueue(new Op(OpKind.ClearDue, now: clock.UtcNow));

    public void Schedule(NotificationContent content, TimeSpan delay)
    {
        // a refusing notifier shows nothing, so it keeps nothing
        if (answer == NotificationAnswer.Refused) return;
        var e = new ReminderEntry
        {
            kind = content.identifier, title = content.title, subtitle = content.subtitle, message = content.body,
            // to the whole second the timer fires at, so the file says what the timer does
            due = SystemdNotifier.RoundUp(clock.UtcNow + delay),
        };
        Enqueue(new Op(OpKind.Add, e, flag: delay <= TimeSpan.Zero));
    }

    public void Answer(bool allowed)
    {
        answer = allowed ? NotificationAnswer.Allowed : NotificationAnswer.Refused;
        Enqueue(new Op(OpKind.Answer, flag: allowed, now: clock.UtcNow));
    }

    public void ToldUnavailable()
    {
        answer = NotificationAnswer.Unavailable;
        Enqueue(new Op(OpKind.Unavailable));
    }

    /// <summary>Waits until every call so far has been carried out, at most the limit; false when the limit came first.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        lock (gate)
        {
            while (busy || queue.Count > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    /// <summary>What the schedule holds now, as it was last written (for a test or a report).</summary>
    public ReminderFile.Contents Read() => ReminderFile.Read(filePath, files);

    void Enqueue(Op op)
    {
        lock (gate)
        {
            if (disposed) return;
            queue.Enqueue(op);
            if (worker == null)
            {
                worker = new Thread(Work) { IsBackground = true, Name = "notifications" };
                worker.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    // ---- the worker ----

    void Work()
    {
        while (true)
        {
            Op op;
            lock (gate)
            {
                busy = false;
                Monitor.PulseAll(gate);
                while (queue.Count == 0 && !disposed) Monitor.Wait(gate);
                if (queue.Count == 0) return;
                op = queue.Dequeue();
                busy = true;
            }
            try
            {
                Apply(op);
                bool more;
                lock (gate) more = queue.Count > 0;
                // a leave's calls come together: systemd is told and the file written once they are all done
                if (!more)
                {
                    Commit();
                    WriteFile();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Log("The notification schedule could not be updated: " + e.Message);
            }
        }
    }

    void Apply(Op op)
    {
        switch (op.kind)
        {
            case OpKind.Probe:
                Delivering();
                break;
            case OpKind.Cancel:
                entries.Clear();
                if (Delivering()) notifier.RemoveAll();
                break;
            case OpKind.ClearDue:
                entries.RemoveAll(e => e.due <= op.now);
                break;
            case OpKind.Add:
            {
                var e = op.entry;
                // a later one of the same kind replaces the earlier, as the timer of that kind does
                entries.RemoveAll(x => x.kind == e.kind);
                entries.Add(e);
                e.delivery = ReminderFile.DeliveryUnanswered;
                // before the player has answered it waits; the answer hands it on
                if (fileAnswer == NotificationAnswer.Allowed) Deliver(e, op.flag);
                else if (fileAnswer == NotificationAnswer.Unavailable) e.delivery = ReminderFile.DeliveryRecorded;
                break;
            }
            case OpKind.Unavailable:
                // told that nothing reaches them here: what is kept stays recorded, and the question is not asked again
                fileAnswer = NotificationAnswer.Unavailable;
                foreach (var e in entries)
                    if (e.delivery == ReminderFile.DeliveryUnanswered) e.delivery = ReminderFile.DeliveryRecorded;
                break;
            case OpKind.Answer:
                fileAnswer = op.flag ? NotificationAnswer.Allowed : NotificationAnswer.Refused;
                if (op.flag)
                {
                    // what waited for the answer, or was only recorded (nothing delivered before): a time that came meanwhile is shown at once
                    foreach (var e in entries)
                        if (e.delivery == ReminderFile.DeliveryUnanswered || e.delivery == ReminderFile.DeliveryRecorded) Deliver(e, atOnce: e.due <= op.now);
                }
                else
                {
                    entries.Clear();
                    if (Delivering()) notifier.RemoveAll();
                }
                break;
        }
    }

    void Deliver(ReminderEntry e, bool atOnce)
    {
        if (!IsKind(e.kind))
        {
            e.delivery = ReminderFile.DeliveryRecorded;
            log.Log("A notification of no known kind (" + (e.kind ?? "none") + ") is kept in notifications.json only");
            return;
        }
        if (!Delivering()) { e.delivery = ReminderFile.DeliveryRecorded; return; }
        string icon = Icon();
        bool ok = atOnce ? notifier.ShowNow(e, icon) : notifier.WriteTimer(e, icon);
        e.delivery = !ok ? ReminderFile.DeliveryRecorded : atOnce ? ReminderFile.DeliveryShown : ReminderFile.DeliveryTimer;
    }

    static bool IsKind(string kind) => Array.IndexOf(SystemdNotifier.Kinds, kind) >= 0;

    bool Delivering()
    {
        if (delivering.HasValue) return delivering.Value;
        notifier = SystemdNotifier.Find(searchPath, unitFolder, log, files, out string missing);
        if (notifier != null && !notifier.Probe(out missing)) notifier = null;
        delivering = notifier != null;
        reachValue = (int)(notifier != null ? NotificationReach.Delivers : NotificationReach.Off);
        // and what one left of a timer's unit files
        if (notifier != null) files.RemoveLeftovers(unitFolder, SystemdNotifier.UnitPrefix, "notifier writes", "a notifier write", log.Log);
        if (notifier == null) log.Log("Notifications are kept in " + filePath + " only, not shown: " + missing + ".");
        return delivering.Value;
    }

    // the timers written in this batch are enabled together; those systemd refused are kept in the file only
    void Commit()
    {
        if (notifier == null) return;
        var refused = notifier.Commit();
        foreach (var e in entries)
            if (e.delivery == ReminderFile.DeliveryTimer && refused.Contains(e.kind)) e.delivery = ReminderFile.DeliveryRecorded;
    }

    // the game's icon, drawn into the data folder once a run for notify-send to show; null when it cannot be written
    string Icon()
    {
        if (iconWritten) return iconPath;
        try
        {
            var picture = Mofurin.Game.Art.UiPainter.AppIcon(IconSize);
            var info = new SkiaSharp.SKImageInfo(picture.width, picture.height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul);
            using var image = SkiaSharp.SKImage.FromPixelCopy(info, picture.rgba);
            using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            ReminderFile.Write(iconPath, data.ToArray(), files);
            iconWritten = true;
            return iconPath;
        }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            log.Log("The notification icon " + iconPath + " cannot be written: " + SaveFiles.Reason(e) + "; notifications show without it");
            return null;
        }
    }

    void WriteFile()
    {
        if (fileBlocked) return;
        try { ReminderFile.Write(filePath, ReminderFile.Serialize(fileAnswer, entries), files); }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            log.Log("The notification schedule " + filePath + " cannot be written: " + SaveFiles.Reason(e));
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Monitor.PulseAll(gate);
        }
    }
}
