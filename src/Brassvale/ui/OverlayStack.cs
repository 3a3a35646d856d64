using System.Numerics;

namespace Brassvale.Ui;

/// <summary>
/// Every overlay of the run, in the order they are drawn, bottom first. Esc goes to the topmost open overlay that
/// takes it and closes it if it may; a production press reaches the run only when no open overlay blocks it; the run
/// is held while any open overlay holds it. A new panel is one <see cref="Add"/>.
/// </summary>
public sealed class OverlayStack
{
    private readonly List<Overlay> overlays = new();

    /// <summary>Bottom first.</summary>
    public IReadOnlyList<Overlay> All => overlays;

    /// <summary>Registers <paramref name="overlay"/> over every one registered so far.</summary>
    public Overlay Add(Overlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (overlays.Contains(overlay))
            throw new InvalidOperationException("The overlay \"" + overlay.Name + "\" is registered already.");
        overlays.Add(overlay);
        return overlay;
    }

    /// <summary>The topmost open overlay Esc goes to, or null when Esc is the caller's.</summary>
    public Overlay? Top
    {
        get
        {
            for (var i = overlays.Count - 1; i >= 0; i--)
            {
                var overlay = overlays[i];
                if (overlay.TakesEsc && overlay.IsOpen)
                    return overlay;
            }
            return null;
        }
    }

    /// <summary>Esc: the <see cref="Top"/> overlay closes if it may, otherwise nothing happens. False when no open overlay takes Esc.</summary>
    public bool Escape()
    {
        var top = Top;
        if (top == null)
            return false;
        if (top.ClosesOnEsc)
            top.Close();
        return true;
    }

    /// <summary>An open overlay blocks the production press over the whole screen.</summary>
    public bool BlocksEveryPress
    {
        get
        {
            for (var i = overlays.Count - 1; i >= 0; i--)
            {
                var overlay = overlays[i];
                if (overlay.BlocksEverywhere && overlay.IsOpen)
                    return true;
            }
            return false;
        }
    }

    /// <summary>An open overlay blocks a production press at <paramref name="point"/> (canvas root, origin at its centre).</summary>
    public bool BlocksPress(Vector2 point)
    {
        for (var i = overlays.Count - 1; i >= 0; i--)
        {
            var overlay = overlays[i];
            if (overlay.BlocksPresses && overlay.IsOpen && overlay.Blocks(point))
                return true;
        }
        return false;
    }

    /// <summary>Some open overlay holds the run.</summary>
    public bool HoldsRun
    {
        get
        {
            for (var i = 0; i < overlays.Count; i++)
            {
                var overlay = overlays[i];
                if (overlay.HoldsRun && overlay.IsOpen)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The overlay registered under <paramref name="name"/>, or null.</summary>
    public Overlay? Find(string name)
    {
        for (var i = 0; i < overlays.Count; i++)
        {
            if (string.Equals(overlays[i].Name, name, StringComparison.Ordinal))
                return overlays[i];
        }
        return null;
    }
}
