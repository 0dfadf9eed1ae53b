using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Core;

/// <summary>
/// The notifier's question, whether the game may send notifications (はい/いいえ): asked when the notifier is set up
/// with no answer kept, shown once the opening has handed over, over everything and taking every press beneath it.
/// The answer goes to the notifier, which keeps it. Where the notifier finds nothing that delivers, the question's
/// place holds a notice that reminders are off on this computer (とじる), kept as told so it is shown once; a later
/// run that can deliver asks the question after all.
/// </summary>
public sealed class NotifyAsk : Component
{
    /// <summary>The question's sheet and panel ("NotifyAsk"), inactive until asked.</summary>
    public GameObject panel;
    public UIButton yesButton, noButton;
    /// <summary>The notice's sheet and panel ("NotifyOff") with its close ("NotifyOffClose"), inactive until told.</summary>
    public GameObject offPanel;
    public UIButton offCloseButton;
    public GameObject mainCamera;

    /// <summary>Asked and not yet shown (the opening still plays, or the notifier has not found out whether it delivers).</summary>
    public bool isWaiting { get; private set; }
    public bool isShown => panel.activeSelf || offPanel.activeSelf;

    INotificationService notifier => gameObject.scene.services.notifications;

    /// <summary>Shows the question (or the notice) as soon as the stage is playable; asking again while it is up changes nothing.</summary>
    public void Ask()
    {
        if (isShown) return;
        isWaiting = true;
    }

    protected override void Update()
    {
        if (!isWaiting) return;
        if (mainCamera.GetComponent<MainCameraScript>().scene == MainCameraScript.SCENE_NAME.OPENNING) return;
        var reach = notifier.reach;
        if (reach == NotificationReach.Unknown) return;
        isWaiting = false;
        if (reach == NotificationReach.Delivers) panel.SetActive(true);
        // told once already: nothing to say
        else if (notifier.answer != NotificationAnswer.Unavailable) offPanel.SetActive(true);
    }

    public void pushYes() => Answer(true);
    public void pushNo() => Answer(false);

    void Answer(bool allowed)
    {
        panel.SetActive(false);
        notifier.Answer(allowed);
    }

    /// <summary>The notice read and closed: kept, so it is not shown again.</summary>
    public void pushOffClose()
    {
        offPanel.SetActive(false);
        notifier.ToldUnavailable();
    }
}
