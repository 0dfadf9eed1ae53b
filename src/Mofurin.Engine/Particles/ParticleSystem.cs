using System;
using System.Collections.Generic;
using System.Numerics;
using Mofurin.Engine.Rendering;

namespace Mofurin.Engine.Particles;

/// <summary>One live particle, in world units; size, rotation and colour are those of the current moment.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float size;
    /// <summary>Degrees about the viewer axis.</summary>
    public float rotation;
    public Color color;
    public float age, lifetime;
    internal float startSize, angularVelocity;
    internal Color startColor;
}

/// <summary>
/// An emitter on one object. An effect is a root and its direct children, each with its own emitter;
/// Play, Stop, Clear and IsAlive act on the children too. Simulated on scaled time by the scene's
/// particle runner, with its own seeded random sequence, in a pool of <see cref="maxParticles"/> particles.
/// </summary>
public sealed class ParticleSystem : Component
{
    // main
    public float duration = 1f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startDelay;
    public float startLifetimeMin = 1f, startLifetimeMax = 1f;
    public float startSpeedMin = 1f, startSpeedMax = 1f;
    public float startSizeMin = 0.1f, startSizeMax = 0.1f;
    public float startRotationMin, startRotationMax;
    public float angularVelocityMin, angularVelocityMax;
    public Color startColorMin = Color.white, startColorMax = Color.white;
    /// <summary>Multiplies the chain world's gravity (0 = particles fly straight).</summary>
    public float gravityModifier;
    public int maxParticles = 64;
    /// <summary>0 draws a new seed from the component's place in the scene (still the same from run to run).</summary>
    public uint randomSeed;
    // emission
    public float rateOverTime = 10f;
    public int burstCount;
    /// <summary>Seconds into each cycle at which the burst comes out.</summary>
    public float burstTime;
    // shape: a circle of this radius around the object, directions spread around the object's up
    public float shapeRadius;
    /// <summary>Degrees of spread around the emitting direction; 360 sends particles every way.</summary>
    public float shapeArc = 360f;
    // over lifetime: multipliers from birth to death
    public Color colorOverLifetimeStart = Color.white, colorOverLifetimeEnd = Color.white;
    public float sizeOverLifetimeStart = 1f, sizeOverLifetimeEnd = 1f;
    /// <summary>Resource path of the particle's picture; null draws a soft dot.</summary>
    public string sprite;

    Particle[] pool;
    int count;
    bool playing;
    float time, delayLeft, emitCarry;
    bool burstDone;
    uint rng;
    bool registered;

    public int particleCount => count;
    public bool isPlaying => playing;
    /// <summary>Emitting now: playing, past its start delay and inside its duration (or looping).</summary>
    public bool isEmitting => playing && delayLeft <= 0f && (looping || time < duration);
    /// <summary>The live particles, oldest first is not promised.</summary>
    public ReadOnlySpan<Particle> particles => pool == null ? ReadOnlySpan<Particle>.Empty : new ReadOnlySpan<Particle>(pool, 0, count);

    protected internal override void Awake()
    {
        EnsurePool();
        if (rng == 0) rng = randomSeed != 0 ? randomSeed : (uint)(0x9E3779B9u ^ (uint)(order * 2654435761L)) | 1u;
        scene.particles.Add(this);
        registered = true;
        if (playOnAwake) Play(false);
    }

    protected internal override void OnDestroy()
    {
        if (registered) scene.particles.Remove(this);
        registered = false;
    }

    protected override void OnCloned(CloneMap map)
    {
        pool = null; count = 0; registered = false; playing = false; rng = 0;
    }

    void EnsurePool()
    {
        int n = Math.Max(1, maxParticles);
        if (pool == null || pool.Length != n) { var old = pool; pool = new Particle[n]; if (old != null) { count = Math.Min(count, n); Array.Copy(old, pool, count); } }
    }

    public void Play(bool withChildren = true)
    {
        if (!playing) { time = 0f; emitCarry = 0f; burstDone = false; delayLeft = startDelay; }
        playing = true;
        if (withChildren) ForChildren(static c => c.Play(false));
    }

    /// <summary>Stops emitting; the particles out already live their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        playing = false;
        if (withChildren) ForChildren(static c => c.Stop(false));
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static c => c.Clear(false));
    }

    /// <summary>Still playing or still showing particles (with the direct children's emitters, unless asked not to).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0) return true;
        if (!withChildren) return false;
        for (int i = 0; i < gameObject.childCount; i++)
        {
            var ps = gameObject.GetChild(i).GetComponent<ParticleSystem>();
            if (ps != null && ps.IsAlive(false)) return true;
        }
        return false;
    }

    void ForChildren(Action<ParticleSystem> act)
    {
        for (int i = 0; i < gameObject.childCount; i++)
        {
            var ps = gameObject.GetChild(i).GetComponent<ParticleSystem>();
            if (ps != null) act(ps);
        }
    }

    /// <summary>Emits a number of particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        for (int i = 0; i < n && count < pool.Length; i++) Spawn();
    }

    internal void Simulate(float dt)
    {
        if (pool == null) EnsurePool();
        // age and move what is out
        Vector3 g = scene.physics.gravity * gravityModifier;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime) { pool[i] = pool[count - 1]; count--; i--; continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float k = p.lifetime > 0f ? p.age / p.lifetime : 1f;
            p.size = p.startSize * (sizeOverLifetimeStart + (sizeOverLifetimeEnd - sizeOverLifetimeStart) * k);
            p.color = p.startColor * Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, k);
        }
        if (!playing) return;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float d = duration > 0f ? duration : 0.0001f;
        while (dt > 0f)
        {
            if (looping && time >= d) { time = 0f; burstDone = false; }
            float span = looping ? Math.Min(dt, d - time) : dt;
            float from = time, to = time + span;
            if (from < d)
            {
                float emitTo = Math.Min(to, d);
                if (!burstDone && burstCount > 0 && burstTime <= emitTo) { burstDone = true; Emit(burstCount); }
                emitCarry += rateOverTime * (emitTo - from);
                int n = (int)emitCarry;
                if (n > 0) { emitCarry -= n; Emit(n); }
            }
            time = to;
            dt -= span;
            if (looping && time >= d) { time -= d; burstDone = false; }
            else if (!looping) break;
        }
        if (!looping && time >= d && count == 0) playing = false;
    }

    void Spawn()
    {
        ref var p = ref pool[count++];
        var go = gameObject;
        var origin = go.position;
        float r = shapeRadius > 0f ? shapeRadius * MathF.Sqrt(Next01()) : 0f;
        float ra = Next01() * MathF.PI * 2f;
        float up = (go.rotation + 90f) * (MathF.PI / 180f);
        float dir = up + (Next01() - 0.5f) * shapeArc * (MathF.PI / 180f);
        float speed = Range(startSpeedMin, startSpeedMax);
        p.position = origin + new Vector3(MathF.Cos(ra) * r, MathF.Sin(ra) * r, 0f);
        p.velocity = new Vector3(MathF.Cos(dir) * speed, MathF.Sin(dir) * speed, 0f);
        p.age = 0f;
        p.lifetime = Math.Max(0.0001f, Range(startLifetimeMin, startLifetimeMax));
        p.startSize = Range(startSizeMin, startSizeMax);
        p.size = p.startSize * sizeOverLifetimeStart;
        p.rotation = Range(startRotationMin, startRotationMax);
        p.angularVelocity = Range(angularVelocityMin, angularVelocityMax);
        p.startColor = Lerp(startColorMin, startColorMax, Next01());
        p.color = p.startColor * colorOverLifetimeStart;
    }

    static Color Lerp(Color a, Color b, float t) => new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    float Range(float a, float b) => a == b ? a : a + (b - a) * Next01();

    float Next01()
    {
        // xorshift32: small, fast and the same on every machine
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}

/// <summary>Draws an emitter's particles: carries the sorting layer ("GUI" puts an effect over the interface).</summary>
public sealed class ParticleSystemRenderer : Renderer
{
}

/// <summary>Steps every emitter of the scene once a frame, on scaled time.</summary>
public sealed class ParticleRunner : IFrameSystem
{
    readonly List<ParticleSystem> systems = new List<ParticleSystem>();

    /// <summary>Every emitter of the scene, for the host to draw (skip those whose object is inactive).</summary>
    public IReadOnlyList<ParticleSystem> all => systems;

    internal void Add(ParticleSystem ps) => systems.Add(ps);
    internal void Remove(ParticleSystem ps) => systems.Remove(ps);

    public void Step(float scaledDelta)
    {
        if (scaledDelta <= 0f) return;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.gameObject.activeInHierarchy && !ps.gameObject.isDestroyed) ps.Simulate(scaledDelta);
        }
    }
}

/// <summary>Stops a looping effect (with its children) after it has played for <see cref="effectDuration"/> seconds.</summary>
public sealed class AutoStopLoopedEffect : Component
{
    public float effectDuration = 2.5f;

    protected internal override void Start() => Invoke(stopEffect, effectDuration);

    void stopEffect()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps != null && ps.looping) ps.Stop(true);
    }
}

/// <summary>Destroys the effect's object once neither it nor a direct child shows a particle or still plays.</summary>
public sealed class AutoDestructEffect : Component
{
    protected internal override void Update()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps == null || !ps.IsAlive(true)) scene.Destroy(gameObject);
    }
}
