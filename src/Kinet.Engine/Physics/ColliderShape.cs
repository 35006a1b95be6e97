using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kinet.Engine;

/// <summary>A Jitter2 shape that knows which collider it stands for, so filters and queries need no lookups.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A collider's primitive placed off the body's centre or turned against its axes.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}

/// <summary>
/// Shapes that sit exactly at their body's centre use the primitive itself: the common single-collider
/// body then costs Jitter2 no extra transform in every support-map call.
/// </summary>
internal static class ColliderShapes
{
    public static RigidBodyShape Create(Collider collider, RigidBodyShape primitive, Vector3 offset, Quaternion rotation)
    {
        bool centred = offset.LengthSquared() < 1e-12f;
        bool aligned = MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
        if (centred && aligned)
        {
            switch (primitive)
            {
                case BoxShape box:
                    return new ColliderBox(collider, box.Size);
                case SphereShape sphere:
                    return new ColliderSphere(collider, sphere.Radius);
                case CapsuleShape capsule:
                    return new ColliderCapsule(collider, capsule.Radius, capsule.Length);
            }
        }

        return new ColliderShape(collider, primitive, offset, JMatrix.CreateFromQuaternion(rotation));
    }

    /// <summary>The collider a shape stands for, or null. Asked for every pair the filters see: a test against
    /// each of the four sealed shape classes is a compare of the type handle, where a cast to the interface
    /// and a call through it went through the runtime's cast helper and a dispatch stub.</summary>
    public static Collider? OwnerOf(object? proxy) => proxy switch
    {
        ColliderCapsule capsule => capsule.Collider,
        ColliderBox box => box.Collider,
        ColliderShape transformed => transformed.Collider,
        ColliderSphere sphere => sphere.Collider,
        _ => null,
    };

    /// <summary>The proxy as a rigid-body shape, or null; the collider shapes by their sealed classes first.</summary>
    public static RigidBodyShape? AsShape(object? proxy) => proxy switch
    {
        ColliderCapsule capsule => capsule,
        ColliderBox box => box,
        ColliderShape transformed => transformed,
        ColliderSphere sphere => sphere,
        _ => proxy as RigidBodyShape,
    };

    /// <summary>The primitive and its pose relative to the body.</summary>
    public static RigidBodyShape Primitive(RigidBodyShape shape, out Vector3 offset, out Quaternion rotation)
    {
        if (shape is TransformedShape transformed)
        {
            offset = transformed.Translation;
            var m = transformed.Transformation;
            rotation = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                m.M11, m.M21, m.M31, 0f,
                m.M12, m.M22, m.M32, 0f,
                m.M13, m.M23, m.M33, 0f,
                0f, 0f, 0f, 1f));
            return transformed.OriginalShape;
        }

        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        return shape;
    }

    private sealed class ColliderBox(Collider collider, JVector size) : BoxShape(size), IColliderShape
    {
        public Collider Collider { get; } = collider;
    }

    private sealed class ColliderSphere(Collider collider, float radius) : SphereShape(radius), IColliderShape
    {
        public Collider Collider { get; } = collider;
    }

    private sealed class ColliderCapsule(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
    {
        public Collider Collider { get; } = collider;
    }
}
