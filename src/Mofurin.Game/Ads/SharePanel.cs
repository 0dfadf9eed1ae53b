using System;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Media;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game.Presentation;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Ads;

/// <summary>
/// The share sheet of the desktop: the screenshot, the share text, a button that copies the text to the clipboard,
/// one that opens the data folder where screenshot.png lies, and one that closes the panel. While it is open it takes
/// every press over the stage.
/// </summary>
public sealed class SharePanel : Component
{
    public const string NoScreenshot = "スクリーンショットを保存できませんでした";
    public const string Copied = "コピーしました";
    public const string NotCopied = "コピーできませんでした";
    public const string FolderOpened = "フォルダをひらきました";
    public const string FolderNotOpened = "フォルダをひらけませんでした";

    public UISprite picture;
    /// <summary>Said in the picture's place when no screenshot was written.</summary>
    public UILabel pictureMissing;
    public UILabel messageLabel;
    /// <summary>What the last button did.</summary>
    public UILabel statusLabel;
    public UIButton copyButton, openButton, closeButton;
    /// <summary>The stage director: the banner steps aside while the panel is up, as it does under a phone's share sheet.</summary>
    public GameObject mainCamera;
    public AudioClip buttonPushSE;
    /// <summary>The room the screenshot is fitted into, in world units.</summary>
    public float pictureMaxWidth = 2.6f, pictureMaxHeight = 4.6f;

    /// <summary>The text's largest size; a longer line (a long download address) shrinks it to the label's width.</summary>
    public float messageFontSize = 0.17f;

    /// <summary>The panel's height with a margin above and below; a view less tall (a wide window) draws it smaller.</summary>
    public float fitHeight = 10.8f;

    /// <summary>The share text shown.</summary>
    public string message { get; private set; }

    /// <summary>Opens the panel with the text; its picture follows with <see cref="ShowPicture"/>, or at once says there is none.</summary>
    public void Show(string text, bool waitingForPicture)
    {
        message = text;
        messageLabel.text = text;
        messageLabel.fontSize = ItemWindowScript.Fitted(text, messageFontSize, messageLabel.width);
        statusLabel.text = "";
        gameObject.SetActive(true);
        mainCamera.GetComponent<MainCameraScript>().hideBannerAD();
        if (waitingForPicture)
        {
            // the picture's room stays empty the few frames until it is read back
            picture.gameObject.SetActive(false);
            pictureMissing.gameObject.SetActive(false);
        }
        else ShowPicture(null);
    }

    /// <summary>The screenshot in its room, or, when there is none, the message saying so.</summary>
    public void ShowPicture(Picture shot)
    {
        bool has = shot != null;
        picture.gameObject.SetActive(has);
        pictureMissing.gameObject.SetActive(!has);
        if (!has) return;
        // the whole screenshot, its shape kept, in the picture's room
        float scale = Math.Min(pictureMaxWidth / shot.width, pictureMaxHeight / shot.height);
        picture.width = shot.width * scale;
        picture.height = shot.height * scale;
        picture.spriteName = SocialController.ScreenshotPicture;
    }

    /// <summary>ShareCopy: the text goes to the system's clipboard.</summary>
    public void ShareCopy()
    {
        Push();
        statusLabel.text = scene.services.clipboard.SetText(message) ? Copied : NotCopied;
    }

    /// <summary>ShareOpen: the data folder, where the screenshot lies, is handed to the system's opener.</summary>
    public void ShareOpen()
    {
        Push();
        string folder = System.IO.Path.GetFullPath(scene.services.dataFolder);
        bool opened = scene.services.opener.OpenFolder(folder);
        if (!opened) scene.services.log.Log("the data folder was not opened: " + folder);
        statusLabel.text = opened ? FolderOpened : FolderNotOpened;
    }

    /// <summary>ShareClose: the panel goes away.</summary>
    public void ShareClose()
    {
        Push();
        gameObject.SetActive(false);
        mainCamera.GetComponent<MainCameraScript>().showBannerAD();
    }

    // the whole panel inside the view, whatever the window's shape
    protected override void Update()
    {
        float k = Math.Min(1f, 2f * mainCamera.GetComponent<Camera>().orthographicSize / fitHeight);
        if (gameObject.localScale.X != k) gameObject.localScale = new System.Numerics.Vector3(k, k, 1f);
    }

    void Push() => scene.Find("SoundController").GetComponent<SoundController>().playSE(buttonPushSE);
}
