using System.Numerics;
using Brassvale.Data;
using Brassvale.Ui;

namespace Brassvale.Screen;

// The order of the rows and the header's switch that chooses it.
public sealed partial class InfoBar
{
    private static readonly UiColor SortColor = new(0.11f, 0.23f, 0.31f, 1f);

    private DrawerSort sort;
    private Element? sortButton;
    private Label? sortLabel;
    // The ids the rows show, top to bottom, and the order a refresh would give them now.
    private readonly List<int> shownOrder = [];
    private readonly List<int> nextOrder = [];
    private readonly List<int> known = [];
    private Func<int, double>? priceOf;

    /// <summary>Raised after the player switched the order, with the new one (the shell keeps it).</summary>
    public event Action<DrawerSort>? SortChanged;

    /// <summary>How the rows are ordered; setting it re-orders them at once.</summary>
    public DrawerSort Sort
    {
        get => sort;
        set
        {
            if (sort == value)
                return;
            sort = value;
            if (sortLabel != null)
                sortLabel.Text = SortText(sort).Text;
            Rebuild();
        }
    }

    internal Element? SortButton => sortButton;

    internal Label? SortLabel => sortLabel;

    /// <summary>The technology ids in the order the rows show them.</summary>
    internal IReadOnlyList<int> ShownOrder => shownOrder;

    internal static TextKey SortText(DrawerSort sort) => sort switch
    {
        DrawerSort.Price => TextKeys.DrawerSortPrice,
        DrawerSort.AffordableFirst => TextKeys.DrawerSortAffordable,
        _ => TextKeys.DrawerSortUnlock,
    };

    /// <summary>
    /// Writes <paramref name="unlocked"/> into <paramref name="into"/> in the order <paramref name="sort"/> asks: the
    /// cheapest first, or what <paramref name="tokens"/> pay for first; ties keep the unlock order.
    /// </summary>
    internal static void Order(DrawerSort sort, IReadOnlyList<int> unlocked, Func<int, double> price, double tokens, List<int> into)
    {
        into.Clear();
        for (var i = 0; i < unlocked.Count; i++)
        {
            var id = unlocked[i];
            var at = into.Count;
            if (sort != DrawerSort.UnlockOrder)
            {
                // An insertion sort: at most a few dozen rows, stable, and nothing allocated.
                var key = Key(sort, price(id), tokens);
                while (at > 0 && Key(sort, price(into[at - 1]), tokens) > key)
                    at--;
            }
            into.Insert(at, id);
        }
    }

    private static double Key(DrawerSort sort, double price, double tokens) =>
        sort == DrawerSort.Price ? price : tokens >= price ? 0 : 1;

    private void BuildSortSwitch(Element header)
    {
        var left = new Vector2(0f, 0.5f);
        var bg = UiKit.Image("sort", header, null, SortColor);
        UiKit.Place(bg.Element, left, left, new Vector2(20f, 0f), new Vector2(310f, 76f));
        bg.ReceivesPointer = true;
        var button = bg.Element.AddComponent(new Button { TargetGraphic = bg });
        button.OnClick += NextSort;
        sortLabel = UiKit.Text("label", bg.Element, SortText(sort).Text, 30, Theme.Text, TextAnchor.MiddleCenter);
        UiKit.Stretch(sortLabel.Element);
        sortLabel.ShrinkToFit = true;
        sortButton = bg.Element;
        sortButton.Active = false;
    }

    private void NextSort()
    {
        Sort = sort switch
        {
            DrawerSort.UnlockOrder => DrawerSort.Price,
            DrawerSort.Price => DrawerSort.AffordableFirst,
            _ => DrawerSort.UnlockOrder,
        };
        SortChanged?.Invoke(sort);
    }

    // The unlocked technologies the glossary knows, in the chosen order.
    private void OrderInto(List<int> into)
    {
        var sim = game!;
        var glossary = sim.Glossary;
        known.Clear();
        var order = sim.UnlockOrder;
        for (var i = 0; glossary != null && i < order.Count; i++)
        {
            if (glossary.Get(order[i]) != null)
                known.Add(order[i]);
        }
        priceOf ??= sim.NextCost;
        Order(sort, known, priceOf, sim.Tokens, into);
    }

    // A price paid or tokens gained can move rows: true when the order shown is no longer the chosen one.
    private bool OrderChanged()
    {
        if (sort == DrawerSort.UnlockOrder || game == null)
            return false;
        OrderInto(nextOrder);
        if (nextOrder.Count != shownOrder.Count)
            return true;
        for (var i = 0; i < nextOrder.Count; i++)
        {
            if (nextOrder[i] != shownOrder[i])
                return true;
        }
        return false;
    }
}
