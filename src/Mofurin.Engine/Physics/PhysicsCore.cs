using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Mofurin.Engine.Physics;

/// <summary>What the two worlds share: a rigid body that follows or drives its object's transform.</summary>
public abstract class PhysicsBody : Component
{
    public float mass = 1f;
    public bool isKinematic;

    internal Body body;
    internal PhysicsWorldBase world;
    internal Vector3 lastPosition;
    internal float lastRotation;
    AVector2 writtenPosition;          // the body's pose when it was last written to the object
    float writtenAngle = float.NaN;   // NaN: not written since the body was built or moved to the object
    internal bool massDirty = true;
    internal int depth;
    Vector2 pendingVelocity;
    float pendingAngular;  // radians per second

    internal abstract PhysicsWorldBase WorldOf(Scene s);
    internal virtual bool simulatedFlag => true;
    internal virtual bool ignoresWorldGravity => false;
    internal virtual float linearDamping => 0f;
    internal virtual float angularDamping => 0f;
    /// <summary>Whether the world's gravity moves this body at all (a change of gravity wakes only those).</summary>
    internal virtual bool feelsGravity => true;

    protected internal override void Awake() { world = WorldOf(scene); world.Register(this); }
    protected internal override void OnDestroy() { world?.Unregister(this); }

    protected override void OnCloned(CloneMap map)
    {
        // the copy gets a body of its own when it wakes; it keeps the template's velocity
        pendingVelocity = linearVelocityValue; pendingAngular = angularVelocityValue;
        body = null; world = null; massDirty = true;
    }

    internal Vector2 linearVelocityValue
    {
        get { if (body == null) return pendingVelocity; var v = body.LinearVelocity; return new Vector2(v.X, v.Y); }
        set { pendingVelocity = value; if (body != null) { body.LinearVelocity = new AVector2(value.X, value.Y); body.Awake = true; } }
    }

    internal float angularVelocityValue
    {
        get => body == null ? pendingAngular : body.AngularVelocity;
        set { pendingAngular = value; if (body != null) { body.AngularVelocity = value; body.Awake = true; } }
    }

    internal bool wantsBody => !destroyed && enabled && simulatedFlag && gameObject.activeInHierarchy;

    internal void Sync(World w)
    {
        bool want = wantsBody;
        if (body == null)
        {
            if (!want) return;
            var p = gameObject.position;
            body = w.CreateBody(new AVector2(p.X, p.Y), gameObject.rotation * PhysicsWorldBase.Deg2Rad, isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
            body.Tag = this;
            body.LinearVelocity = new AVector2(pendingVelocity.X, pendingVelocity.Y);
            body.AngularVelocity = pendingAngular;
            lastPosition = p; lastRotation = gameObject.rotation;
            writtenAngle = float.NaN;
            massDirty = true;
        }
        if (body.Enabled != want) body.Enabled = want;
        if (!want) return;
        var type = isKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        if (body.BodyType != type) { body.BodyType = type; massDirty = true; }
        // gravity switched on or off: a body asleep under the old rule wakes to follow the new one
        if (body.IgnoreGravity != ignoresWorldGravity) { body.IgnoreGravity = ignoresWorldGravity; body.Awake = true; }
        if (body.LinearDamping != linearDamping) body.LinearDamping = linearDamping;
        if (body.AngularDamping != angularDamping) body.AngularDamping = angularDamping;
        // moved by code (a tween, a parent's move, a placement): the body jumps to the object
        var pos = gameObject.position; float rot = gameObject.rotation;
        if (PhysicsWorldBase.Moved(pos, rot, lastPosition, lastRotation))
        {
            body.SetTransform(new AVector2(pos.X, pos.Y), rot * PhysicsWorldBase.Deg2Rad);
            body.Awake = true;
            lastPosition = pos; lastRotation = rot;
            writtenAngle = float.NaN;
        }
    }

    internal void ApplyMass()
    {
        if (body == null || !massDirty || body.BodyType != BodyType.Dynamic) { massDirty = false; return; }
        massDirty = false;
        body.ResetMassData();
        float m0 = body.Mass;
        float inertia = body.Inertia;
        float m = mass > 0f ? mass : 1f;
        body.Mass = m;
        if (m0 > 0f && inertia > 0f) body.Inertia = inertia * (m / m0);
    }

    internal void WriteBack()
    {
        if (body == null || !body.Enabled || body.BodyType == BodyType.Static) return;
        var p = body.Position; float angle = body.Rotation;
        var go = gameObject;
        var at = go.position;
        // a body that has not moved (asleep, or a still kinematic one) leaves its object where it was written
        if (p == writtenPosition && angle == writtenAngle && at == lastPosition && go.rotation == lastRotation) return;
        go.position = new Vector3(p.X, p.Y, at.Z);
        go.rotation = angle * PhysicsWorldBase.Rad2Deg;
        lastPosition = go.position; lastRotation = go.rotation;
        writtenPosition = p; writtenAngle = angle;
    }

    internal void Release()
    {
        if (body != null && body.World != null) body.World.Remove(body);
        body = null;
    }
}

/// <summary>Shape parameters of a collider in its body's frame; a change rebuilds the fixture.</summary>
internal struct ShapeKey
{
    public bool box;
    public float cx, cy, a, b, angle;  // centre, radius (a) or half extents (a, b), angle in radians

    public bool Near(in ShapeKey o) => box == o.box
        && MathF.Abs(cx - o.cx) < 1e-4f && MathF.Abs(cy - o.cy) < 1e-4f
        && MathF.Abs(a - o.a) < 1e-4f && MathF.Abs(b - o.b) < 1e-4f && MathF.Abs(angle - o.angle) < 1e-4f;
}

/// <summary>What the two worlds share: a circle or box area on the object, attached to the nearest body above it.</summary>
public abstract class PhysicsCollider : Component
{
    public bool isTrigger;
    /// <summary>An area only for picks and rays: it meets no other area, so nothing passing over it costs a contact.</summary>
    public bool pickOnly;
    public float friction = 0.4f;
    public float bounciness;

    internal Fixture fixture;
    internal Body builtOn;
    internal Body staticBody;       // a collider without a rigid body above it stands on a body of its own
    internal PhysicsBody attached;
    internal ShapeKey built;
    internal bool builtTrigger, builtPickOnly;
    internal float builtFriction, builtBounciness;
    internal PhysicsWorldBase world;
    internal Vector3 staticPosition;
    internal float staticRotation;

    internal abstract PhysicsWorldBase WorldOf(Scene s);
    internal abstract PhysicsBody FindBody();

    /// <summary>The nearest body of the world's kind on this object or above it; none makes a still area.</summary>
    internal PhysicsBody NearestBody<T>() where T : PhysicsBody
    {
        for (var go = gameObject; go != null; go = go.parent)
        {
            var b = go.GetComponent<T>();
            if (b != null) return b;
        }
        return null;
    }
    /// <summary>Centre offset, radius or half extents in the object's own units; the world scale is applied by the world.</summary>
    internal abstract void LocalShape(out bool box, out Vector3 center, out float a, out float b);

    protected internal override void Awake() { world = WorldOf(scene); world.Register(this); }
    protected internal override void OnDestroy() { world?.Unregister(this); }

    protected override void OnCloned(CloneMap map)
    {
        fixture = null; builtOn = null; staticBody = null; attached = null; world = null;
    }

    /// <summary>The rigid body this collider moves with, or null for a still area.</summary>
    internal PhysicsBody attachedBody => attached;

    internal bool live => fixture != null;

    /// <summary>World centre of the area (its z is the object's depth) and its scaled extents.</summary>
    public void GetWorldShape(out bool box, out Vector3 center, out float radiusOrHalfWidth, out float halfHeight, out float angleDegrees)
    {
        LocalShape(out box, out var c, out float a, out float b);
        var go = gameObject;
        center = go.TransformPoint(c);
        var s = go.lossyScale;
        if (box) { radiusOrHalfWidth = a * MathF.Abs(s.X); halfHeight = b * MathF.Abs(s.Y); }
        else { radiusOrHalfWidth = a * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); halfHeight = radiusOrHalfWidth; }
        angleDegrees = go.rotation;
    }

    /// <summary>The axis-aligned world rectangle the area covers (for drawing and inspecting).</summary>
    public void GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        GetWorldShape(out bool box, out var c, out float a, out float b, out float deg);
        float ex = a, ey = b;
        if (box)
        {
            float r = deg * PhysicsWorldBase.Deg2Rad, cs = MathF.Abs(MathF.Cos(r)), sn = MathF.Abs(MathF.Sin(r));
            ex = a * cs + b * sn; ey = a * sn + b * cs;
        }
        min = new Vector2(c.X - ex, c.Y - ey);
        max = new Vector2(c.X + ex, c.Y + ey);
    }

    /// <summary>Whether the area contains a world point (disabled or inactive areas contain nothing).</summary>
    public bool ContainsPoint(Vector2 point)
    {
        if (fixture == null) return false;
        var p = new AVector2(point.X, point.Y);
        return fixture.TestPoint(ref p);
    }

    internal bool wantsFixture => !destroyed && enabled && gameObject.activeInHierarchy;

    internal void Sync(World w)
    {
        if (!wantsFixture) { Drop(); if (staticBody != null && staticBody.Enabled) staticBody.Enabled = false; return; }
        var body = FindBody();
        if (body != null && body.body == null) body = null;  // its body is not built yet (or off): wait
        if (body != null && !body.body.Enabled) { Drop(); return; }

        Body target;
        ShapeKey key;
        LocalShape(out key.box, out var c, out key.a, out key.b);
        var go = gameObject;
        var s = go.lossyScale;
        if (key.box) { key.a *= MathF.Abs(s.X); key.b *= MathF.Abs(s.Y); }
        else { key.a *= MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); key.b = key.a; }
        if (body == null)
        {
            if (staticBody == null)
            {
                staticBody = w.CreateBody(AVector2.Zero, 0f, BodyType.Static);
                staticBody.Tag = this;
                staticPosition = new Vector3(float.NaN, 0, 0);
            }
            if (!staticBody.Enabled) staticBody.Enabled = true;
            var pos = go.position; float rot = go.rotation;
            if (PhysicsWorldBase.Moved(pos, rot, staticPosition, staticRotation))
            {
                staticBody.SetTransform(new AVector2(pos.X, pos.Y), rot * PhysicsWorldBase.Deg2Rad);
                staticPosition = pos; staticRotation = rot;
            }
            target = staticBody;
            key.cx = c.X * s.X; key.cy = c.Y * s.Y; key.angle = 0f;
        }
        else
        {
            if (staticBody != null) { if (fixture != null && fixture.Body == staticBody) Drop(); w.Remove(staticBody); staticBody = null; }
            target = body.body;
            if (body.gameObject == go) { key.cx = c.X * s.X; key.cy = c.Y * s.Y; key.angle = 0f; }
            else
            {
                // an area on a child object rides on the body of an ancestor: express it in that body's frame
                var bgo = body.gameObject;
                var wc = go.TransformPoint(c);
                var bp = bgo.position;
                float br = bgo.rotation * PhysicsWorldBase.Deg2Rad, cs = MathF.Cos(-br), sn = MathF.Sin(-br);
                float dx = wc.X - bp.X, dy = wc.Y - bp.Y;
                key.cx = dx * cs - dy * sn; key.cy = dx * sn + dy * cs;
                key.angle = (go.rotation - bgo.rotation) * PhysicsWorldBase.Deg2Rad;
            }
        }

        bool rebuild = fixture == null || builtOn != target || fixture.Body != target || !key.Near(built)
                       || builtTrigger != isTrigger || builtPickOnly != pickOnly || builtFriction != friction || builtBounciness != bounciness;
        if (!rebuild) return;
        Drop();
        if (key.box)
        {
            var verts = PolygonTools.CreateRectangle(MathF.Max(key.a, 1e-4f), MathF.Max(key.b, 1e-4f), new AVector2(key.cx, key.cy), key.angle);
            fixture = target.CreatePolygon(verts, 1f);
        }
        else fixture = target.CreateCircle(MathF.Max(key.a, 1e-4f), 1f, new AVector2(key.cx, key.cy));
        fixture.IsSensor = isTrigger;
        if (pickOnly) fixture.CollidesWith = Category.None;
        fixture.Friction = friction;
        fixture.Restitution = bounciness;
        fixture.Tag = this;
        builtOn = target; built = key; builtTrigger = isTrigger; builtPickOnly = pickOnly; builtFriction = friction; builtBounciness = bounciness;
        attached = body;
        if (body != null) body.massDirty = true;
    }

    internal void Drop()
    {
        if (fixture != null)
        {
            var b = fixture.Body;
            if (b != null && b.World != null) b.Remove(fixture);
            if (attached != null) attached.massDirty = true;
        }
        fixture = null; builtOn = null; attached = null;
    }

    internal void Release()
    {
        Drop();
        if (staticBody != null && staticBody.World != null) staticBody.World.Remove(staticBody);
        staticBody = null;
    }
}

/// <summary>A contact that began during the physics step, kept until the step is over.</summary>
internal struct ContactEvent
{
    public PhysicsCollider a, b;
    public Vector2 velocityA, velocityB;
    public Vector2 point;
    public bool trigger;
}

/// <summary>
/// An Aether world kept in step with the scene: bodies and areas are built lazily from their components,
/// follow their objects when moved by code, and write their pose back after each step. Contacts are
/// collected during the step and handed to the objects' components after it, when the world is unlocked.
/// </summary>
public abstract class PhysicsWorldBase : IFrameSystem
{
    internal const float Deg2Rad = MathF.PI / 180f;
    internal const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The longest sub-step of simulated time; a frame at a high time scale is cut into several.</summary>
    public float maxSubStep = 1f / 60f;
    /// <summary>At most this many sub-steps a frame, so a huge time step cannot stall the game.</summary>
    public int maxSubSteps = 30;

    internal readonly World world;
    internal readonly Scene scene;
    internal readonly List<PhysicsBody> bodies = new List<PhysicsBody>();
    internal readonly List<PhysicsCollider> colliders = new List<PhysicsCollider>();
    internal readonly List<ContactEvent> contacts = new List<ContactEvent>(64);
    readonly QueryReportFixtureDelegate collectQuery;
    readonly RayCastReportFixtureDelegate nearestRay;
    readonly List<PhysicsCollider> queryScratch = new List<PhysicsCollider>(16);
    bool bodiesUnsorted;
    AVector2 queryPoint;
    Fixture rayFixture;
    AVector2 rayPoint;
    float rayFraction;

    internal PhysicsWorldBase(Scene scene, Vector2 gravity)
    {
        this.scene = scene;
        // Aether's time-of-impact pass allocates on every step with contacts; short sub-steps keep our slow
        // capsules, coins and links from tunnelling without it
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        world = new World(new AVector2(gravity.X, gravity.Y));
        world.ContactManager.BeginContact = OnBeginContact;
        collectQuery = CollectQuery;
        nearestRay = NearestRay;
    }

    public int bodyCount => bodies.Count;

    /// <summary>After a change of gravity: every dynamic body that gravity moves wakes up; the rest sleep on.</summary>
    internal void WakeGravityBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.body != null && b.feelsGravity && b.body.BodyType == BodyType.Dynamic) b.body.Awake = true;
        }
    }

    internal static bool Moved(Vector3 p, float r, Vector3 lastP, float lastR)
        => MathF.Abs(p.X - lastP.X) > 1e-5f || MathF.Abs(p.Y - lastP.Y) > 1e-5f || MathF.Abs(r - lastR) > 1e-4f
           || float.IsNaN(lastP.X);

    internal void Register(PhysicsBody b) { bodies.Add(b); bodiesUnsorted = true; }
    internal void Unregister(PhysicsBody b)
    {
        bodies.Remove(b);
        BeforeBodyRelease(b);
        b.Release();
    }
    internal virtual void BeforeBodyRelease(PhysicsBody b) { }
    internal void Register(PhysicsCollider c) => colliders.Add(c);
    internal void Unregister(PhysicsCollider c) { colliders.Remove(c); c.Release(); }

    bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA; var fb = contact.FixtureB;
        if (fa.Tag is not PhysicsCollider ca || fb.Tag is not PhysicsCollider cb) return true;
        var va = fa.Body.LinearVelocity; var vb = fb.Body.LinearVelocity;
        var ev = new ContactEvent
        {
            a = ca, b = cb,
            velocityA = new Vector2(va.X, va.Y), velocityB = new Vector2(vb.X, vb.Y),
            trigger = fa.IsSensor || fb.IsSensor,
        };
        if (contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out _, out FixedArray2<AVector2> points);
            ev.point = new Vector2(points[0].X, points[0].Y);
        }
        else
        {
            var pa = fa.Body.Position; var pb = fb.Body.Position;
            ev.point = new Vector2((pa.X + pb.X) * 0.5f, (pa.Y + pb.Y) * 0.5f);
        }
        contacts.Add(ev);
        return true;
    }

    /// <summary>Builds, moves and rebuilds bodies and areas from their components.</summary>
    public void SyncTransforms()
    {
        if (bodiesUnsorted) SortBodies();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            int d = Depth(b.gameObject);
            if (d != b.depth) { b.depth = d; bodiesUnsorted = true; }
            b.Sync(world);
        }
        for (int i = 0; i < colliders.Count; i++) colliders[i].Sync(world);
        for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyMass();
        SyncJoints();
    }

    internal virtual void SyncJoints() { }

    static int Depth(GameObject go)
    {
        int d = 0;
        for (var p = go.parent; p != null; p = p.parent) d++;
        return d;
    }

    void SortBodies()
    {
        // parents write back before their children, so a child's pose is not shifted after it was written
        for (int i = 0; i < bodies.Count; i++) bodies[i].depth = Depth(bodies[i].gameObject);
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i]; int j = i - 1;
            while (j >= 0 && bodies[j].depth > x.depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = x;
        }
        bodiesUnsorted = false;
    }

    /// <summary>Stopwatch ticks this world's frame steps took so far, whole and in the solver's sub-steps (for the benchmark).</summary>
    public long stepTicks { get; private set; }
    public long solverTicks { get; private set; }

    float lastSolvedStep = float.NaN;

    bool AnyAwake()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b != null && b.Awake && b.Enabled && b.BodyType != BodyType.Static) return true;
        }
        return false;
    }

    public void Step(float scaledDelta)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncTransforms();
        if (scaledDelta <= 0f) { stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0; return; }
        int n = (int)MathF.Ceiling(scaledDelta / maxSubStep - 1e-4f);
        if (n < 1) n = 1;
        if (n > maxSubSteps) n = maxSubSteps;
        float h = scaledDelta / n;
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++)
        {
            BeforeSubStep(h);
            // with every body asleep a step changes nothing (bodies wake only by being moved, pushed or built, which
            // wakes them first); at an unchanged step length not even the solver's memory of the last step
            if (h == lastSolvedStep && !AnyAwake()) break;
            world.Step(h);
            lastSolvedStep = h;
        }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (bodiesUnsorted) SortBodies();
        for (int i = 0; i < bodies.Count; i++) bodies[i].WriteBack();
        AfterStep();
        DispatchContacts();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        solverTicks += t2 - t1;
        stepTicks += t3 - t0;
    }

    internal virtual void BeforeSubStep(float h) { }
    internal virtual void AfterStep() { }

    void DispatchContacts()
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            var e = contacts[i];
            if (e.a.destroyed || e.b.destroyed) continue;
            Deliver(e.a, e.b, e.velocityB - e.velocityA, e.point, e.trigger);
            if (e.a.destroyed || e.b.destroyed) continue;
            Deliver(e.b, e.a, e.velocityA - e.velocityB, e.point, e.trigger);
        }
        contacts.Clear();
    }

    /// <summary>Tells the components of <paramref name="self"/>'s object (and of its body's object) about a contact with <paramref name="other"/>.</summary>
    internal abstract void Deliver(PhysicsCollider self, PhysicsCollider other, Vector2 relativeVelocity, Vector2 point, bool trigger);

    // ---- queries ----

    bool CollectQuery(Fixture f)
    {
        if (f.Tag is PhysicsCollider c && f.TestPoint(ref queryPoint) && !queryScratch.Contains(c)) queryScratch.Add(c);
        return true;
    }

    /// <summary>Gathers every live area of this world containing the point into the scratch list, in no set order.</summary>
    internal void CollectAt(Vector2 point)
    {
        SyncTransforms();
        queryScratch.Clear();
        queryPoint = new AVector2(point.X, point.Y);
        var box = new AABB(queryPoint - new AVector2(1e-4f, 1e-4f), queryPoint + new AVector2(1e-4f, 1e-4f));
        world.QueryAABB(collectQuery, ref box);
    }

    internal List<PhysicsCollider> scratch => queryScratch;

    /// <summary>The area whose surface a ray from the viewer through the point meets first: nearest z, then the one created last.</summary>
    internal PhysicsCollider TopmostAt(Vector2 point)
    {
        CollectAt(point);
        PhysicsCollider best = null; float bestZ = float.PositiveInfinity;
        for (int i = 0; i < queryScratch.Count; i++)
        {
            var c = queryScratch[i];
            float z = SurfaceZ(c, point);
            if (best == null || z < bestZ || (z == bestZ && c.order > best.order)) { best = c; bestZ = z; }
        }
        return best;
    }

    internal virtual float SurfaceZ(PhysicsCollider c, Vector2 point) => c.gameObject.position.Z;

    float NearestRay(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not PhysicsCollider) return -1f;  // not ours: ignore and go on
        rayFixture = f; rayPoint = point; rayFraction = fraction;
        return fraction;  // clip the ray here: only nearer hits can follow
    }

    /// <summary>The first area along a ray. An area containing the start is hit at distance 0.</summary>
    internal bool RaycastAny(Vector2 origin, Vector2 direction, float distance, out PhysicsCollider collider, out Vector2 point, out float hitDistance)
    {
        var start = TopmostAt(origin);
        if (start != null) { collider = start; point = origin; hitDistance = 0f; return true; }
        collider = null; point = default; hitDistance = 0f;
        float len = direction.Length();
        if (len < 1e-8f) return false;
        var dir = direction / len;
        float d = float.IsInfinity(distance) || distance > 1e5f ? 1e5f : distance;
        rayFixture = null;
        world.RayCast(nearestRay, new AVector2(origin.X, origin.Y), new AVector2(origin.X + dir.X * d, origin.Y + dir.Y * d));
        if (rayFixture == null) return false;
        collider = (PhysicsCollider)rayFixture.Tag;
        point = new Vector2(rayPoint.X, rayPoint.Y);
        hitDistance = rayFraction * d;
        return true;
    }
}
