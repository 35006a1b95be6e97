/*
 * Holds the log texts as constants; those with placeholders are filled by position through
 * string.Format, as in RefBase, so renumbering a placeholder means changing the argument order at
 * its callers.
 */
namespace Kinet.Game.Content;

/// <summary>The table loader's log texts; the tables' authors read them in Chinese.</summary>
internal static class TableMessages
{
    public const string FieldLineMissing = "ParseTable fieldCnt null(fieldLine: {0}), name: {1}";
    public const string EmptyLine = "这是一个空行,表:{0} , 行:{1}";
    public const string RowFailed = "{0}表第{1}行解析错误 字段填写错误或是枚举不存在或是存在空行";
    public const string TableEnd = "LoadTable:<{0}> end !!! cnt:{1}";
    public const string TableStart = "LoadTable:<{0}> start ...";
    /// <summary>
    /// Takes row class name, line, field key and text; the "column" is thus a key such as "Day",
    /// not a number.
    /// </summary>
    public const string BadValue = "表\"{0}\"：第{1}行第{2}列数据填写错误: {3}";
    public const string UnknownEnumName = "字段名{0}:填写错误 {1}枚举不存在{2}这个值, 将返回一个默认值";
    public const string EmptySource = "原字符串{0}：为空";
    /// <summary>
    /// Receives the whole source string, not the piece that failed.
    /// </summary>
    public const string ConvertFailed = "字符串转换失败,原字符串为{0}";
    public const string ParseValueFailed = "ParseValue type:{0}, value:{1}, failed: {2}";
    public const string InitStart = "RefDataMgr Init Start!!!";
    public const string InitEnd = "RefDataMgr Init End!!!";
}
