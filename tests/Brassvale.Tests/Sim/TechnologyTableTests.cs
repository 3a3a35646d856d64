/*
 * Checks how a TechnologyTable numbers and orders its technologies, and that the simulation sizes
 * itself by the table it is given.
 */
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

public sealed class TechnologyTableTests
{
    private static StatsRow Stat(int place, string label) => new(place, label, _ => label);

    [Fact]
    public void Core_order_follows_the_core_places_and_stats_rows_their_places_with_ties_by_id()
    {
        // Ids are positions counted from 1, so the core technologies here are 1 and 3. Rows "a"
        // and "c" share place 3, and "a" comes first because id 1 is below id 3.
        var table = new TechnologyTable(
        [
            new() { CorePlace = 2, Stats = [Stat(3, "a")] },
            new(),
            new() { CorePlace = 1, Stats = [Stat(1, "b"), Stat(3, "c")] },
            new() { Stats = [Stat(2, "d")] },
        ]);

        Assert.Equal([1, 3], table.CoreSet.ToArray());
        Assert.Equal([3, 1], table.CoreOrder.ToArray());
        Assert.Equal(["b", "d", "a", "c"], table.StatsRows.Select(s => s.Label()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(28)]
    public void An_id_without_a_row_is_refused_with_the_range(int id)
    {
        Assert.False(TechnologyTable.Shipped.Has(id));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => TechnologyTable.Shipped[id]);
        Assert.Contains("from 1 to 27", error.Message);
    }

    [Fact]
    public void A_longer_table_gives_the_simulation_a_slot_for_the_new_id()
    {
        var longer = TechnologyTable.Shipped.With(new Technology());
        // AllTechs runs while the builder still holds the shipped table, so it fills ids 1 to 27
        // and the raw line supplies 28.
        var run = SimBuilder.New().AllTechs().Technologies(longer).GlossaryLine("28,T28,icon28,,0,1").Owning(28, 3).Build();

        Assert.Equal(28, longer.Count);
        Assert.True(run.Game.IsUnlocked(28));
        Assert.Equal(3, run.Game.CountOf(28));
        // With the shipped table the same glossary line adds no slot, and asking for id 28 answers
        // zero.
        Assert.Equal(0, SimBuilder.New().AllTechs().GlossaryLine("28,T28,icon28,,0,1").Build().Game.CountOf(28));
    }
}
