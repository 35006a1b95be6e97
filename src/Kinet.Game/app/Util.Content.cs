namespace Kinet.Game.App;

public static partial class Util
{
    /// <summary>The T on the descendant of <paramref name="_obj"/> at the slash path <paramref name="_target"/>
    /// ("Root/txtLevel"); null when the path or the component does not exist.</summary>
    public static T? GetChildControl<T>(GameObject? _obj, string _target)
        where T : class
    {
        if (_obj is null)
        {
            return null;
        }

        return _obj.Transform.Find(_target)?.GetComponent<T>();
    }
}
