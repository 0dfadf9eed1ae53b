using System;
using System.Globalization;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.Tweening;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;
using Mofurin.Game.Core;
using Mofurin.Game.Field;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Collection;

/// <summary>
/// The collection book: pages of fifteen key holders hanging on chains from the book, one page per lock level.
/// Owned characters hang in colour and bounce into place, missing ones as dark silhouettes that cannot be tapped,
/// padlocked while their page is still locked. A new level's page plays its unlock here: the padlocks open one
/// after the other to a fanfare while the lock panel's counter swells and fades.
/// </summary>
public sealed class CollectWindow : Component
{
    public const int KEY_HOLDERS_PER_PAGE = 15;
    /// <summary>The name of a key holder hanging in the book (a copy of the template "KeyHolder").</summary>
    public const string KeyHolderName = "KeyHolder(Clone)";
    public const string PadlockPath = "chainBase/KeyHolderBack/lock";
    /// <summary>The shape a silhouette swings and knocks with in place of its tap target.</summary>
    public const string SilhouetteBody = "silhouetteBody";

    // an owned key holder's bounce as the page opens, one after the other
    public const float BOUNCE_DELAY = 0.3f, SETTLE_DELAY = 0.5f, BOUNCE_STAGGER = 0.03f, BOUNCE_TIME = 0.3f;
    // the unlock: key holder i's padlock opens at 1.5 + 0.1 i s and is gone 0.3 s later
    public const float LOCK_OPEN_START = 1.5f, LOCK_OPEN_STAGGER = 0.1f, LOCK_OPEN_TIME = 0.3f;
    public const float COUNTER_SWELL_TIME = 1.5f, PANEL_FADE_DELAY = 2.0f, PANEL_FADE_TIME = 1.5f;
    /// <summary>A looping burst stops emitting this long after it is shown.</summary>
    public const float UNLOCK_EFFECT_TIME = 2.5f;

    public static readonly Vector3 KeyHolderScale = new Vector3(0.068f, 0.068f, 0f);
    public static readonly Vector3 BounceScale = new Vector3(13f, 13f, 0f), RestScale = new Vector3(11f, 11f, 0f);
    public static readonly Vector3 CounterScale = new Vector3(0.5f, 0.6f, 1f), CounterSwollen = new Vector3(1.5f, 1.5f, 1f);
    public static readonly Vector3 PadlockShrunk = new Vector3(0.3f, 0.3f, 1f);
    public static readonly Color Silhouette = new Color(0f, 0f, 0f, 0.5f);

    public GameObject keyHolderTemplate;
    public GameObject medal;
    public GameObject gameController;
    public GameObject LButton, RButton;
    public GameObject GButton;
    public GameObject BButton;
    public UILabel pageLabel;
    public UILabel titleLabel;
    public GameObject lockNumberPanel;
    public UIWidget caupseleIcon, keyIocn;
    public UILabel counterLabel;
    public GameObject unlockParticle;
    public AudioClip unlockSE, trumpetSE;
    public GameObject[] lockPic = new GameObject[KEY_HOLDERS_PER_PAGE];
    public int page = -1;
    public string[] collectionTitle =
    {
        "もふりん", "もふりん２", "もふりん３", "もふりん４", "もふりん５", "もふりん６",
        "もふりん７", "もふりん８", "もふりん９", "もふりん10", "もふりん11", "もふりん12",
    };
    GameObject soundController;

    Action<float>[] lockFades;
    // the page's key holders hang in the book now (from its build until they are taken away)
    bool pageBuilt;

    GameControllerScript core => gameController.GetComponent<GameControllerScript>();

    protected override void Awake()
    {
        soundController = scene.Find("SoundController");
        lockFades = new Action<float>[]
        {
            lockFade1, lockFade2, lockFade3, lockFade4, lockFade5, lockFade6, lockFade7, lockFade8,
            lockFade9, lockFade10, lockFade11, lockFade12, lockFade13, lockFade14, lockFade15,
        };
    }

    public string getpageTitle(int page) => collectionTitle[page];

    /// <summary>The highest lock level of the book: the last page index.</summary>
    public int getMaxLockLevel() => collectionTitle.Length - 1;

    /// <summary>Whether the page's key holders hang in the book.</summary>
    public bool isPageBuilt => pageBuilt;

    // ---- the page ----

    /// <summary>Builds the page <see cref="page"/>: its title, lock panel, key holders and page buttons. The first build opens on the lock level's page.</summary>
    public void createCollectScreen()
    {
        var c = core;
        if (page == -1) page = c.lockLevel > getMaxLockLevel() ? getMaxLockLevel() : c.lockLevel;
        ButtonOf(LButton).isEnabled = true;
        ButtonOf(RButton).isEnabled = true;
        ButtonOf(GButton).isEnabled = true;
        ButtonOf(BButton).isEnabled = c.numOfGetSame > 4;
        // the unlock fades and swells the lock panel: the page shows it as it was
        keyIocn.color = Color.white;
        caupseleIcon.color = Color.white;
        counterLabel.color = Color.white;
        counterLabel.gameObject.localScale = CounterScale;
        titleLabel.text = collectionTitle[page];
        lockNumberPanel.SetActive(c.lockLevel < page);
        counterLabel.text = c.getUnlockExp(page).ToString(CultureInfo.InvariantCulture);
        createKeyHolders();
        setNavButtons();
        ButtonOf(GButton).isEnabled = true;
    }

    void createKeyHolders()
    {
        var c = core;
        var tweens = scene.tweens;
        var anchor = GetComponent<Rigidbody>();
        medal.SetActive(true);
        for (int i = 0; i < KEY_HOLDERS_PER_PAGE; i++)
        {
            int n = page * KEY_HOLDERS_PER_PAGE + i;
            var item = c.itemDataInSeries[n];
            var holder = scene.Instantiate(keyHolderTemplate);
            holder.SetActive(false);
            holder.SetParent(gameObject, false);
            holder.Find("chainBase").GetComponent<HingeJoint>().connectedBody = anchor;
            holder.localScale = KeyHolderScale;
            holder.GetComponent<SpriteRenderer>().sprite = ArtPaths.PinOrange;
            holder.localPosition = new Vector3(item.posX, item.posY, 0f);
            var back = holder.Find("chainBase/KeyHolderBack");
            var picture = back.Find("KeyHolderPic");
            var backing = picture.Find("KeyHolderBase");
            picture.GetComponent<SpriteRenderer>().sprite = ArtPaths.Dot(n + 1);
            backing.GetComponent<SpriteRenderer>().sprite = ArtPaths.DotBase(n + 1);
            back.GetComponent<KeyHolderback>().itemNoInSeries = n;
            holder.SetActive(true);
            var padlock = back.Find("lock");
            if (c.isHaveItem[item.itemNo] != 0)
            {
                tweens.ScaleTo(back, BounceScale, BOUNCE_TIME, BOUNCE_DELAY + BOUNCE_STAGGER * i);
                tweens.ScaleTo(back, RestScale, BOUNCE_TIME, SETTLE_DELAY + BOUNCE_STAGGER * i);
                padlock.SetActive(false);
            }
            else
            {
                picture.GetComponent<SpriteRenderer>().color = Silhouette;
                backing.GetComponent<SpriteRenderer>().color = Silhouette;
                back.GetComponent<SphereCollider>().enabled = false;
                back.Find(SilhouetteBody).GetComponent<SphereCollider>().enabled = true;
                medal.SetActive(false);
                padlock.SetActive(c.lockLevel < page);
            }
        }
        pageBuilt = true;
    }

    /// <summary>Takes the page's key holders away: out of sight and out of the chain world at once, destroyed at the end of the frame.</summary>
    public void destroyKeyHolders()
    {
        for (int i = 0; i < gameObject.childCount; i++)
        {
            var child = gameObject.GetChild(i);
            if (child.name != KeyHolderName) continue;
            // the next page hangs in the same places this frame: the old key holders must not knock it about
            child.SetActive(false);
            scene.Destroy(child);
        }
        pageBuilt = false;
    }

    /// <summary>Shows the page buttons that lead somewhere and writes the page number.</summary>
    public void setNavButtons()
    {
        LButton.SetActive(false);
        RButton.SetActive(false);
        int items = core.MAX_ITEM;
        int pages = items / KEY_HOLDERS_PER_PAGE + (items % KEY_HOLDERS_PER_PAGE != 0 ? 1 : 0);
        if (page >= 1) LButton.SetActive(true);
        if (page + 1 < pages) RButton.SetActive(true);
        pageLabel.text = (page + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The page and tilt buttons stay in sight but cannot be pressed (during demos and unlocks).</summary>
    public void hideButtons()
    {
        ButtonOf(LButton).isEnabled = false;
        ButtonOf(RButton).isEnabled = false;
        ButtonOf(GButton).isEnabled = false;
    }

    /// <summary>
    /// The page to show, set by the director before an unlock. The book builds its page as it starts to slide in; an
    /// unlock that starts while it is still sliding out with the page it showed brings it back without that start,
    /// so the page it needs is hung here.
    /// </summary>
    public void setPage(int val)
    {
        page = val;
        if (pageBuilt)
        {
            destroyKeyHolders();
            createCollectScreen();
        }
    }

    public void prevPage()
    {
        page--;
        destroyKeyHolders();
        createCollectScreen();
    }

    public void nextPage()
    {
        page++;
        destroyKeyHolders();
        createCollectScreen();
    }

    static UIButton ButtonOf(GameObject go) => go.GetComponent<UIButton>();

    // ---- the unlock ----

    /// <summary>
    /// Opens the page's padlocks to a fanfare. <paramref name="isNormal"/>: the level was reached by the capsule
    /// count, so the lock panel's counter swells and fades; otherwise the panel goes at once.
    /// </summary>
    public void unlockDemo(bool isNormal)
    {
        var tweens = scene.tweens;
        playSE(trumpetSE);
        if (isNormal)
        {
            lockNumberPanel.SetActive(true);
            tweens.ScaleTo(counterLabel.gameObject, CounterSwollen, COUNTER_SWELL_TIME);
            tweens.ValueTo(gameObject, 1f, 0f, lockNumberFade, PANEL_FADE_TIME, PANEL_FADE_DELAY, Ease.linear);
        }
        else lockNumberPanel.SetActive(false);
        keyIocn.color = Color.white;
        caupseleIcon.color = Color.white;
        counterLabel.color = Color.white;
        int i = 0;
        for (int k = 0; k < gameObject.childCount && i < KEY_HOLDERS_PER_PAGE; k++)
        {
            var holder = gameObject.GetChild(k);
            // a page taken away this frame lies among the children until the frame ends, put out of sight
            if (holder.name != KeyHolderName || !holder.activeSelf) continue;
            var padlock = holder.Find(PadlockPath);
            lockPic[i] = padlock;
            if (padlock.activeSelf)
            {
                float t = LOCK_OPEN_START + LOCK_OPEN_STAGGER * i;
                // the click waits on the tweens' clock, so it sounds in the frame the padlock starts to open
                tweens.Delay(gameObject, t, playUnlockSE);
                tweens.ScaleTo(padlock, PadlockShrunk, LOCK_OPEN_TIME, t);
                tweens.ValueTo(gameObject, 1f, 0f, new FirstStepAtStart(lockFades[i], 1f).Step, LOCK_OPEN_TIME, t, Ease.linear);
            }
            i++;
        }
    }

    void playUnlockSE() => playSE(unlockSE);

    void lockNumberFade(float val)
    {
        var tint = new Color(1f, 1f, 1f, val);
        keyIocn.color = tint;
        caupseleIcon.color = tint;
        counterLabel.color = tint;
    }

    void lockFade1(float val) => LockFade(0, val);
    void lockFade2(float val) => LockFade(1, val);
    void lockFade3(float val) => LockFade(2, val);
    void lockFade4(float val) => LockFade(3, val);
    void lockFade5(float val) => LockFade(4, val);
    void lockFade6(float val) => LockFade(5, val);
    void lockFade7(float val) => LockFade(6, val);
    void lockFade8(float val) => LockFade(7, val);
    void lockFade9(float val) => LockFade(8, val);
    void lockFade10(float val) => LockFade(9, val);
    void lockFade11(float val) => LockFade(10, val);
    void lockFade12(float val) => LockFade(11, val);
    void lockFade13(float val) => LockFade(12, val);
    void lockFade14(float val) => LockFade(13, val);
    void lockFade15(float val) => LockFade(14, val);

    /// <summary>One padlock's fade step: its grey tint's alpha; the step of exactly 1, its first, bursts.</summary>
    void LockFade(int slot, float val)
    {
        lockPic[slot].GetComponent<SpriteRenderer>().color = new Color(0.5f, 0.5f, 0.5f, val);
        if (val == 1.0f) showUnlockEffect(lockPic[slot]);
    }

    void showUnlockEffect(GameObject obj)
    {
        var burst = Effects.Show(unlockParticle, obj.position);
        // a looping burst carries the companion that stops it: after its own time here, not its cycle's
        var stop = burst.GetComponent<AutoStopLoopedEffect>();
        if (stop != null) stop.effectDuration = UNLOCK_EFFECT_TIME;
    }

    void playSE(AudioClip clip) => soundController.GetComponent<SoundController>().playSE(clip);

    /// <summary>
    /// A fade whose first step is its start value exactly, as the padlocks' bursts wait for it: the tween runner's
    /// first step already carries the part of the frame that ran past the delay.
    /// </summary>
    sealed class FirstStepAtStart
    {
        readonly Action<float> step;
        readonly float start;
        bool begun;

        public FirstStepAtStart(Action<float> step, float start) { this.step = step; this.start = start; }

        public void Step(float val)
        {
            if (!begun) { begun = true; val = start; }
            step(val);
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        collectionTitle = (string[])collectionTitle.Clone();
        lockPic = new GameObject[KEY_HOLDERS_PER_PAGE];
        lockFades = null;
    }
}
