using Mofurin.Engine;
using Mofurin.Engine.Animation;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Game.Art;
using Mofurin.Game.Presentation;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Field;

/// <summary>
/// One capsule tumbling in the machine's globe: shows the colour of its kind, flashes while it is a bonus capsule,
/// sounds its knocks, and offers the spawn, opening and got-item steps its animations may call.
/// </summary>
public sealed class Capsule : Component, ICollisionEnter2D
{
    /// <summary>The capsule's colour; the draw of its content does not read it.</summary>
    public enum CAPSULE_KIND { NORMAL = 0, RARE = 1, SUPER_RARE = 2, ULTRA_RARE = 3, MACHINE_RARE = 4, COIN_RARE = 5 }

    /// <summary>Knocks softer than this on both axes make no sound (world units per second).</summary>
    public const float HIT_SILENT = 0.5f;
    /// <summary>Above this on either axis a knock is hard.</summary>
    public const float HIT_HARD = 1.3f;
    /// <summary>Above this on either axis (and not hard) a knock is medium.</summary>
    public const float HIT_MEDIUM = 0.9f;
    /// <summary>A knock this fast on either axis sounds at full volume; slower ones in proportion (a capsule falls in at about 2).</summary>
    public const float KNOCK_FULL = 2.5f;

    public bool isBonusCapsule;
    public CAPSULE_KIND capsleKind;
    public GameObject getItem;
    public string capsuleOrange = ArtPaths.CapsuleOrange, capsuleRed = ArtPaths.CapsuleRed, capsuleGreen = ArtPaths.CapsuleGreen,
        capsuleBlue = ArtPaths.CapsuleBlue, capsuleYellow = ArtPaths.CapsuleYellow, capsulePurple = ArtPaths.CapsulePurple;
    public GameObject smokeParticle;
    public GameObject spawnParticle;
    public AudioClip capsuleSpawnSE;
    public AudioClip capsuleOpenSE;
    public AudioClip capsuleHitSE;
    public AudioClip capsuleHit2SE;
    public AudioClip capsuleHit3SE;
    GameObject soundController;

    SpriteRenderer spriteRenderer;
    Animator animator;

    protected override void Awake()
    {
        soundController = scene.Find("SoundController");
        spriteRenderer = GetComponent<SpriteRenderer>();
        animator = GetComponent<Animator>();
        // the capsule's clips may call these at chosen frames
        animator.SetOperation(nameof(showSpawnEffect), showSpawnEffect);
        animator.SetOperation(nameof(showBombeffect), showBombeffect);
        animator.SetOperation(nameof(showGetItem), showGetItem);
    }

    protected override void Start() => ShowKind();

    protected override void Update()
    {
        ShowKind();
        animator.SetBool("isBonusCapsle", isBonusCapsule);
    }

    // Writes the picture only when it changes, so the frame step of a machine at rest touches nothing.
    void ShowKind()
    {
        string sprite = SpriteFor(capsleKind);
        if (!ReferenceEquals(spriteRenderer.sprite, sprite)) spriteRenderer.sprite = sprite;
    }

    /// <summary>The picture of a kind; a value outside the enumeration shows orange.</summary>
    public string SpriteFor(CAPSULE_KIND kind) => kind switch
    {
        CAPSULE_KIND.RARE => capsuleRed,
        CAPSULE_KIND.SUPER_RARE => capsulePurple,
        CAPSULE_KIND.ULTRA_RARE => capsuleGreen,
        CAPSULE_KIND.MACHINE_RARE => capsuleBlue,
        CAPSULE_KIND.COIN_RARE => capsuleYellow,
        _ => capsuleOrange,
    };

    public void showSpawnEffect()
    {
        Effects.Show(spawnParticle, gameObject.position);
        playSE(capsuleSpawnSE);
    }

    public void showBombeffect()
    {
        Effects.Show(smokeParticle, gameObject.position);
        playSE(capsuleOpenSE);
    }

    public void showGetItem() => getItem.GetComponent<GetItem>().showGetItem();

    public void OnCollisionEnter2D(Collision2D collision)
    {
        float vx = collision.relativeVelocity.X, vy = collision.relativeVelocity.Y;
        var clip = HitSound(vx, vy);
        if (clip != null) soundController.GetComponent<SoundController>().playSE(clip, KnockVolume(vx, vy));
    }

    /// <summary>How loud a knock of this relative velocity sounds: in proportion to its speed on the faster axis, full from <see cref="KNOCK_FULL"/>.</summary>
    public static float KnockVolume(float vx, float vy)
        => System.MathF.Min(1f, System.MathF.Max(System.MathF.Abs(vx), System.MathF.Abs(vy)) / KNOCK_FULL);

    /// <summary>The clip a knock of this relative velocity sounds, or null for a knock too soft to hear.</summary>
    public AudioClip HitSound(float vx, float vy)
    {
        float ax = System.MathF.Abs(vx), ay = System.MathF.Abs(vy);
        if (!(ax > HIT_SILENT || ay > HIT_SILENT)) return null;
        if (ax > HIT_HARD || ay > HIT_HARD) return capsuleHit3SE;
        if (ax > HIT_MEDIUM || ay > HIT_MEDIUM) return capsuleHitSE;
        return capsuleHit2SE;
    }

    void playSE(AudioClip clip) => soundController.GetComponent<SoundController>().playSE(clip);
}
