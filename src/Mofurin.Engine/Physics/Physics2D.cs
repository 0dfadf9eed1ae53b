using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Mofurin.Engine.Physics;

/// <summary>A body of the 2D world (capsules, coins). Velocities in world units per second; angular in degrees per second.</summary>
public sealed class Rigidbody2D : PhysicsBody
{
    /// <summary>Multiplies the world's gravity for this body (0 = floats).</summary>
    public float gravityScale = 1f;
    /// <summary>Off: the body and its areas leave the world until it is switched on again.</summary>
    public bool simulated = true;
    public float drag;
    public float angularDrag = 0.05f;

    internal override PhysicsWorldBase WorldOf(Scene s) => s.physics2D;
    internal override bool simulatedFlag => simulated;
    internal override bool ignoresWorldGravity => gravityScale != 1f;  // other scales are applied by hand each sub-step
    internal override float linearDamping => drag;
    internal override float angularDamping => angularDrag;
    internal override bool feelsGravity => gravityScale != 0f;

    public Vector2 velocity { get => linearVelocityValue; set => linearVelocityValue = value; }
    public float angularVelocity { get => angularVelocityValue * PhysicsWorldBase.Rad2Deg; set => angularVelocityValue = value * PhysicsWorldBase.Deg2Rad; }

    /// <summary>World position of the body as the physics sees it (the object's after the step).</summary>
    public Vector2 position
    {
        get { if (body == null) { var p = gameObject.position; return new Vector2(p.X, p.Y); } var b = body.Position; return new Vector2(b.X, b.Y); }
    }

    public bool IsAwake() => body != null && body.Awake;

    public void AddForce(Vector2 force) { if (body != null) body.ApplyForce(new AVector2(force.X, force.Y)); }
    public void AddImpulse(Vector2 impulse) { if (body != null) body.ApplyLinearImpulse(new AVector2(impulse.X, impulse.Y)); }
}

/// <summary>An area of the 2D world. Offset and sizes are in the object's local units, times its world scale.</summary>
public abstract class Collider2D : PhysicsCollider
{
    public Vector2 offset;

    internal override PhysicsWorldBase WorldOf(Scene s) => s.physics2D;
    internal override PhysicsBody FindBody() => NearestBody<Rigidbody2D>();

    /// <summary>The body this area moves with, or null for a still area.</summary>
    public Rigidbody2D attachedRigidbody => (Rigidbody2D)(attached ?? FindBody());

    /// <summary>Whether the area contains a world point (false while disabled or inactive).</summary>
    public bool OverlapPoint(Vector2 point) { scene.physics2D.SyncTransforms(); return ContainsPoint(point); }
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    internal override void LocalShape(out bool box, out Vector3 center, out float a, out float b)
    { box = false; center = new Vector3(offset, 0f); a = radius; b = radius; }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    internal override void LocalShape(out bool box, out Vector3 center, out float a, out float b)
    { box = true; center = new Vector3(offset, 0f); a = size.X * 0.5f; b = size.Y * 0.5f; }
}

/// <summary>A contact as seen from one of its two areas.</summary>
public readonly struct Collision2D
{
    /// <summary>The other area.</summary>
    public readonly Collider2D collider;
    /// <summary>This side's own area.</summary>
    public readonly Collider2D otherCollider;
    /// <summary>The other body's velocity minus this body's, at the moment the contact began.</summary>
    public readonly Vector2 relativeVelocity;
    /// <summary>Where the areas first touched, in world units.</summary>
    public readonly Vector2 point;

    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, Vector2 point)
    { this.collider = collider; this.otherCollider = otherCollider; this.relativeVelocity = relativeVelocity; this.point = point; }

    public GameObject gameObject => collider.gameObject;
    public Rigidbody2D rigidbody => collider.attachedRigidbody;
}

/// <summary>Told when an area of the object (or of a body it carries) starts touching another solid area.</summary>
public interface ICollisionEnter2D { void OnCollisionEnter2D(Collision2D collision); }

/// <summary>Told when an area of the object and another area start overlapping and one of them is a trigger.</summary>
public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }

/// <summary>The first area met along a ray.</summary>
public struct RaycastHit2D
{
    public Collider2D collider;
    public Vector2 point;
    public float distance;
    public GameObject gameObject => collider?.gameObject;
    public static implicit operator bool(RaycastHit2D h) => h.collider != null;
}

/// <summary>
/// The 2D world of the play field: capsules, coins and the machine's areas. Stepped after the tweens
/// on scaled time, cut into sub-steps of at most <see cref="PhysicsWorldBase.maxSubStep"/>.
/// </summary>
public sealed class Physics2DWorld : PhysicsWorldBase
{
    Vector2 _gravity;

    internal Physics2DWorld(Scene scene) : base(scene, new Vector2(0f, -9.81f)) { _gravity = new Vector2(0f, -9.81f); }

    public Vector2 gravity
    {
        get => _gravity;
        set
        {
            if (value == _gravity) return;  // the tilt sets it every frame: only a change wakes the bodies
            _gravity = value; world.Gravity = new AVector2(value.X, value.Y); WakeGravityBodies();
        }
    }

    /// <summary>Every area of the world, live or not (for drawing and inspecting).</summary>
    public int colliderCount => colliders.Count;
    public Collider2D GetCollider(int index) => (Collider2D)colliders[index];

    internal override void BeforeSubStep(float h)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = (Rigidbody2D)bodies[i];
            if (rb.gravityScale == 1f || rb.body == null || !rb.body.Enabled || rb.body.BodyType != BodyType.Dynamic) continue;
            float k = rb.gravityScale * h;
            if (k == 0f) continue;
            var v = rb.body.LinearVelocity;
            rb.body.LinearVelocity = new AVector2(v.X + _gravity.X * k, v.Y + _gravity.Y * k);
        }
    }

    /// <summary>The area at a world point: the one nearest the viewer, then the one created last; null when none.</summary>
    public Collider2D OverlapPoint(Vector2 point) => (Collider2D)TopmostAt(point);

    /// <summary>Every area at a world point, into <paramref name="results"/> (cleared first); returns their count.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        CollectAt(point);
        for (int i = 0; i < scratch.Count; i++) results.Add((Collider2D)scratch[i]);
        return results.Count;
    }

    /// <summary>The first area along a ray; an area containing the start is hit at distance 0. Triggers count.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        if (!RaycastAny(origin, direction, distance, out var c, out var p, out float d)) return default;
        return new RaycastHit2D { collider = (Collider2D)c, point = p, distance = d };
    }

    /// <summary>The flat pick: nothing unless an area contains the point; then the first hit of a ray cast straight down from it.</summary>
    public Collider2D FlatPick(Vector2 point)
    {
        if (OverlapPoint(point) == null) return null;
        return Raycast(point, new Vector2(0f, -1f)).collider;
    }

    internal override void Deliver(PhysicsCollider self, PhysicsCollider other, Vector2 relativeVelocity, Vector2 point, bool trigger)
    {
        var me = (Collider2D)self; var them = (Collider2D)other;
        var go = me.gameObject;
        var bodyGo = me.attached?.gameObject;
        if (trigger)
        {
            TellTrigger(go, them);
            if (bodyGo != null && bodyGo != go) TellTrigger(bodyGo, them);
        }
        else
        {
            var c = new Collision2D(them, me, relativeVelocity, point);
            TellCollision(go, c);
            if (bodyGo != null && bodyGo != go) TellCollision(bodyGo, c);
        }
    }

    static void TellTrigger(GameObject go, Collider2D other)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ITriggerEnter2D t && !list[i].destroyed) t.OnTriggerEnter2D(other);
    }

    static void TellCollision(GameObject go, in Collision2D c)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ICollisionEnter2D t && !list[i].destroyed) t.OnCollisionEnter2D(c);
    }
}
