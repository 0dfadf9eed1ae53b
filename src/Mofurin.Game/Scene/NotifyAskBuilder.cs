using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;
using Mofurin.Game.Core;

namespace Mofurin.Game.Scene;

/// <summary>
/// The notifier's question "NotifyAsk" with its answers "NotifyAskYes" (はい) and "NotifyAskNo" (いいえ), and in its
/// place the notice "NotifyOff" with its close "NotifyOffClose".
/// </summary>
public sealed class NotifyAskPlace
{
    public NotifyAsk notifyAsk;
    /// <summary>The dimmed sheet over the stage holding the panel; inactive until asked.</summary>
    public GameObject panel;
    public UIButton yesButton, noButton;
    /// <summary>The notice "NotifyOff" (reminders are off on this computer) with its close "NotifyOffClose" (とじる); inactive until told.</summary>
    public GameObject offPanel;
    public UIButton offCloseButton;
}

public static class NotifyAskBuilder
{
    // over the stage, the UI and what draws in front of it, but under the rewarded video (5000): a video started
    // just before the question keeps its close control, and the question waits beneath it
    const int UnderTheVideo = 4950;

    // a dimmed sheet past every window shape: no press reaches the game while it asks or says
    static GameObject Sheet(Engine.Scene scene, string name, GameObject holder)
    {
        var sheet = Make.UISprite(scene, name, holder, new Vector3(0f, 0.3f, 0f), ArtPaths.FadeBack, 0);
        sheet.width = 6.4f; sheet.height = 20f;
        sheet.color = new Color(0.2f, 0.15f, 0.2f, 0.45f);
        sheet.renderQueue = UnderTheVideo;
        sheet.blocksPresses = true;
        return sheet.gameObject;
    }

    public static NotifyAskPlace Build(Engine.Scene scene, GameObject ui)
    {
        var n = new NotifyAskPlace();
        var holder = scene.CreateObject("NotifyAskScript", ui);
        n.notifyAsk = holder.AddComponent<NotifyAsk>();

        n.panel = Sheet(scene, "NotifyAsk", holder);

        var window = Make.UISprite(scene, "NotifyAskPanel", n.panel, new Vector3(0f, 0.4f, 0f), ArtPaths.NotifyAskPanel, 1);
        window.renderQueue = UnderTheVideo;
        n.yesButton = Make.Button(scene, "NotifyAskYes", n.panel, new Vector3(1.25f, -1.15f, 0f), ArtPaths.BtnNotifyYes, 2);
        n.yesButton.GetComponent<UISprite>().renderQueue = UnderTheVideo;
        n.noButton = Make.Button(scene, "NotifyAskNo", n.panel, new Vector3(-1.25f, -1.15f, 0f), ArtPaths.BtnNotifyNo, 2);
        n.noButton.GetComponent<UISprite>().renderQueue = UnderTheVideo;
        n.panel.SetActive(false);

        n.offPanel = Sheet(scene, "NotifyOff", holder);
        var offWindow = Make.UISprite(scene, "NotifyOffPanel", n.offPanel, new Vector3(0f, 0.4f, 0f), ArtPaths.NotifyOffPanel, 1);
        offWindow.renderQueue = UnderTheVideo;
        n.offCloseButton = Make.Button(scene, "NotifyOffClose", n.offPanel, new Vector3(0f, -1.15f, 0f), ArtPaths.BtnNotifyClose, 2);
        n.offCloseButton.GetComponent<UISprite>().renderQueue = UnderTheVideo;
        n.offPanel.SetActive(false);

        var a = n.notifyAsk;
        a.panel = n.panel;
        a.yesButton = n.yesButton;
        a.noButton = n.noButton;
        n.yesButton.onClick = a.pushYes;
        n.noButton.onClick = a.pushNo;
        a.offPanel = n.offPanel;
        a.offCloseButton = n.offCloseButton;
        n.offCloseButton.onClick = a.pushOffClose;
        return n;
    }
}
