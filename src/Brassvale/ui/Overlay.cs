using System.Numerics;

namespace Brassvale.Ui;

/// <summary>
/// One screen over the run as the <see cref="OverlayStack"/> sees it. Either its owner opens and shuts it, and its
/// hold on the run comes and goes with it; or it watches its owner's own state (a choice, bankruptcy), and whatever
/// holds the run then is the owner's business.
/// </summary>
public sealed class Overlay
{
    private readonly Func<bool>? isOpen;
    private readonly Action? close;
    private readonly Action<bool>? hold;
    private readonly Func<Vector2, bool>? area;
    private bool open;

    /// <param name="name">What the overlay is called in messages and tests.</param>
    /// <param name="rules">What it does to presses, Esc and the run while open.</param>
    /// <param name="isOpen">Where its open state is read from; without it the owner calls <see cref="Open"/> and <see cref="Shut"/>.</param>
    /// <param name="close">What Esc does to it (with <see cref="OverlayRules.ClosesOnEsc"/>).</param>
    /// <param name="hold">Takes (true) or releases its hold on the run, as <see cref="Open"/> and <see cref="Shut"/> go.</param>
    /// <param name="area">For an overlay over part of the screen: whether it lies over a point of the canvas root.</param>
    public Overlay(string name, OverlayRules rules, Func<bool>? isOpen = null, Action? close = null, Action<bool>? hold = null, Func<Vector2, bool>? area = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Rules = rules;
        this.isOpen = isOpen;
        this.close = close;
        this.hold = hold;
        this.area = area;
    }

    public string Name { get; }

    public OverlayRules Rules { get; }

    public bool IsOpen => isOpen?.Invoke() ?? open;

    public bool BlocksPresses => (Rules & OverlayRules.BlocksPresses) != 0;

    public bool ClosesOnEsc => (Rules & OverlayRules.ClosesOnEsc) != 0;

    public bool HoldsRun => (Rules & OverlayRules.HoldsRun) != 0;

    /// <summary>Blocks the production press over the whole screen rather than an area.</summary>
    public bool BlocksEverywhere => BlocksPresses && area == null;

    /// <summary>Esc stops at it while it is open: it closes on Esc, or it covers the whole screen and waits for an answer.</summary>
    public bool TakesEsc => ClosesOnEsc || BlocksEverywhere;

    /// <summary>Whether a press at <paramref name="point"/> (canvas root, origin at its centre) is this overlay's while it is open.</summary>
    public bool Blocks(Vector2 point) => BlocksPresses && (area == null || area(point));

    /// <summary>Opens it and takes its hold on the run (again, if the hold was lost meanwhile).</summary>
    public void Open()
    {
        ThrowIfWatching();
        open = true;
        if (HoldsRun)
            hold?.Invoke(true);
    }

    /// <summary>Shuts it and releases its hold on the run.</summary>
    public void Shut()
    {
        ThrowIfWatching();
        open = false;
        if (HoldsRun)
            hold?.Invoke(false);
    }

    /// <summary>What Esc does to it: closes it the way its own close button does.</summary>
    public void Close() => close?.Invoke();

    public override string ToString() => Name;

    private void ThrowIfWatching()
    {
        if (isOpen != null)
            throw new InvalidOperationException("The overlay \"" + Name + "\" follows its owner's state; it is not opened or shut by hand.");
    }
}
