/*
 * Keeps a fixed set of row views in step with the unlocked technologies and turns presses on their
 * buttons into purchases. FillRows binds row i to the technology at place i in shownOrder and
 * hides the rest, while RefreshRows rewrites numbers, prices and button states on the rows already
 * bound. Rebuild runs both and then the layout; between rebuilds, OnFrame calls RefreshRows only
 * while the drawer body is active. Both buy handlers pass the row's id to the game and refresh at
 * once.
 */
using Brassvale.Data;
using Brassvale.Ui;

namespace Brassvale.Screen;

// Filling and refreshing the rows, and the buy buttons.
public sealed partial class InfoBar
{
    /// <summary>Shows one row per unlocked technology, in the chosen order; called when the unlock list changed.</summary>
    public void Rebuild()
    {
        if (game == null)
            return;
        OrderInto(shownOrder);
        // Binding comes before refreshing, since RefreshRows skips inactive rows and reads the id
        // stored here.
        FillRows();
        RefreshRows();
        RefreshHeader();
        if (root != null)
            UiLayout.ForceRefresh(root);
        if (content != null)
            UiLayout.RebuildList(content);
    }

    /// <summary>
    /// Needs a non-null game, which both callers check first. An id with no glossary entry hides
    /// its own row and leaves the later ones at their places.
    /// </summary>
    private void FillRows()
    {
        var sim = game!;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var entry = i < shownOrder.Count ? sim.Glossary?.Get(shownOrder[i]) : null;
            if (entry == null)
            {
                row.root.Active = false;
                continue;
            }

            // The row now stands for this technology: every number is written afresh.
            var id = shownOrder[i];
            row.id = id;
            row.count.Forget();
            row.cost.Forget();
            for (var b = 0; b < row.batches.Length; b++)
                row.batches[b].cost.Forget();
            row.root.Active = true;

            var sprite = Icon(entry.icon);
            row.icon.Sprite = sprite;
            row.icon.Element.Active = sprite != null;
            row.nameText.Text = entry.name;
            // The effect is keyed by count alone: passing from one technology to another, both at
            // count 3, would keep the former's text without this.
            row.effect.Forget();
            row.effect.Show(sim.CountOf(id));
            row.currentText.SetText(sim.CurrentEffectChars(id));
        }
    }

    private Sprite? Icon(string name) => TechIcons.Get(Element.Resources, name);

    private void RefreshHeader()
    {
        var sim = game;
        if (header == null || sim == null)
            return;
        header.Show((sim.UnlockCount, sim.Glossary?.entries.Count ?? 0));
    }

    private void RefreshRows()
    {
        var sim = game;
        if (sim == null)
            return;
        // A changed order rebinds the rows before any is read, so prices and buttons below belong
        // to the new ids.
        if (OrderChanged())
        {
            shownOrder.Clear();
            shownOrder.AddRange(nextOrder);
            FillRows();
        }
        var tokens = sim.Tokens;
        var canAct = !sim.IsPaused;
        var restyled = sim.AmountStyle != style;
        style = sim.AmountStyle;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.root.Active)
                continue;
            var id = row.id;
            // A new amount style changes how a price reads but not its value, so the prices must
            // be forgotten to be written again.
            if (restyled)
            {
                row.cost.Forget();
                for (var b = 0; b < row.batches.Length; b++)
                    row.batches[b].cost.Forget();
            }

            var count = sim.CountOf(id);
            row.count.Show(count);
            row.currentText.SetText(sim.CurrentEffectChars(id));
            row.effect.Show(count);
            var cost = sim.NextCost(id);
            row.cost.Show(cost);

            var affordable = canAct && tokens >= cost;
            row.buyButton.Interactable = affordable;
            row.buyBg.Color = affordable ? BuyReady : ButtonIdle;
            row.buyLabel.Color = affordable ? LabelReady : LabelIdle;

            // Each larger batch is offered only when the smaller one is.
            var c10 = sim.BatchCost(id, BatchSizes[0]);
            var show10 = tokens >= c10;
            // The 0 is only a filler: with 500 tokens and a first batch at 800, 500 >= 0 would
            // hold, so show50 must test show10 too.
            var c50 = show10 ? sim.BatchCost(id, BatchSizes[1]) : 0;
            var show50 = show10 && tokens >= c50;
            var c100 = show50 ? sim.BatchCost(id, BatchSizes[2]) : 0;
            var show100 = show50 && tokens >= c100;
            SetBatch(row.batches[0], show10, canAct, c10);
            SetBatch(row.batches[1], show50, canAct, c50);
            SetBatch(row.batches[2], show100, canAct, c100);
        }
    }

    /// <summary>
    /// Tokens decide whether a batch is visible, a pause only whether it can be pressed: a paused
    /// run keeps it shown, greyed.
    /// </summary>
    private static void SetBatch(BatchView batch, bool show, bool canAct, double cost)
    {
        var element = batch.bg.Element;
        if (element.Active != show)
            element.Active = show;
        if (!show)
            return;
        batch.cost.Show(cost);
        batch.button.Interactable = canAct;
        batch.bg.Color = canAct ? BatchReady : ButtonIdle;
        batch.label.Color = canAct ? LabelReady : LabelIdle;
    }

    private void OnBuyClicked(RowView row)
    {
        if (game == null)
            return;
        game.TryBuy(row.id);
        // Spending alters what other rows can afford, so all are refreshed without waiting for the
        // next frame.
        RefreshRows();
    }

    private void OnBatchClicked(RowView row, int count)
    {
        if (game == null)
            return;
        game.TryBuyMany(row.id, count);
        RefreshRows();
    }
}
