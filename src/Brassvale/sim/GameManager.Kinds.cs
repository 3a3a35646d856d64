using Brassvale.Data;

namespace Brassvale.Sim;

// The technologies with a kind: the run keeps their numbers by id, and each owned one's kind steps them, hears of
// purchases and card picks, and puts its factors on clicks and automatic production. A table without kinds pays nothing.
public sealed partial class GameManager
{
    /// <summary>The numbers the kind of technology <paramref name="id"/> keeps in this run; empty for a technology without a kind.</summary>
    public ReadOnlySpan<double> KindState(int id) => (uint)id < (uint)slots ? run.kindStates[id] : null;

    // The product of the owned kinds' click factors: exactly 1 when none is owned, so the figures of a table without kinds do not move.
    private double KindClickFactor
    {
        get
        {
            var factor = 1.0;
            foreach (var id in technologies.KindIds)
            {
                if (run.counts[id] > 0)
                    factor = Finite.Product(factor, technologies[id].Kind!.ClickFactor(this, id, run.kindStates[id]));
            }
            return factor;
        }
    }

    private double KindRateFactor
    {
        get
        {
            var factor = 1.0;
            foreach (var id in technologies.KindIds)
            {
                if (run.counts[id] > 0)
                    factor = Finite.Product(factor, technologies[id].Kind!.RateFactor(this, id, run.kindStates[id]));
            }
            return factor;
        }
    }

    private void StepKinds(float dt)
    {
        foreach (var id in technologies.KindIds)
        {
            if (run.counts[id] > 0)
                technologies[id].Kind!.Step(this, id, run.kindStates[id]!, dt);
        }
    }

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
