namespace Brassvale.Sim;

/// <summary>
/// The technologies the game has rules for, one row per id from 1 to <see cref="Count"/>; id 0 is no technology.
/// Handed to the simulation, check-config and the balance tool; <see cref="Shipped"/> is the game's own.
/// </summary>
public sealed partial class TechnologyTable
{
    private readonly Technology[] rows;
    private readonly int[] coreSet;
    private readonly int[] coreOrder;
    private readonly StatsRow[] statsRows;
    private readonly int[] producerIds;
    private readonly ProductionRoleKind[] producerKinds;
    private readonly int[] kindIds;
    private readonly TechnologyKind[] kindsOfIds;
    private readonly int[] noticeIds;

    /// <summary>The rows in id order: the first is technology 1.</summary>
    public TechnologyTable(IEnumerable<Technology> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        this.rows = [.. rows];
        var core = new List<int>();
        var producers = new List<int>();
        var kinds = new List<ProductionRoleKind>();
        var withKind = new List<int>();
        var kindsOf = new List<TechnologyKind>();
        var stats = new List<(int Place, StatsRow Row)>();
        for (var id = 1; id <= this.rows.Length; id++)
        {
            var row = this.rows[id - 1] ?? throw new ArgumentException($"Technology {id} has no row; give every id from 1 on a row.", nameof(rows));
            if (row.CorePlace > 0)
                core.Add(id);
            if (row.Production is not null)
            {
                producers.Add(id);
                kinds.Add(row.Production.Kind);
            }
            if (row.Kind is not null)
            {
                withKind.Add(id);
                kindsOf.Add(row.Kind);
            }
            foreach (var stat in row.Stats)
                stats.Add((stat.Place, stat));
        }
        kindIds = [.. withKind];
        kindsOfIds = [.. kindsOf];
        noticeIds = [.. withKind];
        for (var i = 1; i < noticeIds.Length; i++)
        {
            var id = noticeIds[i];
            var j = i - 1;
            for (; j >= 0 && this.rows[noticeIds[j] - 1].Kind!.NoticePlace > this.rows[id - 1].Kind!.NoticePlace; j--)
                noticeIds[j + 1] = noticeIds[j];
            noticeIds[j + 1] = id;
        }

        // Plain stable insertion sorts: the lists are short, and start-up should not pay for a generic sort.
        coreSet = [.. core];
        coreOrder = [.. core];
        for (var i = 1; i < coreOrder.Length; i++)
        {
            var id = coreOrder[i];
            var j = i - 1;
            for (; j >= 0 && this.rows[coreOrder[j] - 1].CorePlace > this.rows[id - 1].CorePlace; j--)
                coreOrder[j + 1] = coreOrder[j];
            coreOrder[j + 1] = id;
        }
        producerIds = [.. producers];
        producerKinds = [.. kinds];
        // Gathered in id order, so sorting by place alone keeps ties by id.
        for (var i = 1; i < stats.Count; i++)
        {
            var entry = stats[i];
            var j = i - 1;
            for (; j >= 0 && stats[j].Place > entry.Place; j--)
                stats[j + 1] = stats[j];
            stats[j + 1] = entry;
        }
        statsRows = new StatsRow[stats.Count];
        for (var i = 0; i < stats.Count; i++)
            statsRows[i] = stats[i].Row;
    }

    /// <summary>The number of technologies, which is also the last id.</summary>
    public int Count => rows.Length;

    /// <summary>The row of a technology id from 1 to <see cref="Count"/>.</summary>
    public Technology this[int id] => Has(id)
        ? rows[id - 1]
        : throw new ArgumentOutOfRangeException(nameof(id), id, $"Technology ids run from 1 to {Count}.");

    public bool Has(int id) => id >= 1 && id <= rows.Length;

    /// <summary>The core technologies in id order: every offer holds one of them whenever one can be offered.</summary>
    public ReadOnlySpan<int> CoreSet => coreSet;

    /// <summary>The order in which a core technology is forced into an offer that has none.</summary>
    public ReadOnlySpan<int> CoreOrder => coreOrder;

    /// <summary>Every technology's stats-panel rows, by place (ties by id).</summary>
    public IReadOnlyList<StatsRow> StatsRows => statsRows;

    /// <summary>The ids of the technologies with a production role, ascending; the balance tool evaluates them millions of times.</summary>
    internal ReadOnlySpan<int> ProducerIds => producerIds;

    /// <summary>The production roles of <see cref="ProducerIds"/>, position by position.</summary>
    internal ReadOnlySpan<ProductionRoleKind> ProducerKinds => producerKinds;

    /// <summary>The ids of the technologies with a kind (<see cref="Technology.Kind"/>), ascending.</summary>
    public ReadOnlySpan<int> KindIds => kindIds;

    /// <summary>The kinds of <see cref="KindIds"/>, position by position; the simulation asks them several times a frame.</summary>
    internal ReadOnlySpan<TechnologyKind> KindsOfIds => kindsOfIds;

    /// <summary>The ids of <see cref="KindIds"/> in the order their lines stand in a purchase's notice.</summary>
    internal ReadOnlySpan<int> NoticeIds => noticeIds;

    public bool IsCore(int id) => Has(id) && rows[id - 1].CorePlace > 0;

    /// <summary>This table with one more technology, whose id is <see cref="Count"/> + 1.</summary>
    public TechnologyTable With(Technology next) => new(rows.Append(next));
}
