/*
 * Reflects over the public fields of the game state and checks that TurnState.md names each bool
 * flag and int constant in backticks, so a new or renamed one fails until the table follows.
 */
using System.Reflection;
using Game.Tests.Content;

namespace Game.Tests.Gameplay;

/// <summary>The table of the turn's flags beside the game state's code keeps up with the code.</summary>
public sealed class TurnStateTableTests
{
    [Fact]
    public void every_flag_of_the_game_state_and_every_coded_value_has_its_row_in_the_turn_state_table()
    {
        var table = File.ReadAllText(Path.Combine(ExamplePack.RepoRoot(), "src", "Game", "gameplay", "TurnState.md"));
        var flags = typeof(GameInfoColler).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(bool)).Select(f => f.Name);
        // IsLiteral lets through const fields only; a static readonly int would need no row.
        var codes = typeof(GameInfoColler).GetFields(BindingFlags.Public | BindingFlags.Static).Concat(typeof(PlayCollerBtn).GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(int)).Select(f => f.Name);
        // The flag search covers GameInfoColler alone, so isEnter is added by hand.
        foreach (var name in flags.Append(nameof(PlayCollerBtn.isEnter)).Concat(codes))
            Assert.True(table.Contains($"`{name}`", StringComparison.Ordinal), $"TurnState.md has no row or value for `{name}`");
    }
}
