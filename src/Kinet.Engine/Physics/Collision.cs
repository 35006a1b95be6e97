using System.Numerics;

namespace Kinet.Engine;

/// <summary>
/// A contact between two colliders as seen by one of them. The physics layer reuses these objects from
/// one step to the next: read what you need inside the callback instead of keeping the reference.
/// </summary>
public sealed class Collision
{
    private const int MaxPoints = 4;

    private readonly ContactPoint[][] _bySize;
    private readonly ContactPoint[] _points = new ContactPoint[MaxPoints];

    internal Collision()
    {
        _bySize = new ContactPoint[MaxPoints + 1][];
        for (int i = 0; i <= MaxPoints; i++)
        {
            _bySize[i] = new ContactPoint[i];
        }

        Collider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>
    /// Velocity of the other body relative to this one at the contact point, taken when the pair
    /// first touched (before the solver separated them); for stay callbacks, the current one.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount { get; private set; }

    /// <summary>The contact points; an array of exactly <see cref="ContactCount"/> entries.</summary>
    public ContactPoint[] Contacts
    {
        get
        {
            var array = _bySize[ContactCount];
            Array.Copy(_points, array, ContactCount);
            return array;
        }
    }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _points[index];
    }

    internal void Reset(Collider other, Vector3 relativeVelocity)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = 0;
    }

    internal void AddPoint(in ContactPoint point)
    {
        if (ContactCount < MaxPoints)
        {
            _points[ContactCount++] = point;
        }
    }
}
