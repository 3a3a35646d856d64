using System.Collections.ObjectModel;
using System.Numerics;
using Brassvale.Data;
using Brassvale.Platform.Contracts;

namespace Brassvale.Sim;

/// <summary>
/// The economy of a run: token stock, demand timer, technology counts, derived statistics and timed effects.
/// One per process; a new run is <see cref="ResetRun"/> on the same object. Main thread only; events are raised
/// synchronously and their handlers may call back in.
/// </summary>
public sealed partial class GameManager
{
    public const double AutoBuyMinInterval = 8.0;

    private static GameManager? instance;

    private readonly IRandomSource random;
    private readonly IFrameClock clock;
    private readonly TechnologyTable technologies;

    // Per-technology arrays are indexed by id, so they have one slot more than there are technologies; slot 0 is unused.
    private readonly int slots;

    // Glossary lookups by id happen thousands of times per frame (every automated click), so entries of the
    // playable slots are resolved once when the glossary is handed over; it never changes afterwards.
    private readonly GlossaryEntry?[] entryById;

    private ProductionStats stats = ProductionStats.Unconfigured;
    private RunState run;
    private readonly List<int> pickBuffer;
    private readonly double[] kindBaseFactors;

    private ReadOnlyCollection<int> unlockOrderView;
    private ReadOnlyCollection<int> choiceOptionsView;

    /// <summary>A simulation of the given technologies; without a table, the game's own.</summary>
    public GameManager(IRandomSource random, IFrameClock clock, TechnologyTable? technologies = null)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(clock);
        this.random = random;
        this.clock = clock;
        this.technologies = technologies ?? TechnologyTable.Shipped;
        slots = this.technologies.Count + 1;
        entryById = new GlossaryEntry?[slots];
        pickBuffer = new List<int>(slots);
        kindBaseFactors = new double[this.technologies.KindIds.Length];
        effectTextCache = new string?[slots];
        run = new RunState(this.technologies, null);
        schema = SchemaFor(this.technologies);
        schemaByName = schema.ToDictionary(f => f.Name, StringComparer.Ordinal);
        unlockOrderView = run.unlockOrder.AsReadOnly();
        choiceOptionsView = run.choiceOptions.AsReadOnly();
    }

    /// <summary>A gain was produced: every manual click, each auto-click burst with a gain, the automatic-production report.</summary>
    public event Action<TokenSource, double>? OnProduced;

    /// <summary>The set of unlocked technologies changed (a pick, or a fresh run).</summary>
    public event Action? OnUnlockListChanged;

    /// <summary>A demand check passed; the argument is the next interval's quota. Any choice it earns opens after this.</summary>
    public event Action<double>? OnDemandPassed;

    /// <summary>A technology choice is now open; <see cref="ChoiceOptions"/> holds the cards.</summary>
    public event Action? OnChoiceNeeded;

    /// <summary>The open choice was put aside (<see cref="DeferChoice"/>); the panel closes, the run goes on.</summary>
    public event Action? OnChoiceDeferred;

    /// <summary>The first technology of the run has just been unlocked.</summary>
    public event Action? OnFirstTechUnlocked;

    /// <summary>An announcement for the notice toast.</summary>
    public event Action<string>? OnNotice;

    /// <summary>A news item fired; the empty text clears the ticker.</summary>
    public event Action<string>? OnNews;

    /// <summary>The player bought copies of a technology (id, copies); picks, auto-buys and extra copies are not purchases.</summary>
    public event Action<int, int>? OnBought;

    /// <summary>A token gamble came out in the player's favour.</summary>
    public event Action? OnGambleWon;

    /// <summary>The one registered instance: the running game's, which its entry point registers; the game itself never reads it.</summary>
    public static GameManager? Instance => instance;

    /// <summary>The technologies this run has rules for, ids 1 to their count.</summary>
    public TechnologyTable Technologies => technologies;

    public GameConfig? Config { get; private set; }

    /// <summary>How the run's texts group token amounts; the shell sets the player's choice, the run never reads settings.</summary>
    public AmountStyle AmountStyle { get; set; }

    public Glossary? Glossary { get; private set; }

    public NewsCatalog? News { get; private set; }

    /// <summary>
    /// The run's own id, carried in its save, by which the records know what of it they have counted; 0 until the
    /// shell names the run (a fresh run starts at 0).
    /// </summary>
    public long RunId
    {
        get => run.runId;
        set => run.runId = value;
    }

    public double Tokens
    {
        get => run.tokens;
        private set => run.tokens = value;
    }

    public float TimeLeft
    {
        get => run.timeLeft;
        private set => run.timeLeft = value;
    }

    public int DemandIndex
    {
        get => run.demandIndex;
        private set => run.demandIndex = value;
    }

    public bool IsBankrupt
    {
        get => run.isBankrupt;
        private set => run.isBankrupt = value;
    }

    /// <summary>Seconds the run has played, the sum of its frames: kept in double, as a float would drift from it.</summary>
    public double SurvivalTime
    {
        get => run.survivalTime;
        private set => run.survivalTime = value;
    }

    public bool IsChoosing
    {
        get => run.isChoosing;
        private set => run.isChoosing = value;
    }

    public double IntervalProduced => run.intervalProduced;

    public double ProducedTotal => run.producedTotal;

    public int UnlockCount => run.unlockOrder.Count;

    public IReadOnlyList<int> UnlockOrder => unlockOrderView;

    public IReadOnlyList<int> ChoiceOptions => choiceOptionsView;

    public int PendingChoices => run.pendingChoices;

    /// <summary>Held by a choice, the shell or bankruptcy. The tutorial lock is not part of it.</summary>
    public bool IsPaused => run.logicPaused || uiPaused || IsBankrupt;

    public bool IsTutorialLocked => run.tutorialLock;

    public bool IsUnlocked(int id) => id >= 1 && id < slots && run.unlocked[id];

    /// <summary>
    /// Registers this object as <see cref="Instance"/> (the game's entry point does, for its one game; other runs, the
    /// tests' among them, stay unregistered). Returns false when another one already owns the game: the caller then
    /// removes the element it attached this one to and uses it no further.
    /// </summary>
    public bool OnCreate()
    {
        var registered = Interlocked.CompareExchange(ref instance, this, null);
        return registered is null || ReferenceEquals(registered, this);
    }

    /// <summary>Initialises with the tables the caller read (the shell reads them from its asset store).</summary>
    public void Init(GameConfig config, Glossary glossary, NewsCatalog? news)
    {
        Config = config;
        Glossary = glossary;
        for (var id = 0; id < slots; id++)
        {
            entryById[id] = glossary?.Get(id);
        }

        News = news;
        ResetRun();
    }

    public void ResetRun()
    {
        UseRun(new RunState(technologies, Config));
        OnUnlockListChanged?.Invoke();
        OnNews?.Invoke(string.Empty);
    }

    // The run from now on; the read-only views follow it and the derived statistics are worked out for it.
    private void UseRun(RunState next)
    {
        run = next;
        unlockOrderView = run.unlockOrder.AsReadOnly();
        choiceOptionsView = run.choiceOptions.AsReadOnly();
        Recompute();
    }

    /// <summary>A screen over the run: held while any holder holds it.</summary>
    private bool uiPaused => run.uiHolds != 0;

    internal bool IsUiPaused => uiPaused;

    /// <summary>How many holders hold the run now.</summary>
    internal int UiHolders => BitOperations.PopCount(run.uiHolds);

    /// <summary>The holder that <see cref="SetUiPaused(bool)"/> takes and releases; the screens above number theirs after it.</summary>
    public const int ShellHolder = 0;

    /// <summary>The most holders the run tells apart.</summary>
    public const int MaxUiHolders = 32;

    /// <summary>The shell's hold (menu, in-game settings).</summary>
    public void SetUiPaused(bool value) => SetUiPaused(ShellHolder, value);

    /// <summary>
    /// Takes or releases one holder's hold on the run; the run resumes when the last hold is released. Each holder
    /// is its own, so taking a hold twice is still one hold.
    /// </summary>
    public void SetUiPaused(int holder, bool value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(holder);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(holder, MaxUiHolders);
        var bit = 1u << holder;
        if (value)
            run.uiHolds |= bit;
        else
            run.uiHolds &= ~bit;
    }

    public void SetTutorialLock(bool value) => run.tutorialLock = value;

    private GlossaryEntry? Entry(int id) => (uint)id < slots ? entryById[id] : Glossary?.Get(id);
}
