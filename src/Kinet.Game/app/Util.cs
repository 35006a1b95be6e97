namespace Kinet.Game.App;

/// <summary>Small scene helpers.</summary>
public static partial class Util
{
    /// <summary>The T on the object, added first when it has none.</summary>
    public static T AddMissingComponent<T>(GameObject go)
        where T : Component, new()
        => go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>The T on the component's object, added first when it has none; null for no component.</summary>
    public static T? AddMissingComponent<T>(Component? component)
        where T : Component, new()
        => component is null ? null : AddMissingComponent<T>(component.GameObject);
}
