using System.Numerics;

namespace Kinet.Engine;

/// <summary>One point of a contact, seen from the collider that receives the callback.</summary>
public readonly struct ContactPoint
{
    /// <summary>World position of the contact, on the surface of <see cref="ThisCollider"/>.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; init; }

    public Collider ThisCollider { get; init; }

    public Collider OtherCollider { get; init; }

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; init; }
}
