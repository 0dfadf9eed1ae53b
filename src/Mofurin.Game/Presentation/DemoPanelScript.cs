using System;
using System.Globalization;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.Tweening;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;
using Mofurin.Game.Core;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Presentation;

/// <summary>
/// The story viewer over the dimmed stage. In episode mode it plays one newly opened episode with its count; in
/// viewer mode the player moves between every unlocked episode with five numbered buttons and the group buttons.
/// The tall comic picture scrolls under the finger and the mouse wheel. The director activates the panel, fades its
/// colour and closes it; this fills it, fades its parts and runs its navigation.
/// </summary>
public sealed class DemoPanelScript : Component
{
    public GameObject gameController;
    public GameObject buttonPanel;
    public UISprite demoPic;
    public UIWidget demoBack;
    public UIPanel scrollView;
    /// <summary>The drag surface over the scroll area: while its press-taking widget is disabled the picture cannot be dragged.</summary>
    public GameObject scrollViewPic;
    public UILabel numText;
    public GameObject[] pageButton = new GameObject[5];
    public UILabel[] pageText = new UILabel[5];
    public GameObject LButton, RButton;
    public GameObject backButton;
    /// <summary>The episode shown, 1-based.</summary>
    public int demoNo;
    /// <summary>The newest unlocked episode.</summary>
    public int maxDemoNo;
    /// <summary>The group of five on the buttons, 0-based: group g holds episodes 5g + 1 to 5g + 5.</summary>
    public int pageNo;
    /// <summary>The episode button last pressed, 0 to 4.</summary>
    public int pushBtnNo;

    /// <summary>The strip under the episode buttons: the stage's own buttons, inert during a demo, stay out of sight under it.</summary>
    public UIWidget bottomBar;
    /// <summary>The stage director, whose demo the close control ends; its camera places the viewer on the screen.</summary>
    public GameObject mainCamera;
    /// <summary>The comic script: the episodes it tells are the episodes there are pictures of.</summary>
    public TextAsset storyScriptCSV;

    /// <summary>The episodes the story tells, counted from its script when the panel is first shown.</summary>
    public int numOfDemo { get; private set; }
    /// <summary>The last group of five.</summary>
    public int MAX_DEMO_PAGE { get; private set; }
    /// <summary>An episode is up and the close control has not yet asked for its end.</summary>
    public bool isShowing { get; private set; }

    static readonly Color Current = new Color(1f, 0.6f, 0f, 1f);
    static readonly Color Locked = new Color(1f, 1f, 1f, 0.4f);

    // the rows keep their distance from the view's edges (the bottom one clear of the banner); the picture takes the height between
    const float TopRow = 0.55f, BottomRow = 1.45f, TopRowHalf = 0.5f, BottomRowHalf = 0.55f;
    /// <summary>World units the picture moves for one notch of the mouse wheel.</summary>
    public const float WHEEL_STEP = 0.8f;

    UIWidget face;
    UIPanel group;
    UIWidget dragSurface;
    float fittedHalf = float.NaN;
    bool dragging;
    float dragFromY;

    GameControllerScript core => gameController.GetComponent<GameControllerScript>();
    Camera view => mainCamera.GetComponent<Camera>();

    protected override void Awake()
    {
        if (face == null) Prepare();
    }

    void Prepare()
    {
        face = GetComponent<UIWidget>();
        group = GetComponent<UIPanel>();
        dragSurface = scrollViewPic.GetComponent<UIWidget>();
        int told = EpisodesIn(storyScriptCSV.text);
        if (told < 1)
        {
            scene.services.log.Log(storyScriptCSV.path + ": no episode could be read from the comic script; the story viewer shows episode 1 alone");
            told = 1;
        }
        numOfDemo = told;
        MAX_DEMO_PAGE = (numOfDemo - 1) / 5;
    }

    /// <summary>The episodes a comic script tells: its highest episode number (0 for none, or for no script).</summary>
    public static int EpisodesIn(string storyScript)
    {
        if (storyScript == null) return 0;
        int last = 0;
        foreach (var panel in ArtCatalogue.ParseStory(storyScript)) last = Math.Max(last, panel.episode);
        return last;
    }

    protected override void Update()
    {
        // the director fades the panel's colour: its alpha is the whole viewer's
        group.alpha = face.color.a;
        FitToView();
        DragAndWheel();
    }

    // ---- starting and ending ----

    /// <summary>Plays episode <paramref name="no"/> (1 and up) as an event, or opens the viewer on the newest unlocked episode (0).</summary>
    public void StartDemo(int no)
    {
        // asked for before the panel was first shown: its tweens wait for it, its parts are found now
        if (face == null) Prepare();
        if (no < 0)
        {
            scene.services.log.Log("StartDemo(" + no.ToString(CultureInfo.InvariantCulture) + "): there is no such episode; the viewer opens instead");
            no = 0;
        }
        maxDemoNo = Math.Clamp(core.numOfGetSame / GameControllerScript.DEMO_RATE + 1, 1, numOfDemo);
        // from the 1,700th duplicate on the count asks for an episode past the last one: the last one shows
        if (no > numOfDemo) no = numOfDemo;
        numText.text = "【" + no.ToString(CultureInfo.InvariantCulture) + "/" + numOfDemo.ToString(CultureInfo.InvariantCulture) + "】";
        if (no != 0)
        {
            buttonPanel.SetActive(false);
            numText.gameObject.SetActive(true);
        }
        else
        {
            buttonPanel.SetActive(true);
            numText.gameObject.SetActive(false);
            no = maxDemoNo;
        }
        isShowing = true;
        // a demo ended halfway through a change of picture left these off
        backButton.SetActive(true);
        dragSurface.enabled = true;
        StopFades();
        PicFade(0f); numtextlFade(0f); BackFade(0f);
        SetDemoNo(no);
        FitToView();
        ResetScrollPos();
        PicFadeIn();
        NumTextFadeIn();
        BackFadeIn();
    }

    /// <summary>Fades the viewer's parts out; the director deactivates the panel afterwards.</summary>
    public void EndDemoGif()
    {
        isShowing = false;
        dragging = false;
        backButton.SetActive(false);
        StopFades();
        PicFadeOut();
        NumTextFadeOut();
        BackFadeOut();
    }

    /// <summary>The close control: asks the director to end the demo, once a demo.</summary>
    public void PushBackButton()
    {
        if (!isShowing) return;
        isShowing = false;
        backButton.SetActive(false);
        mainCamera.GetComponent<MainCameraScript>().endAlienDemo();
    }

    void StopFades()
    {
        scene.tweens.StopAll(gameObject);
        scene.tweens.StopAll(demoPic.gameObject);
    }

    // ---- the episode and the buttons ----

    void SetDemoNo(int no)
    {
        demoNo = no;
        pageNo = (no - 1) / 5;
        demoPic.spriteName = ArtPaths.Comic(no);
        SetButtons();
    }

    void SetButtons()
    {
        for (int k = 0; k < 5; k++)
        {
            int e = pageNo * 5 + k + 1;
            pageText[k].text = e.ToString(CultureInfo.InvariantCulture);
            bool open = e <= maxDemoNo;
            pageText[k].color = new Color(1f, 1f, 1f, open ? 1f : 0.3f);
            var button = pageButton[k].GetComponent<UIButton>();
            button.defaultColor = Color.white;
            button.hover = Color.white;
            button.pressed = Color.white;
            button.disabledColor = Locked;
            // the episode shown is marked orange and cannot be pressed again; setting the state applies its colour at once
            if (e == demoNo)
            {
                button.disabledColor = Current;
                button.isEnabled = false;
            }
            else button.isEnabled = open;
        }
        LButton.SetActive(pageNo != 0);
        RButton.SetActive(pageNo < MAX_DEMO_PAGE);
    }

    public void PushPage1Button() => PushPage(0);
    public void PushPage2Button() => PushPage(1);
    public void PushPage3Button() => PushPage(2);
    public void PushPage4Button() => PushPage(3);
    public void PushPage5Button() => PushPage(4);

    // only what the player could press: a shown, enabled button while the viewer is up
    void PushPage(int k)
    {
        if (!isShowing || !buttonPanel.activeSelf || !pageButton[k].GetComponent<UIButton>().isEnabled) return;
        pushBtnNo = k;
        ChangeDemoPIc();
    }

    /// <summary>One group back.</summary>
    public void PushLButton()
    {
        if (!isShowing) return;
        pageNo = pageNo < 2 ? 0 : pageNo - 1;
        SetButtons();
    }

    /// <summary>One group forward.</summary>
    public void PushRButton()
    {
        if (!isShowing) return;
        pageNo = pageNo < MAX_DEMO_PAGE ? pageNo + 1 : MAX_DEMO_PAGE;
        SetButtons();
    }

    void ChangeDemoPIc()
    {
        buttonPanel.SetActive(false);
        backButton.SetActive(false);
        dragSurface.enabled = false;
        // from where the picture stands, so a press before it has faded in does not flash it
        scene.tweens.StopAll(demoPic.gameObject);
        scene.tweens.ValueTo(demoPic.gameObject, demoPic.color.a, 0f, PicFade, 1.5f, 0f, Ease.linear, SetNextDemoPIc);
    }

    void SetNextDemoPIc()
    {
        SetDemoNo(pageNo * 5 + pushBtnNo + 1);
        ResetScrollPos();
        scene.tweens.ValueTo(demoPic.gameObject, 0f, 1f, PicFade, 0.5f, 0f, Ease.linear, SetNextDemoPIcEnd);
    }

    void SetNextDemoPIcEnd()
    {
        buttonPanel.SetActive(true);
        backButton.SetActive(true);
        dragSurface.enabled = true;
    }

    // ---- the fades ----

    public void PicFadeIn() => scene.tweens.ValueTo(demoPic.gameObject, 0f, 1f, PicFade, 1f, 1.5f, Ease.linear);
    public void NumTextFadeIn() => scene.tweens.ValueTo(gameObject, 0f, 1f, numtextlFade, 0.5f, 2f, Ease.linear);
    public void BackFadeIn() => scene.tweens.ValueTo(gameObject, 0f, 0.5f, BackFade, 3f, 0f, Ease.linear);
    // the outs start where each part stands: a demo closed before it had faded in does not flash
    public void PicFadeOut() => scene.tweens.ValueTo(demoPic.gameObject, MathF.Min(1f, demoPic.color.a), 0f, PicFade, 0.5f, 0f, Ease.linear);
    public void NumTextFadeOut() => scene.tweens.ValueTo(gameObject, MathF.Min(1f, numText.color.a), 0f, numtextlFade, 1f, 0f, Ease.linear);
    public void BackFadeOut() => scene.tweens.ValueTo(gameObject, MathF.Min(0.5f, demoBack.color.a), 0f, BackFade, 1f, 0f, Ease.linear);

    void PicFade(float val) { demoPic.color = new Color(0.5f, 0.5f, 0.5f, val); }
    /// <summary>A brightness step for the picture (1 draws it twice as bright), for the scene's animations.</summary>
    public void PicFlash(float val) { demoPic.color = new Color(val, val, val, 1f); }
    void BackFade(float val) { demoBack.color = new Color(1f, 1f, 1f, val); }
    void numtextlFade(float val) { numText.color = new Color(1f, 1f, 1f, val); }

    // ---- the scroll ----

    /// <summary>How far the picture can move from its middle either way: half of what the scroll area cannot show.</summary>
    public float scrollRange => MathF.Max(0f, (demoPic.height * MathF.Abs(demoPic.gameObject.localScale.Y) - scrollView.clipSize.Y) * 0.5f);

    /// <summary>The scroll position: 0 with the picture's middle in view, -<see cref="scrollRange"/> with its top.</summary>
    public float scrollPosition => scrollView.gameObject.localPosition.Y;

    // the picture's top edge at the top of the scroll area
    void ResetScrollPos() => ScrollTo(-scrollRange);

    // the panel moves and its clip region moves back by as much, so the region stays where it is and the picture slides in it
    void ScrollTo(float y)
    {
        float range = scrollRange;
        y = Math.Clamp(y, -range, range);
        var go = scrollView.gameObject;
        var at = go.localPosition;
        go.localPosition = new Vector3(at.X, y, at.Z);
        scrollView.clipOffset = new Vector2(0f, -y);
    }

    void DragAndWheel()
    {
        var input = scene.input;
        if (input.pointerDown)
        {
            dragging = isShowing && input.pressTakenBy == scrollViewPic;
            dragFromY = PointerY(input);
        }
        if (dragging)
        {
            if (!isShowing || !dragSurface.enabled || !input.pointerHeld) dragging = false;
            else
            {
                // the picture follows the finger
                float y = PointerY(input);
                ScrollTo(scrollPosition + (y - dragFromY));
                dragFromY = y;
            }
        }
        // a turn away from the user scrolls up, towards the picture's top
        if (input.wheel != 0 && isShowing && dragSurface.enabled) ScrollTo(scrollPosition - input.wheel / 120f * WHEEL_STEP);
    }

    float PointerY(Engine.Input.InputState input) => view.ScreenToUIPoint(input.pointerPosition).Y;

    // the rows sit at their distances from the view's edges whatever the window's shape; the scroll area fills the rest
    void FitToView()
    {
        var camera = view;
        float half = camera.orthographicSize;
        if (half == fittedHalf) return;
        fittedHalf = half;
        float centre = camera.uiViewCenter.Y - gameObject.position.Y;
        float topRow = centre + half - TopRow, bottomRow = centre - half + BottomRow;
        SetY(numText.gameObject, topRow);
        SetY(backButton, topRow);
        SetY(buttonPanel, bottomRow);
        float top = topRow - TopRowHalf, bottom = bottomRow + BottomRowHalf;
        SetY(bottomBar.gameObject, bottom - bottomBar.height * 0.5f);
        float mid = (top + bottom) * 0.5f, height = MathF.Max(0f, top - bottom);
        scrollView.clipCenter = new Vector2(0f, mid);
        scrollView.clipSize = new Vector2(scrollView.clipSize.X, height);
        SetY(demoPic.gameObject, mid);
        SetY(scrollViewPic, mid);
        dragSurface.height = height;
        // a taller or shorter area changes how far the picture can go: keep it within
        ScrollTo(scrollPosition);
    }

    static void SetY(GameObject go, float y)
    {
        var at = go.localPosition;
        go.localPosition = new Vector3(at.X, y, at.Z);
    }
}
