/*
 * Holds a hit's engine-set values; body and transform are looked up through the collider at each
 * read.
 */
using System.Numerics;

namespace Kinet.Engine;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }

    public float Distance { get; internal set; }

    public Collider Collider { get; internal set; }

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>
    /// Needs a collider: on a default hit this throws, while Rigidbody gives null.
    /// </summary>
    public Transform Transform => Collider.Transform;
}
