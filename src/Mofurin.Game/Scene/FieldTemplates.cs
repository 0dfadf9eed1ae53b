using System;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Animation;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Game.Art;
using Mofurin.Game.Field;

namespace Mofurin.Game.Scene;

/// <summary>The particle effect templates of the play field and of the capsule's opening.</summary>
public sealed class EffectTemplates
{
    /// <summary>Sparkles where a capsule or a coin appears (their spawnParticle).</summary>
    public GameObject spawnSparkle;
    /// <summary>The smoke of a capsule bursting open (the capsule's smokeParticle; fever's smoke too).</summary>
    public GameObject smoke;
    /// <summary>The stars of a collected coin (the coin's starParticle).</summary>
    public GameObject coinStar;
    /// <summary>The puff when the opened capsule's halves part (the core's puffParticle).</summary>
    public GameObject puff;
    /// <summary>The flash of a capsule turning bonus (fever's changeParticle).</summary>
    public GameObject changeFlash;
    /// <summary>Fever mode's fireworks over the machine.</summary>
    public GameObject fireworks;
    /// <summary>The hearts where the fever button was pressed.</summary>
    public GameObject feverBtnEffect;
    /// <summary>The stars around a new character, by its rarelyty: ordinary, "R", "SR", "UR".</summary>
    public GameObject starN, starR, starSR, starUR;

    /// <summary>The four rarity stars in the order of the core's starParticle: [0] ordinary, [1] "R", [2] "SR", [3] "UR".</summary>
    public GameObject[] StarsByRarelyty() => new[] { starN, starR, starSR, starUR };
}

/// <summary>The capsule template and its parts.</summary>
public sealed class CapsuleTemplate
{
    public GameObject template;
    public Capsule capsule;
    public SpriteRenderer sprite;
    public Rigidbody2D body;
    public CircleCollider2D collider;
    public Animator animator;
}

/// <summary>The coin template and its parts.</summary>
public sealed class CoinTemplate
{
    public GameObject template;
    public Coin coin;
    public SpriteRenderer sprite;
    public Rigidbody2D body;
    public CircleCollider2D collider;
    public Animator animator;
}

/// <summary>The glass of the machine's globe as still walls, with a floor where the body's collar meets it.</summary>
public sealed class GlobeContainer
{
    public GameObject root;
    public Vector2 centre;
    /// <summary>Distance from the centre to the inner face of the walls.</summary>
    public float radius;
    /// <summary>World height of the floor's top; no floor when it lies at or below the bottom of the circle.</summary>
    public float floorY;
    /// <summary>The wall segments around the circle, counter-clockwise from the right.</summary>
    public BoxCollider2D[] walls;
    /// <summary>The floor, or null when there is none.</summary>
    public BoxCollider2D floor;
}

/// <summary>The outlet: a trigger that notes the first capsule reaching it, and a cup a capsule lies in.</summary>
public sealed class OutletArea
{
    public GameObject area;
    public GetAreaScript getArea;
    public BoxCollider2D trigger;
    public BoxCollider2D floor, leftWall, rightWall;
}

/// <summary>The box of the coin field that the dropped coins fall into and roll in with tilt.</summary>
public sealed class CoinFieldBox
{
    public GameObject root;
    public BoxCollider2D floor, ceiling, leftWall, rightWall;
}

/// <summary>
/// Builds the templates and still areas of the play field: capsules, coins, their particle effects, the globe and
/// the outlet. Templates go under an inactive templates root, so only their copies run.
/// </summary>
public static class FieldTemplates
{
    // ---- sizes and places, in world units ----

    /// <summary>The capsule picture is 0.72 across; its shell's rim reaches 0.35 from the centre.</summary>
    public const float CapsuleRadius = 0.34f;
    /// <summary>The coin picture is 0.6 across; its rim reaches 0.28 from the centre.</summary>
    public const float CoinRadius = 0.28f;
    /// <summary>Capsules draw over the machine's body (order 0), so the ejected one shows in front of it.</summary>
    public const int CapsuleSortingOrder = 3;
    /// <summary>Centre of the globe picture on the stage.</summary>
    public static readonly Vector2 GlobeCentre = new Vector2(0f, 1.9f);
    /// <summary>The 4.3-unit globe picture's glass rim has its inner face 2.06 from the centre.</summary>
    public const float GlobeRadius = 2.06f;
    /// <summary>Top of the body's collar, where the picture of the globe disappears behind the body.</summary>
    public const float GlobeFloorY = 0.5f;
    /// <summary>Where the ejected capsule is moved to.</summary>
    public static readonly Vector2 OutletRest = new Vector2(-0.25f, -1.6f);
    /// <summary>Just wider than a capsule, so one lies centred where the ejected capsule is put.</summary>
    public static readonly Vector2 OutletSize = new Vector2(0.72f, 0.9f);
    /// <summary>The coin field box: coins drop at x in [−1.8, 1.8], y in [−7.8, −5] and settle on its floor at −9.3.</summary>
    public static readonly Vector2 CoinFieldCentre = new Vector2(0f, -6.9f);
    public static readonly Vector2 CoinFieldSize = new Vector2(6f, 4.8f);

    const float WallThickness = 0.3f;
    const int GlobeSegments = 40;

    // ---- particle effects ----

    /// <summary>Every effect template, each a looping root that emits for one cycle and a one-shot burst child.</summary>
    public static EffectTemplates BuildEffects(Engine.Scene scene, GameObject templates)
    {
        var fx = new EffectTemplates();

        fx.spawnSparkle = Effect(scene, templates, "spawnParticle", ArtPaths.SpawnSparkle, 0.4f, 20f, out var root, out var burst);
        Shape(root, life: (0.35f, 0.6f), speed: (0.4f, 1f), size: (0.12f, 0.24f), radius: 0.3f, spin: 180f);
        Shape(burst, life: (0.45f, 0.55f), speed: (1.4f, 2.2f), size: (0.2f, 0.3f), radius: 0f, spin: 240f);
        burst.burstCount = 10;

        fx.smoke = Effect(scene, templates, "smokeParticle", ArtPaths.Smoke, 0.5f, 16f, out root, out burst);
        Shape(root, life: (0.6f, 0.9f), speed: (0.3f, 0.8f), size: (0.35f, 0.6f), radius: 0.25f, spin: 60f, grow: 1.8f);
        Shape(burst, life: (0.55f, 0.7f), speed: (1.2f, 2f), size: (0.4f, 0.6f), radius: 0.1f, spin: 60f, grow: 1.6f);
        burst.burstCount = 10;

        fx.coinStar = Effect(scene, templates, "coinStarParticle", ArtPaths.CoinStar, 0.3f, 20f, out root, out burst);
        Shape(root, life: (0.4f, 0.6f), speed: (1f, 2f), size: (0.15f, 0.25f), radius: 0.1f, spin: 360f);
        Shape(burst, life: (0.45f, 0.55f), speed: (2f, 3.2f), size: (0.2f, 0.3f), radius: 0f, spin: 360f);
        root.gravityModifier = 0.2f;
        burst.gravityModifier = 0.3f;
        burst.burstCount = 12;

        fx.puff = Effect(scene, templates, "puffParticle", ArtPaths.Puff, 0.25f, 24f, out root, out burst);
        Shape(root, life: (0.4f, 0.6f), speed: (0.5f, 1.2f), size: (0.4f, 0.7f), radius: 0.3f, spin: 90f, grow: 1.8f);
        Shape(burst, life: (0.4f, 0.5f), speed: (2f, 3f), size: (0.35f, 0.55f), radius: 0.1f, spin: 90f, grow: 1.5f);
        burst.burstCount = 12;

        fx.changeFlash = Effect(scene, templates, "changeParticle", ArtPaths.ChangeFlash, 0.3f, 10f, out root, out burst);
        Shape(root, life: (0.3f, 0.4f), speed: (0f, 0.2f), size: (0.6f, 1f), radius: 0f, spin: 0f, grow: 1.5f);
        Shape(burst, life: (0.4f, 0.5f), speed: (1.5f, 2.5f), size: (0.2f, 0.3f), radius: 0.1f, spin: 240f);
        burst.sprite = ArtPaths.SpawnSparkle;
        burst.burstCount = 8;

        // a rocket's sparkle, then a wide burst that falls a little as it fades
        // big enough to read against the pale sky over the machine
        fx.fireworks = Effect(scene, templates, "fireworksParticle", ArtPaths.Firework, 0.3f, 20f, out root, out burst);
        Shape(root, life: (0.5f, 0.8f), speed: (0.2f, 0.6f), size: (0.9f, 1.3f), radius: 0.15f, spin: 90f, grow: 1.6f);
        Shape(burst, life: (0.9f, 1.3f), speed: (1.8f, 3.2f), size: (0.3f, 0.5f), radius: 0.05f, spin: 180f, grow: 0.6f);
        burst.sprite = ArtPaths.SpawnSparkle;
        burst.gravityModifier = 0.25f;
        burst.burstCount = 28;

        fx.feverBtnEffect = Effect(scene, templates, "feverBtnEffect", ArtPaths.Heart, 0.3f, 20f, out root, out burst);
        Shape(root, life: (0.5f, 0.8f), speed: (0.6f, 1.2f), size: (0.25f, 0.4f), radius: 0.3f, spin: 60f);
        Shape(burst, life: (0.6f, 0.8f), speed: (1.5f, 2.5f), size: (0.3f, 0.45f), radius: 0.1f, spin: 90f);
        burst.burstCount = 12;

        // rarer characters get a longer, denser and bigger shower of their own star
        var stars = new GameObject[4];
        string[] names = { "starParticleN", "starParticleR", "starParticleSR", "starParticleUR" };
        for (int r = 0; r < 4; r++)
        {
            stars[r] = Effect(scene, templates, names[r], ArtPaths.StarByRarity[r], 0.6f + 0.2f * r, 10f + 6f * r, out root, out burst);
            Shape(root, life: (0.6f, 1f), speed: (0.6f, 1.4f), size: (0.2f + 0.05f * r, 0.35f + 0.05f * r), radius: 0.6f, spin: 120f);
            Shape(burst, life: (0.7f, 0.9f), speed: (2f, 3.5f), size: (0.25f + 0.05f * r, 0.4f + 0.05f * r), radius: 0.1f, spin: 180f);
            burst.burstCount = 8 + 6 * r;
        }
        fx.starN = stars[0]; fx.starR = stars[1]; fx.starSR = stars[2]; fx.starUR = stars[3];
        return fx;
    }

    /// <summary>An inactive effect template: a looping root emitting for <paramref name="duration"/> and an inactive one-shot burst child.</summary>
    internal static GameObject Effect(Engine.Scene scene, GameObject templates, string name, string sprite, float duration, float rate,
                             out ParticleSystem root, out ParticleSystem burst)
    {
        var go = scene.CreateObject(name, templates);
        go.SetActive(false);  // the effect routine activates the copy, then each child
        root = Emitter(go, sprite);
        root.looping = true;
        root.duration = duration;
        root.rateOverTime = rate;

        var child = scene.CreateObject("burst", go);
        child.SetActive(false);
        burst = Emitter(child, sprite);
        burst.looping = false;
        burst.duration = 0.1f;
        burst.rateOverTime = 0f;
        return go;
    }

    static ParticleSystem Emitter(GameObject go, string sprite)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = sprite;
        ps.playOnAwake = true;
        ps.shapeArc = 360f;
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);  // every particle fades out as it dies
        go.AddComponent<ParticleSystemRenderer>();
        return ps;
    }

    internal static void Shape(ParticleSystem ps, (float min, float max) life, (float min, float max) speed, (float min, float max) size,
                      float radius, float spin, float grow = 0.4f)
    {
        ps.startLifetimeMin = life.min; ps.startLifetimeMax = life.max;
        ps.startSpeedMin = speed.min; ps.startSpeedMax = speed.max;
        ps.startSizeMin = size.min; ps.startSizeMax = size.max;
        ps.shapeRadius = radius;
        ps.startRotationMin = 0f; ps.startRotationMax = 360f;
        ps.angularVelocityMin = -spin; ps.angularVelocityMax = spin;
        ps.sizeOverLifetimeStart = 1f; ps.sizeOverLifetimeEnd = grow;
    }

    // ---- capsule and coin ----

    /// <summary>
    /// The capsule template "Capsule": an orange capsule that tumbles and settles among the others, flashes while
    /// "isBonusCapsle" is set, and carries its effects and sounds. <paramref name="getItem"/> is the got-item reveal's object.
    /// </summary>
    public static CapsuleTemplate BuildCapsule(Engine.Scene scene, GameObject templates, EffectTemplates effects, GameObject getItem)
    {
        var t = new CapsuleTemplate();
        t.template = scene.CreateObject("Capsule", templates);
        t.sprite = t.template.AddComponent<SpriteRenderer>();
        t.sprite.sprite = ArtPaths.CapsuleOrange;
        t.sprite.sortingOrder = CapsuleSortingOrder;

        t.body = t.template.AddComponent<Rigidbody2D>();
        t.body.mass = 1f;
        // a little air drag and rolling drag let a heap of capsules come to rest in a second or two
        t.body.drag = 0.3f;
        t.body.angularDrag = 1.5f;
        t.collider = t.template.AddComponent<CircleCollider2D>();
        t.collider.radius = CapsuleRadius;
        t.collider.friction = 0.5f;
        t.collider.bounciness = 0.15f;  // a small hop on landing, no juggling

        t.animator = t.template.AddComponent<Animator>();
        t.animator.runtimeAnimatorController = CapsuleAnimations();

        t.capsule = t.template.AddComponent<Capsule>();
        t.capsule.getItem = getItem;
        t.capsule.smokeParticle = effects.smoke;
        t.capsule.spawnParticle = effects.spawnSparkle;
        t.capsule.capsuleSpawnSE = new AudioClip("capsuleSpawnSE");
        t.capsule.capsuleOpenSE = new AudioClip("capsuleOpenSE");
        t.capsule.capsuleHitSE = new AudioClip("capsuleHitSE");
        t.capsule.capsuleHit2SE = new AudioClip("capsuleHit2SE");
        t.capsule.capsuleHit3SE = new AudioClip("capsuleHit3SE");
        return t;
    }

    /// <summary>Seconds a new capsule stays in its arrival state, whose first frame shows the spawn sparkle.</summary>
    public const float CapsuleArrival = 0.1f;

    /// <summary>
    /// A capsule's animations: it arrives with the spawn sparkle (every capsule made in the machine: the first fill,
    /// a restock, fever), then rests, and blinks a warm, half-clear flash that shows on every colour while
    /// "isBonusCapsle" is set.
    /// </summary>
    static AnimatorController CapsuleAnimations()
    {
        var arrive = new AnimationClip("Arrive", CapsuleArrival).Event(0f, nameof(Capsule.showSpawnEffect));
        var flashing = AnimationClips.Flashing(new Color(1f, 0.9f, 0.55f, 0.45f), 0.4f);
        var c = new AnimatorController().Bool("isBonusCapsle");
        c.State(arrive.name, arrive);
        c.State("Idle", null);
        c.State(flashing.name, flashing);
        c.Transition(arrive.name, flashing.name).When("isBonusCapsle", true).AfterExitTime(1f);
        c.Transition(arrive.name, "Idle").AfterExitTime(1f);
        c.Transition("Idle", flashing.name).When("isBonusCapsle", true);
        c.Transition(flashing.name, "Idle").When("isBonusCapsle", false);
        return c;
    }

    /// <summary>
    /// The coin template "Coin": a yellow coin on the "Field" layer that the pointer picks, falls into the coin
    /// field and rolls when the device tilts, pops in while "isSpawn" is set, and carries its effects and sound.
    /// </summary>
    public static CoinTemplate BuildCoin(Engine.Scene scene, GameObject templates, EffectTemplates effects)
    {
        var t = new CoinTemplate();
        t.template = scene.CreateObject("Coin", templates);
        t.sprite = t.template.AddComponent<SpriteRenderer>();
        t.sprite.sprite = ArtPaths.CoinYellow;
        t.sprite.sortingLayerName = "Field";

        t.body = t.template.AddComponent<Rigidbody2D>();
        // full gravity: coins drop into the field's box and lie on its floor; tilting the device rolls them (tilt gravity)
        t.body.gravityScale = 1f;
        t.body.mass = 0.5f;
        t.body.drag = 0.3f;
        t.body.angularDrag = 2f;
        t.collider = t.template.AddComponent<CircleCollider2D>();
        t.collider.radius = CoinRadius;
        t.collider.friction = 0.6f;
        t.collider.bounciness = 0.1f;

        t.animator = t.template.AddComponent<Animator>();
        t.animator.runtimeAnimatorController = AnimatorController.Toggle("isSpawn", AnimationClips.SpawnPop(Vector3.One, 0.3f));

        t.coin = t.template.AddComponent<Coin>();
        t.coin.coinGetSE = new AudioClip("coinGetSE");
        t.coin.starParticle = effects.coinStar;
        t.coin.spawnParticle = effects.spawnSparkle;
        return t;
    }

    // ---- still areas ----

    /// <summary>
    /// The globe's glass as <see cref="GlobeSegments"/> still boxes whose inner faces lie <paramref name="radius"/> from
    /// <paramref name="centre"/> (world), and a floor whose top is at <paramref name="floorY"/> when that lies above the
    /// circle's bottom.
    /// </summary>
    public static GlobeContainer BuildGlobe(Engine.Scene scene, GameObject parent, Vector2 centre, float radius, float floorY)
    {
        if (!(radius > CapsuleRadius)) throw new ArgumentOutOfRangeException(nameof(radius), FormattableString.Invariant($"a globe of radius {radius} cannot hold a capsule of radius {CapsuleRadius}"));
        if (!(floorY < centre.Y + radius - 2f * CapsuleRadius))
            throw new ArgumentOutOfRangeException(nameof(floorY), FormattableString.Invariant($"a floor at {floorY} leaves no room for a capsule in a globe reaching up to {centre.Y + radius}"));
        var g = new GlobeContainer { centre = centre, radius = radius, floorY = floorY, walls = new BoxCollider2D[GlobeSegments] };
        g.root = scene.CreateObject("GlobeWalls", parent);
        g.root.position = new Vector3(centre, 0f);
        g.root.rotation = 0f;

        float step = MathF.PI * 2f / GlobeSegments;
        float mid = radius + WallThickness * 0.5f;
        // long enough that neighbours overlap at the outer face: no gap for a capsule to squeeze through
        float length = 2f * (radius + WallThickness) * MathF.Tan(step * 0.5f) * 1.05f;
        for (int k = 0; k < GlobeSegments; k++)
        {
            float a = k * step;
            var seg = scene.CreateObject("wall" + k, g.root);
            seg.position = new Vector3(centre.X + MathF.Cos(a) * mid, centre.Y + MathF.Sin(a) * mid, 0f);
            seg.rotation = a * (180f / MathF.PI) + 90f;
            var box = seg.AddComponent<BoxCollider2D>();
            box.size = new Vector2(length, WallThickness);
            g.walls[k] = box;
        }

        float depth = centre.Y - floorY;
        if (depth < radius)
        {
            float halfChord = MathF.Sqrt(radius * radius - depth * depth);
            var floor = scene.CreateObject("floor", g.root);
            floor.position = new Vector3(centre.X, floorY - WallThickness * 0.5f, 0f);
            g.floor = floor.AddComponent<BoxCollider2D>();
            g.floor.size = new Vector2(2f * (halfChord + WallThickness), WallThickness);
        }
        return g;
    }

    /// <summary>
    /// The outlet "GetArea" around <paramref name="restAt"/> (world): a trigger of <paramref name="size"/> with the
    /// outlet's script, and a cup whose floor holds a capsule with its centre at <paramref name="restAt"/>.
    /// </summary>
    public static OutletArea BuildOutlet(Engine.Scene scene, GameObject parent, Vector2 restAt, Vector2 size)
    {
        var o = new OutletArea();
        o.area = scene.CreateObject("GetArea", parent);
        o.area.position = new Vector3(restAt, 0f);
        o.area.rotation = 0f;
        o.trigger = o.area.AddComponent<BoxCollider2D>();
        o.trigger.size = size;
        o.trigger.isTrigger = true;
        o.getArea = o.area.AddComponent<GetAreaScript>();

        float bottom = restAt.Y - CapsuleRadius;
        o.floor = StillBox(scene, o.area, "floor", new Vector2(restAt.X, bottom - WallThickness * 0.5f), new Vector2(size.X + 2f * WallThickness, WallThickness));
        float wallH = size.Y * 0.5f;
        o.leftWall = StillBox(scene, o.area, "leftWall", new Vector2(restAt.X - size.X * 0.5f - WallThickness * 0.5f, bottom + wallH * 0.5f), new Vector2(WallThickness, wallH));
        o.rightWall = StillBox(scene, o.area, "rightWall", new Vector2(restAt.X + size.X * 0.5f + WallThickness * 0.5f, bottom + wallH * 0.5f), new Vector2(WallThickness, wallH));
        return o;
    }

    /// <summary>The coin field's box around <paramref name="centre"/> (world), <paramref name="size"/> inside: floor, ceiling and two walls.</summary>
    public static CoinFieldBox BuildCoinField(Engine.Scene scene, GameObject parent, Vector2 centre, Vector2 size)
    {
        var f = new CoinFieldBox();
        f.root = scene.CreateObject("CoinFieldWalls", parent);
        f.root.position = new Vector3(centre, 0f);
        f.root.rotation = 0f;
        float hw = size.X * 0.5f, hh = size.Y * 0.5f, t = WallThickness;
        f.floor = StillBox(scene, f.root, "floor", centre + new Vector2(0f, -hh - t * 0.5f), new Vector2(size.X + 2f * t, t));
        f.ceiling = StillBox(scene, f.root, "ceiling", centre + new Vector2(0f, hh + t * 0.5f), new Vector2(size.X + 2f * t, t));
        f.leftWall = StillBox(scene, f.root, "leftWall", centre + new Vector2(-hw - t * 0.5f, 0f), new Vector2(t, size.Y));
        f.rightWall = StillBox(scene, f.root, "rightWall", centre + new Vector2(hw + t * 0.5f, 0f), new Vector2(t, size.Y));
        return f;
    }

    static BoxCollider2D StillBox(Engine.Scene scene, GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = scene.CreateObject(name, parent);
        go.position = new Vector3(at, 0f);
        go.rotation = 0f;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return box;
    }
}
