using System.Globalization;
using Kinet.Game.App;

namespace Kinet.Game.Battle;

/// <summary>
/// A large amount held as <c>m_number × 1000^m_units</c>. With a save name it persists itself:
/// the number part as decimal text under "NUMBER_KEY" + name and the exponent as an integer
/// under "UNITS_KEY" + name, each written as soon as it is set.
/// </summary>
public sealed class BigNumber
{
    public const string NUMBER_KEY = "NUMBER_KEY";
    public const string UNITS_KEY = "UNITS_KEY";

    private const double BALANCE_LIMIT = 1_000_000;
    private const double FIX_LIMIT = 1000;

    public readonly string? str;
    private double m_number;
    private int m_units;

    /// <summary>With a save name, loads the stored amount (<paramref name="_num"/> when none is stored);
    /// without one, starts from <paramref name="_num"/>.</summary>
    public BigNumber(string? _str, double _num)
    {
        if (_str == null)
        {
            ResetBigNum(_num);
            return;
        }

        str = _str;
        m_number = LoadNumber(NUMBER_KEY + _str, _num);
        m_units = LocalSave.GetInt(UNITS_KEY + _str, 0);
    }

    public BigNumber(double _num)
        : this(null, _num)
    {
    }

    public double Number
    {
        get => m_number;
        set
        {
            m_number = value;
            if (str != null)
            {
                LocalSave.SetString(NUMBER_KEY + str, FormatNumber(value));
            }
        }
    }

    public int Units
    {
        get => m_units;
        set
        {
            m_units = value;
            if (str != null)
            {
                LocalSave.SetInt(UNITS_KEY + str, value);
            }
        }
    }

    public void ResetBigNum(double initValue)
    {
        Number = initValue;
        Units = 0;
        Balance();
    }

    public void SetNumber(double num) => ResetBigNum(num);

    /// <summary>Copies the other amount as it is, without balancing.</summary>
    public void SetNumber(BigNumber other)
    {
        Number = other.Number;
        Units = other.Units;
    }

    public void Add(BigNumber addNumber)
    {
        var d = Math.Abs(m_units - addNumber.m_units);
        if (m_units > addNumber.m_units)
        {
            Number = m_number + addNumber.m_number * Math.Pow(0.001, d);
        }
        else
        {
            Number = addNumber.m_number + m_number * Math.Pow(0.001, d);
            Units = addNumber.m_units;
        }

        Balance();
    }

    public void Add(double num)
    {
        Number = m_units == 0 ? m_number + num : m_number + num * Math.Pow(0.001, m_units);
        Balance();
    }

    /// <summary>Subtracts, never going below zero. A number with a larger exponent cannot be
    /// subtracted (logged); one more than five exponents smaller is too small to matter.</summary>
    public void Minus(BigNumber minusNumber)
    {
        var d = m_units - minusNumber.m_units;
        if (d < 0)
        {
            Log.Error("BigNumber Minus Error!!!!!!");
        }
        else if (d <= 5)
        {
            Number = m_number - minusNumber.m_number * Math.Pow(0.001, d);
        }

        if (m_number < 0)
        {
            Number = 0;
            Units = 0;
        }

        Fix();
    }

    public void Times(double timesNum)
    {
        Number = m_number * timesNum;
        if (timesNum >= 1)
        {
            Balance();
        }
        else
        {
            Fix();
        }
    }

    public bool IsBiggerThan(BigNumber other)
    {
        Fix();
        other.Fix();
        return m_units != other.m_units ? m_units > other.m_units : m_number >= other.m_number;
    }

    public bool IsBiggerAndNotEquals(BigNumber other)
    {
        Fix();
        other.Fix();
        return m_units != other.m_units ? m_units > other.m_units : m_number > other.m_number;
    }

    public static bool operator >=(BigNumber a, BigNumber b) => a.IsBiggerThan(b);

    public static bool operator <=(BigNumber a, BigNumber b) => b.IsBiggerThan(a);

    /// <summary>A new unsaved number: <paramref name="a"/> plus the plain amount <paramref name="b"/>.</summary>
    public static BigNumber operator +(BigNumber a, double b)
    {
        var sum = new BigNumber(0);
        sum.SetNumber(a);
        sum.Add(b);
        sum.Balance();
        return sum;
    }

    /// <summary>The ratio of the two number parts after fixing both; the exponents are not used.</summary>
    public static double operator /(BigNumber a, BigNumber b)
    {
        a.Fix();
        b.Fix();
        return a.m_number / b.m_number;
    }

    public override string ToString() =>
        m_units == 0
            ? FormatNumber(m_number)
            : FormatNumber(m_number) + "e" + (3 * m_units).ToString(CultureInfo.InvariantCulture);

    private void Balance()
    {
        // An infinite amount would never get smaller by dividing.
        while (m_number > BALANCE_LIMIT && double.IsFinite(m_number))
        {
            Number = m_number / 1000;
            Units = m_units + 1;
        }
    }

    private void Fix()
    {
        while (m_number < FIX_LIMIT && m_units > 0)
        {
            Units = m_units - 1;
            Number = m_number * 1000;
        }
    }

    private static string FormatNumber(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static double LoadNumber(string key, double fallback)
    {
        if (!LocalSave.HasKey(key))
        {
            return fallback;
        }

        var text = LocalSave.GetString(key, FormatNumber(fallback));
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v))
        {
            return v;
        }

        // Left as stored: the next time the amount is set it is written over.
        Log.Warning($"Stored amount \"{text}\" under {key} is not a number; it is read as 0");
        return 0;
    }
}
