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
            quotaBase = config?.GetDemand(0) ?? 0;
            timeLeft = config?.demandInterval ?? 60f;
            kindStates = new double[]?[slots];
            foreach (var id in technologies.KindIds)
            {
                var entries = technologies[id].Kind!.Entries;
                var width = 0;
                foreach (var entry in entries)
                    width += entry.Width(slots);
                var state = new double[width];
                var at = 0;
                foreach (var entry in entries)
                {
                    state.AsSpan(at, entry.Width(slots)).Fill(entry.Fresh);
                    at += entry.Width(slots);
                }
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
        public readonly int[] counts;
        public readonly bool[] unlocked;
        public readonly List<int> unlockOrder;
        public readonly List<int> choiceOptions = new(CardsPerOffer);
        public int pendingChoices;
        // The open offer was put aside: its cards wait in choiceOptions while the run goes on.
        public bool choiceDeferred;
        public int rateTriggerIndex;
        public int tokenTriggerIndex;
        public int timeTriggerIndex;
        public int newsIndex;
        public double producedTotal;
        public double intervalProduced;
        public float produceFxTimer;
        public double autoFxPending;
        // Not saved: a loaded run's warning starts from its first ten seconds again.
        public readonly RecentProduction recent = new();
        // The quota just met, until the next interval starts running; 0 otherwise. Not saved either.
        public double passedQuota;
        // The numbers of each technology with a kind, by id, in the order its kind names them (a count by id takes a
        // number a slot); null for the others.
        public readonly double[]?[] kindStates;
    }
}
