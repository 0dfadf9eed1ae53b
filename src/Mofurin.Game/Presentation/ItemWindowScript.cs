using System;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;
using Mofurin.Game.Core;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Presentation;

/// <summary>
/// Fills the item window: one character (picture, name, rarity, description, the new badge or the duplicate count,
/// the share button and its prompt), or one story page with the buttons that page through the pages collected.
/// The window is raised, lowered and faded by the got-item reveal.
/// </summary>
public sealed class ItemWindowScript : Component
{
    public GameObject mainCamera;
    /// <summary>The character's name, or the story page's date line.</summary>
    public UILabel itemNameLabel;
    public UILabel itemDescLabel;
    public UILabel rareStar;
    public UILabel rareLabel;
    public UISprite itemPic;
    /// <summary>The picture's backing (the "_d" variant).</summary>
    public UISprite itemBase;
    /// <summary>The share prompt shown with the share button.</summary>
    public UILabel bonusMesLabel;
    public GameObject gameController;
    /// <summary>Four sprites around the picture that draw its outline; only a story page sets their picture.</summary>
    public UISprite[] outline = new UISprite[4];
    public GameObject shreButton;
    public GameObject pagePrevButton, pageNextButton;
    public UILabel pageLabel;
    public GameObject newLabel;
    /// <summary>The duplicate count line, shown over the stage with the name's copy.</summary>
    public UILabel numLabel;
    public UILabel itemNameLabel2;
    /// <summary>Set by whoever fills the window for a capsule just opened; every filling leaves it cleared.</summary>
    public bool isBonusON;
    readonly string[] additionalMes =
    {
        "シェアそれは愛！",
        "友達にシェアしよう！",
        "ふわふわをシェア",
        "カワイすぎてシェア",
        "友だちにも見せる",
        "もふりんをシェア",
    };
    /// <summary>Position in the current series of the character shown.</summary>
    public int itemNo;
    /// <summary>Story page shown, from 1.</summary>
    public int currentPage;

    public const string ShareText = "シェアする";

    // the name lines shrink to their label's width (a story page's date line is longer than any name)
    float nameSize, nameSize2, descSize;

    GameControllerScript core => gameController.GetComponent<GameControllerScript>();

    protected override void Awake()
    {
        nameSize = itemNameLabel.fontSize;
        nameSize2 = itemNameLabel2.fontSize;
        descSize = itemDescLabel.fontSize;
    }

    /// <summary>Fills the window for a position in the current series' items, or −1 for a story page.</summary>
    public void SetItemWindow(int itemNoInSeries)
    {
        // animated pictures are not offered, so no player runs on the picture to be stopped
        var c = core;
        if (itemNoInSeries == -1)
        {
            shreButton.SetActive(false);
            bonusMesLabel.gameObject.SetActive(false);
            currentPage = Math.Min(c.numOfGetPage, GameControllerScript.MAX_PAGE);
            PageControll();
            itemPic.spriteName = ArtPaths.Alien;
            for (int i = 0; i < outline.Length; i++) outline[i].spriteName = ArtPaths.Alien;
            rareStar.text = "";
            rareLabel.text = "";
            newLabel.SetActive(false);
            numLabel.gameObject.SetActive(false);
            bonusMesLabel.text = ShareText;
            isBonusON = false;
            return;
        }

        var item = c.itemDataInSeries[itemNoInSeries];
        shreButton.SetActive(true);
        bonusMesLabel.gameObject.SetActive(true);
        pageNextButton.SetActive(false);
        pagePrevButton.SetActive(false);
        pageLabel.gameObject.SetActive(false);
        SetName(itemNameLabel, nameSize, "・" + item.itemName + "・");
        SetName(itemNameLabel2, nameSize2, "・" + item.itemName + "・");
        itemNo = itemNoInSeries;
        itemPic.spriteName = ArtPaths.Dot(itemNo + 1);
        itemBase.spriteName = ArtPaths.DotBase(itemNo + 1);
        var rarity = Rarity(item.rarelyty);
        rareStar.text = rarity.stars;
        rareLabel.text = rarity.word;
        Color colour = rarity.colour;
        SetDescription(item.itemDescription);
        if (mainCamera.GetComponent<MainCameraScript>().scene == MainCameraScript.SCENE_NAME.COLLECTION)
        {
            newLabel.SetActive(false);
            numLabel.gameObject.SetActive(false);
        }
        else
        {
            // the core counts this capsule after filling the window: the count is of the copies owned before it
            int count = c.isHaveItem[item.itemNo];
            if (count > 0)
            {
                newLabel.SetActive(false);
                numLabel.gameObject.SetActive(false);
                colour = new Color(0f, 0f, 0f, 1f);
                numLabel.text = DuplicateLine(count + 1);
                Invoke(HazureLabelOn, 2f);
            }
            else
            {
                newLabel.SetActive(true);
                numLabel.gameObject.SetActive(false);
            }
        }
        itemNameLabel.gradientBottom = colour;
        itemNameLabel2.gradientBottom = colour;

        bonusMesLabel.text = ShareText;
        if (isBonusON)
        {
            shreButton.SetActive(false);
            bonusMesLabel.text = "";
            isBonusON = false;
        }
        else
        {
            var random = scene.services.random;
            if (random.Range(0, 101) <= item.shareRate) bonusMesLabel.text = additionalMes[random.Range(0, additionalMes.Length)];
        }
    }

    /// <summary>The next story page; past the last page collected it wraps to the first.</summary>
    public void PageNextDesc()
    {
        currentPage = currentPage < GameControllerScript.MAX_PAGE ? currentPage + 1 : 1;
        PageControll();
    }

    /// <summary>The previous story page; before the first it wraps to the last.</summary>
    public void PagePrevDesc()
    {
        currentPage = currentPage > 1 ? currentPage - 1 : GameControllerScript.MAX_PAGE;
        PageControll();
    }

    void PageControll()
    {
        var c = core;
        int p = currentPage;
        var page = c.scenarioData[p];
        SetName(itemNameLabel, nameSize, "・" + page.scenarioDate + "・");
        SetDescription(page.scenarioText);
        if (p == 1)
        {
            pageNextButton.SetActive(c.numOfGetPage != 1);
            pagePrevButton.SetActive(false);
        }
        else
        {
            pageNextButton.SetActive(p < c.numOfGetPage);
            pagePrevButton.SetActive(true);
        }
        pageLabel.gameObject.SetActive(true);
        pageLabel.text = p.ToString();
    }

    void HazureLabelOn()
    {
        numLabel.gameObject.SetActive(true);
        itemNameLabel2.gameObject.SetActive(true);
    }

    /// <summary>Stars, rarity word and the name's gradient colour for an item's rarity.</summary>
    public static (string stars, string word, Color colour) Rarity(string rarelyty) => rarelyty switch
    {
        "R" => ("★", "レア", new Color(0.6f, 0f, 0f, 1f)),
        "SR" => ("★★", "スーパーレア", new Color(0.6f, 0f, 0.6f, 1f)),
        "UR" => ("★★★", "ウルトラレア", new Color(0f, 0.6f, 0f, 1f)),
        _ => ("", "", new Color(0.5f, 0.5f, 0.5f, 1f)),
    };

    /// <summary>The duplicate count line for the n-th copy; the blank lines and spaces after it place it in its label.</summary>
    public static string DuplicateLine(int n) => "（ダブり" + n + "個目）" + "\n\n\n" + new string(' ', 23);

    /// <summary>A text of the tables with its "#" marks made line breaks.</summary>
    public static string WithLineBreaks(string text) => text.Replace("#", "\n");

    static void SetName(UILabel label, float size, string text)
    {
        label.text = text;
        label.fontSize = Fitted(text, size, label.width);
    }

    void SetDescription(string text)
    {
        itemDescLabel.text = WithLineBreaks(text);
        itemDescLabel.fontSize = Fitted(itemDescLabel.text, descSize, itemDescLabel.width);
    }

    /// <summary>
    /// The largest size up to the label's own at which the longest line fits the width: full-width characters take
    /// one em, the others (Latin letters, digits, spaces, half-width kana) at most 0.6 of one.
    /// </summary>
    public static float Fitted(string text, float size, float width)
    {
        float longest = 0f, line = 0f;
        foreach (char ch in text)
        {
            if (ch == '\n') { line = 0f; continue; }
            line += ch < 0x2000 || (ch >= 0xff61 && ch <= 0xff9f) ? 0.6f : 1f;
            if (line > longest) longest = line;
        }
        return longest * size <= width ? size : width / longest;
    }
}
