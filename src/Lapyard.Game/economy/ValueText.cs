using System.Globalization;

namespace Quorvex.Zarnith;

/// <summary>
/// Number text for amounts. The runtime's own "N0" and "F2" round an exact binary midpoint to even (0.5 → "0")
/// and show "-0", so the digits are taken to 15 significant places first and then rounded here, halves away
/// from zero, and laid out with the culture's separators into a stack buffer: the result string is the only
/// allocation.
/// </summary>
static class ValueText
{
    const int SignificantDigits = 15;

    /// <summary>
    /// <paramref name="d"/> rounded to <paramref name="decimals"/> places, then <paramref name="suffix"/>.
    /// <paramref name="grouped"/> gives the "N" layout (groups of three, the culture's negative pattern);
    /// otherwise the "F" layout (no grouping, the negative sign in front).
    /// </summary>
    public static string Concat(double d, int decimals, bool grouped, string suffix, NumberFormatInfo nfi)
    {
        if (!double.IsFinite(d))
        {
            string symbol = double.IsNaN(d) ? nfi.NaNSymbol : d > 0 ? nfi.PositiveInfinitySymbol : nfi.NegativeInfinitySymbol;
            return string.Concat(symbol, suffix);
        }

        // Whole amounts of the usual size: rounding to 15 significant digits first moves such a number by
        // at most 5e-9, which only matters for a fraction that close to a half; any other fraction rounds
        // the same straight away.
        if (decimals == 0 && grouped && d >= 0 && d < 1e7)
        {
            double whole = Math.Floor(d);
            double fraction = d - whole;
            if (Math.Abs(fraction - 0.5) > 1e-7) return Grouped((int)whole + (fraction > 0.5 ? 1 : 0), suffix, nfi);
        }

        Span<char> digits = stackalloc char[SignificantDigits];
        int point = Round(d, decimals, digits, out int length, out bool negative);
        int intDigits = Math.Max(point, 1);
        int bound = intDigits + (grouped ? (intDigits - 1) / 3 * nfi.NumberGroupSeparator.Length : 0)
            + (decimals > 0 ? nfi.NumberDecimalSeparator.Length + decimals : 0)
            + nfi.NegativeSign.Length + 3 + suffix.Length;
        Span<char> buffer = bound <= 256 ? stackalloc char[256] : new char[bound];

        int n = 0;
        int pattern = grouped ? nfi.NumberNegativePattern : 1;
        if (negative)
        {
            if (pattern == 0) buffer[n++] = '(';
            else if (pattern == 1 || pattern == 2)
            {
                Put(buffer, ref n, nfi.NegativeSign);
                if (pattern == 2) buffer[n++] = ' ';
            }
        }

        for (int k = 0; k < intDigits; k++)
        {
            if (grouped && k > 0 && (intDigits - k) % 3 == 0) Put(buffer, ref n, nfi.NumberGroupSeparator);
            buffer[n++] = k < point && k < length ? digits[k] : '0';
        }
        if (decimals > 0)
        {
            Put(buffer, ref n, nfi.NumberDecimalSeparator);
            for (int j = 0; j < decimals; j++)
            {
                int k = point + j;
                buffer[n++] = k >= 0 && k < length ? digits[k] : '0';
            }
        }

        if (negative)
        {
            if (pattern == 0) buffer[n++] = ')';
            else if (pattern == 3 || pattern == 4)
            {
                if (pattern == 4) buffer[n++] = ' ';
                Put(buffer, ref n, nfi.NegativeSign);
            }
        }
        Put(buffer, ref n, suffix);
        return new string(buffer[..n]);
    }

    /// <summary>A whole number below 10^8 in groups of three, then the suffix.</summary>
    static string Grouped(int n, string suffix, NumberFormatInfo nfi)
    {
        Span<char> digits = stackalloc char[10];
        int count = 0;
        do
        {
            digits[count++] = (char)('0' + n % 10);
            n /= 10;
        } while (n > 0);
        string separator = nfi.NumberGroupSeparator;
        Span<char> buffer = stackalloc char[64];
        int length = count + (count - 1) / 3 * separator.Length + suffix.Length;
        if (length > buffer.Length) buffer = new char[length];
        int at = 0;
        for (int k = count - 1; k >= 0; k--)
        {
            buffer[at++] = digits[k];
            if (k > 0 && k % 3 == 0) Put(buffer, ref at, separator);
        }
        Put(buffer, ref at, suffix);
        return new string(buffer[..at]);
    }

    /// <summary>
    /// "1.23e312": the amount with three significant digits and its whole power of ten, for amounts the
    /// exponent table has no name for.
    /// </summary>
    public static string Scientific(double m, long exponent, NumberFormatInfo nfi)
    {
        if (m == 0) return "0";
        Span<char> e = stackalloc char[32];
        m.TryFormat(e, out int written, "E2", CultureInfo.InvariantCulture);
        // Invariant "E2" is "[-]d.ddE+ddd".
        int i = e[0] == '-' ? 1 : 0;
        int own = int.Parse(e[(i + 5)..written], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        Int128 total = (Int128)exponent + own;

        Span<char> buffer = stackalloc char[128];
        int n = 0;
        if (i == 1) Put(buffer, ref n, nfi.NegativeSign);
        buffer[n++] = e[i];
        Put(buffer, ref n, nfi.NumberDecimalSeparator);
        buffer[n++] = e[i + 2];
        buffer[n++] = e[i + 3];
        buffer[n++] = 'e';
        total.TryFormat(buffer[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        return new string(buffer[..n]);
    }

    /// <summary>
    /// Fills <paramref name="digits"/> with the significant digits of |d| rounded to 15 places and then to
    /// <paramref name="decimals"/> places (halves away from zero); returns how many of them stand before the
    /// decimal point (zero or less for a fraction). A result of zero has no digits and no sign.
    /// </summary>
    static int Round(double d, int decimals, Span<char> digits, out int length, out bool negative)
    {
        Span<char> e = stackalloc char[32];
        d.TryFormat(e, out int written, "E14", CultureInfo.InvariantCulture);
        // Invariant "E14" is "[-]d.ddddddddddddddE+ddd".
        int i = e[0] == '-' ? 1 : 0;
        negative = i == 1;
        digits[0] = e[i];
        e.Slice(i + 2, SignificantDigits - 1).CopyTo(digits[1..]);
        int point = int.Parse(e[(i + 17)..written], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) + 1;

        int keep = point + decimals;
        if (keep >= SignificantDigits) length = SignificantDigits;
        else if (keep < 0) length = 0;
        else
        {
            length = keep;
            if (digits[keep] >= '5')
            {
                int j = keep - 1;
                while (j >= 0 && digits[j] == '9')
                {
                    digits[j] = '0';
                    j--;
                }
                if (j >= 0) digits[j]++;
                else
                {
                    // Every kept digit was a nine (or none was kept): the carry becomes a new leading 1.
                    digits[0] = '1';
                    length = 1;
                    point++;
                }
            }
        }

        for (int k = 0; k < length; k++)
        {
            if (digits[k] != '0') return point;
        }
        length = 0;
        negative = false;
        return 1;
    }

    static void Put(Span<char> buffer, ref int n, string text)
    {
        text.CopyTo(buffer[n..]);
        n += text.Length;
    }
}
