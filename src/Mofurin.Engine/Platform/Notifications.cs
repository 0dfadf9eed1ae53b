using System;
using System.Collections.Generic;

namespace Mofurin.Engine.Platform;

/// <summary>What one local notification shows.</summary>
public sealed class NotificationContent
{
    public string title, subtitle, body, categoryIdentifier, smallIcon, largeIcon;
    public Color color = Color.white;
}

/// <summary>Local notifications: set up, cancel the pending ones, clear the delivered ones, schedule one after a delay.</summary>
public interface INotificationService
{
    void Initialize();
    void CancelAllPending();
    void ClearDelivered();
    void Schedule(NotificationContent content, TimeSpan delay);
}

/// <summary>Keeps every request, for tests and for machines without a notifier.</summary>
public sealed class RecordingNotifications : INotificationService
{
    public bool initialized;
    public int clearCount;
    public readonly List<(NotificationContent content, TimeSpan delay)> pending = new List<(NotificationContent, TimeSpan)>();

    public void Initialize() => initialized = true;
    public void CancelAllPending() => pending.Clear();
    public void ClearDelivered() => clearCount++;
    public void Schedule(NotificationContent content, TimeSpan delay) => pending.Add((content, delay));
}
