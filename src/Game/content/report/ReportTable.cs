/*
 * Gathers rows and lays them out only in Write, because a column's width depends on all of its
 * cells.
 */
namespace Game.Content;

/// <summary>A plain text table: columns padded to their widest cell, the last column left free.</summary>
internal sealed class ReportTable(string[] headings)
{
    private readonly List<string[]> _rows = [];

    public void Add(params string[] cells) => _rows.Add(cells);

    public void Write(TextWriter output)
    {
        // A row's last cell is neither measured nor padded, so long text there widens nothing.
        // Cells before it need a heading each, or the index runs past the widths.
        var widths = new int[headings.Length];
        foreach (var row in _rows.Prepend(headings))
            for (var c = 0; c < row.Length - 1; c++) widths[c] = Math.Max(widths[c], row[c].Length);
        WriteRow(output, headings, widths);
        WriteRow(output, headings.Select(h => new string('-', Math.Max(h.Length, 4))).ToArray(), widths);
        foreach (var row in _rows) WriteRow(output, row, widths);
    }

    private static void WriteRow(TextWriter output, string[] row, int[] widths)
    {
        var parts = new List<string>();
        for (var c = 0; c < row.Length; c++)
            parts.Add(c < row.Length - 1 ? row[c].PadRight(widths[c]) : row[c]);
        output.WriteLine(string.Join("  ", parts).TrimEnd());
    }
}
