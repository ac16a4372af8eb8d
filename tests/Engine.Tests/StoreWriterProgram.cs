using System.Globalization;

namespace Engine.Tests;

/// <summary>
/// The test assembly as a program of its own, for tests that kill a process in the middle of its
/// work: "store-writer DIR" saves the settings store in DIR again and again and prints the number
/// of each save once it has finished: every other one at once, the others as a frame saves them,
/// on a worker thread once the hold ends. The test runner never calls this.
/// </summary>
public static class StoreWriterProgram
{
    public const string Verb = "store-writer";

    public static int Main(string[] args)
    {
        if (args is not [Verb, var dir]) return 2;
        Log.ToConsole = false;
        var store = SettingsStore.Open(dir);
        var start = store.GetInt("n");
        // A few hundred bytes per save, as the game's own store.
        for (var k = 0; k < 8; k++) store.SetInt("key" + k.ToString(CultureInfo.InvariantCulture), k);
        using var stdout = Console.OpenStandardOutput();
        for (var n = start + 1; ; n++)
        {
            if (n % 2 == 0) store.SetInt("n", n);
            else
            {
                store.HoldSaves();
                store.SetInt("n", n);
                store.ReleaseSaves();
                if (!store.WaitForBackgroundSave(TimeSpan.FromSeconds(30))) return 1;
            }
            stdout.Write(System.Text.Encoding.ASCII.GetBytes(n.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
    }
}
