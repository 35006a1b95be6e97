using System.Collections;
using System.Globalization;

namespace Kinet.Game.Content;

/// <summary>
/// Base of the table row classes. While a row loads, <see cref="lineValue"/> holds its field
/// texts and the typed getters convert them leniently: bad or missing values give defaults and
/// a log line naming the table, row and field.
/// </summary>
public class RefBase
{
    public static Dictionary<string, string>? lineValue;

    public int line;

    public virtual string GetFirstKeyName() => "refbase";

    public virtual void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        lineValue = _value;
        line = _line;
    }

    public void ClearData() => lineValue = null;

    public int GetInt(string key)
    {
        if (!TryGetField(key, out var text) || text.Length == 0)
        {
            return 0;
        }

        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        LogBadValue(key, text);
        return 0;
    }

    public float GetFloat(string key)
    {
        if (!TryGetField(key, out var text) || text.Length == 0)
        {
            return 0f;
        }

        // Too large a number parses as infinity, which no table means.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v))
        {
            return v;
        }

        LogBadValue(key, text);
        return 0f;
    }

    public bool GetBool(string key)
    {
        if (!TryGetField(key, out var text) || text.Length == 0)
        {
            return false;
        }

        if (bool.TryParse(text, out var v))
        {
            return v;
        }

        LogBadValue(key, text);
        return false;
    }

    public string GetString(string key) => TryGetField(key, out var text) ? text : "";

    public T GetEnum<T>(string key)
        where T : struct, Enum => (T)GetEnum(key, typeof(T));

    public object GetEnum(string key, Type _type)
    {
        var present = TryGetField(key, out var text);
        if (present && text.Length == 0)
        {
            return Enum.ToObject(_type, 0);
        }

        if (TryEnumByName(_type, text, out var value))
        {
            return value;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, TableMessages.UnknownEnumName, key, _type.Name, Printable.Of(text)));
        return Enum.ToObject(_type, 0);
    }

    /// <summary>The field's text split at ';', each piece converted to <paramref name="_type"/>.</summary>
    public IList GetList(string key, Type _type)
    {
        var list = NewList(_type);
        if (!TryGetField(key, out var text) || text.Length == 0)
        {
            return list;
        }

        foreach (var piece in text.Split(';'))
        {
            var v = ParseValue(piece, _type);
            if (v == null)
            {
                // A piece that does not convert is left out rather than added as a null.
                LogBadValue(key, text);
                continue;
            }

            list.Add(v);
        }

        return list;
    }

    public IList GetList(string orgi, Type _type, char separator)
    {
        var list = NewList(_type);
        if (string.IsNullOrEmpty(orgi))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, TableMessages.EmptySource, orgi));
            return list;
        }

        foreach (var piece in orgi.Split(separator))
        {
            var v = ParseValue(piece, _type);
            if (v == null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, TableMessages.ConvertFailed, Printable.Of(orgi)));
                continue;
            }

            list.Add(v);
        }

        return list;
    }

    /// <summary>The row under the key, or null after an error naming the row class and the key.</summary>
    protected static TRow? Lookup<TRow>(Dictionary<int, TRow> map, int key)
        where TRow : RefBase
    {
        if (map.TryGetValue(key, out var row))
        {
            return row;
        }

        Log.Error("error " + typeof(TRow).Name + " key:" + key.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>Converts one table text to <paramref name="_type"/>; null when it does not convert.</summary>
    public static object? ParseValue(string _value, Type _type)
    {
        if (_value.Length == 0)
        {
            return _type == typeof(string) ? "" : NewDefault(_type);
        }

        var text = _value.Trim();
        try
        {
            if (_type.IsEnum)
            {
                return TryEnumByName(_type, text, out var e) ? e : throw new ArgumentException($"Requested value '{text}' was not found.");
            }

            if (_type == typeof(string))
            {
                return text;
            }

            if (_type == typeof(float))
            {
                return text == "0" ? 0f : float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            }

            if (_type == typeof(int))
            {
                return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }

            if (_type == typeof(bool))
            {
                return bool.Parse(text);
            }

            if (_type == typeof(long))
            {
                return long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }

            return null;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, TableMessages.ParseValueFailed, _type, Printable.Of(_value), Printable.Of(e.Message, 200)));
            return null;
        }
    }

    /// <summary>The table name of a row class: its name without the "Ref" prefix, in lower case.</summary>
    internal static string ShortName(Type rowType) => rowType.Name.Substring(3).ToLowerInvariant();

    /// <summary>Matches an enumeration value by name only, ignoring case (numbers are not names).</summary>
    internal static bool TryEnumByName(Type enumType, string text, out object value)
    {
        foreach (var name in Enum.GetNames(enumType))
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
            {
                value = Enum.Parse(enumType, name);
                return true;
            }
        }

        value = Enum.ToObject(enumType, 0);
        return false;
    }

    private bool TryGetField(string key, out string text)
    {
        if (lineValue != null && lineValue.TryGetValue(key, out var found))
        {
            text = found;
            return true;
        }

        LogBadValue(key, "");
        text = "";
        return false;
    }

    private void LogBadValue(string key, string text) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, TableMessages.BadValue, GetType().Name, line, key, Printable.Of(text)));

    private static IList NewList(Type elementType) => (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;

    private static object? NewDefault(Type type)
    {
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
