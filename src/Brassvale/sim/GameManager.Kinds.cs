using Brassvale.Data;

namespace Brassvale.Sim;

// The technologies with a kind: the run keeps their numbers by id; each kind steps them, hears of purchases and card
// picks, and (while owned) puts its factors on clicks and automatic production. A table without kinds pays nothing.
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

    /// <summary>The simulation's next draw, for a kind that draws.</summary>
    internal double Draw() => random.Value;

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
