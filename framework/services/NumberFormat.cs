/*
 * Turns numbers into short display text and offers two text helpers, one for digits and one for
 * reversing. FormatHuge for whole numbers picks a unit by dividing by a thousand, then chooses
 * between grouped digits, one decimal or none by the size of the leading part. The float version
 * builds on it and appends a fraction only while the whole part carries no unit. The class holds
 * no changing state, but much of its output follows the current culture.
 */
using System.Globalization;
using System.Text;

namespace Zandel.Framework;

/// <summary>Short texts for prices and rewards: 1,500; 15.3K; 512K; 1,500K; 15.3M; 2,147M.</summary>
public static class NumberFormat
{
    public const int Thousand = 1000;
    public const int TenThousand = 10000;

    /// <summary>
    /// Indexed by the number of divisions by a thousand, so the order matters.
    /// </summary>
    private static readonly string[] Units = { "", "K", "M", "B" };

    public static string FormatHuge(int number)
    {
        var culture = CultureInfo.CurrentCulture;
        var sign = Math.Sign(number);

        // long: the magnitude of int.MinValue does not fit an int.
        var n = Math.Abs((long)number);
        long lead;
        var count = 0;
        if (n >= Thousand)
        {
            var current = n;
            long divided;
            // Each pass drops three digits and counts one unit. The test looks at the value before
            // the division, so 15,300 stops after one pass (lead 15, count 1), while 1,500,000
            // takes two (1,500, then 1).
            do
            {
                divided = current;
                lead = current / Thousand;
                count++;
                current = lead;
            }
            while (divided > 999999);
        }
        else
        {
            lead = n;
        }

        string text;
        if (lead <= 9)
        {
            var value = n;
            if (count > 0)
            {
                // A single leading digit would say too little, so the text steps back one unit and
                // shows up to four digits: 1,500,000 has lead 1 and count 2, and becomes 1,500
                // with K.
                count--;
                value = n / Pow1000(count);
            }

            text = (sign * value).ToString("#,0", culture);
        }
        else if (lead <= 99)
        {
            // Divides the full number again, because lead has already lost the decimals; the
            // format rounds, so 15,360 gives 15.4K.
            text = (sign * (double)n / Pow1000(count)).ToString("0.#", culture);
        }
        else
        {
            text = (sign * lead).ToString(culture);
        }

        return text + Units[count];
    }

    /// <summary>
    /// The integer part as <see cref="FormatHuge(int)"/>, then, below ten thousand, the fraction cut
    /// (not rounded) to <paramref name="floatingPrecision"/> digits.
    /// </summary>
    public static string FormatHuge(float number, int floatingPrecision)
    {
        var integerText = FormatHuge((int)number);
        // From ten thousand on the whole part already ends in a unit, and a fraction cannot follow
        // that.
        if (number <= -TenThousand || number >= TenThousand)
        {
            return integerText;
        }

        var p = Math.Clamp(floatingPrecision, 0, 9);
        var magnitude = MathF.Abs(number);
        var f = magnitude - MathF.Floor(magnitude);
        if (p == 0)
        {
            return integerText + ".0";
        }

        var zeros = 0;
        // Shifts one digit per pass and counts the zeros after the point, which the number in d
        // would lose. For 2.0625 at precision 3, f runs 0.625, 6.25, 62.5: one zero and d = 62, so
        // the digits are 062.
        for (var i = 0; i < p; i++)
        {
            var before = (long)f;
            f *= 10f;
            if ((long)f == before)
            {
                zeros++;
            }
        }

        var d = (long)f;
        string digits;
        if (zeros == 0)
        {
            digits = d.ToString(CultureInfo.InvariantCulture);
        }
        else if (zeros >= p)
        {
            digits = new string('0', p);
        }
        else
        {
            digits = new string('0', zeros) + d.ToString(CultureInfo.InvariantCulture);
        }

        return integerText + "." + digits;
    }

    public static string PersianizeDigits(int number) => PersianizeDigits(number.ToString(CultureInfo.CurrentCulture));

    public static string PersianizeDigits(float number) => PersianizeDigits(number.ToString(CultureInfo.CurrentCulture));

    /// <summary>ASCII digits become the Arabic-Indic digits U+0660 to U+0669.</summary>
    public static string PersianizeDigits(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return "";
        }

        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            sb.Append(c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c);
        }

        return sb.ToString();
    }

    /// <summary>The 16-bit characters in reverse order.</summary>
    public static string Reverse(string text)
    {
        var chars = text.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    private static long Pow1000(int count)
    {
        // Count 0 gives 1, which leaves numbers below a thousand undivided.
        long r = 1;
        for (var i = 0; i < count; i++)
        {
            r *= Thousand;
        }

        return r;
    }
}
