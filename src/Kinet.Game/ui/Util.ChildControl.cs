namespace Kinet.Game;

public static partial class Util
{
    /// <summary>The T on the descendant of <paramref name="_obj"/> at the slash path, or null when the path
    /// or the component is missing.</summary>
    public static T? GetChildControl<T>(GameObject? _obj, string _target)
        where T : class
    {
        var child = _obj?.Transform.Find(_target);
        return child is null ? null : child.GameObject.GetComponent<T>();
    }
}
