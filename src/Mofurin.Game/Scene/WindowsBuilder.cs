using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Animation;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;
using Mofurin.Game.Collection;
using Mofurin.Game.Core;
using Mofurin.Game.Presentation;

namespace Mofurin.Game.Scene;

/// <summary>The counters, the main buttons, and the windows and overlays over the stage.</summary>
public sealed class WindowsPlace
{
    public GameObject ui;
    public UILabel coinLabel, counterLabel, nopeLabel, nopeMaxLabel, remainLabelGF;
    public GameObject nopeIcon;
    public UIButton bookButton, coinButton, capsuleButton, UFOButton, presentButton, GButton;
    public UIButtonStd feverButton;
    public GameObject feverNyanko, scorePanel, PRButton1, PRButton2, ReviewButton, buttonBlocker, bonusPanel;
    public FeverButtonManager feverButtonManager;
    // the present box's panel
    public UISprite presentBox;
    public GameObject presentEffect, getBtn, bonusEffect;
    public UILabel bonusLabel, bonusLabel2;
    public UISprite bonusCoin;
    public UIWidget bonusBack;
    public UILabel HelpLabel, bonusCoinText;
    public GameObject gameFeatWindow;
    public UIButton gameFeatCloseButton;

    public GameObject itemWindow, itemWindowBackBlocker, itemPic, ShareLabel, numLabel, itemNameLabel2;
    public ItemWindowScript itemWindowScript;
    public GameObject hazureButton;
    public SpriteRenderer fadeBack;
    public MesWindow mesWindow;
    public GameObject[] tutorialTemplates = new GameObject[5];
    public GameObject compPanelTemplate;
    public UIButton skipButton2;
}

/// <summary>What shows a capsule being opened: the display, its two halves, the picture with its backing and outline.</summary>
public sealed class OpenedCapsuleDisplay
{
    public GameObject ejectedCapsule;
    public SpriteRenderer ejectedCapsuleUp, ejectedCapsuleDown, ejectedCapsuleInside, ejectedCapsuleInsideBase;
    public SpriteRenderer[] outline = new SpriteRenderer[4];
    public GameObject getItem;
}

public static class WindowsBuilder
{
    public const string FirstHint = "もふりんを\nあつめよう！";
    /// <summary>The coin label's own scale, the one its pulses return to.</summary>
    public const float CoinLabelRestingScale = 2f;
    /// <summary>The present button's width and height as shown, in world units.</summary>
    public const float PresentButtonSize = 1.15f;

    public static WindowsPlace Build(Engine.Scene scene, GameObject templates)
    {
        var w = new WindowsPlace();
        var ui = w.ui = scene.CreateObject("UI");

        // the counters along the top
        w.scorePanel = scene.CreateObject("scorePanel", ui);
        // each count on a plate with its icon: coins on the left, capsules opened on the right, above the book's page
        Make.UISprite(scene, "coinPanel", w.scorePanel, new Vector3(-2.15f, 4.5f, 0f), ArtPaths.CounterPanel, -2);
        Make.UISprite(scene, "coinIcon", w.scorePanel, new Vector3(-2.7f, 4.5f, 0f), ArtPaths.CoinYellow, -1).gameObject.localScale = new Vector3(0.7f, 0.7f, 1f);
        Make.UISprite(scene, "counterPanel", w.scorePanel, new Vector3(2.15f, 4.5f, 0f), ArtPaths.CounterPanel, -2);
        Make.UISprite(scene, "counterIcon", w.scorePanel, new Vector3(1.6f, 4.5f, 0f), ArtPaths.BookCapsuleIcon, -1).gameObject.localScale = new Vector3(0.9f, 0.9f, 1f);
        // the coin count rests at scale 2, drawn at the counters' size: a refused play or a fortune pulses it to 3 and back to 2
        w.coinLabel = Make.Label(scene, "CoinLabel", w.scorePanel, new Vector3(-1.95f, 4.5f, 0f), 0.42f / CoinLabelRestingScale);
        w.coinLabel.gameObject.localScale = new Vector3(CoinLabelRestingScale, CoinLabelRestingScale, 1f);
        w.counterLabel = Make.Label(scene, "CounterLabel", w.scorePanel, new Vector3(2.35f, 4.5f, 0f));
        // the duplicates towards the next story episode, on a smaller plate of their own shown with them, wide enough
        // for two figures over three ("21 /40") with room at its ends
        var nopePlate = Make.UISprite(scene, "nopeIcon", w.scorePanel, new Vector3(2.05f, 3.8f, 0f), ArtPaths.CounterPanel, -2);
        nopePlate.gameObject.localScale = new Vector3(1.1f, 0.8f, 1f);
        w.nopeIcon = nopePlate.gameObject;
        Make.UISprite(scene, "nopeHeart", w.nopeIcon, new Vector3(-0.62f, 0f, 0f), ArtPaths.Heart, -1).gameObject.localScale = new Vector3(0.8f / 1.1f, 1f, 1f);
        w.nopeLabel = Make.Label(scene, "nopeLabel", w.scorePanel, new Vector3(1.9f, 3.8f, 0f), 0.34f);
        w.nopeMaxLabel = Make.Label(scene, "nopeMaxLabel", w.scorePanel, new Vector3(2.52f, 3.8f, 0f), 0.34f);

        // the hint over the machine: a new player's first, faded in as the prologue ends and out with the first
        // coin; the tilt switch says here whether tilt is on
        w.HelpLabel = Make.Label(scene, "HelpLabel", ui, new Vector3(0f, 2.9f, 0f), 0.36f, 35);
        w.HelpLabel.text = FirstHint;
        w.HelpLabel.color = new Color(1f, 1f, 1f, 1f);
        w.HelpLabel.outline = new Color(0.42f, 0.29f, 0.31f, 1f);


        // the restock wait window, closed at horizontal scale 0 and open at scale 5 (its contents in fifths): it frames
        // the centre rectangle ad (at the view's centre, 0.3), with the wait and the close button above it
        var wait = Make.UISprite(scene, "gameFeatWindow", ui, new Vector3(0f, 0.85f, 0f), ArtPaths.WaitWindow, 50);
        wait.width /= 5f; wait.height /= 5f;
        wait.blocksPresses = true;
        w.gameFeatWindow = wait.gameObject;
        w.gameFeatWindow.localScale = new Vector3(0f, 5f, 1f);
        w.remainLabelGF = Make.Label(scene, "remainLabelGF", w.gameFeatWindow, new Vector3(0.25f, 0.4f, 0f), 0.08f, 51);
        // the close button on the window's top corner, below the heart counter's plate
        w.gameFeatCloseButton = Make.Button(scene, "gameFeatCloseButton", w.gameFeatWindow, new Vector3(0.5f, 0.46f, 0f), ArtPaths.BtnClose, 52);
        var close = w.gameFeatCloseButton.GetComponent<UISprite>();
        close.width /= 5f; close.height /= 5f;
        w.gameFeatCloseButton.gameObject.SetActive(false);

        // the main buttons along the bottom, the present button beside the machine, the tilt switch
        w.bookButton = Make.Button(scene, "bookButton", ui, new Vector3(-2.4f, -3.85f, 0f), ArtPaths.BtnBook);
        w.coinButton = Make.Button(scene, "coinButton", ui, new Vector3(-0.8f, -3.85f, 0f), ArtPaths.BtnCoin);
        w.capsuleButton = Make.Button(scene, "capsuleButton", ui, new Vector3(0.8f, -3.85f, 0f), ArtPaths.BtnMachine);
        w.UFOButton = Make.Button(scene, "UFOButton", ui, new Vector3(2.4f, -3.85f, 0f), ArtPaths.BtnBonus);
        // the main row keeps its pastel when a button cannot be pressed: a light, greyed picture rather than a dark tint
        foreach (var b in new[] { w.bookButton, w.coinButton, w.capsuleButton, w.UFOButton }) b.disabledSprite = ArtPaths.Off(b.atlas + b.normalSprite);
        // beside the globe, under the sound button: shown at the scale (0.4, 1.6), its face is sized so that scale
        // draws the round picture round, 1.15 across, wholly inside the view
        w.presentButton = Make.Button(scene, "presentButton", ui, new Vector3(2.45f, 1.55f, 0f), ArtPaths.BtnPresent);
        var presentFace = w.presentButton.GetComponent<UISprite>();
        presentFace.width = PresentButtonSize / 0.4f; presentFace.height = PresentButtonSize / 1.6f;
        w.presentButton.gameObject.localScale = new Vector3(0f, 1.6f, 1f);
        w.presentButton.gameObject.SetActive(false);
        // wholly inside the 6.4-unit-wide view (its 2.2 width at -2.4 was cut off by the window's left edge), and
        // below the promotion icon
        var fever = Make.UISprite(scene, "feverButton", ui, new Vector3(-2.05f, 1.35f, 0f), ArtPaths.BtnFever);
        w.feverButton = fever.gameObject.AddComponent<UIButtonStd>();
        w.feverNyanko = Make.UISprite(scene, "feverNyanko", fever.gameObject, new Vector3(0f, 0.45f, 0f), ArtPaths.FeverNyanko, 1).gameObject;
        // the button fades as a group; its idle clip bobs the cat and, at its end, ends the offer
        fever.gameObject.AddComponent<UIPanel>();
        var feverAnimator = fever.gameObject.AddComponent<Animator>();
        feverAnimator.runtimeAnimatorController = new AnimatorController();
        feverAnimator.runtimeAnimatorController.State("Idle", FeverIdleClip(Tuning.FEVER_OFFER_TIME));
        // the offer's minute is the player's own: the skip control's time scale must not shorten it
        feverAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        w.feverButtonManager = fever.gameObject.AddComponent<FeverButtonManager>();
        fever.gameObject.SetActive(false);
        // just above the bonus button, as far right as its whole line stays inside the view
        w.bonusCoinText = Make.Label(scene, "bonusCoinText", ui, new Vector3(2.1f, -2.92f, 0f), 0.22f, 2);
        w.bonusCoinText.text = "コインがもらえるよ";
        w.bonusCoinText.color = Color.white;
        w.bonusCoinText.outline = new Color(0.95f, 0.55f, 0.65f, 1f);
        w.bonusCoinText.gameObject.SetActive(false);

        // the promotion buttons carry the house ads' pictures, which come with the ads: until then they take no room;
        // the review button opens the review dialog, which comes with them
        // one above the other under the coin counter, inside the view's left edge
        w.PRButton1 = PromotionButton(scene, "PRButton1", ui, new Vector3(-2.5f, 3.6f, 0f));
        w.PRButton2 = PromotionButton(scene, "PRButton2", ui, new Vector3(-2.5f, 2.6f, 0f));
        // small, in the book's top right under the heart counter, between the lock panel and the sound button: the
        // page's title, number and lock panel stay clear
        w.ReviewButton = Make.Button(scene, "ReviewButton", ui, new Vector3(1.7f, 3.15f, 0f), ArtPaths.BtnReview).gameObject;
        var reviewFace = w.ReviewButton.GetComponent<UISprite>();
        reviewFace.width *= 0.55f; reviewFace.height *= 0.55f;
        w.ReviewButton.GetComponent<UIButton>().isEnabled = false;
        w.ReviewButton.SetActive(false);

        // the present box's panel and the blocker that keeps other buttons from being pressed while it is up
        w.bonusPanel = Make.UISprite(scene, "bonusPanel", ui, new Vector3(0f, 0.5f, 0f), ArtPaths.PresentPanel, 60).gameObject;
        BuildPresentBox(scene, w);
        w.bonusPanel.SetActive(false);
        w.buttonBlocker = Make.Blocker(scene, "buttonBlocker", ui, 59);
        // the tilt switch, top right under the counter, inside the view of every window shape
        w.GButton = Make.Button(scene, "GButton", ui, new Vector3(2.75f, 3.8f, 0f), ArtPaths.BtnG);

        // the dimming sheet over the stage while a capsule opens or the item window is up
        var dim = scene.CreateObject("fadeBack");
        dim.localPosition = new Vector3(0f, 0.3f, -2f);
        w.fadeBack = Make.AddSprite(dim, ArtPaths.FadeBack, 0, "Front");
        w.fadeBack.color = new Color(0.5f, 0.5f, 0.5f, 0f);

        // a duplicate's dismiss button
        var hazure = Make.Button(scene, "hazureButton", ui, new Vector3(0f, -1.6f, 0f), ArtPaths.BtnHazure, 10);
        w.hazureButton = hazure.gameObject;
        w.hazureButton.SetActive(false);

        // the item window, parked below the stage; behind it a blocker that keeps presses from the stage
        w.itemWindowBackBlocker = Make.Blocker(scene, "itemWindowBackBlocker", ui, 19);

        var item = ItemWindowBuilder.Build(scene, ui);
        w.itemWindow = item.itemWindow;
        w.itemWindowScript = item.script;
        w.ShareLabel = item.ShareLabel;
        w.numLabel = item.numLabel;
        w.itemNameLabel2 = item.itemNameLabel2;

        // the got-item picture shown on the machine while the window is down
        w.itemPic = scene.CreateObject("itemPic", ui);

        // the message window, closed at zero height and open at scale 5 (its contents in fifths)
        // over the book's head (its title and lock panel), so the page's top row of key holders stays in view
        var mes = Make.UISprite(scene, "MesWindow", ui, new Vector3(0f, 3.35f, 0f), ArtPaths.MessageWindow, 30);
        mes.width /= 5f; mes.height /= 5f;
        mes.gameObject.localScale = new Vector3(5f, 0f, 1f);
        w.mesWindow = mes.gameObject.AddComponent<MesWindow>();
        w.mesWindow.messageLabel = Make.Label(scene, "messageLabel", mes.gameObject, Vector3.Zero, 0.052f, 31);
        w.mesWindow.messageLabel.color = new Color(0.42f, 0.29f, 0.31f, 1f);
        w.mesWindow.messageLabel.outline = null;
        w.mesWindow.buttonPushSE = new AudioClip("buttonPushSE");

        // the story demo's skip control, the completion panel
        w.skipButton2 = Make.Button(scene, "skipButton2", ui, new Vector3(2.3f, 4.6f, 0f), ArtPaths.BtnSkip, 80);
        w.skipButton2.gameObject.SetActive(false);
        // its words are the picture's own (the ribbon, "おめでとう！", "ぜんぶ あつめたよ"): a label over them garbled both
        var comp = Make.UISprite(scene, "compPanel", templates, new Vector3(0f, 0.8f, 0f), ArtPaths.CompPanel, 90);
        w.compPanelTemplate = comp.gameObject;

        // the tutorial's five prompts, as templates: each points at what the player touches next
        var promptAt = new[]
        {
            new Vector3(1.3f, 0.4f, 0f),     // the coin slot
            new Vector3(0.9f, -0.2f, 0f),    // the lever
            new Vector3(-1.1f, -0.8f, 0f),   // the outlet
            new Vector3(-0.8f, -2.6f, 0f),   // the coin button
            new Vector3(0f, -1.6f, 0f),      // the coins lying on the meadow below it
        };
        for (int i = 0; i < 5; i++)
        {
            var t = Make.UISprite(scene, "Tutorial" + (i + 1), templates, promptAt[i], ArtPaths.Tutorial[i], 40);
            w.tutorialTemplates[i] = t.gameObject;
        }
        // the capsule prompt is made as the lever drops the capsule: it pops up once the capsule lies in the outlet
        var landed = GameControllerScript.EJECT_DROP_TIME;
        var popUp = new AnimationClip("PopUp", landed + 0.2f)
            .Scale(0f, Vector3.Zero).Scale(landed, Vector3.Zero)
            .Scale(landed + 0.12f, new Vector3(1.1f, 1.1f, 1f)).Scale(landed + 0.2f, Vector3.One);
        var promptAnimator = w.tutorialTemplates[2].AddComponent<Animator>();
        promptAnimator.runtimeAnimatorController = new AnimatorController();
        promptAnimator.runtimeAnimatorController.State("PopUp", popUp);
        return w;
    }

    static readonly Color Ink = new Color(0.42f, 0.29f, 0.31f, 1f);

    // The box waits on its panel with a glow turning behind it; pressed, it opens to the fortune and the coins won.
    static readonly Vector3 BoxAt = new Vector3(0f, -0.3f, 0f);
    static void BuildPresentBox(Engine.Scene scene, WindowsPlace w)
    {
        var panel = w.bonusPanel;
        var back = scene.CreateObject("bonusBack", panel);
        back.localPosition = new Vector3(0f, -0.2f, 0f);
        w.bonusBack = back.AddComponent<UIWidget>();
        w.bonusBack.width = 6.4f; w.bonusBack.height = 20f;
        w.bonusBack.color = new Color(0f, 0f, 0f, 0f);
        w.bonusBack.depth = 59;

        var glow = Make.UISprite(scene, "presentEffect", panel, BoxAt, ArtPaths.ChangeFlash, 61);
        glow.width = 3.4f; glow.height = 3.4f;
        glow.color = new Color(1f, 0.95f, 0.7f, 0.9f);
        w.presentEffect = glow.gameObject;
        w.presentBox = Make.UISprite(scene, "presentBox", panel, BoxAt, ArtPaths.PresentBox, 62);
        w.presentBox.gameObject.localScale = new Vector3(1.2f, 1.2f, 1f);

        // the press on the box: the whole box is the button, with its hint below it
        var get = scene.CreateObject("getBtn", panel);
        get.localPosition = BoxAt;
        var area = get.AddComponent<UIWidget>();
        area.width = 2.6f; area.height = 2.6f;
        area.color = new Color(1f, 1f, 1f, 0f);
        area.depth = 63;
        get.AddComponent<UIButton>();
        w.getBtn = get;
        var hint = Make.Label(scene, "getHint", get, new Vector3(0f, -1.75f, 0f), 0.32f, 64);
        hint.text = "タップして あけてね";
        hint.color = new Color(0.91f, 0.43f, 0.58f, 1f);
        hint.outline = Color.white;

        // the box bursts into a ring of gold stars around the fortune
        w.bonusEffect = scene.CreateObject("bonusEffect", panel);
        w.bonusEffect.localPosition = new Vector3(0f, 0.1f, 0f);
        for (int k = 0; k < 10; k++)
        {
            float a = k * System.MathF.PI * 2f / 10f;
            var star = Make.UISprite(scene, "bonusStar", w.bonusEffect, new Vector3(System.MathF.Cos(a) * 2f, System.MathF.Sin(a) * 1.75f, 0f), ArtPaths.CoinStar, 63);
            star.width = k % 2 == 0 ? 0.6f : 0.42f; star.height = star.width;
        }
        // the fortune over the open box, the coins won under it: the box shows open between them
        w.bonusLabel2 = Make.Label(scene, "bonusLabel2", panel, new Vector3(0f, 1.55f, 0f), 1f, 66);
        w.bonusLabel2.outline = Ink;
        w.bonusCoin = Make.UISprite(scene, "bonusCoin", panel, new Vector3(-0.75f, -1.85f, 0f), ArtPaths.CoinYellow, 65);
        w.bonusCoin.width = 0.8f; w.bonusCoin.height = 0.8f;
        w.bonusLabel = Make.Label(scene, "bonusLabel", panel, new Vector3(0.35f, -1.85f, 0f), 0.7f, 66);
        w.bonusLabel.color = Color.white;
        w.bonusLabel.outline = Ink;
        // the box opens as its burst comes out; watched from the UI, which stays active, so a box put away open is
        // shut again before it is next shown
        var look = w.ui.AddComponent<PresentBoxLook>();
        look.presentBox = w.presentBox;
        look.bonusEffect = w.bonusEffect;
        look.shut = ArtPaths.PresentBox;
        look.open = ArtPaths.PresentBoxOpen;
        w.bonusLabel.gameObject.SetActive(false);
        w.bonusLabel2.gameObject.SetActive(false);
        w.bonusCoin.gameObject.SetActive(false);
        w.bonusEffect.SetActive(false);

        // while the box waits it sways and its glow turns
        var idle = new AnimationClip(GameControllerScript.PresentBoxIdle, 2f, loop: true)
            .Scale(0f, new Vector3(1.2f, 1.2f, 1f), "presentBox").Scale(0.5f, new Vector3(1.28f, 1.14f, 1f), "presentBox")
            .Scale(1f, new Vector3(1.2f, 1.2f, 1f), "presentBox").Scale(1.5f, new Vector3(1.14f, 1.26f, 1f), "presentBox")
            .Scale(2f, new Vector3(1.2f, 1.2f, 1f), "presentBox")
            .Rotation(0f, 0f, "presentEffect").Rotation(1f, 45f, "presentEffect").Rotation(2f, 90f, "presentEffect");
        var animator = panel.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController();
        animator.runtimeAnimatorController.State(GameControllerScript.PresentBoxIdle, idle);
    }

    /// <summary>The fever button's idle clip: the cat bobs on the button until the offer's time is up, when it calls the end of the offer.</summary>
    public static AnimationClip FeverIdleClip(float length)
    {
        var clip = new AnimationClip("FeverIdle", length);
        const float step = 0.5f;
        int steps = (int)(length / step);
        for (int k = 0; k <= steps; k++)
            clip.Position(k * step, new Vector3(0f, k % 2 == 0 ? 0.45f : 0.55f, 0f), "feverNyanko");
        clip.Event(length, nameof(FeverButtonManager.disappearFeverButton));
        return clip;
    }

    static GameObject PromotionButton(Engine.Scene scene, string name, GameObject ui, Vector3 at)
    {
        var go = scene.CreateObject(name, ui);
        go.localPosition = at;
        var face = go.AddComponent<UISprite>();
        face.width = 0f; face.height = 0f;
        go.AddComponent<UIButton>().isEnabled = false;
        go.SetActive(false);
        return go;
    }

    /// <summary>The opened-capsule display ("GetCapsule") over the dimmed stage, inactive between plays, and the got-item reveal.</summary>
    public static OpenedCapsuleDisplay BuildDisplay(Engine.Scene scene)
    {
        var d = new OpenedCapsuleDisplay();
        d.ejectedCapsule = scene.CreateObject("GetCapsule");
        d.ejectedCapsule.localPosition = new Vector3(-0.25f, -1.6f, -3f);
        SpriteRenderer Part(string name, GameObject parent, Vector3 at, string picture, int order)
        {
            var sr = Make.Sprite(scene, name, parent, at, picture, order, "Front").GetComponent<SpriteRenderer>();
            sr.greyTinted = true;
            sr.color = new Color(0.5f, 0.5f, 0.5f, 1f);
            return sr;
        }
        d.ejectedCapsuleInside = Part("ejectedCapsuleInside", d.ejectedCapsule, new Vector3(0f, 0f, 1.618181f), ArtPaths.Dot(1), 3);
        d.ejectedCapsuleInside.gameObject.localScale = new Vector3(0.25f, 0.25f, 1f);
        d.ejectedCapsuleInsideBase = Part("ejectedCapsuleInsideBase", d.ejectedCapsuleInside.gameObject, Vector3.Zero, ArtPaths.DotBase(1), 2);
        var corners = new[] { new Vector3(-0.8f, 0.8f, 0f), new Vector3(0.8f, 0.8f, 0f), new Vector3(0.8f, -0.8f, 0f), new Vector3(-0.8f, -0.8f, 0f) };
        for (int i = 0; i < 4; i++)
        {
            d.outline[i] = Make.Sprite(scene, "outline" + i, d.ejectedCapsuleInside.gameObject, corners[i], ArtPaths.Outlines[i], 4, "Front").GetComponent<SpriteRenderer>();
            d.outline[i].color = new Color(1f, 1f, 1f, 0f);
        }
        d.ejectedCapsuleDown = Part("ejectedCapsuleDown", d.ejectedCapsule, Vector3.Zero, ArtPaths.CapsuleDownOrange, 5);
        d.ejectedCapsuleUp = Part("ejectedCapsuleUp", d.ejectedCapsule, Vector3.Zero, ArtPaths.CapsuleUp, 6);
        d.ejectedCapsule.SetActive(false);

        // the got-item reveal: its animation (started by "isEnable") is the capsule's to call
        d.getItem = scene.CreateObject("GetItem");
        var animator = d.getItem.AddComponent<Animator>();
        var reveal = new AnimationClip("Reveal", 0.9f).Scale(0f, new Vector3(0.6f, 0.6f, 1f)).Scale(0.9f, Vector3.One);
        animator.runtimeAnimatorController = AnimatorController.Toggle("isEnable", reveal);
        d.getItem.AddComponent<GetItem>();
        return d;
    }
}
