namespace Brassvale.Sim;

public sealed partial class GameManager
{
    private const int CardsPerOffer = 3;

    private static readonly int[] coreSet = [1, 2, 3, 4, 7, 8, 9, 10];
    private static readonly int[] coreOrder = [7, 9, 4, 3, 10, 8, 1, 2];

    private static readonly float[] techGateSeconds =
    [
        0, 0, 0, 120, 180, 0, 0, 90, 270, 240, 270, 300, 300, 0,
        60, 420, 510, 0, 330, 450, 480, 480, 1500, 1200, 600, 900, 1200, 1500,
    ];

    private static readonly float[] techWeight =
    [
        0f, 1.5f, 1.5f, 1f, 1f, 0.6f, 0.6f, 1.5f, 1f, 0.5f, 0.8f, 0.8f, 0.8f, 1f,
        1f, 0.8f, 0.5f, 0.6f, 0.6f, 0.4f, 0.5f, 0.5f, 0.3f, 0.4f, 0.5f, 0.5f, 0.4f, 0.4f,
    ];

    /// <summary>The core technologies: every offer holds one of them whenever one can be offered.</summary>
    public static ReadOnlySpan<int> CoreSet => coreSet;

    /// <summary>The order in which a core technology is forced into an offer that has none.</summary>
    public static ReadOnlySpan<int> CoreOrder => coreOrder;

    /// <summary>Survival time in seconds before which a technology is never offered, by id.</summary>
    public static ReadOnlySpan<float> TechGateSeconds => techGateSeconds;

    /// <summary>Relative weight of a technology in the offer draw, by id.</summary>
    public static ReadOnlySpan<float> TechWeight => techWeight;

    private void RequestChoice()
    {
        if (Glossary is null || Glossary.entries.Count == 0)
        {
            return;
        }

        pendingChoices++;
        ShowNextChoiceIfAny();
    }

    private void ShowNextChoiceIfAny()
    {
        if (IsChoosing || IsBankrupt || pendingChoices <= 0 || Glossary is null)
        {
            return;
        }

        pickBuffer.Clear();
        var entries = Glossary.entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var id = entries[i].id;
            // Entries are sorted by id, so a duplicated id sits right after its first row; one card per id.
            if (IsAvailable(id) && !unlocked[id] && (pickBuffer.Count == 0 || pickBuffer[^1] != id))
            {
                pickBuffer.Add(id);
            }
        }

        if (pickBuffer.Count == 0)
        {
            pendingChoices = 0;
            return;
        }

        choiceOptions.Clear();
        var cards = Math.Min(pickBuffer.Count, CardsPerOffer);
        for (var card = 0; card < cards; card++)
        {
            var i = TakeWeighted(pickBuffer);
            choiceOptions.Add(pickBuffer[i]);
            pickBuffer.RemoveAt(i);
        }

        if (!OffersCore())
        {
            foreach (var core in coreOrder)
            {
                var at = pickBuffer.IndexOf(core);
                if (at >= 0)
                {
                    choiceOptions[^1] = core;
                    pickBuffer.RemoveAt(at);
                    break;
                }
            }
        }

        IsChoosing = true;
        logicPaused = true;
        pendingChoices--;
        OnChoiceNeeded?.Invoke();
    }

    private bool OffersCore()
    {
        foreach (var id in choiceOptions)
        {
            if (Array.IndexOf(coreSet, id) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsAvailable(int id)
    {
        if (id < 1 || id >= SlotCount)
        {
            return false;
        }

        if (SurvivalTime < techGateSeconds[id])
        {
            return false;
        }

        return id switch
        {
            >= 18 => true,
            3 or 11 or 12 => unlocked[1],
            8 or 10 => unlocked[7],
            17 => unlockOrder.Count > 0,
            _ => true,
        };
    }

    // Ties go to list order: a draw of exactly 0 always takes the first id.
    private int TakeWeighted(List<int> pool)
    {
        var total = 0f;
        foreach (var id in pool)
        {
            total += techWeight[id];
        }

        var r = total * random.Value;
        for (var i = 0; i < pool.Count; i++)
        {
            r -= techWeight[pool[i]];
            if (r <= 0)
            {
                return i;
            }
        }

        return pool.Count - 1;
    }

    /// <summary>The player's pick: unlocks the technology, grants one free copy and opens the next queued choice.</summary>
    public void SelectEntry(int id)
    {
        if (id <= 0 || id >= SlotCount || !IsChoosing || unlocked[id])
        {
            return;
        }

        unlocked[id] = true;
        unlockOrder.Add(id);
        ApplyPurchase(id, 0);
        PostPurchaseFlush();
        IsChoosing = false;
        logicPaused = false;
        choiceOptions.Clear();
        OnUnlockListChanged?.Invoke();
        ShowNextChoiceIfAny();
        if (unlockOrder.Count == 1)
        {
            OnFirstTechUnlocked?.Invoke();
        }
    }
}
