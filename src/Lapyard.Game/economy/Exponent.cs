/*
 * Finds the short mark and long name for a power of ten in a table that is filled once, when the
 * type is initialised. Build pairs up a flat list of strings into rows three decimal places apart,
 * and GetExponent checks its argument and divides by 3 to reach the row. A name's position in the
 * list alone decides its exponent, so inserting or removing a pair shifts every name after it.
 */
using System.Globalization;

namespace Quorvex.Zarnith;

/// <summary>One named step of the exponent table: the power of ten, its short mark and its long name.</summary>
public readonly struct ExponentName
{
    /// <summary>
    /// Holds the row's power of ten, a multiple of 3, and not a count of written digits: Million
    /// has 6 here, though 1,000,000 is written with seven.
    /// </summary>
    public readonly int digits;
    public readonly string abbr;
    public readonly string name;

    /// <summary>
    /// A default value of the struct bypasses this constructor and has null for both strings.
    /// </summary>
    public ExponentName(int digits, string abbr, string name)
    {
        this.digits = digits;
        this.abbr = abbr;
        this.name = name;
    }
}

/// <summary>The names of the powers of ten an amount can reach, one row per three decimal places.</summary>
public static class Exponent
{
    /// <summary>The largest exponent that has a name.</summary>
    public const int ExponentMax = 309;

    /// <summary>Row r names the exponent 3 × r.</summary>
    public static readonly ExponentName[] Exponents = Build();

    /// <summary>The row that names exponent <paramref name="i"/> (row i / 3); fails outside 0 … <see cref="ExponentMax"/>.</summary>
    public static ExponentName GetExponent(long i)
    {
        // The division below cannot stand in for this check. It truncates towards zero, so -1 and
        // -2 would land on row 0, and 310 and 311 would land on row 103 and pass as 309.
        if (i < 0 || i > ExponentMax)
        {
            // No parameter name or actual value: the message reaches the caller exactly as written.
            throw new ArgumentOutOfRangeException(null,
                string.Format(CultureInfo.InvariantCulture, "Trying to access out-of-bounds exponent name! (Exponent = {0}", i));
        }
        // Integer division makes three neighbouring exponents share a row: 6, 7 and 8 all give row
        // 2, Million. A caller can subtract the row's digits to get the places left over, as in 8
        // - 6 = 2.
        return Exponents[i / 3];
    }

    /// <summary>
    /// Runs as the initialiser of Exponents, so an exception in here would surface as a type
    /// initialisation failure at the first use of the table.
    /// </summary>
    static ExponentName[] Build()
    {
        // abbr and long name of each row, in order of rising exponent.
        string[] rows =
        {
            "", "",
            "K", "Thousand", "M", "Million", "B", "Billion", "T", "Trillion",
            "Qt", "Quadrillion", "Qn", "Quintillion", "Sx", "Sextillion", "Sp", "Septillion",
            "Oc", "Octillion", "No", "Nonillion", "Dc", "Decillion", "Und", "Undecillion",
            "Dud", "Duodecillion", "Trd", "Tredecillion", "Qtd", "Quattuordecillion", "Qnd", "Quindecillion",
            "Sxd", "Sexdecillion", "Spd", "Septendecillion", "Ocd", "Octodecillion", "Nod", "Novendecillion",
            "Vig", "Vigintillion", "Unv", "Unvigintillion", "Duv", "Duovigintillion", "Trv", "Trevigintillion",
            "Qtv", "Quattuorvigintillion", "Qnv", "Quinquavigintillion", "Sxv", "Sexvigintillion",
            "Spv", "Septemvigintillion", "Ocv", "Octovigintillion", "Nov", "Novemvigintillion",
            "Trg", "Trigintillion", "Unt", "Untrigintillion", "Dut", "Duotrigintillion", "Trt", "Tretrigintillion",
            "Qtt", "Quattuortrigintillion", "Qnt", "Quinquatrigintillion", "Sxt", "Sextrigintillion",
            "Spt", "Septentrigintillion", "Oct", "Octotrigintillion", "Nvt", "Noventrigintillion",
            "Qug", "Quadragintillion", "Unq", "Unquadragintillion", "Duq", "Duoquadragintillion",
            "Trq", "Trequadragintillion", "Qtq", "Quattuorquadragintillion", "Qnq", "Quinquaquadragintillion",
            "Sxq", "Sexquadragintillion", "Spq", "Septenquadragintillion", "Ocq", "Octoquadragintillion",
            "Nvq", "Novenquadragintillion",
            "Qng", "Quinquagintillion", "Unu", "Unquinquagintillion", "Duu", "Duoquinquagintillion",
            "Tru", "Trequinquagintillion", "Qtu", "Quattuorquinquagintillion", "Qnu", "Quinquaquinquagintillion",
            "Sxu", "Sexquinquagintillion", "Spu", "Septenquinquagintillion", "Ocu", "Octoquinquagintillion",
            "Nvu", "Novenquinquagintillion",
            "Sxg", "Sexagintillion", "Uns", "Unsexagintillion", "Dus", "Duosexagintillio",
            "Trs", "Tresexagintillion", "Qts", "Quattuorsexagintillion", "Qns", "Quinquasexagintillion",
            "Sxs", "Sexsexagintillion", "Sps", "Septensexagintillion", "Ocs", "Octosexagintillion",
            "Nvs", "Novensexagintillion",
            "Seg", "Septuagintillion", "Unp", "Unseptuagintillion", "Dup", "Duoseptuagintillion",
            "Trp", "Treseptuagintillion", "Qtp", "Quattuorseptuagintillion", "Qnp", "Quinquaseptuagintillion",
            "Sxp", "Sexseptuagintillion", "Spp", "Septenseptuagintillion", "Ocp", "Octoseptuagintillion",
            "Nvp", "Novenseptuagintillion",
            "Ocg", "Octogintillion", "Uno", "Unoctogintillion", "Duo", "Duooctogintillion",
            "Tro", "Treoctogintillion", "Qto", "Quattuoroctogintillion", "Qno", "Quinquaoctogintillion",
            "Sxo", "Sexoctogintillion", "Spo", "Septenoctogintillion", "Oco", "Octooctogintillion",
            "Nvo", "Novenoctogintillion",
            "Nog", "Nonagintillion", "Unn", "Unnonagintillion", "Dun", "Duononagintillion",
            "Trn", "Trenonagintillion", "Qtn", "Quattuornonagintillion", "Qnn", "Quinquanonagintillion",
            "Sxn", "Sexnonagintillion", "Spn", "Septennonagintillion", "Ocn", "Octononagintillion",
            "Nvn", "Novennonagintillion",
            "Cen", "Centillion", "Uncn", "Uncentillion", "Ducn", "Duocentillion",
        };
        // Two strings make one row: 208 strings give 104 rows, numbered 0 to 103, and the last one
        // names 3 × 103 = 309. That must stay equal to ExponentMax: with fewer rows the highest
        // exponents would pass the range check and then fail on the array index, and added rows
        // stay out of GetExponent's reach until the constant is raised.
        var table = new ExponentName[rows.Length / 2];
        // Row r takes strings 2r and 2r + 1; row 3 reads entries 6 and 7, "B" and "Billion", and
        // gets exponent 9. Both strings of a pair must be present, because one missing string
        // would swap marks and names in all later rows.
        for (int r = 0; r < table.Length; r++) table[r] = new ExponentName(3 * r, rows[2 * r], rows[2 * r + 1]);
        return table;
    }
}
