using System;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Media;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game.Core;
using Mofurin.Game.Presentation;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Ads;

/// <summary>
/// Sharing a character: a screenshot of its item window with the game's logo on it, then the share panel with the
/// picture and a text naming the character. While the screenshot is taken the banner, the promotion buttons and
/// everything tagged as an ad stay off the screen.
/// </summary>
public sealed class SocialController : Component
{
    public const string ScreenshotFile = "screenshot.png";
    /// <summary>The path the share panel shows the screenshot by.</summary>
    public const string ScreenshotPicture = "Share/screenshot";

    public GameObject gameController;
    public GameObject mainCamera;
    public UILabel itemNameLabel;
    public GameObject twBtn;
    public GameObject itemWindow;
    public GameObject getItem;
    public GameObject bonusMesLabel;
    public GameObject PRButton1, PRButton2;
    /// <summary>The game's logo, shown only while the screenshot is taken.</summary>
    public GameObject logo;
    public GameObject sharePanel;
    public AudioClip postSE;
    /// <summary>The download page named in the share text (a setting); empty names none.</summary>
    public string downloadURL;
    /// <summary>Reads the screenshot file back as a picture; run on a worker, so it may take its time or fail.</summary>
    public Func<string, Picture> readBack = ShareShot.Load;

    /// <summary>A share screenshot is being taken: from the press of the share button until the screen is restored.</summary>
    public bool capturering;

    /// <summary>A share is under way: from the press of the share button until its panel is closed. No event starts meanwhile.</summary>
    public bool IsSharing => posting || sharePanel.activeSelf;

    GameObject soundController;
    readonly List<string> additionalMes = new List<string>
    {
        "かわいい！",
        "癒される〜",
        "ちょ〜カワイイ！！",
        "グッズほしい！",
        "全部集めるまでがんばろう！",
        "けっこうおちゃめｗ",
        "かわいすぎなんですがｗ",
        "このキャラ好き！",
        "ヤバイｗ かわいい！",
        "これはｗ",
    };

    // the name shown when the share button was pressed: the window may show another character by the time of the post
    string sharedName;
    // the capture of this share: the ads hidden for it come back once the frame is written (or failed)
    readonly List<GameObject> hiddenAds = new List<GameObject>();
    bool waitingForCapture;
    // from the press until the panel opens: the window is lowered before the panel comes, and nothing may start in between
    bool posting;
    Task<Picture> decoding;
    // the panel is open without its picture while the picture is still being read back; it is put in when it is ready
    bool pictureAwaited;

    public IReadOnlyList<string> Remarks => additionalMes;

    protected override void Start()
    {
        soundController = scene.Find("SoundController");
    }

    protected override void Update()
    {
        if (pictureAwaited && decoding.IsCompleted) TakeDecodedPicture();
        if (!waitingForCapture) return;
        var state = scene.services.capture.State;
        if (state == CaptureState.Pending) return;
        waitingForCapture = false;
        ShowAds();
        // the picture is read back on a worker while the share waits for its post
        if (state == CaptureState.Written)
        {
            string path = ScreenshotPath;
            var read = readBack;
            decoding = Task.Run(() => read(path));
        }
    }

    /// <summary>The screenshot's absolute path in the player's data folder.</summary>
    public string ScreenshotPath => Path.Combine(scene.services.dataFolder, ScreenshotFile);

    /// <summary>The share button: the screen is made ready for the screenshot.</summary>
    public void postTwitter()
    {
        sharedName = itemNameLabel.text;
        posting = true;
        mainCamera.GetComponent<MainCameraScript>().hideBannerAD();
        capturering = true;
        PRButton1.SetActive(false);
        PRButton2.SetActive(false);
        twBtn.SetActive(false);
        bonusMesLabel.SetActive(false);
        logo.SetActive(true);
        Invoke(doPostTwitter, 0.1f);
    }

    public void doPostTwitter()
    {
        SaveScreenshot();
        Invoke(postAnim, 2f);
        Invoke(postting, 3f);
    }

    /// <summary>
    /// Asks for this frame, as drawn, to be written to the screenshot file. The last share's file goes first, so a
    /// capture that fails never leaves an old picture under the new text.
    /// </summary>
    public void SaveScreenshot()
    {
        decoding = null;
        pictureAwaited = false;
        string path = ScreenshotPath;
        try
        {
            Directory.CreateDirectory(scene.services.dataFolder);
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            scene.services.log.Log("the last screenshot " + path + " cannot be removed: " + e.Message);
        }
        HideAds();
        waitingForCapture = true;
        scene.services.capture.Request(path);
    }

    public void postAnim()
    {
        soundController.GetComponent<SoundController>().playSE(postSE);
        twBtn.SetActive(true);
        bonusMesLabel.SetActive(true);
        logo.SetActive(false);
        capturering = false;
        ShowAds();
        getItem.GetComponent<GetItem>().itemWindowClose();
        mainCamera.GetComponent<MainCameraScript>().showBannerAD();
    }

    /// <summary>
    /// The post: the share panel opens with the text, and with the screenshot once it is read back (never waited for
    /// here). A panel is no post, so no bonus is due.
    /// </summary>
    public void postting()
    {
        posting = false;
        string message = ComposeMessage(sharedName, scene.services.random.Range(0, additionalMes.Count), downloadURL);
        // a file left from before this share was removed first: what is there now is this share's, if anything
        if (decoding != null && !File.Exists(ScreenshotPath)) decoding = null;
        sharePanel.GetComponent<SharePanel>().Show(message, waitingForPicture: decoding != null);
        if (decoding == null) scene.services.runtimePictures.Set(ScreenshotPicture, null);
        else if (decoding.IsCompleted) TakeDecodedPicture();
        else pictureAwaited = true;
        float r = scene.services.random.Range(0f, 10f);
        if (itemWindow.GetComponent<ItemWindowScript>().isBonusON) Invoke(getShareBonus, 2f + r);
    }

    // the read-back has ended: its picture goes into the open panel, or the panel says there is none
    void TakeDecodedPicture()
    {
        var task = decoding;
        decoding = null;
        pictureAwaited = false;
        Picture shot = null;
        if (task.IsCompletedSuccessfully) shot = task.Result;
        else scene.services.log.Log("the screenshot cannot be read back: " + (task.IsFaulted ? task.Exception.GetBaseException().Message : "cancelled"));
        scene.services.runtimePictures.Set(ScreenshotPicture, shot);
        var panel = sharePanel.GetComponent<SharePanel>();
        if (panel.gameObject.activeSelf) panel.ShowPicture(shot);
    }

    public void getShareBonus()
    {
        gameController.GetComponent<GameControllerScript>().addBonusCoin(5);
    }

    /// <summary>
    /// The share text: the name without its "◆" marks in brackets, one closing remark, the download page and the tags.
    /// With no download page set the download line is left out: a line naming no page, or a page that is not there, leads nowhere.
    /// </summary>
    /// <remarks>It ends with the tags: a phone's share sheet once needed a lone "." after them, a post from here does not.</remarks>
    public string ComposeMessage(string name, int remark, string url)
        => "「もふりんガチャ」で\n【" + (name ?? "").Replace("◆", "") + "】をGET！\n\n" + additionalMes[remark] + "\n\n"
           + (string.IsNullOrEmpty(url) ? "" : "◆" + "ダウンロード：" + url + "\n\n") + "#もふりんガチャ #もふりん";

    void HideAds()
    {
        ShowAds();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectAds(roots[i]);
        for (int i = 0; i < hiddenAds.Count; i++) hiddenAds[i].SetActive(false);
    }

    void CollectAds(GameObject go)
    {
        if (!go.activeSelf || go.isDestroyed) return;
        if (go.GetComponent<AdTag>() != null) { hiddenAds.Add(go); return; }
        for (int i = 0; i < go.childCount; i++) CollectAds(go.GetChild(i));
    }

    void ShowAds()
    {
        for (int i = 0; i < hiddenAds.Count; i++) if (!hiddenAds[i].isDestroyed) hiddenAds[i].SetActive(true);
        hiddenAds.Clear();
    }
}
