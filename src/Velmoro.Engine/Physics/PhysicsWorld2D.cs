using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Velmoro.Engine.Objects;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Velmoro.Engine.Physics;

/// <summary>One physics body: a dynamic one for an object with a rigid body, else a static one per collider.</summary>
internal sealed class BodyRecord
{
    public required SceneObject Object;
    public required Body Body;
    public Rigidbody2D? Rigidbody;
    public readonly List<Collider2D> Colliders = new();
    public Vector2 SyncedPosition;
    public float SyncedRotation;
    public Vector2 SyncedScale;
}

/// <summary>
/// The 2D physics world over Aether.Physics2D. Transforms are copied into the bodies before each
/// step and dynamic bodies back out after it; contacts that begin during a step are queued and
/// handed out after it.
/// </summary>
public sealed class PhysicsWorld2D
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    readonly World world;
    readonly List<BodyRecord> records = new();
    readonly List<Component> pending = new();
    readonly List<(Collider2D A, Collider2D B, bool Trigger)> begun = new();

    public Vector2 Gravity { get; set; } = DefaultGravity;

    internal PhysicsWorld2D()
    {
        // The time-of-impact pass allocates on every step. At the game's 1 ms step the ball moves
        // 3 cm a step against rims 8 cm thick, so discrete steps cannot tunnel.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        // gravity is applied per body so that each can scale it
        world = new World(new AVec(0, 0));
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.PreSolve = OnPreSolve;
    }

    internal void Register(Component c) => pending.Add(c);

    // Bumped by every change a body copies from its object (transforms, flags, parents, surfaces);
    // a step after which nothing but the bodies' own motion changed has nothing to copy.
    int touches;
    int syncedTouches = -1;
    int syncedMaterialChanges = -1;

    internal void Touched() => touches++;

    // Triggers are solid shapes to the library whose contacts are switched off before every solve:
    // its sensor path builds a distance proxy per overlap test, which allocates on every step.
    bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            begun.Add((a, b, a.IsTrigger || b.IsTrigger));
        }
        // keep the contact: a false here would make the library report the same overlap again
        return true;
    }

    static void OnPreSolve(Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if ((contact.FixtureA.Tag as Collider2D)?.IsTrigger == true || (contact.FixtureB.Tag as Collider2D)?.IsTrigger == true)
            contact.Enabled = false;
    }

    void CreatePending()
    {
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c.Object.IsDestroyed) continue;
            if (c is Rigidbody2D rb) EnsureDynamic(rb);
        }
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i] is Collider2D col && !col.Object.IsDestroyed && col.Record == null) AddCollider(col);
        }
        pending.Clear();
    }

    BodyRecord EnsureDynamic(Rigidbody2D rb)
    {
        if (rb.Record != null) return rb.Record;
        var obj = rb.Object;
        var p = obj.Transform.Position;
        var body = rb.Parked is { } parked ? Unpark(parked.Body, p, obj.Transform.WorldRotationZ)
            : world.CreateBody(new AVec(p.X, p.Y), obj.Transform.WorldRotationZ * MathF.PI / 180f, BodyType.Dynamic);
        body.SleepingAllowed = false;
        body.FixedRotation = rb.FreezeRotation;
        body.LinearVelocity = new AVec(rb.PendingVelocity.X, rb.PendingVelocity.Y);
        body.AngularVelocity = rb.PendingAngularVelocity * MathF.PI / 180f;
        body.AngularDamping = 0.05f;
        var rec = rb.Parked ?? new BodyRecord { Object = obj, Body = body, Rigidbody = rb };
        rb.Parked = null;
        Remember(rec);
        rb.Record = rec;
        records.Add(rec);
        // colliders added before the rigid body join it
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D col && col.Record == null) AttachFixture(rec, col);
        return rec;
    }

    void AddCollider(Collider2D col)
    {
        if (col.AttachedRigidbody is { } rb)
        {
            AttachFixture(EnsureDynamic(rb), col);
            return;
        }
        var obj = col.Object;
        var p = obj.Transform.Position;
        BodyRecord rec;
        if (col.ParkedRecord is { } parked)
        {
            Unpark(parked.Body, p, obj.Transform.WorldRotationZ);
            rec = parked;
        }
        else rec = new BodyRecord { Object = obj, Body = world.CreateBody(new AVec(p.X, p.Y), obj.Transform.WorldRotationZ * MathF.PI / 180f, BodyType.Static) };
        col.ParkedRecord = null;
        Remember(rec);
        records.Add(rec);
        AttachFixture(rec, col);
    }

    static void Remember(BodyRecord rec)
    {
        var t = rec.Object.Transform;
        rec.SyncedPosition = new Vector2(t.Position.X, t.Position.Y);
        rec.SyncedRotation = t.WorldRotationZ;
        rec.SyncedScale = new Vector2(t.LossyScale.X, t.LossyScale.Y);
    }

    /// <summary>
    /// A body kept from the scene's last life back in the world, bare and at rest as a new one
    /// starts: its fixtures join it after, as a new body's do, so contacts are found in the same order.
    /// </summary>
    Body Unpark(Body body, Vector3 position, float degrees)
    {
        world.Add(body);
        var at = new AVec(position.X, position.Y);
        body.SetTransformIgnoreContacts(ref at, degrees * MathF.PI / 180f);
        body.ResetDynamics();
        if (!body.Enabled) body.Enabled = true;
        body.Awake = true;
        return body;
    }

    /// <summary>The collider's kept fixture, if its shape is still right for <paramref name="scale"/>; a circle is resized.</summary>
    static Fixture? KeptFixture(Collider2D col, Vector2 scale)
    {
        var kept = col.ParkedFixture;
        col.ParkedFixture = null;
        if (kept == null) return null;
        if (scale == col.ParkedScale) return kept;
        if (col is CircleCollider2D circle && circle.Offset == Vector2.Zero && kept.Shape is CircleShape shape)
        {
            shape.Radius = Math.Max(circle.WorldRadius(scale), 0.001f);
            return kept;
        }
        return null;
    }

    void AttachFixture(BodyRecord rec, Collider2D col)
    {
        var scale = col.Scale2;
        Fixture fixture;
        if (KeptFixture(col, scale) is { } kept)
        {
            rec.Body.Add(kept);
            fixture = kept;
        }
        else fixture = rec.Body.CreateFixture(col.CreateShape(scale));
        fixture.Tag = col;
        col.Fixture = fixture;
        col.Record = rec;
        rec.Colliders.Add(col);
        ApplySurface(col);
        if (rec.Rigidbody != null) ApplyMass(rec);
    }

    static void ApplyMass(BodyRecord rec)
    {
        rec.Body.ResetMassData();
        if (rec.Rigidbody!.Mass > 0 && rec.Body.Mass > 0) rec.Body.Mass = rec.Rigidbody.Mass;
    }

    static void ApplySurface(Collider2D col)
    {
        var f = col.Fixture!;
        float friction = col.SharedMaterial?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        float bounce = col.SharedMaterial?.Bounciness ?? PhysicsMaterial2D.DefaultBounciness;
        if (f.Friction != friction) f.Friction = friction;
        if (f.Restitution != bounce) f.Restitution = bounce;
    }

    /// <summary>
    /// Removes the bodies of objects that are gone. With <paramref name="keep"/> (a scene about to be
    /// put back as built) each body and fixture is kept on its component for the next life.
    /// </summary>
    internal void RemoveDestroyed(bool keep = false)
    {
        for (int i = records.Count - 1; i >= 0; i--)
        {
            var rec = records[i];
            if (!rec.Object.IsDestroyed) continue;
            if (keep)
            {
                // taken off first: the body goes bare, and a bare body comes back
                foreach (var c in rec.Colliders)
                {
                    rec.Body.Remove(c.Fixture!);
                    c.ParkedFixture = c.Fixture;
                    c.ParkedScale = rec.SyncedScale;
                }
                if (rec.Rigidbody != null) rec.Rigidbody.Parked = rec;
                else rec.Colliders[0].ParkedRecord = rec;
            }
            world.Remove(rec.Body);
            if (rec.Rigidbody != null) rec.Rigidbody.Record = null;
            foreach (var c in rec.Colliders) { c.Record = null; c.Fixture = null; }
            if (keep) rec.Colliders.Clear();
            records.RemoveAt(i);
        }
    }

    /// <summary>Before a step: objects' transforms, flags and surfaces into the bodies.</summary>
    internal void SyncToBodies()
    {
        if (pending.Count > 0)
        {
            CreatePending();
            touches++;
        }
        int materials = PhysicsMaterial2D.Changes;
        if (touches == syncedTouches && materials == syncedMaterialChanges) return;
        syncedTouches = touches;
        syncedMaterialChanges = materials;
        for (int i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            var obj = rec.Object;
            bool active = obj.ActiveInHierarchy && !obj.IsDestroyed;
            bool enabled;
            if (rec.Rigidbody != null)
            {
                enabled = active && rec.Rigidbody.Enabled;
            }
            else
            {
                enabled = active && rec.Colliders[0].Enabled;
            }
            if (rec.Body.Enabled != enabled) rec.Body.Enabled = enabled;
            if (!enabled) continue;

            var t = obj.Transform;
            var pos = new Vector2(t.Position.X, t.Position.Y);
            float rot = t.WorldRotationZ;
            if (pos != rec.SyncedPosition || rot != rec.SyncedRotation)
            {
                rec.Body.SetTransform(new AVec(pos.X, pos.Y), rot * MathF.PI / 180f);
                rec.SyncedPosition = pos;
                rec.SyncedRotation = rot;
            }
            var scale = new Vector2(t.LossyScale.X, t.LossyScale.Y);
            bool rescaled = scale != rec.SyncedScale;
            for (int k = 0; k < rec.Colliders.Count; k++)
            {
                var col = rec.Colliders[k];
                if (rescaled && !col.UpdateShape(scale)) Rebuild(rec, col, scale);
                ApplySurface(col);
            }
            if (rescaled)
            {
                rec.SyncedScale = scale;
                if (rec.Rigidbody != null) ApplyMass(rec);
            }
        }
    }

    static void Rebuild(BodyRecord rec, Collider2D col, Vector2 scale)
    {
        rec.Body.Remove(col.Fixture!);
        var f = rec.Body.CreateFixture(col.CreateShape(scale));
        f.Tag = col;
        col.Fixture = f;
    }

    /// <summary>One step of the world; contacts that began are left in the queue for <see cref="DeliverContacts"/>.</summary>
    internal void Step(float dt)
    {
        for (int i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            if (rec.Rigidbody == null || !rec.Body.Enabled) continue;
            var g = Gravity * rec.Rigidbody.GravityScale * dt;
            var v = rec.Body.LinearVelocity;
            rec.Body.LinearVelocity = new AVec(v.X + g.X, v.Y + g.Y);
        }
        world.Step(dt);
    }

    /// <summary>After a step: dynamic bodies back into their objects' transforms.</summary>
    internal void SyncFromBodies()
    {
        for (int i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            if (rec.Rigidbody == null || !rec.Body.Enabled) continue;
            var t = rec.Object.Transform;
            var bp = rec.Body.Position;
            float z = t.Position.Z;
            float rot = rec.Body.Rotation * (180f / MathF.PI);
            float parentRot = rec.Object.Parent?.Transform.WorldRotationZ ?? 0f;
            t.SetFromBody(new Vector3(bp.X, bp.Y, z), rot - parentRot);
            rec.SyncedPosition = new Vector2(bp.X, bp.Y);
            rec.SyncedRotation = t.WorldRotationZ;
        }
    }

    internal void DeliverContacts()
    {
        // entries may add or remove bodies; read by index from the list filled during the step
        for (int i = 0; i < begun.Count; i++)
        {
            var (a, b, trigger) = begun[i];
            Deliver(a, b, trigger);
            Deliver(b, a, trigger);
        }
        begun.Clear();
    }

    static void Deliver(Collider2D self, Collider2D other, bool trigger)
    {
        var obj = self.Object;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || (HookTable.For(c.GetType()) & Hooks.Contacts) == 0) continue;
            if (trigger) c.OnTriggerEntry(other);
            else c.OnCollisionEntry(new Collision2D(other, self));
        }
    }
}
