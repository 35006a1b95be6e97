namespace Kinet.Engine;

/// <summary>Shapes a <see cref="MeshRenderer"/> can draw.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}
