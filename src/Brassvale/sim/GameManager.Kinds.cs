using Brassvale.Data;

namespace Brassvale.Sim;

// The technologies with a kind: the run keeps their numbers by id; each kind steps them before and after the frame's
// production, hears of purchases and card picks, writes its line of a purchase's notice, fixes its base factor into the
// statistics, takes its share off prices and (while owned) puts its factors on clicks and automatic production. Every
// kind is asked in id order; a table without kinds pays nothing.
public sealed partial class GameManager
{
    /// <summary>The numbers the kind of technology <paramref name="id"/> keeps in this run; empty for a technology without a kind.</summary>
    public ReadOnlySpan<double> KindState(int id) => (uint)id < (uint)slots ? run.kindStates[id] : null;

    // The value with each owned kind's click (or rate) factor, in id order, each step held finite as a product of
    // factors is; with no kind owned, exactly the value.
    private double WithKindClickFactors(double value) => WithKindFactors(value, click: true);

    private double WithKindRateFactors(double value) => WithKindFactors(value, click: false);

    private double WithKindFactors(double value, bool click)
    {
        value = Finite.Clamp(value);
        var ids = technologies.KindIds;
        var kinds = technologies.KindsOfIds;
        for (var i = 0; i < ids.Length; i++)
        {
            var id = ids[i];
            if (run.counts[id] > 0)
            {
                var state = run.kindStates[id];
                value = Finite.Clamp(value * (click ? kinds[i].ClickFactor(this, id, state) : kinds[i].RateFactor(this, id, state)));
            }
        }
        return value;
    }

    // Every kind steps, owned or not: one that is not may still have to hold its numbers at their fresh values.
    private void StepKinds(float dt)
    {
        var ids = technologies.KindIds;
        var kinds = technologies.KindsOfIds;
        for (var i = 0; i < ids.Length; i++)
            kinds[i].Step(this, ids[i], run.kindStates[ids[i]]!, dt);
    }

    // After production, in id order: every kind, owned or not.
    private void StepKindsAfterProduction(float dt)
    {
        var ids = technologies.KindIds;
        var kinds = technologies.KindsOfIds;
        for (var i = 0; i < ids.Length; i++)
            kinds[i].StepAfterProduction(this, ids[i], run.kindStates[ids[i]]!, dt);
    }

    // The frame's production with each kind's own factor of this frame, in id order, each step held finite.
    private double WithKindFrameFactors(double produced, float dt)
    {
        var ids = technologies.KindIds;
        var kinds = technologies.KindsOfIds;
        for (var i = 0; i < ids.Length; i++)
            produced = Finite.Clamp(produced * kinds[i].FrameRateFactor(this, ids[i], run.kindStates[ids[i]]!, dt));
        return produced;
    }

    // Every kind's base factor, in id order, for the statistics; the buffer is the table's length of kinds.
    private ReadOnlySpan<double> KindBaseFactors()
    {
        var ids = technologies.KindIds;
        var kinds = technologies.KindsOfIds;
        for (var i = 0; i < ids.Length; i++)
            kindBaseFactors[i] = kinds[i].BaseFactor(this, ids[i], run.kindStates[ids[i]]);
        return kindBaseFactors;
    }

    /// <summary>The share taken off every price now: the kinds' shares added up.</summary>
    public double CostDiscount
    {
        get
        {
            var discount = 0.0;
            var ids = technologies.KindIds;
            var kinds = technologies.KindsOfIds;
            for (var i = 0; i < ids.Length; i++)
                discount = Finite.Sum(discount, kinds[i].CostDiscount(this, ids[i], run.kindStates[ids[i]]));
            return discount;
        }
    }

    /// <summary>The simulation's next draw, for a kind that draws.</summary>
    internal double Draw() => random.Value;

    /// <summary>A uniform whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>, for a kind that draws.</summary>
    internal int DrawRange(int min, int max) => random.Range(min, max);

    private void KindsHearPick(int picked)
    {
        foreach (var id in technologies.KindIds)
        {
            if (run.counts[id] > 0)
                technologies[id].Kind!.CardPicked(this, id, run.kindStates[id]!, picked);
        }
    }

    private void KindHearsPurchase(int id, double spent) =>
        technologies[id].Kind?.Purchased(this, id, run.kindStates[id]!, spent);
}
