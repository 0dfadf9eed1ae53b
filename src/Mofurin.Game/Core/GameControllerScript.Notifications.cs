using System;
using Mofurin.Engine;
using Mofurin.Engine.Platform;

namespace Mofurin.Game.Core;

/// <summary>
/// The local notifications that call the player back: asked for the first time the machine runs empty, set afresh
/// every time the player leaves (the window minimised or closed), cleared of the delivered ones at every start.
/// </summary>
public sealed partial class GameControllerScript
{
    public string notificationMessage_Capsule = "カプセルが入荷しました！";
    public string notificationMessage_OneWeek = "今日は絶好のガチャガチャ日和ですね！";
    public TimeSpan notificationTime_OneWeek = TimeSpan.FromSeconds(604800);
    public string notificationMessage_TwoWeek = "今日はレアなもふりんが出そうな予感！";
    public TimeSpan notificationTime_TwoWeek = TimeSpan.FromSeconds(1209600);
    public string notificationMessage_OneMonth = "そろそろ回したくなってませんか？";
    public TimeSpan notificationTime_OneMonth = TimeSpan.FromSeconds(2592000);

    public const string NotificationTitle = "もふりんガチャ";
    public const string NotificationSubtitle = "もふりんからのお知らせ";
    public const string NotificationCategory = "notification.category.brightmoss";
    public const string NotificationSmallIcon = "ic_stat_notification_icon_mono2";
    public const string NotificationLargeIcon = "notification_icon_color";

    /// <summary>The notifier's own question (はい/いいえ), shown when it has no answer yet.</summary>
    public NotifyAsk notifyAsk;

    INotificationService notifier => scene.services.notifications;

    /// <summary>Asks for notifications once, the first time the machine has run empty: saved, then the notifier set up.</summary>
    public void askingNotification()
    {
        if (isNotificationAsked) return;
        isNotificationAsked = true;
        saveGameData();
        InitializeNotifications();
    }

    // a notifier that has no answer yet asks the player, as a phone asks for its permission when the app sets it up
    void InitializeNotifications()
    {
        notifier.Initialize();
        if (NeedsAsking()) notifyAsk.Ask();
    }

    // no answer yet, or told that nothing delivers here (a later run that delivers asks after all; one that does not says nothing)
    bool NeedsAsking() => notifier.answer == NotificationAnswer.None || notifier.answer == NotificationAnswer.Unavailable;

    // the start step: set up again and clear what was delivered while the player was away
    void StartNotifications()
    {
        var window = scene.services.window;
        window.Minimised += leaveByMinimise;
        window.Restored += returnByRestore;
        if (!isNotificationAsked) return;
        notifier.Initialize();
        notifier.ClearDelivered();
        if (NeedsAsking()) notifyAsk.Ask();
    }

    void leaveByMinimise() => OnApplicationPause(true);
    void returnByRestore() => OnApplicationPause(false);

    /// <summary>The player leaves (true) or comes back (false). Leaving sets the reminders afresh; coming back does nothing.</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) ScheduleReminders(numOfCapsule);
    }

    /// <summary>
    /// The player closes the game: a leave just before the quit, with the machine's stock as it is saved (a paid
    /// capsule not yet opened goes back into the machine, so that machine is not empty).
    /// </summary>
    public void OnApplicationClose() => ScheduleReminders(savedCapsuleCount);

    int savedCapsuleCount => Math.Min(numOfCapsule + (isPaidCapsuleOut ? 1 : 0) + feverCapsulesOwed, NUM_OF_CAPSULE_MAX);

    void ScheduleReminders(int capsules)
    {
        if (!isNotificationAsked) return;
        notifier.CancelAllPending();
        ScheduleLocalNotification(notificationMessage_OneWeek, notificationTime_OneWeek);
        ScheduleLocalNotification(notificationMessage_TwoWeek, notificationTime_TwoWeek);
        ScheduleLocalNotification(notificationMessage_OneMonth, notificationTime_OneMonth);
        // the time left until the restock; a wait already over passes zero or less, which the notifier delivers at once
        if (capsules <= 0)
            ScheduleLocalNotification(notificationMessage_Capsule, TimeSpan.FromSeconds(CAPSULE_RESPAWN_TIME) - (utcNow - capsuleSapwnTime));
    }

    public void ScheduleLocalNotification(string notificationMessage, TimeSpan delay)
    {
        var content = PrepareNotificationContent(notificationMessage);
        content.identifier = NotificationKind(notificationMessage);
        notifier.Schedule(content, delay);
    }

    public NotificationContent PrepareNotificationContent(string notificationMessage) => new NotificationContent
    {
        title = NotificationTitle,
        subtitle = NotificationSubtitle,
        body = notificationMessage,
        categoryIdentifier = NotificationCategory,
        smallIcon = NotificationSmallIcon,
        largeIcon = NotificationLargeIcon,
    };

    /// <summary>The four kinds of notification, each of which replaces the one before it.</summary>
    public const string KindOneWeek = "week1", KindTwoWeek = "week2", KindOneMonth = "month1", KindCapsule = "restock";

    string NotificationKind(string message)
    {
        if (message == notificationMessage_OneWeek) return KindOneWeek;
        if (message == notificationMessage_TwoWeek) return KindTwoWeek;
        if (message == notificationMessage_OneMonth) return KindOneMonth;
        return KindCapsule;
    }
}
