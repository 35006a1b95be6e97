/*
 * Turns colliders into Jitter2 shapes and bodies. RebuildBody detaches a rigidbody's old shapes,
 * measures the solid ones, places new shapes around their common centre of mass and caches volume
 * and inertia on the rigidbody, so that ApplyMass can set a mass from them without a rebuild.
 * BuildStatic instead gives a collider a static body of its own, and DetachShape undoes either.
 * The map _shapes has to follow every change, since contact and trigger tracking skips shape ids
 * it can't find there.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kinet.Engine;

// Building a Jitter2 body from a rigidbody's colliders: shapes, centre of mass, inertia, material.
public sealed partial class PhysicsWorld
{
    /// <summary>Rebuilds shapes, centre of mass and inertia from the body's colliders.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        var transform = rb.Transform;
        Quaternion bodyRotation = Quaternion.Normalize(transform.Rotation);
        Quaternion inverseRotation = Quaternion.Conjugate(bodyRotation);
        Vector3 bodyOrigin = transform.Position;

        foreach (var collider in rb.Colliders)
        {
            DetachShape(collider);
        }

        // Two passes are needed: shapes are placed relative to the centre of mass, which is known
        // only once every solid part has been measured.
        var parts = new List<(Collider Collider, RigidBodyShape Primitive, Vector3 Offset, Quaternion Rotation)>(rb.Colliders.Count);
        double totalMass = 0;
        Vector3 weighted = Vector3.Zero;
        foreach (var collider in rb.Colliders)
        {
            var ct = collider.Transform;
            var primitive = collider.CreatePrimitive(ct.LossyScale, out Quaternion axisRotation);
            Vector3 centreWorld = ct.TransformPoint(collider.Center);
            Vector3 offset = Vector3.Transform(centreWorld - bodyOrigin, inverseRotation);
            Quaternion rotation = Quaternion.Normalize(inverseRotation * ct.Rotation * axisRotation);
            parts.Add((collider, primitive, offset, rotation));
            // Triggers get a shape but add no volume, so they shift neither the centre of mass nor
            // the inertia.
            if (!collider.IsTrigger)
            {
                primitive.CalculateMassInertia(out _, out _, out float volume);
                totalMass += volume;
                weighted += offset * volume;
            }
        }

        // Volume stands in for mass, as if all parts had one density: volume 1 at x = 0 and volume
        // 3 at x = 2 give 6 / 4 = 1.5. With no solid volume the centre stays at the body's origin.
        Vector3 com = totalMass > 0 ? weighted / (float)totalMass : Vector3.Zero;
        var inertia = new Matrix4x4();
        foreach (var part in parts)
        {
            var shape = ColliderShapes.Create(part.Collider, part.Primitive, part.Offset - com, part.Rotation);
            part.Collider.Shape = shape;
            _shapes[shape.ShapeId] = shape;
            if (!part.Collider.IsTrigger && totalMass > 0)
            {
                part.Primitive.CalculateMassInertia(out JSymmetricMatrix local, out _, out float volume);
                inertia += InertiaInBodyFrame(local, part.Rotation, part.Offset - com, volume);
            }
        }

        // Preserve keeps Jitter2 from working out mass and inertia from the shapes, which would
        // count the triggers too; ApplyMass sets both below.
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var part in parts)
        {
            body.AddShape(part.Collider.Shape!, MassInertiaUpdateMode.Preserve);
        }

        // ApplyMass reads the volume and inertia stored here, so they must be set before it is
        // called.
        rb.LocalCenterOfMass = com;
        rb.GuardRadius = InnerRadius(parts);
        rb.ShapeVolume = (float)totalMass;
        rb.ShapeInertia = inertia;
        ApplyMass(rb);

        ApplyMaterial(body, rb.Colliders);
        body.Orientation = bodyRotation;
        // The Jitter2 body sits at the centre of mass, not at the transform's origin, so the local
        // centre is turned into world space and added. The last good pose below keeps the origin
        // itself.
        body.Position = bodyOrigin + Vector3.Transform(com, bodyRotation);
        rb.LastGoodPosition = bodyOrigin;
        rb.LastGoodRotation = bodyRotation;
    }

    /// <summary>Sets mass and inertia (the shapes' inertia scaled to the mass) without touching the shapes.</summary>
    internal static void ApplyMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        float mass = rb.Mass;
        var inertia = rb.ShapeInertia;
        if (rb.ShapeVolume > 0f && IsUsableInertia(inertia))
        {
            // The cached inertia belongs to a mass equal to the volume, so it scales linearly:
            // mass 10 over volume 2 multiplies each entry by 5.
            float scale = mass / rb.ShapeVolume;
            var tensor = new JSymmetricMatrix(
                inertia.M11 * scale, inertia.M12 * scale, inertia.M13 * scale,
                inertia.M22 * scale, inertia.M23 * scale, inertia.M33 * scale);
            body.SetMassInertia(tensor, mass, false);
        }
        else
        {
            // Reached when there is no solid volume or the tensor is degenerate; only the mass is
            // handed over then.
            body.SetMassInertia(mass);
        }
    }

    private void BuildStatic(Collider collider)
    {
        var ct = collider.Transform;
        Vector3 scale = ct.LossyScale;
        var primitive = collider.CreatePrimitive(scale, out Quaternion axisRotation);
        // The body takes the collider's position and rotation but Jitter2 bodies have no scale, so
        // scale goes into the offset: centre (0, 1, 0) at scale (1, 2, 1) becomes (0, 2, 0).
        Vector3 scaledCentre = collider.Center * scale;
        var shape = ColliderShapes.Create(collider, primitive, scaledCentre, axisRotation);
        var body = collider.StaticBody;
        if (body is null)
        {
            body = JitterWorld.CreateRigidBody();
            body.Tag = collider;
            body.MotionType = MotionType.Static;
            collider.StaticBody = body;
        }

        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = ct.Position;
        body.Orientation = Quaternion.Normalize(ct.Rotation);
        body.Friction = collider.Friction;
        body.Restitution = collider.Bounciness;
        collider.Shape = shape;
        collider.Wall = WallOf(collider, shape, body);
        _wallsDirty = true;
        _shapes[shape.ShapeId] = shape;
    }

    private void DetachShape(Collider collider)
    {
        var shape = collider.Shape;
        if (shape is not null)
        {
            ForgetShape(shape);
            // A static body is removed whole further down, so only a shape on a rigidbody's body
            // has to be taken off its owner here.
            if (shape.RigidBody is { } owner && collider.StaticBody is null)
            {
                owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }

            _shapes.Remove(shape.ShapeId);
            collider.Shape = null;
        }

        if (collider.Wall is not null)
        {
            collider.Wall = null;
            _wallsDirty = true;
        }

        if (collider.StaticBody is { } body)
        {
            JitterWorld.Remove(body);
            collider.StaticBody = null;
        }
    }

    /// <summary>
    /// One body has one material, so the highest friction and the highest bounciness win, even if
    /// they come from different colliders or from a trigger. Colliders with 0.2 and 0.8 friction
    /// give 0.8; an empty list gives 0.6 and no bounce.
    /// </summary>
    private static void ApplyMaterial(JRigidBody body, List<Collider> colliders)
    {
        float friction = 0f;
        float restitution = 0f;
        foreach (var collider in colliders)
        {
            friction = MathF.Max(friction, collider.Friction);
            restitution = MathF.Max(restitution, collider.Bounciness);
        }

        body.Friction = colliders.Count > 0 ? friction : 0.6f;
        body.Restitution = restitution;
    }

    // The thinnest solid shape's distance from its centre to its nearest face.
    private static float InnerRadius(List<(Collider Collider, RigidBodyShape Primitive, Vector3 Offset, Quaternion Rotation)> parts)
    {
        float radius = float.PositiveInfinity;
        foreach (var part in parts)
        {
            if (part.Collider.IsTrigger)
            {
                continue;
            }

            // A box of 2 × 1 × 0.2 gives 0.1, half its thinnest side. Other shape kinds give
            // infinity and so never lower the minimum.
            float r = part.Primitive switch
            {
                SphereShape sphere => sphere.Radius,
                CapsuleShape capsule => capsule.Radius,
                BoxShape box => MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z)) * 0.5f,
                _ => float.PositiveInfinity,
            };
            radius = MathF.Min(radius, r);
        }

        // Still infinite means no solid sphere, capsule or box was found, which is reported as 0.
        return float.IsFinite(radius) ? radius : 0f;
    }

    /// <summary>
    /// Rotates a part's own inertia into the body's axes, then moves it to the body's centre of
    /// mass. The mass passed in is the part's volume, and offset runs from the centre of mass to
    /// the part.
    /// </summary>
    private static Matrix4x4 InertiaInBodyFrame(JSymmetricMatrix local, Quaternion rotation, Vector3 offset, float mass)
    {
        var i = new Matrix4x4(
            local.M11, local.M12, local.M13, 0f,
            local.M12, local.M22, local.M23, 0f,
            local.M13, local.M23, local.M33, 0f,
            0f, 0f, 0f, 0f);

        // Row-vector matrices: Rᵀ·I·R here is R_col·I·R_colᵀ in column convention.
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        var rotated = Multiply3(Multiply3(Matrix4x4.Transpose(r), i), r);
        float d2 = offset.LengthSquared();
        // Parallel-axis theorem: mass 2 at offset (3, 0, 0) adds nothing about X and 2 · 9 = 18
        // about Y and Z.
        rotated.M11 += mass * (d2 - offset.X * offset.X);
        rotated.M22 += mass * (d2 - offset.Y * offset.Y);
        rotated.M33 += mass * (d2 - offset.Z * offset.Z);
        rotated.M12 -= mass * offset.X * offset.Y;
        rotated.M13 -= mass * offset.X * offset.Z;
        rotated.M23 -= mass * offset.Y * offset.Z;
        // Mirrors the upper triangle last, once its offset terms are in, to keep the matrix
        // symmetric.
        rotated.M21 = rotated.M12;
        rotated.M31 = rotated.M13;
        rotated.M32 = rotated.M23;
        return rotated;
    }

    // The upper 3×3 product in plain multiplies and adds; the library's matrix product fuses them where the
    // CPU can, which would make a body's inertia, and so every replay, depend on the machine.
    private static Matrix4x4 Multiply3(in Matrix4x4 a, in Matrix4x4 b)
    {
        var m = new Matrix4x4();
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                m[row, col] = a[row, 0] * b[0, col] + a[row, 1] * b[1, col] + a[row, 2] * b[2, col];
            }
        }

        return m;
    }

    /// <summary>
    /// A NaN or infinity in any of the six distinct entries makes the sum non-finite, so one test
    /// covers them all. A zero or negative diagonal is refused as well.
    /// </summary>
    private static bool IsUsableInertia(Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M22 + m.M33 + m.M12 + m.M13 + m.M23) && m.M11 > 0f && m.M22 > 0f && m.M33 > 0f;
}
