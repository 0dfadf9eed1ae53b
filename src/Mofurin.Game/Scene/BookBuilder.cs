using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;
using Mofurin.Game.Collection;

namespace Mofurin.Game.Scene;

/// <summary>What the collection book is made of.</summary>
public sealed class BookPlace
{
    public GameObject book, collectWindowBtns;
    public CollectWindow collectWindow;
    /// <summary>The anchor every key holder's chain hangs from.</summary>
    public Rigidbody body;
    public GameObject keyHolderTemplate, unlockParticle;
    public GameObject LButton, RButton, BButton;
}

/// <summary>
/// The collection book, parked left of the stage until it slides in, and its button bar: the page with its title,
/// number, medal and lock panel; the key holder template its pages are hung from; the burst of an opening padlock.
/// </summary>
public static class BookBuilder
{
    /// <summary>
    /// The book lies nearer the viewer than the machine's hit areas (the slot at −1), so a key holder hanging over
    /// the slot is what a tap in the book finds.
    /// </summary>
    public const float BookDepth = -3f;

    // Draw order on the "Front" layer: the page, then each key holder's chain, frame, backing, character, padlock and pin.
    public const int PageOrder = 10, MedalOrder = 11, ChainOrder = 12, FrameOrder = 13, BaseOrder = 14, PictureOrder = 15,
        PadlockOrder = 16, PinOrder = 17;

    // ---- the key holder, in world units at the key holder's scale on the page ----

    /// <summary>The key holder's scale on the page (its root's).</summary>
    public const float HolderScale = 0.068f;
    /// <summary>The back's own scale at rest under it: 11, so 0.748 in world units.</summary>
    public const float BackScale = 11f;
    const float BackWorld = HolderScale * BackScale;
    public const float PinSize = 0.34f;
    /// <summary>Two rings of the 0.16 x 0.3 chain picture, the second overlapping the first by 0.05.</summary>
    public const float LinkLength = 0.3f, LinkPitch = 0.25f, LinkRadius = 0.08f;
    /// <summary>From the pin to the frame's ring, halfway into the second ring's overlap with it.</summary>
    public const float ChainLength = LinkPitch + LinkLength - (LinkLength - LinkPitch) * 0.5f;
    /// <summary>The frame's ring, where the chain holds it: 0.56 above its centre in its own units.</summary>
    public const float RingHeight = 0.56f;
    /// <summary>The back's round tap target and the area it knocks its neighbours with, in its own units (0.374 in the world).</summary>
    public const float BackRadius = 0.5f;
    public const string SilhouetteBodyName = CollectWindow.SilhouetteBody;
    public const float PictureScale = 0.5f;
    public static readonly Vector3 PicturePlace = new Vector3(0f, -0.05f, 0f);
    public static readonly Vector3 PadlockPlace = new Vector3(0.3f, -0.3f, 0f);
    /// <summary>
    /// The key holder's weight pulls its weightless chain straight; after a tilt it swings to and fro a few times, a
    /// little less each time, as a charm on a chain does.
    /// </summary>
    public const float BackMass = 1f, LinkMass = 0.1f, BackDrag = 0.6f, BackAngularDrag = 0.6f, LinkDrag = 0.3f, LinkAngularDrag = 0.6f;
    /// <summary>
    /// A hinge breaks under this pull. A resting key holder pulls 10; turning the device over and back pulls at most
    /// about 110, so an ordinary tilt never snaps a chain; turning it round its four sides every half second, a shake,
    /// can.
    /// </summary>
    public const float BreakForce = 150f;

    // ---- the button bar ----

    public const float BarFrameScale = 4f;
    // large enough that their words (かたむき, おはなし) can be read, side by side left of the page's title
    public const float SmallButtonScale = 0.75f;
    public static readonly Vector3 StoryButtonPlace = new Vector3(-1.7f, 3.55f, 0f), TiltButtonPlace = new Vector3(-2.65f, 3.55f, 0f);

    public static BookPlace Build(Engine.Scene scene, GameObject ui, GameObject gameController)
    {
        var b = new BookPlace();
        b.book = scene.CreateObject("CollectWindow");
        b.book.localPosition = new Vector3(-7f, 0.3f, BookDepth);
        Make.AddSprite(b.book, ArtPaths.BookPage, PageOrder, "Front");
        b.body = b.book.AddComponent<Rigidbody>();
        b.body.isKinematic = true;
        b.body.useGravity = false;
        var w = b.collectWindow = b.book.AddComponent<CollectWindow>();
        w.gameController = gameController;
        w.unlockSE = new AudioClip("unlockSE");
        w.trumpetSE = new AudioClip("trumpetSE");

        // the page's head, under the page's top edge (below the counters): title, page number, the medal of a full
        // page, the lock panel of a locked one above the top row's pins
        w.titleLabel = Make.Label(scene, "titleLabel", b.book, new Vector3(0f, 3.55f, 0f), 0.4f, 5);
        w.titleLabel.color = new Color(0.93f, 0.45f, 0.6f, 1f);
        var badge = Make.UISprite(scene, "pageBadge", b.book, new Vector3(0f, 3.1f, 0f), ArtPaths.BtnPage, 4);
        badge.gameObject.localScale = new Vector3(0.5f, 0.5f, 1f);
        w.pageLabel = Make.Label(scene, "pageLabel", b.book, new Vector3(0f, 3.11f, 0f), 0.26f, 5);
        w.pageLabel.color = new Color(0.42f, 0.29f, 0.31f, 1f);
        w.pageLabel.outline = null;
        w.medal = Make.Sprite(scene, "medal", b.book, new Vector3(-1.0f, 2.85f, 0f), ArtPaths.BookMedal, MedalOrder, "Front");
        w.medal.localScale = new Vector3(0.7f, 0.7f, 1f);

        var panel = Make.UISprite(scene, "lockNumberPanel", b.book, new Vector3(0f, 2.62f, 0f), ArtPaths.BookLockPanel, 3);
        panel.gameObject.localScale = new Vector3(0.56f, 0.56f, 1f);
        w.lockNumberPanel = panel.gameObject;
        w.keyIocn = Make.UISprite(scene, "keyIocn", w.lockNumberPanel, new Vector3(-1.1f, 0f, 0f), ArtPaths.BookKeyIcon, 4);
        w.keyIocn.gameObject.localScale = new Vector3(1.3f, 1.3f, 1f);
        w.caupseleIcon = Make.UISprite(scene, "caupseleIcon", w.lockNumberPanel, new Vector3(-0.3f, 0f, 0f), ArtPaths.BookCapsuleIcon, 4);
        w.caupseleIcon.gameObject.localScale = new Vector3(1.3f, 1.3f, 1f);
        w.counterLabel = Make.Label(scene, "counterLabel", w.lockNumberPanel, new Vector3(0.75f, 0f, 0f), 1.1f, 5);
        w.counterLabel.color = Color.white;
        w.counterLabel.outline = new Color(0.55f, 0.42f, 0.75f, 1f);
        w.counterLabel.gameObject.localScale = CollectWindow.CounterScale;
        w.lockNumberPanel.SetActive(false);

        // the button bar: the page buttons at the sides of the page, the story and tilt buttons at its top left. The
        // director slides it from −2 to 0 in its frame's units, four world units each: parked, it lies off the stage
        // as the parked book does, and it slides in with the book; the bar itself draws at the world's scale
        var frame = scene.CreateObject("CollectWindowBtnsFrame", ui);
        frame.localScale = new Vector3(BarFrameScale, BarFrameScale, 1f);
        b.collectWindowBtns = scene.CreateObject("CollectWindowBtns", frame);
        b.collectWindowBtns.localPosition = new Vector3(-2f, 0f, 0f);
        b.collectWindowBtns.localScale = new Vector3(1f / BarFrameScale, 1f / BarFrameScale, 1f);
        b.LButton = PageButton(scene, "LButton", b.collectWindowBtns, new Vector3(-2.9f, 0.75f, 0f), ArtPaths.BtnPageL, w.prevPage);
        b.RButton = PageButton(scene, "RButton", b.collectWindowBtns, new Vector3(2.9f, 0.75f, 0f), ArtPaths.BtnPageR, w.nextPage);
        var story = Make.Button(scene, "BButton", b.collectWindowBtns, StoryButtonPlace, ArtPaths.BtnStory, 6);
        story.gameObject.localScale = new Vector3(SmallButtonScale, SmallButtonScale, 1f);
        b.BButton = story.gameObject;
        w.LButton = b.LButton;
        w.RButton = b.RButton;
        w.BButton = b.BButton;
        b.collectWindowBtns.SetActive(false);
        return b;
    }

    static GameObject PageButton(Engine.Scene scene, string name, GameObject bar, Vector3 at, string picture, System.Action press)
    {
        var button = Make.Button(scene, name, bar, at, picture, 6);
        // small enough to stay inside the view's edge and clear of the key holders beside it
        button.gameObject.localScale = new Vector3(0.6f, 0.6f, 1f);
        button.onClick = press;
        return button.gameObject;
    }

    /// <summary>
    /// Wires the book to the rest of the stage: its templates under the stage's templates, and the tilt switch, which
    /// lives in the book's button bar.
    /// </summary>
    public static void Wire(BuiltStage s)
    {
        var scene = s.book.book.scene;
        var w = s.collectWindow;
        s.book.keyHolderTemplate = w.keyHolderTemplate = BuildKeyHolder(scene, s.templates);
        s.book.unlockParticle = w.unlockParticle = BuildUnlockParticle(scene, s.templates);
        var tilt = s.windows.GButton.gameObject;
        tilt.SetParent(s.book.collectWindowBtns, false);
        tilt.localPosition = TiltButtonPlace;
        tilt.localScale = new Vector3(SmallButtonScale, SmallButtonScale, 1f);
        tilt.SetActive(true);
        w.GButton = tilt;
    }

    /// <summary>
    /// The key holder template "KeyHolder": a pin, its chain ("chainBase", a weightless link of two rings hinged at the
    /// pin to the book when a page is hung) and the key holder's back ("chainBase/KeyHolderBack", hinged by its ring
    /// to the chain's end) with its frame, its character ("KeyHolderPic") on a backing ("KeyHolderPic/KeyHolderBase")
    /// and its padlock ("lock"). Lengths in the template are world lengths divided by the key holder's scale.
    /// </summary>
    public static GameObject BuildKeyHolder(Engine.Scene scene, GameObject templates)
    {
        const float k = HolderScale;
        var root = scene.CreateObject("KeyHolder", templates);
        root.SetActive(false);
        var pin = Make.AddSprite(root, ArtPaths.PinOrange, PinOrder, "Front");
        pin.width = pin.height = PinSize / k;

        // the chain turns about the pin, its rings overlapping; one body for both (a body a ring would make the
        // swinging page cost half as much again, and the two-ring chain hardly bends between them)
        var chainBase = scene.CreateObject("chainBase", root);
        for (int i = 0; i < 2; i++)
        {
            var ring = scene.CreateObject("link" + (i + 1), chainBase);
            ring.localPosition = new Vector3(0f, -(LinkLength * 0.5f + LinkPitch * i) / k, 0f);
            var picture = Make.AddSprite(ring, ArtPaths.BookChain, ChainOrder, "Front");
            picture.width = 0.16f / k;
            picture.height = LinkLength / k;
        }
        var chainBody = chainBase.AddComponent<Rigidbody>();
        chainBody.mass = LinkMass;
        chainBody.useGravity = false;
        chainBody.drag = LinkDrag;
        chainBody.angularDrag = LinkAngularDrag;
        // its shape gives the chain the weight to turn with; a trigger of the chain world would cost an allocation a step
        var chainShape = chainBase.AddComponent<SphereCollider>();
        chainShape.center = new Vector3(0f, -ChainLength * 0.5f / k, 0f);
        chainShape.radius = LinkRadius / k;
        chainBase.AddComponent<HingeJoint>().breakForce = BreakForce;
        chainBase.AddComponent<ChainScript>().breakSE = new AudioClip("breakSE");

        // the back hangs by its ring from the end of the chain
        float centreBelowPin = ChainLength + RingHeight * BackWorld;
        var back = scene.CreateObject("KeyHolderBack", chainBase);
        back.localPosition = new Vector3(0f, -centreBelowPin / k, 0f);
        back.localScale = new Vector3(BackScale, BackScale, 0f);
        Make.AddSprite(back, ArtPaths.BookKeyHolder, FrameOrder, "Front");
        var body = back.AddComponent<Rigidbody>();
        body.mass = BackMass;
        body.drag = BackDrag;
        body.angularDrag = BackAngularDrag;
        back.AddComponent<SphereCollider>().radius = BackRadius;
        var hinge = back.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(0f, RingHeight, 0f);
        hinge.connectedBody = chainBody;
        hinge.breakForce = BreakForce;
        var holder = back.AddComponent<KeyHolderback>();
        holder.chainSE = new AudioClip("chainSE");
        holder.breakSE = new AudioClip("breakSE");
        // a silhouette's body: the book turns it on where it turns the tap target off, so a missing character
        // still turns and knocks as an owned one does, yet a tap there finds no "KeyHolderBack"
        var silhouette = scene.CreateObject(SilhouetteBodyName, back);
        var shape = silhouette.AddComponent<SphereCollider>();
        shape.radius = BackRadius;
        shape.enabled = false;

        var face = Make.Sprite(scene, "KeyHolderPic", back, PicturePlace, ArtPaths.Dot(1), PictureOrder, "Front");
        face.localScale = new Vector3(PictureScale, PictureScale, 1f);
        Make.Sprite(scene, "KeyHolderBase", face, Vector3.Zero, ArtPaths.DotBase(1), BaseOrder, "Front");
        var padlock = Make.Sprite(scene, "lock", back, PadlockPlace, ArtPaths.BookPadlock, PadlockOrder, "Front").GetComponent<SpriteRenderer>();
        padlock.greyTinted = true;
        padlock.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        return root;
    }

    /// <summary>The burst where a padlock opens: gold sparkles that fountain for a while around a pop of stars.</summary>
    public static GameObject BuildUnlockParticle(Engine.Scene scene, GameObject templates)
    {
        var go = FieldTemplates.Effect(scene, templates, "unlockParticle", ArtPaths.UnlockBurst, 0.5f, 10f, out var root, out var pop);
        FieldTemplates.Shape(root, life: (0.5f, 0.8f), speed: (0.3f, 0.9f), size: (0.16f, 0.3f), radius: 0.25f, spin: 180f, grow: 0.4f);
        FieldTemplates.Shape(pop, life: (0.5f, 0.7f), speed: (1.6f, 2.6f), size: (0.35f, 0.55f), radius: 0.05f, spin: 240f, grow: 0.5f);
        pop.burstCount = 16;
        return go;
    }
}
