using System.Globalization;

namespace Kinet.Game.Content;

/// <summary>
/// Reads tab-separated tables: a free first line, a line of field names, then one row per line
/// keyed by its first value. Rows become objects of a <see cref="RefBase"/> class.
/// </summary>
public static class D2TableMgr
{
    /// <summary>Parses a loaded table resource under its name; no resource gives an empty table.</summary>
    public static OrderedDictionary<string, Dictionary<string, string>> LoadTable(TextAsset? tableText, int fieldLine, int contentLine) =>
        tableText == null
            ? new OrderedDictionary<string, Dictionary<string, string>>(StringComparer.Ordinal)
            : LoadTableByText(tableText.Name, tableText.Text, fieldLine, contentLine);

    /// <summary>Parses a table's text into rows by key, in file order; problems are logged and the
    /// rows parsed so far are kept.</summary>
    public static OrderedDictionary<string, Dictionary<string, string>> LoadTableByText(string tableName, string tableText, int fieldLine, int contentLine)
    {
        var table = new OrderedDictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var lines = tableText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string[]? fieldNames = null;

        for (var i = 0; i < lines.Length; i++)
        {
            var n = i + 1;
            var line = lines[i];
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            if (n == fieldLine)
            {
                fieldNames = line.Split('\t').Select(f => f.Trim()).ToArray();
                continue;
            }

            if (n < contentLine)
            {
                continue;
            }

            if (fieldNames == null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, TableMessages.FieldLineMissing, fieldLine, tableName));
                return table;
            }

            var values = line.Split('\t');
            if (values.Length <= 1 && values.Length < fieldNames.Length)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, TableMessages.EmptyLine, tableName, n));
                continue;
            }

            var row = new Dictionary<string, string>(fieldNames.Length, StringComparer.Ordinal);
            for (var k = 0; k < fieldNames.Length; k++)
            {
                // A repeated field name keeps its first column, as a repeated row key keeps its first row.
                row.TryAdd(fieldNames[k], k < values.Length ? values[k].Trim() : "");
            }

            var key = values[0];
            try
            {
                table.Add(key, row);
            }
            catch (ArgumentException e)
            {
                Log.Error(FormattableString.Invariant($"{e.Message} table:{tableName} key:{Printable.Of(key)} line:{n}"));
            }
        }

        return table;
    }

    /// <summary>Fills <paramref name="_table"/> with one row object per parsed row; a row that
    /// cannot be built is logged and skipped.</summary>
    public static bool LoadByTable<TKey, TValue>(Dictionary<TKey, TValue> _table, OrderedDictionary<string, Dictionary<string, string>> tableInfo)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        var shortName = RefBase.ShortName(typeof(TValue));
        var r = 3;
        foreach (var (_, row) in tableInfo)
        {
            try
            {
                LoadGenericLineBySelf(_table, row, r);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
                Log.Error(string.Format(CultureInfo.InvariantCulture, TableMessages.RowFailed, shortName, r));
            }

            r += 1;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, TableMessages.TableEnd, shortName, _table.Count));
        return true;
    }

    public static void LoadGenericLineBySelf<TKey, TValue>(Dictionary<TKey, TValue> _table, Dictionary<string, string> _value, int _line)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        var obj = new TValue();
        _value.TryGetValue(obj.GetFirstKeyName(), out var keyText);
        var key = ParseKey<TKey>(keyText);
        try
        {
            obj.LoadByLine(_value, _line);
        }
        finally
        {
            obj.ClearData();
        }

        _table[key] = obj;
    }

    private static TKey ParseKey<TKey>(string? keyText)
    {
        var type = typeof(TKey);
        if (type == typeof(int))
        {
            var n = int.TryParse(keyText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
            return (TKey)(object)n;
        }

        if (type == typeof(string))
        {
            return (TKey)(object)(keyText ?? throw new KeyNotFoundException("the row has no key field"));
        }

        if (type.IsEnum)
        {
            if (keyText != null && RefBase.TryEnumByName(type, keyText, out var value))
            {
                return (TKey)value;
            }

            throw new ArgumentException($"\"{keyText}\" is not a {type.Name} name");
        }

        throw new NotSupportedException($"table keys of type {type.Name} are not supported");
    }
}
