using System.Numerics;
using Brassvale.Ui;

namespace Brassvale.Screen;

// Opening and closing, the per-frame step, the affordable hint and the touch test.
public sealed partial class InfoBar
{
    /// <summary>Opens or closes the drawer (the shell closes it when a run starts).</summary>
    public void SetExpanded(bool value)
    {
        if (value == expanded)
            return;
        ApplyExpanded(value);
    }

    private void Toggle() => ApplyExpanded(!expanded);

    // The list shows or hides at once; only the drawer's height moves.
    private void ApplyExpanded(bool value)
    {
        expanded = value;
        targetHeight = expanded ? ExpandedHeight : CollapsedHeight;
        if (body != null)
            body.Active = expanded;
        if (sortButton != null)
            sortButton.Active = expanded;
        UpdateArrow();
    }

    private void UpdateArrow()
    {
        if (arrowText != null)
            arrowText.Text = expanded ? "▼" : "▲";
    }

    public override void OnFrame()
    {
        if (root == null)
            return;
        var dt = DeltaTime;

        // Exponential approach, about a fifth of the way per frame at 60 fps, snapping within half a unit.
        if (MathF.Abs(currentHeight - targetHeight) > 0.5f)
        {
            var k = Math.Clamp(dt * 12f, 0f, 1f);
            currentHeight += (targetHeight - currentHeight) * k;
            root.Size = new Vector2(root.Size.X, currentHeight);
        }
        else if (currentHeight != targetHeight)
        {
            currentHeight = targetHeight;
            root.Size = new Vector2(root.Size.X, currentHeight);
        }

        RefreshHeader();
        if (body != null && body.Active)
            RefreshRows();
        UpdateHint(dt);
    }

    /// <summary>True when a point of the canvas root (origin at its centre) lies on the drawer or up to 4 units above it.</summary>
    public bool BlocksPoint(Vector2 canvasLocal)
    {
        var half = canvasRect != null ? canvasRect.Rect.Height * 0.5f : 960f;
        return canvasLocal.Y <= currentHeight - half + 4f;
    }

    private bool CanAffordAny()
    {
        var sim = game;
        if (sim == null || sim.IsPaused || sim.IsBankrupt)
            return false;
        var tokens = sim.Tokens;
        var order = sim.UnlockOrder;
        for (var i = 0; i < order.Count; i++)
        {
            if (sim.NextCost(order[i]) <= tokens)
                return true;
        }
        return false;
    }

    private void UpdateHint(float dt)
    {
        if (hintRoot == null)
            return;
        var show = !expanded && CanAffordAny();
        if (show != hintActive)
        {
            hintActive = show;
            hintRoot.Active = show;
            if (!show)
            {
                if (headerBg != null)
                    headerBg.Color = HeaderBase;
                if (arrowText != null)
                    arrowText.Color = AccentColor;
                blinkTime = 0f;
            }
        }
        if (!hintActive)
            return;

        blinkTime += dt;
        var b = 0.5f + 0.5f * MathF.Sin(7f * blinkTime);
        if (headerBg != null)
            headerBg.Color = Lerp(HeaderBase, HintGold, Math.Clamp(0.18f + 0.32f * b, 0f, 1f));
        if (arrowText != null)
            arrowText.Color = Lerp(AccentColor, HintGold, Math.Clamp(b, 0f, 1f));
        if (hintText != null)
            hintText.Color = HintGold.WithAlpha(0.75f + 0.25f * b);
        if (fingerImage != null)
            fingerImage.Element.Offset = new Vector2(-104f, 174f + 12f * MathF.Sin(4.5f * blinkTime));
    }

    private static UiColor Lerp(UiColor from, UiColor to, float t) =>
        new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
}
