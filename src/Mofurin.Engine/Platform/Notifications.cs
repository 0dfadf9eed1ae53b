using System;
using System.Collections.Generic;

namespace Mofurin.Engine.Platform;

/// <summary>What one local notification shows.</summary>
public sealed class NotificationContent
{
    /// <summary>Which of the game's notifications this is ("week1", "restock"): a new one of the same kind replaces the old.</summary>
    public string identifier;
    public string title, subtitle, body, categoryIdentifier, smallIcon, largeIcon;
    public Color color = Color.white;
}

/// <summary>The player's answer to whether the game may send notifications, kept by the notifier as a phone keeps a permission.</summary>
public enum NotificationAnswer { None, Allowed, Refused, Unavailable }

/// <summary>Whether notifications can reach the player on this machine: not known until the notifier has looked.</summary>
public enum NotificationReach { Unknown, Delivers, Off }

/// <summary>Local notifications: set up, cancel the pending ones, clear the delivered ones, schedule one after a delay.</summary>
public interface INotificationService
{
    /// <summary>Sets the notifier up and has it find out whether it can deliver (<see cref="reach"/>).</summary>
    void Initialize();

    NotificationReach reach { get; }
    void CancelAllPending();
    void ClearDelivered();
    void Schedule(NotificationContent content, TimeSpan delay);

    /// <summary>What the player answered when asked; None until asked and answered.</summary>
    NotificationAnswer answer { get; }

    /// <summary>
    /// The player's answer: allowed delivers what is pending and what comes later; refused drops every schedule and
    /// every later one.
    /// </summary>
    void Answer(bool allowed);

    /// <summary>The player has been told that notifications cannot reach them here: kept (Unavailable), so it is said once.</summary>
    void ToldUnavailable();
}

/// <summary>Keeps every request, for tests and for machines without a notifier; it answers as the player told it.</summary>
public sealed class RecordingNotifications : INotificationService
{
    public bool initialized;
    public int clearCount;
    public readonly List<(NotificationContent content, TimeSpan delay)> pending = new List<(NotificationContent, TimeSpan)>();

    public NotificationAnswer answer { get; set; }
    public NotificationReach reach { get; set; } = NotificationReach.Delivers;

    public void Initialize() => initialized = true;
    public void CancelAllPending() => pending.Clear();
    public void ClearDelivered() => clearCount++;

    public void Schedule(NotificationContent content, TimeSpan delay)
    {
        // a refused notifier shows nothing, so it keeps nothing
        if (answer != NotificationAnswer.Refused) pending.Add((content, delay));
    }

    public void Answer(bool allowed)
    {
        answer = allowed ? NotificationAnswer.Allowed : NotificationAnswer.Refused;
        if (!allowed) pending.Clear();
    }

    public void ToldUnavailable() => answer = NotificationAnswer.Unavailable;
}
