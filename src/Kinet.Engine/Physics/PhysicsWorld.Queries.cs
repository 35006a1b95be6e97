/*
 * Answers ray and sphere queries against Jitter2's dynamic tree. A query first rejects unusable
 * input, then calls SyncMovedBodies so the tree reflects transforms that code has changed, and
 * only then searches. Proxies found are mapped back to their colliders with ColliderShapes.OwnerOf
 * and filtered by Accepts. The scratch lists and the ray mask are fields reused from call to call,
 * so queries on one world must not run at the same time or inside one another.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kinet.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<Collider> _overlaps = new(16);
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    /// <summary>
    /// The ray filters are cached delegates that take no mask, so Raycast leaves it here for
    /// AcceptsForRay just before casting.
    /// </summary>
    private int _queryMask;

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        // The comparisons are negated so that NaN fails them too. An infinite maxDistance passes
        // and takes the unbounded cast below.
        if (!(length > 1e-9f) || !Vec3.IsFinite(origin) || !float.IsFinite(length) || !(maxDistance > 0f))
        {
            return false;
        }

        SyncMovedBodies();
        // With a unit direction, lambda is a world distance: direction (0, 0, 5) and a hit 3 units
        // away give lambda 3, not 0.6.
        Vector3 unit = direction / length;
        _queryMask = layerMask;
        _rayPre ??= AcceptsForRay;
        _rayPost ??= AcceptsRayResult;
        bool found = float.IsFinite(maxDistance)
            ? JitterWorld.DynamicTree.RayCast(origin, unit, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : JitterWorld.DynamicTree.RayCast(origin, unit, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || ColliderShapes.OwnerOf(proxy) is not { } collider)
        {
            return false;
        }

        hit = new RaycastHit
        {
            Point = origin + unit * lambda,
            Normal = normal,
            Distance = lambda,
            Collider = collider,
        };
        return true;
    }

    internal Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask)
    {
        if (!CollectSphere(centre, radius, layerMask, firstOnly: false))
        {
            return Array.Empty<Collider>();
        }

        // The caller gets its own array, since the next query clears and refills the list.
        var result = _overlaps.ToArray();
        _overlaps.Clear();
        return result;
    }

    internal bool CheckSphere(Vector3 centre, float radius, int layerMask)
    {
        var any = CollectSphere(centre, radius, layerMask, firstOnly: true);
        _overlaps.Clear();
        return any;
    }

    // Fills _overlaps with the masked colliders that overlap the sphere, or just the first one found.
    private bool CollectSphere(Vector3 centre, float radius, int layerMask, bool firstOnly)
    {
        _overlaps.Clear();
        if (!(radius >= 0f) || !Vec3.IsFinite(centre) || !float.IsFinite(radius))
        {
            return false;
        }

        SyncMovedBodies();
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        _candidates.Clear();
        JitterWorld.DynamicTree.Query(_candidates, box);
        // Radius zero is allowed and tests a point; the shape itself still gets a tiny size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || ColliderShapes.OwnerOf(proxy) is not { } collider || !Accepts(collider, layerMask))
            {
                continue;
            }

            var body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            // The sphere sits at the origin of the overlap test, so the body is placed relative to
            // it: centre x 10 and body x 12 give 2.
            JVector position = body.Position - (JVector)centre;
            var support = shape;
            if (NarrowPhase.Overlap(in sphere, in support, in orientation, in position))
            {
                _overlaps.Add(collider);
                if (firstOnly)
                {
                    break;
                }
            }
        }

        _candidates.Clear();
        return _overlaps.Count > 0;
    }

    private static bool Accepts(Collider collider, int layerMask)
    {
        // Layer 3 tests bit 8, so a mask of 8 or 12 accepts it and a mask of 4 does not.
        return collider.TakesPart && (layerMask & (1 << collider.GameObject.Layer)) != 0;
    }

    private bool AcceptsForRay(IDynamicTreeProxy proxy) => ColliderShapes.OwnerOf(proxy) is { } collider && Accepts(collider, _queryMask);

    // An origin inside a collider reports a zero-length hit with no normal; like a real ray, skip it.
    private static bool AcceptsRayResult(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
}
