using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    /// <summary>
    /// Everything one run is, apart from what is derived from it (the production statistics). A fresh run is a new
    /// value, so a reset and a loaded save start from the same defaults and cannot drift apart.
    /// </summary>
    private sealed class RunState
    {
        public RunState(TechnologyTable technologies, GameConfig? config)
        {
            var slots = technologies.Count + 1;
            counts = new int[slots];
            unlocked = new bool[slots];
            unlockOrder = new List<int>(slots);
            pendingWheelGains = new int[slots];
            quotaBase = config?.GetDemand(0) ?? 0;
            timeLeft = config?.demandInterval ?? 60f;
            kindStates = new double[]?[slots];
            foreach (var id in technologies.KindIds)
            {
                var entries = technologies[id].Kind!.Entries;
                var state = new double[entries.Count];
                for (var i = 0; i < state.Length; i++)
                    state[i] = entries[i].Fresh;
                kindStates[id] = state;
            }
        }

        // Which run this is, for the records beside its save; 0 for a run nobody named.
        public long runId;
        public double tokens;
        public float timeLeft;
        public int demandIndex;
        public bool isBankrupt;
        public double survivalTime;
        public bool isChoosing;
        public bool logicPaused;
        // One bit a holder.
        public uint uiHolds;
        public bool tutorialLock;
        public double quotaBase;
        public double autoCritOverflow;
        public float stormRemaining;
        public float taxRemaining;
        public float autoBuyTimer;
        public float autoCritTimer;
        public bool autoCritActive;
        public readonly int[] counts;
        public readonly bool[] unlocked;
        public readonly List<int> unlockOrder;
        public readonly List<int> choiceOptions = new(CardsPerOffer);
        // Keyed by technology id, so a slot array is the map, already in ascending id order.
        public readonly int[] pendingWheelGains;
        public int pendingCopies;
        public int pendingChoices;
        public int rateTriggerIndex;
        public int tokenTriggerIndex;
        public int timeTriggerIndex;
        public int newsIndex;
        public double producedTotal;
        public double intervalProduced;
        public float produceFxTimer;
        public float autoClickTimer;
        public double autoFxPending;
        // Not saved: a loaded run's warning starts from its first ten seconds again.
        public readonly RecentProduction recent = new();
        // The quota just met, until the next interval starts running; 0 otherwise. Not saved either.
        public double passedQuota;
        // The numbers of each technology with a kind, by id, in the order its kind names them; null for the others.
        public readonly double[]?[] kindStates;
    }
}
