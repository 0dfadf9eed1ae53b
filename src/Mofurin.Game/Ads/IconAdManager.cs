using System.Collections.Generic;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;

namespace Mofurin.Game.Ads;

/// <summary>
/// A cross-promotion icon: the list of the maker's other games is fetched, a game picked at random, its picture fetched
/// and shown with its caption, and then the next game every <see cref="reflashTime"/> seconds. A press opens the shown
/// game's store link, or the default link while no game is read. Fetches run off the main thread; what they bring is
/// applied at the start of a frame, before any other component's step. The rotation runs on unscaled time (the skip
/// control's speed-up is not the icon's), and a picture still coming when the icon moves on is cancelled. A list from
/// the internet may not send the game into the player's own network: its pictures are not fetched from there.
/// </summary>
public abstract class IconAdBase : Component
{
    public const int ListBytes = 64 * 1024;
    public const int PictureBytes = 1024 * 1024;
    public const int PictureSide = 1024;

    public string default_iOS_URL = "";
    public string default_Android_URL = "";
    /// <summary>Seconds between two icons; 0 or less keeps the first.</summary>
    public int reflashTime;
    /// <summary>The picture shown when an icon's picture cannot be fetched.</summary>
    public string defaultImage;
    public UILabel iconText;
    public UISprite iconImage;
    /// <summary>The size of the icon's picture in world units; a picture not square keeps its shape inside it.</summary>
    public float iconSize = 1f;
    /// <summary>Opened by a press while there is neither a game read nor a default link: no press does nothing.</summary>
    public AboutPanel aboutPanel;

    readonly List<IconData> iconData = new List<IconData>();
    int iconNo = -1;
    int numOfLine = -1;

    WebFetch pendingList, pendingPicture;
    int pictureFor = -1;
    // the list was served from the player's own network: its pictures may come from there too
    bool listFromLocalNetwork;
    // when the next game is due, in unscaled seconds; below 0: none is
    double changeDue = -1;

    /// <summary>Applied before the game core's and the director's steps.</summary>
    public override int ExecutionOrder => -1000;

    public int IconNo => iconNo;
    public int NumOfLine => numOfLine;
    public IReadOnlyList<IconData> Games => iconData;
    /// <summary>A fetch is under way (the list or a picture).</summary>
    public bool IsFetching => pendingList != null || pendingPicture != null;

    /// <summary>The list's address on this platform.</summary>
    protected abstract string ListAddress { get; }

    /// <summary>What follows a picture that could not be fetched.</summary>
    protected abstract void AfterPictureError();

    /// <summary>Where this icon's fetched picture is shown from.</summary>
    public string LivePath => Engine.Media.LivePictures.Prefix + "IconAd/" + gameObject.name;

    IWebFetch web => gameObject.scene.services.web;
    ILog log => gameObject.scene.services.log;

    string Busted(string address) => IconList.CacheBusted(address, gameObject.scene.services.clock.Now);

    /// <summary>Fetches the list and, when it holds a game, shows a game picked at random.</summary>
    public void iconDataLoad()
    {
        string address = ListAddress;
        if (string.IsNullOrEmpty(address)) { log.Log("icon ads: no list address is set, so no list is fetched"); return; }
        pendingList = web.GetText(Busted(address), ListBytes);
    }

    /// <summary>Fetches the current game's picture; it shows with the caption when it comes. One still coming for another game is cancelled.</summary>
    public void iconImageLoad()
    {
        if (iconNo < 0 || iconNo >= iconData.Count) return;
        if (pendingPicture != null) pendingPicture.Cancel();
        pictureFor = iconNo;
        pendingPicture = web.GetPicture(Busted(iconData[iconNo].iconURL), PictureBytes, PictureSide, listFromLocalNetwork);
    }

    /// <summary>The next game in list order, wrapping from the last to the first; nothing with one game or none.</summary>
    public void changeIconAD()
    {
        changeDue = -1;
        if (numOfLine <= 1) return;
        iconNo = iconNo + 1 >= numOfLine ? 0 : iconNo + 1;
        iconImageLoad();
    }

    /// <summary>Opens the shown game's store link, or the default link while no game is read, or, with neither, the about panel.</summary>
    public void pushIconAD()
    {
        if (numOfLine <= 0 && string.IsNullOrEmpty(default_Android_URL)) { aboutPanel.Show(); return; }
        string link = numOfLine <= 0 ? default_Android_URL : iconData[iconNo].androidURL;
        if (!OpenerRules.IsWebAddress(link)) { log.Log("icon ads: the link is not one http(s) address, so it is not opened"); return; }
        gameObject.scene.services.opener.OpenUrl(link);
    }

    protected override void Update()
    {
        if (pendingList != null && pendingList.isDone) ListCame();
        if (pendingPicture != null && pendingPicture.isDone) PictureCame();
        if (changeDue >= 0 && gameObject.scene.time.unscaledTime >= changeDue - 1e-9) changeIconAD();
    }

    /// <summary>Calls <see cref="changeIconAD"/> after the given unscaled seconds.</summary>
    protected void ChangeAfter(float seconds) => changeDue = gameObject.scene.time.unscaledTime + seconds;

    // a fetch under way is not left to run to its deadline when the icon goes
    protected override void OnDestroy()
    {
        if (pendingList != null) pendingList.Cancel();
        if (pendingPicture != null) pendingPicture.Cancel();
    }

    void ListCame()
    {
        var fetch = pendingList;
        pendingList = null;
        if (!fetch.succeeded) { log.Log("icon ads: the list did not come (" + fetch.error + ")"); return; }
        listFromLocalNetwork = fetch.servedFromLocalNetwork;
        if (!IconList.Read(fetch.text, iconData, out int lines, out int skipped, out string error, mayNameLocalNetwork: listFromLocalNetwork))
        {
            log.Log("icon ads: the list is not used: " + error);
            return;
        }
        if (skipped > 0) log.Log("icon ads: " + skipped + " line(s) of the list cannot be used and are left out");
        numOfLine = lines;
        if (numOfLine >= 1)
        {
            iconNo = gameObject.scene.services.random.Range(0, numOfLine);
            iconImageLoad();
        }
    }

    void PictureCame()
    {
        var fetch = pendingPicture;
        pendingPicture = null;
        // a later game was asked for meanwhile: this picture is not the one to show
        if (pictureFor != iconNo) return;
        string caption = iconData[iconNo].text.Replace('#', '\n');
        if (fetch.succeeded)
        {
            var picture = fetch.picture;
            RoundCorners(picture, CornerRadius);
            gameObject.scene.livePictures.Put(LivePath, picture);
            Show(LivePath, picture.width, picture.height);
            iconText.text = caption;
            iconText.gameObject.SetActive(true);
            if (reflashTime >= 1) ChangeAfter(reflashTime);
            return;
        }
        log.Log("icon ads: the picture of game " + iconNo + " did not come (" + fetch.error + ")");
        Show(defaultImage, 1, 1);
        // the caption names the game a press opens, whatever picture shows
        iconText.text = caption;
        iconText.gameObject.SetActive(true);
        AfterPictureError();
    }

    /// <summary>The rounding of a fetched picture's corners, as a share of its shorter side: it sits on the plate as a button.</summary>
    public const float CornerRadius = 0.18f;

    /// <summary>Makes a premultiplied picture's corners round, in place, with a soft edge; only the corner squares are touched.</summary>
    public static void RoundCorners(Engine.Media.Picture p, float radius)
    {
        float r = radius * System.Math.Min(p.width, p.height);
        int n = (int)System.MathF.Ceiling(r);
        var px = p.rgba;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // distance from the corner circle's centre to the pixel's centre
                float dx = r - (x + 0.5f), dy = r - (y + 0.5f);
                float cover = System.Math.Clamp(r - System.MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (cover >= 1f) continue;
                Scale(px, (y * p.width + x) * 4, cover);
                Scale(px, (y * p.width + p.width - 1 - x) * 4, cover);
                Scale(px, ((p.height - 1 - y) * p.width + x) * 4, cover);
                Scale(px, ((p.height - 1 - y) * p.width + p.width - 1 - x) * 4, cover);
            }
    }

    static void Scale(byte[] px, int at, float k)
    {
        for (int c = 0; c < 4; c++) px[at + c] = (byte)(px[at + c] * k + 0.5f);
    }

    void Show(string path, int width, int height)
    {
        iconImage.spriteName = path;
        float scale = iconSize / System.MathF.Max(width, height);
        iconImage.width = width * scale;
        iconImage.height = height * scale;
        iconImage.gameObject.SetActive(true);
    }
}

/// <summary>The icon with one list address for every platform; after a picture error it tries the next game in 10 s.</summary>
public sealed class IconAdManager : IconAdBase
{
    public const float RetryAfterError = 10f;

    /// <summary>The address of the icon list.</summary>
    public string textURL = "";

    protected override string ListAddress => textURL;

    protected override void AfterPictureError() => ChangeAfter(RetryAfterError);
}

/// <summary>The icon with a list address per platform (the desktop reads the Android one); a picture error stops its rotation.</summary>
public sealed class IconAdManager2 : IconAdBase
{
    public string iOS_textURL = "";
    public string Android_textURL = "";

    protected override string ListAddress => Android_textURL;

    protected override void AfterPictureError() { }
}
