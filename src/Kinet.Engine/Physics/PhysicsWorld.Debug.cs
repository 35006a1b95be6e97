/*
 * Draws a physics world as debug lines: collider outlines coloured by role, joint anchors and
 * contact points. HookOverlay registers DrawActiveWorld as a pre-render callback, which passes the
 * active scene's world to DrawDebug while debug drawing is enabled. DrawDebug only reads the
 * world's body, collider, joint and contact collections, so the contacts shown are those the last
 * contact tracking left behind.
 */
namespace Kinet.Engine;

public sealed partial class PhysicsWorld
{
    private static readonly Color ColliderColor = new(0.2f, 1f, 0.3f);
    private static readonly Color StaticColor = new(0.4f, 0.6f, 1f);
    private static readonly Color TriggerColor = new(1f, 0.6f, 0.1f);
    private static readonly Color AnchorColor = Color.Yellow;
    private static readonly Color ContactColor = Color.Red;
    private static bool s_overlayHooked;

    /// <summary>Draws collider outlines, joint anchors and contact points into the F1 overlay.</summary>
    internal static void DrawActiveWorld()
    {
        if (DebugDraw.Enabled && SceneManager.ActiveScene is { HasPhysics: true } scene)
        {
            scene.Physics.DrawDebug();
        }
    }

    private static void HookOverlay()
    {
        // The flag is static and so shared by all worlds: a second call adds no second callback,
        // which would draw everything twice.
        if (!s_overlayHooked)
        {
            s_overlayHooked = true;
            RenderHooks.PreRender.Add(DrawActiveWorld);
        }
    }

    internal void DrawDebug()
    {
        foreach (var rb in _bodies)
        {
            foreach (var collider in rb.Colliders)
            {
                DrawCollider(collider, collider.IsTrigger ? TriggerColor : ColliderColor);
            }
        }

        foreach (var collider in _staticColliders)
        {
            DrawCollider(collider, collider.IsTrigger ? TriggerColor : StaticColor);
        }

        foreach (var joint in _joints)
        {
            if (joint.IsBuilt && joint.BuiltBody is { } body)
            {
                var anchor = body.Transform.TransformPoint(joint.Anchor);
                DebugDraw.Point(anchor, 0.04f, AnchorColor);
                // A joint to the world has no connected body, so it shows only its anchor point.
                if (joint.BuiltConnected is { } connected)
                {
                    DebugDraw.Line(anchor, connected.WorldCenterOfMass, AnchorColor * 0.6f);
                }
            }
        }

        foreach (var pair in _contacts.Values)
        {
            // One view is enough: ForB holds the same contacts seen from the other side, with the
            // normals reversed.
            var collision = pair.ForA;
            for (int i = 0; i < collision.ContactCount; i++)
            {
                var point = collision.GetContact(i);
                DebugDraw.Point(point.Point, 0.03f, ContactColor);
                DebugDraw.Ray(point.Point, point.Normal * 0.15f, ContactColor);
            }
        }
    }

    private static void DrawCollider(Collider collider, Color color)
    {
        var shape = collider.Shape;
        var body = shape?.RigidBody;
        // A collider without a shape, or whose shape is not attached to a body, has no pose to
        // draw at.
        if (shape is null || body is null)
        {
            return;
        }

        var primitive = ColliderShapes.Primitive(shape, out Vector3 offset, out Quaternion local);
        Quaternion bodyRotation = body.Orientation;
        // The offset is in body space, so it is turned before it is added: with the body rotated
        // 90° about Z, an offset of (0, 1, 0) becomes (-1, 0, 0).
        Vector3 centre = (Vector3)body.Position + Vector3.Transform(offset, bodyRotation);
        Quaternion rotation = bodyRotation * local;
        switch (primitive)
        {
            case Jitter2.Collision.Shapes.BoxShape box:
                DebugDraw.WireBox(centre, rotation, box.Size, color);
                break;
            case Jitter2.Collision.Shapes.SphereShape sphere:
                DebugDraw.WireSphere(centre, sphere.Radius, color);
                break;
            case Jitter2.Collision.Shapes.CapsuleShape capsule:
                {
                    // Length excludes the round caps. With length 2 and radius 0.5 the cap centres
                    // lie 1 either side of the centre, and the capsule is 3 long overall.
                    var axis = Vector3.Transform(Vector3.UnitY, rotation) * (capsule.Length * 0.5f);
                    DebugDraw.WireSphere(centre + axis, capsule.Radius, color);
                    DebugDraw.WireSphere(centre - axis, capsule.Radius, color);
                    var side1 = Vector3.Transform(Vector3.UnitX, rotation) * capsule.Radius;
                    var side2 = Vector3.Transform(Vector3.UnitZ, rotation) * capsule.Radius;
                    DebugDraw.Line(centre + axis + side1, centre - axis + side1, color);
                    DebugDraw.Line(centre + axis - side1, centre - axis - side1, color);
                    DebugDraw.Line(centre + axis + side2, centre - axis + side2, color);
                    DebugDraw.Line(centre + axis - side2, centre - axis - side2, color);
                    break;
                }
        }
    }
}
