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
        // While a choice is put aside, new offers only join the queue behind it.
        if (IsChoosing || run.choiceDeferred || IsBankrupt || run.pendingChoices <= 0 || Glossary is null)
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

        // Weights 1 and 3 with a draw of 0.5 give r = 2; it falls to 1, then to -2, so index 1 is
        // taken.
        var r = total * random.Value;
        for (var i = 0; i < pool.Count; i++)
        {
            r -= technologies[pool[i]].Weight;
            if (r <= 0)
            {
                return i;
            }
        }

        // Reached when rounding leaves r just above 0. The pool must not be empty, or this would
        // be -1.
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

    /// <summary>
    /// Whether the open choice may be put aside: any but the run's first, which the tutorial teaches and so holds the run.
    /// </summary>
    public bool CanDeferChoice => IsChoosing && !IsBankrupt && run.unlockOrder.Count > 0;

    /// <summary>True while a choice has been put aside and waits to be reopened; the run goes on meanwhile.</summary>
    public bool IsChoiceDeferred => run.choiceDeferred;

    /// <summary>The choices waiting to be reopened (the one put aside and those earned since): the HUD's badge count.</summary>
    public int DeferredChoices => run.choiceDeferred ? (run.choiceOptions.Count > 0 ? 1 : 0) + run.pendingChoices : 0;

    /// <summary>
    /// Closes the open choice without a pick: its cards are kept for <see cref="ReopenChoice"/>, the run goes on and
    /// choices earned meanwhile wait behind it. False (and nothing changes) when <see cref="CanDeferChoice"/> is false.
    /// </summary>
    public bool DeferChoice()
    {
        if (!CanDeferChoice)
        {
            return false;
        }

        IsChoosing = false;
        run.logicPaused = false;
        run.choiceDeferred = true;
        OnChoiceDeferred?.Invoke();
        return true;
    }

    /// <summary>
    /// Opens the choice put aside again, with the cards it had, and holds the run as any open choice does; raises
    /// <see cref="OnChoiceNeeded"/>. False when nothing waits or the run is lost.
    /// </summary>
    public bool ReopenChoice()
    {
        if (!run.choiceDeferred || IsChoosing || IsBankrupt)
        {
            return false;
        }

        run.choiceDeferred = false;
        if (run.choiceOptions.Count == 0)
        {
            // Only queued choices were left: the next one is drawn now, from what may be offered now.
            ShowNextChoiceIfAny();
            return IsChoosing;
        }

        IsChoosing = true;
        run.logicPaused = true;
        OnChoiceNeeded?.Invoke();
        return true;
    }
}
