/*
 * Checks how a technology table derives its orderings from its rows, how it refuses ids it has no
 * row for, and how a lengthened table reaches a running game. Ids are row positions counted from
 * 1.
 */
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

public sealed class TechnologyTableTests
{
    private static StatsRow Stat(int place, string label) => new(place, label, _ => label);

    [Fact]
    public void Core_order_follows_the_core_places_and_stats_rows_their_places_with_ties_by_id()
    {
        var table = new TechnologyTable(
        [
            new() { CorePlace = 2, Stats = [Stat(3, "a")] },
            new(),
            new() { CorePlace = 1, Stats = [Stat(1, "b"), Stat(3, "c")] },
            new() { Stats = [Stat(2, "d")] },
        ]);

        // CoreSet runs by id, while CoreOrder runs by CorePlace: row 3 has place 1 and row 1 has
        // place 2, giving 3, 1.
        Assert.Equal([1, 3], table.CoreSet.ToArray());
        Assert.Equal([3, 1], table.CoreOrder.ToArray());
        // "a" and "c" share place 3, and "a" comes first because its row has the lower id.
        Assert.Equal(["b", "d", "a", "c"], table.StatsRows.Select(s => s.Label()));
    }

    /// <summary>
    /// The two ids just outside the valid range, one at each end.
    /// </summary>
    public static TheoryData<int> IdsWithoutARow => [0, ShippedIds.PastLast];

    [Theory]
    [MemberData(nameof(IdsWithoutARow))]
    public void An_id_without_a_row_is_refused_with_the_range(int id)
    {
        Assert.False(TechnologyTable.Shipped.Has(id));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => TechnologyTable.Shipped[id]);
        Assert.Contains($"from 1 to {ShippedIds.Last}", error.Message);
    }

    [Fact]
    public void A_longer_table_gives_the_simulation_a_slot_for_the_new_id()
    {
        var added = ShippedIds.PastLast;
        var line = $"{added},T{added},icon{added},,0,1";
        var longer = TechnologyTable.Shipped.With(new Technology());
        var run = SimBuilder.New().AllTechs().Technologies(longer).GlossaryLine(line).Owning(added, 3).Build();

        Assert.Equal(added, longer.Count);
        Assert.True(run.Game.IsUnlocked(added));
        Assert.Equal(3, run.Game.CountOf(added));
        // With the glossary line but no longer table, the count for the new id reads 0.
        Assert.Equal(0, SimBuilder.New().AllTechs().GlossaryLine(line).Build().Game.CountOf(added));
    }
}
