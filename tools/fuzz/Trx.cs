/*
 * Turns the fuzz results into one XML document in the Visual Studio test results format and saves
 * it, replacing a file already at that path. Each result becomes two entries, an outcome and a
 * test definition, tied together by shared ids.
 */
using System.Xml.Linq;

namespace Fuzz;

/// <summary>The results as a test results file, one test a format, so that the test command counts them.</summary>
internal static class Trx
{
    /// <summary>
    /// LINQ to XML does not pass a namespace down to children, so each element name needs this
    /// prefix; the attributes stay unqualified.
    /// </summary>
    private static readonly XNamespace Ns = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";

    public static void Write(string file, IReadOnlyList<Result> results)
    {
        // One UTC instant fills every time field, so only the duration attribute tells how long a
        // format took.
        var now = DateTime.UtcNow.ToString("o");
        var list = Guid.NewGuid().ToString();
        // ToList fixes the random ids. The rows are enumerated twice below, and a lazy query would
        // make new ids each time, leaving results that match no definition.
        var rows = results.Select(r => (Result: r, Test: Guid.NewGuid().ToString(), Run: Guid.NewGuid().ToString(), Name: $"fuzz: {r.Format.Name} decodes damaged files without a crash, a hang or more memory than its limit")).ToList();
        // One failure among three results gives total 3, passed 2, failed 1 and outcome Failed; an
        // empty list gives zeros and Completed.
        var doc = new XDocument(new XElement(Ns + "TestRun", new XAttribute("id", Guid.NewGuid()), new XAttribute("name", "fuzz"),
            new XElement(Ns + "Times", new XAttribute("creation", now), new XAttribute("start", now), new XAttribute("finish", now)),
            new XElement(Ns + "Results", rows.Select(x => new XElement(Ns + "UnitTestResult",
                new XAttribute("executionId", x.Run), new XAttribute("testId", x.Test), new XAttribute("testName", x.Name),
                new XAttribute("computerName", Environment.MachineName), new XAttribute("duration", x.Result.Time.ToString("c")),
                new XAttribute("startTime", now), new XAttribute("endTime", now), new XAttribute("testType", "13cdc9d9-ddb5-4fa4-a97d-d965ccfc6d4b"),
                new XAttribute("outcome", x.Result.Passed ? "Passed" : "Failed"), new XAttribute("testListId", list),
                new XElement(Ns + "Output", new XElement(Ns + "StdOut", x.Result.Line))))),
            new XElement(Ns + "TestDefinitions", rows.Select(x => new XElement(Ns + "UnitTest", new XAttribute("name", x.Name), new XAttribute("id", x.Test),
                new XElement(Ns + "Execution", new XAttribute("id", x.Run)),
                new XElement(Ns + "TestMethod", new XAttribute("codeBase", "tools/fuzz"), new XAttribute("className", "Fuzz"), new XAttribute("name", x.Name))))),
            new XElement(Ns + "TestLists", new XElement(Ns + "TestList", new XAttribute("name", "fuzz"), new XAttribute("id", list))),
            new XElement(Ns + "ResultSummary", new XAttribute("outcome", results.All(r => r.Passed) ? "Completed" : "Failed"),
                new XElement(Ns + "Counters", new XAttribute("total", results.Count), new XAttribute("executed", results.Count),
                    new XAttribute("passed", results.Count(r => r.Passed)), new XAttribute("failed", results.Count(r => !r.Passed))))));
        // Save does not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        doc.Save(file);
    }
}
