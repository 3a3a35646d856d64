namespace Brassvale.Sim;

public sealed partial class GameManager
{
    private const int CardsPerOffer = 3;

    private void RequestChoice()
    {
        if (Glossary is null || Glossary.entries.Count == 0)
        {
            return;
        }

        run.pendingChoices++;
        ShowNextChoiceIfAny();
    }

    private void ShowNextChoiceIfAny()
    {
        if (IsChoosing || IsBankrupt || run.pendingChoices <= 0 || Glossary is null)
        {
            return;
        }

        pickBuffer.Clear();
        var entries = Glossary.entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var id = entries[i].id;
            // Entries are sorted by id, so a duplicated id sits right after its first row; one card per id.
            if (IsAvailable(id) && !run.unlocked[id] && (pickBuffer.Count == 0 || pickBuffer[^1] != id))
            {
                pickBuffer.Add(id);
            }
        }

        if (pickBuffer.Count == 0)
        {
            run.pendingChoices = 0;
            return;
        }

        run.choiceOptions.Clear();
        var cards = Math.Min(pickBuffer.Count, CardsPerOffer);
        for (var card = 0; card < cards; card++)
        {
            var i = TakeWeighted(pickBuffer);
            run.choiceOptions.Add(pickBuffer[i]);
            pickBuffer.RemoveAt(i);
        }

        if (!OffersCore())
        {
            foreach (var core in technologies.CoreOrder)
            {
                var at = pickBuffer.IndexOf(core);
                if (at >= 0)
                {
                    run.choiceOptions[^1] = core;
                    pickBuffer.RemoveAt(at);
                    break;
                }
            }
        }

        IsChoosing = true;
        run.logicPaused = true;
        run.pendingChoices--;
        OnChoiceNeeded?.Invoke();
    }

    private bool OffersCore()
    {
        foreach (var id in run.choiceOptions)
        {
            if (technologies.IsCore(id))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsAvailable(int id)
    {
        if (!technologies.Has(id))
        {
            return false;
        }

        var technology = technologies[id];
        return SurvivalTime >= technology.GateSeconds && (technology.OfferedWhen?.Invoke(this) ?? true);
    }

    // Ties go to list order: a draw of exactly 0 always takes the first id.
    private int TakeWeighted(List<int> pool)
    {
        var total = 0f;
        foreach (var id in pool)
        {
            total += technologies[id].Weight;
        }

        var r = total * random.Value;
        for (var i = 0; i < pool.Count; i++)
        {
            r -= technologies[pool[i]].Weight;
            if (r <= 0)
            {
                return i;
            }
        }

        return pool.Count - 1;
    }

    /// <summary>The open choice offers one card only, and that card is a penalty: the player may turn it down.</summary>
    public bool CanDeclineChoice =>
        IsChoosing && run.choiceOptions.Count == 1 && technologies.Has(run.choiceOptions[0]) && technologies[run.choiceOptions[0]].Penalty;

    /// <summary>Turns the open choice down when <see cref="CanDeclineChoice"/>: the choice is spent, nothing is unlocked.</summary>
    public bool DeclineChoice()
    {
        if (!CanDeclineChoice)
        {
            return false;
        }

        IsChoosing = false;
        run.logicPaused = false;
        run.choiceOptions.Clear();
        ShowNextChoiceIfAny();
        return true;
    }

    /// <summary>The player's pick: unlocks the technology, grants one free copy and opens the next queued choice.</summary>
    public void SelectEntry(int id)
    {
        if (id <= 0 || id >= slots || !IsChoosing || run.unlocked[id])
        {
            return;
        }

        run.unlocked[id] = true;
        run.unlockOrder.Add(id);
        ApplyPurchase(id, 0);
        KindsHearPick(id);
        PostPurchaseFlush();
        IsChoosing = false;
        run.logicPaused = false;
        run.choiceOptions.Clear();
        OnUnlockListChanged?.Invoke();
        ShowNextChoiceIfAny();
        if (run.unlockOrder.Count == 1)
        {
            OnFirstTechUnlocked?.Invoke();
        }
    }
}
