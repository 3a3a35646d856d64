using System.Globalization;
using Brassvale.Data;
using Brassvale.Ui;

namespace Brassvale.Screen;

// Filling and refreshing the rows, and the buy buttons.
public sealed partial class InfoBar
{
    /// <summary>Shows one row per unlocked technology, in unlock order; called when the unlock list changed.</summary>
    public void Rebuild()
    {
        var sim = game;
        if (sim == null)
            return;
        var order = sim.UnlockOrder;
        var glossary = sim.Glossary;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var entry = i < order.Count ? glossary?.Get(order[i]) : null;
            if (entry == null)
            {
                row.root.Active = false;
                continue;
            }

            var id = order[i];
            row.id = id;
            row.lastCount = sim.CountOf(id);
            row.shownCount = -1;
            row.shownCost = double.NaN;
            for (var b = 0; b < row.batches.Length; b++)
                row.batches[b].shownCost = double.NaN;
            row.root.Active = true;

            var sprite = Icon(entry.icon);
            row.icon.Sprite = sprite;
            row.icon.Element.Active = sprite != null;
            row.nameText.Text = entry.name;
            row.effectText.Text = sim.EntryDesc(id);
            row.currentText.Text = sim.CurrentEffectText(id);
        }

        RefreshRows();
        RefreshHeader();
        if (root != null)
            UiLayout.ForceRefresh(root);
        if (content != null)
            UiLayout.RebuildList(content);
    }

    private static Sprite? Icon(string name) => TechIcons.Get(name);

    private void RefreshHeader()
    {
        var sim = game;
        if (headerText == null || sim == null)
            return;
        var unlockedCount = sim.UnlockCount;
        var glossaryCount = sim.Glossary?.entries.Count ?? 0;
        if (unlockedCount == shownUnlocked && glossaryCount == shownGlossary)
            return;
        shownUnlocked = unlockedCount;
        shownGlossary = glossaryCount;
        headerText.Text = TextKeys.DrawerHeader.Format(unlockedCount.ToString(CultureInfo.InvariantCulture),
            glossaryCount.ToString(CultureInfo.InvariantCulture));
    }

    private void RefreshRows()
    {
        var sim = game;
        if (sim == null)
            return;
        var tokens = sim.Tokens;
        var canAct = !sim.IsPaused;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.root.Active)
                continue;
            var id = row.id;

            var count = sim.CountOf(id);
            if (count != row.shownCount)
            {
                row.shownCount = count;
                row.countText.Text = TextKeys.DrawerCount.Format(count.ToString(CultureInfo.InvariantCulture));
            }

            row.currentText.Text = sim.CurrentEffectText(id);
            if (count != row.lastCount)
            {
                row.lastCount = count;
                row.effectText.Text = sim.EntryDesc(id);
            }

            var cost = sim.NextCost(id);
            if (!cost.Equals(row.shownCost))
            {
                row.shownCost = cost;
                row.costText.Text = TextKeys.DrawerNextCost.Format(GameHud.FormatNumber(cost));
            }

            var affordable = canAct && tokens >= cost;
            row.buyButton.Interactable = affordable;
            row.buyBg.Color = affordable ? BuyReady : ButtonIdle;
            row.buyLabel.Color = affordable ? LabelReady : LabelIdle;

            // Each larger batch is offered only when the smaller one is.
            var c10 = sim.BatchCost(id, BatchSizes[0]);
            var show10 = tokens >= c10;
            var c50 = show10 ? sim.BatchCost(id, BatchSizes[1]) : 0;
            var show50 = show10 && tokens >= c50;
            var c100 = show50 ? sim.BatchCost(id, BatchSizes[2]) : 0;
            var show100 = show50 && tokens >= c100;
            SetBatch(row.batches[0], show10, canAct, c10);
            SetBatch(row.batches[1], show50, canAct, c50);
            SetBatch(row.batches[2], show100, canAct, c100);
        }
    }

    private static void SetBatch(BatchView batch, bool show, bool canAct, double cost)
    {
        var element = batch.bg.Element;
        if (element.Active != show)
            element.Active = show;
        if (!show)
            return;
        if (!cost.Equals(batch.shownCost))
        {
            batch.shownCost = cost;
            batch.label.Text = "×" + batch.count.ToString(CultureInfo.InvariantCulture) + "\n" + GameHud.FormatNumber(cost);
        }
        batch.button.Interactable = canAct;
        batch.bg.Color = canAct ? BatchReady : ButtonIdle;
        batch.label.Color = canAct ? LabelReady : LabelIdle;
    }

    private void OnBuyClicked(RowView row)
    {
        if (game == null)
            return;
        game.TryBuy(row.id);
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
