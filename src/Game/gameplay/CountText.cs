using System.Globalization;

/// <summary>
/// The texts of counts the screens show (a score, the best score), kept once made: a kill's score
/// text allocates nothing. The first hundred are made with the table, when the play scene first
/// shows its score; the rest of the table as each is first shown.
/// </summary>
internal static class CountText
{
    private static readonly string?[] Kept = Made(256, 100);

    /// <summary><paramref name="count"/> in invariant digits, as <c>ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static string Of(int count)
    {
        if ((uint)count >= (uint)Kept.Length) return count.ToString(CultureInfo.InvariantCulture);
        return Kept[count] ??= count.ToString(CultureInfo.InvariantCulture);
    }

    private static string?[] Made(int size, int first)
    {
        var kept = new string?[size];
        for (var i = 0; i < first; i++) kept[i] = i.ToString(CultureInfo.InvariantCulture);
        return kept;
    }
}
