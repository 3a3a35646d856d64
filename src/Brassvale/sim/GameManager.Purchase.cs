using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    /// <summary>Copies owned of a technology; 0 for any id without one.</summary>
    public int CountOf(int id) => id >= 1 && id < slots ? run.counts[id] : 0;

    /// <summary>Price of the next single purchase, capacity-tax discount applied.</summary>
    public double NextCost(int id)
    {
        if ((uint)id >= slots || Entry(id) is not { } entry)
        {
            return 0;
        }

        return Discounted(entry.Cost(CopyNumber(run.counts[id], 1)), CostDiscount);
    }

    /// <summary>Price of the next <paramref name="count"/> purchases together, each discounted on its own.</summary>
    public double BatchCost(int id, int count)
    {
        if (count <= 0 || (uint)id >= slots || Entry(id) is not { } entry)
        {
            return 0;
        }

        var discount = CostDiscount;
        var owned = run.counts[id];
        var sum = 0.0;
        for (var i = 1; i <= count; i++)
        {
            sum = Finite.Sum(sum, Discounted(entry.Cost(CopyNumber(owned, i)), discount));
        }

        return sum;
    }

    public bool TryBuy(int id)
    {
        if (IsBankrupt || run.logicPaused || uiPaused || !IsUnlocked(id))
        {
            return false;
        }

        var cost = NextCost(id);
        if (Tokens < cost)
        {
            return false;
        }

        Tokens = Finite.Sum(Tokens, -cost);
        ApplyPurchase(id, cost);
        PostPurchaseFlush();
        OnBought?.Invoke(id, 1);
        return true;
    }

    /// <summary>Buys up to <paramref name="count"/> copies, stopping when tokens run out; one notice for the batch.</summary>
    public int TryBuyMany(int id, int count)
    {
        if (IsBankrupt || run.logicPaused || uiPaused || count <= 0 || !IsUnlocked(id))
        {
            return 0;
        }

        var bought = 0;
        while (bought < count)
        {
            // Re-read every time: copies and the tax can change the price between purchases.
            var cost = NextCost(id);
            if (Tokens < cost)
            {
                break;
            }

            Tokens = Finite.Sum(Tokens, -cost);
            ApplyPurchase(id, cost);
            bought++;
        }

        PostPurchaseFlush();
        if (bought > 0)
            OnBought?.Invoke(id, bought);
        return bought;
    }

    // Every gain of a count passes here: bought, picked or auto-bought.
    internal void ApplyPurchase(int id, double spent)
    {
        run.counts[id] = Finite.Count(run.counts[id], 1);
        ApplyPurchaseEffects(id, spent);
        Recompute();
    }

    private void PostPurchaseFlush()
    {
        if (FlushPendingPurchaseNotice() is { Length: > 0 } text)
        {
            OnNotice?.Invoke(Kept(text));
        }
    }

    // A discounted price is never below one token; an undiscounted one is whatever the glossary gives.
    private static double Discounted(double price, double discount) =>
        discount <= 0 ? price : Math.Max(1, Math.Ceiling(Finite.Product(price, 1 - discount)));

    // The 1-based number of a copy after those owned; a count held at its maximum keeps asking for the last price.
    private static int CopyNumber(int owned, int ahead) => Finite.Count(owned, ahead);
}
