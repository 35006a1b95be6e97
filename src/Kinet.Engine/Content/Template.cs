namespace Kinet.Engine;

/// <summary>Helpers for code that builds template trees: objects outside any scene, with no lifecycle
/// until they are copied into a scene with Instantiate.</summary>
public static class Template
{
    /// <summary>A detached root object.</summary>
    public static GameObject Root(string name) => GameObject.CreateDetached(name);

    /// <summary>A detached child at a local position (and rotation in Euler degrees).</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition = default, Vector3 localEuler = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = GameObject.CreateDetached(name);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = Quat.Euler(localEuler);
        go.Transform.AttachSilently(parent.Transform);
        return go;
    }
}
