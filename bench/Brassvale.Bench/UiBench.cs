/*
 * Measures what the retained UI tree costs per frame by timing it against a replay of its own draw
 * calls. `Run` builds the tree, draws it once into a recorder, warms up, then times three passes
 * in each of 600 frames: tree into the renderer, recorded calls into the same renderer, and tree
 * into a do-nothing backend. The recording is taken once, so the comparison holds only while the
 * tree stays unchanged. Medians of the three passes and the mean allocation go to the console and
 * to `Report`.
 */
using System.Diagnostics;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Render;
using Brassvale.Ui;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;

namespace Brassvale.Bench;

/// <summary>
/// Per-frame CPU of a synthetic 600-element tree with about 3000 glyphs (drawn, not changing) through the UI
/// renderer, against replaying the very same draw calls straight into the SpriteBatch backend, and the bytes
/// allocated per frame.
/// </summary>
internal static class UiBench
{
    /// <summary>
    /// Both the sample count of each timing array and the divisor for bytes per frame; the warm-up
    /// frames are not included.
    /// </summary>
    private const int Frames = 600;
    private const int W = 1080;
    private const int H = 1920;

    public static void Run(GraphicsDevice device, RenderTarget2D target, SpriteBatchRenderer renderer, IAssetReader assets, ILogSink log)
    {
        var canvas = new UiCanvas(new UiResources(renderer, assets, log));
        var glyphs = BuildTree(canvas.Root);
        var recorder = new DrawRecorder(renderer);
        canvas.Draw(recorder, W, H);
        // One empty array serves all frames, so the input argument adds nothing to the measured
        // bytes.
        var none = Array.Empty<InputEvent>();

        // Untimed rounds of both paths, so JIT compilation and first-use work stay out of the
        // samples.
        for (var i = 0; i < 60; i++)
        {
            canvas.Frame(none, 1f / 60f);
            canvas.Draw(renderer, W, H);
            recorder.Replay(renderer);
            DeviceBench.Present(device, target);
        }

        // Interleaved, so both sides see the same driver and cache state.
        var tree = new double[Frames];
        var direct = new double[Frames];
        var own = new double[Frames];
        var nothing = new DrawNothingBackend(renderer);
        long bytes = 0;
        for (var i = 0; i < Frames; i++)
        {
            // Read before the clock starts and again after it stops, so only the tree pass is
            // counted, and only allocations made on this thread.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            canvas.Frame(none, 1f / 60f);
            canvas.Draw(renderer, W, H);
            var t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            DeviceBench.Present(device, target);
            // Taken after the present, which therefore falls in neither the tree's time nor the
            // replay's.
            var t2 = Stopwatch.GetTimestamp();
            recorder.Replay(renderer);
            var t3 = Stopwatch.GetTimestamp();
            DeviceBench.Present(device, target);
            tree[i] = Stats.Ms(t1 - t0);
            direct[i] = Stats.Ms(t3 - t2);
            var t4 = Stopwatch.GetTimestamp();
            canvas.Frame(none, 1f / 60f);
            canvas.Draw(nothing, W, H);
            own[i] = Stats.Ms(Stopwatch.GetTimestamp() - t4);
        }

        var treeMs = Stats.Median(tree);
        var directMs = Stats.Median(direct);
        // A mean, not a median, so one rare allocation still shows: 24 bytes in a single frame
        // give 0.04, which prints as 0.0 but reaches `Report.Zero` unrounded.
        var perFrame = bytes / (double)Frames;
        Console.WriteLine($"ui (synthetic): {Count(canvas.Root)} elements, {glyphs} glyphs; {recorder.Quads} quads, {recorder.Texts} texts, {recorder.Clips} clips per frame; font {canvas.Root.Resources.Font.Name}");
        Console.WriteLine($"  tree (frame + draw) median {treeMs:F3} ms, direct SpriteBatch median {directMs:F3} ms, ratio {treeMs / directMs:F2}x (goal <= 1.2x); {perFrame:F1} bytes/frame (goal 0)");
        Console.WriteLine($"  the tree's own cost (frame + draw into a backend that does nothing): median {Stats.Median(own):F3} ms");
        Report.AtMost("ui synthetic 600 elements: tree ÷ direct SpriteBatch", treeMs / directMs, 1.2, "×");
        Report.Info("ui synthetic 600 elements: the tree's own cost (into a do-nothing backend)", $"{Stats.Median(own):F3} ms per frame (tree {treeMs:F3} ms, direct {directMs:F3} ms)");
        Report.Zero("ui synthetic 600 elements: bytes per frame", perFrame, " B");
    }

    /// <summary>
    /// Counts the element itself plus all its descendants, so the printed total includes the root
    /// on top of the cards' 600.
    /// </summary>
    private static int Count(Element e)
    {
        var n = 1;
        for (var i = 0; i < e.ChildCount; i++)
            n += Count(e.GetChild(i));
        return n;
    }

    // 100 cards of 6 elements: panel, icon, title, caption, button and its label; about 30 glyphs each.
    private static int BuildTree(Element root)
    {
        var glyphs = 0;
        for (var i = 0; i < 100; i++)
        {
            var card = UiKit.Image("card", root, null, new UiColor(0.043f, 0.114f, 0.176f, 0.92f));
            // Four columns at x = -390, -130, 130 and 390, with integer division giving the row:
            // card 7 lands at (390, -86), and the last, card 99, at (390, -1834).
            UiKit.Place(card.Element, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2((i % 4 - 1.5f) * 260f, -(i / 4) * 76f - 10f), new Vector2(250, 70));
            UiKit.Place(UiKit.Image("icon", card.Element, null, new UiColor(0.208f, 0.788f, 1f)).Element, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(40, 40));
            var title = UiKit.Text("title", card.Element, "数据风暴 第" + i + "级", 20, UiColor.White, TextAnchor.UpperLeft);
            UiKit.Place(title.Element, new Vector2(0, 1), new Vector2(0, 1), new Vector2(52, -4), new Vector2(190, 26));
            var caption = UiKit.Text("caption", card.Element, "产量 +12.5% 价格 1.2K", 16, new UiColor(0.498f, 0.651f, 0.737f), TextAnchor.LowerLeft);
            UiKit.Place(caption.Element, new Vector2(0, 0), new Vector2(0, 0), new Vector2(52, 4), new Vector2(150, 22));
            var button = UiKit.Image("btn", card.Element, null, new UiColor(0.055f, 0.13f, 0.188f, 0.95f));
            UiKit.Place(button.Element, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(56, 40));
            button.ReceivesPointer = true;
            button.Element.AddComponent(new Button());
            var label = UiKit.Text("label", button.Element, "购买", 18, UiColor.White, TextAnchor.MiddleCenter);
            UiKit.Stretch(label.Element);
            // Counts UTF-16 units, spaces included: 8 or 9 for the title, 17 for the caption and 2
            // for the label, 2790 over the 100 cards.
            glyphs += title.Text.Length + caption.Text.Length + label.Text.Length;
        }
        return glyphs;
    }
}
