using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Core;

/// <summary>
/// The notifier's question, whether the game may send notifications (はい/いいえ): asked when the notifier is set up
/// with no answer kept, shown once the opening has handed over, over everything and taking every press beneath it.
/// The answer goes to the notifier, which keeps it.
/// </summary>
public sealed class NotifyAsk : Component
{
    /// <summary>The question's sheet and panel ("NotifyAsk"), inactive until asked.</summary>
    public GameObject panel;
    public UIButton yesButton, noButton;
    public GameObject mainCamera;

    /// <summary>Asked and not yet shown (the opening still plays).</summary>
    public bool isWaiting { get; private set; }
    public bool isShown => panel.activeSelf;

    /// <summary>Shows the question as soon as the stage is playable; asking again while it is up changes nothing.</summary>
    public void Ask()
    {
        if (panel.activeSelf) return;
        isWaiting = true;
    }

    protected override void Update()
    {
        if (!isWaiting) return;
        if (mainCamera.GetComponent<MainCameraScript>().scene == MainCameraScript.SCENE_NAME.OPENNING) return;
        isWaiting = false;
        panel.SetActive(true);
    }

    public void pushYes() => Answer(true);
    public void pushNo() => Answer(false);

    void Answer(bool allowed)
    {
        panel.SetActive(false);
        gameObject.scene.services.notifications.Answer(allowed);
    }
}
