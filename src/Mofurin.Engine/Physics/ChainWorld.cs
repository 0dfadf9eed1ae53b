using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Mofurin.Engine.Physics;

/// <summary>A body of the chain world (the book's anchor, chain links, key holders). z is kept as the object has it.</summary>
public sealed class Rigidbody : PhysicsBody
{
    public bool useGravity = true;
    public float drag;
    public float angularDrag = 0.05f;

    internal override PhysicsWorldBase WorldOf(Scene s) => s.physics;
    internal override bool ignoresWorldGravity => !useGravity;
    internal override float linearDamping => drag;
    internal override float angularDamping => angularDrag;
    internal override bool feelsGravity => useGravity;

    public Vector3 velocity
    {
        get { var v = linearVelocityValue; return new Vector3(v.X, v.Y, 0f); }
        set => linearVelocityValue = new Vector2(value.X, value.Y);
    }

    /// <summary>Radians per second about the viewer axis (z).</summary>
    public Vector3 angularVelocity
    {
        get => new Vector3(0f, 0f, angularVelocityValue);
        set => angularVelocityValue = value.Z;
    }

    public void AddForce(Vector3 force) { if (body != null) body.ApplyForce(new AVector2(force.X, force.Y)); }
}

/// <summary>An area of the chain world. Centre and sizes in the object's local units, times its world scale.</summary>
public abstract class Collider : PhysicsCollider
{
    public Vector3 center;

    internal override PhysicsWorldBase WorldOf(Scene s) => s.physics;
    internal override PhysicsBody FindBody() => NearestBody<Rigidbody>();

    public Rigidbody attachedRigidbody => (Rigidbody)(attached ?? FindBody());
}

/// <summary>A ball, drawn in the plane as a circle; disabling it takes it out of contacts and picks.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    internal override void LocalShape(out bool box, out Vector3 c, out float a, out float b)
    { box = false; c = center; a = radius; b = radius; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    internal override void LocalShape(out bool box, out Vector3 c, out float a, out float b)
    { box = true; c = center; a = size.X * 0.5f; b = size.Y * 0.5f; }
}

/// <summary>
/// A hinge about the viewer axis between this object's body and <see cref="connectedBody"/>, or a fixed
/// point of the world when there is none. The hinge point is <see cref="anchor"/> in this object's local units.
/// </summary>
public sealed class HingeJoint : Component
{
    public Rigidbody connectedBody;
    public Vector3 anchor;
    /// <summary>The pull (in newtons of the world's units) above which the hinge breaks; infinity never breaks.</summary>
    public float breakForce = float.PositiveInfinity;
    public bool enableCollision;

    internal Joint joint;
    internal Rigidbody builtConnected;
    internal bool builtToWorld;
    bool _broken;

    public bool isBroken => _broken;
    /// <summary>The hinge point in world units, as the simulation holds it.</summary>
    public Vector2 worldAnchor
    {
        get
        {
            if (joint != null) { var a = joint.WorldAnchorB; return new Vector2(a.X, a.Y); }
            var p = gameObject.TransformPoint(anchor); return new Vector2(p.X, p.Y);
        }
    }

    protected internal override void Awake() => scene.physics.Register(this);
    protected internal override void OnDestroy() => scene.physics.Unregister(this);
    protected override void OnCloned(CloneMap map)
    {
        connectedBody = map.Get(connectedBody);
        joint = null; builtConnected = null;
    }

    internal void MarkBroken() { _broken = true; joint = null; builtConnected = null; }
}

/// <summary>A contact as seen from one of its two areas.</summary>
public readonly struct Collision
{
    public readonly Collider collider;
    public readonly Collider otherCollider;
    /// <summary>The other body's velocity minus this body's, at the moment the contact began (z is 0).</summary>
    public readonly Vector3 relativeVelocity;
    public readonly Vector3 point;

    public Collision(Collider collider, Collider otherCollider, Vector3 relativeVelocity, Vector3 point)
    { this.collider = collider; this.otherCollider = otherCollider; this.relativeVelocity = relativeVelocity; this.point = point; }

    public GameObject gameObject => collider.gameObject;
    public Rigidbody rigidbody => collider.attachedRigidbody;
}

public interface ICollisionEnter { void OnCollisionEnter(Collision collision); }
public interface ITriggerEnter { void OnTriggerEnter(Collider other); }
/// <summary>Told once, on the object of a hinge, when the hinge breaks; the force is the pull that broke it.</summary>
public interface IJointBreak { void OnJointBreak(float breakForce); }

/// <summary>
/// The chain world: what the game calls its 3D physics, simulated in the plane of the screen (x, y) with
/// each object's z kept for picking. Hinges, break forces, gravity per body.
/// </summary>
public sealed class ChainWorld : PhysicsWorldBase
{
    Vector3 _gravity = new Vector3(0f, -9.81f, 0f);
    readonly List<HingeJoint> hinges = new List<HingeJoint>();
    readonly List<Joint> broken = new List<Joint>(8);
    readonly Action<Joint, float> onBroke;
    readonly List<float> brokenForces = new List<float>(8);
    Body ground;

    internal ChainWorld(Scene scene) : base(scene, new Vector2(0f, -9.81f)) { onBroke = OnBroke; }

    public Vector3 gravity
    {
        get => _gravity;
        set
        {
            if (value == _gravity) return;  // the tilt sets it every frame: only a change wakes the bodies
            _gravity = value;
            world.Gravity = new AVector2(value.X, value.Y);
            WakeGravityBodies();
        }
    }

    public int colliderCount => colliders.Count;
    public Collider GetCollider(int index) => (Collider)colliders[index];

    internal void Register(HingeJoint h) => hinges.Add(h);
    internal void Unregister(HingeJoint h)
    {
        hinges.Remove(h);
        RemoveJoint(h);
    }

    void RemoveJoint(HingeJoint h)
    {
        if (h.joint != null && h.joint.World != null) world.Remove(h.joint);
        h.joint = null; h.builtConnected = null;
    }

    internal override void BeforeBodyRelease(PhysicsBody b)
    {
        // a hinge loses its joint with either body; it is built again if the body comes back
        for (int i = 0; i < hinges.Count; i++)
        {
            var h = hinges[i];
            if (h.joint != null && (h.joint.BodyA == b.body || h.joint.BodyB == b.body)) RemoveJoint(h);
        }
    }

    internal override void SyncJoints()
    {
        for (int i = 0; i < hinges.Count; i++)
        {
            var h = hinges[i];
            if (h.isBroken) continue;
            var own = h.GetComponent<Rigidbody>();
            bool want = !h.destroyed && h.enabled && h.gameObject.activeInHierarchy && own != null && own.body != null && own.body.Enabled;
            var other = h.connectedBody;
            if (want && other != null && (other.destroyed || other.body == null || !other.body.Enabled)) want = false;
            if (h.joint != null && (!want || h.builtConnected != other || h.joint.BodyB != own.body
                || (other != null && h.joint.BodyA != other.body) || h.builtToWorld != (other == null)))
                RemoveJoint(h);
            if (!want || h.joint != null) continue;
            Body a;
            if (other != null) a = other.body;
            else
            {
                ground ??= world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
                a = ground;
            }
            var p = h.gameObject.TransformPoint(h.anchor);
            var j = new RevoluteJoint(a, own.body, new AVector2(p.X, p.Y), true);
            j.CollideConnected = h.enableCollision;
            j.Breakpoint = h.breakForce;
            j.Tag = h;
            j.Broke += onBroke;
            world.Add(j);
            h.joint = j; h.builtConnected = other; h.builtToWorld = other == null;
        }
    }

    void OnBroke(Joint j, float force) { broken.Add(j); brokenForces.Add(force); }

    internal override void AfterStep()
    {
        for (int i = 0; i < broken.Count; i++)
        {
            var j = broken[i];
            if (j.World != null) world.Remove(j);
            if (j.Tag is not HingeJoint h || h.isBroken || h.joint != j) continue;
            h.MarkBroken();
            if (h.destroyed) continue;
            var list = h.gameObject.Components;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is IJointBreak t && !list[k].destroyed) t.OnJointBreak(brokenForces[i]);
        }
        broken.Clear(); brokenForces.Clear();
    }

    internal override float SurfaceZ(PhysicsCollider c, Vector2 point)
    {
        c.GetWorldShape(out bool box, out var center, out float a, out _, out _);
        if (box)
        {
            var s = c.gameObject.lossyScale;
            return center.Z - ((BoxCollider)c).size.Z * 0.5f * MathF.Abs(s.Z);
        }
        float dx = point.X - center.X, dy = point.Y - center.Y;
        return center.Z - MathF.Sqrt(MathF.Max(0f, a * a - dx * dx - dy * dy));
    }

    /// <summary>The scene pick: the area a ray from the viewer through the world point meets first (nearest z); null when none.</summary>
    public Collider Pick(Vector2 worldPoint) => (Collider)TopmostAt(worldPoint);

    public Collider Pick(Vector3 worldPoint) => Pick(new Vector2(worldPoint.X, worldPoint.Y));

    /// <summary>Every area under a world point, into <paramref name="results"/> (cleared first); returns their count.</summary>
    public int PickAll(Vector2 worldPoint, List<Collider> results)
    {
        results.Clear();
        CollectAt(worldPoint);
        for (int i = 0; i < scratch.Count; i++) results.Add((Collider)scratch[i]);
        return results.Count;
    }

    internal override void Deliver(PhysicsCollider self, PhysicsCollider other, Vector2 relativeVelocity, Vector2 point, bool trigger)
    {
        var me = (Collider)self; var them = (Collider)other;
        var go = me.gameObject;
        var bodyGo = me.attached?.gameObject;
        if (trigger)
        {
            TellTrigger(go, them);
            if (bodyGo != null && bodyGo != go) TellTrigger(bodyGo, them);
            return;
        }
        var c = new Collision(them, me, new Vector3(relativeVelocity, 0f), new Vector3(point, go.position.Z));
        TellCollision(go, c);
        if (bodyGo != null && bodyGo != go) TellCollision(bodyGo, c);
    }

    static void TellTrigger(GameObject go, Collider other)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ITriggerEnter t && !list[i].destroyed) t.OnTriggerEnter(other);
    }

    static void TellCollision(GameObject go, in Collision c)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ICollisionEnter t && !list[i].destroyed) t.OnCollisionEnter(c);
    }
}
