/*
 * Collects rows in the order they are added and prints them in columns as wide as their longest
 * entry, so Print belongs after the last Add.
 */
namespace Bench;

/// <summary>The figures, printed as a plain text table.</summary>
internal sealed class Table
{
    private readonly List<(string What, string Figure, string Value)> _rows = [];

    public void Add(string what, string figure, string value) => _rows.Add((what, figure, value));

    public void Print()
    {
        // 5 and 6 are the lengths of the headings "scene" and "figure". Max throws when there are
        // no rows.
        var w1 = Math.Max(5, _rows.Max(r => r.What.Length));
        var w2 = Math.Max(6, _rows.Max(r => r.Figure.Length));
        Console.WriteLine($"{"scene".PadRight(w1)}  {"figure".PadRight(w2)}  value");
        Console.WriteLine($"{new string('-', w1)}  {new string('-', w2)}  {new string('-', 10)}");
        foreach (var (what, figure, value) in _rows) Console.WriteLine($"{what.PadRight(w1)}  {figure.PadRight(w2)}  {value}");
    }
}
