/*
 * Measures how many bytes chosen steady paths of the game allocate on the calling thread. Run
 * takes the groups in turn. A group builds a scene, usually plays it a few times to warm it, then
 * hands the path to Bytes, directly or through SecondRun. The resulting figure goes to Zero or
 * Within, which print it and record it in Report without stopping the bench. Several groups throw
 * if the scene did not do the work, since an idle path would pass as a perfect zero. The thread's
 * culture is shared state: Screens runs under zh-CN and the other groups under the caller's.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Audio;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Platform.Render;
using Brassvale.Screen;
using Brassvale.Shell;
using Brassvale.Sim;
using Brassvale.Tests.Platform;
using Brassvale.Tests.Reliability;
using Brassvale.Tests.Screen;
using Brassvale.Tests.Shared;
using Brassvale.Tests.Shell;
using Brassvale.Tests.Sim;
using Brassvale.Ui;

namespace Brassvale.Bench;

/// <summary>
/// Bytes allocated on the frame thread by the game's steady paths, one figure per path, each in the scene the tests
/// build for it and after the same warm-up: a refactor that makes a string or a closure there shows here, not as a
/// failing test.
/// </summary>
internal static class AllocationBench
{
    /// <summary>
    /// The groups run one after another on this thread because Bytes reads this thread's counter; a
    /// group moved to another thread would need its measuring moved with it.
    /// </summary>
    public static void Run()
    {
        Console.WriteLine("allocation: bytes on the frame thread once warmed, per path (goal 0 unless stated)");
        var previous = CultureInfo.CurrentCulture;
        try
        {
            Descriptions();
            Simulation();
            Texts();
            // Number and text formatting follows the current culture, so the switch has to come
            // after Texts and before Screens, and is undone before ShellPaths.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("zh-CN");
            Screens();
            CultureInfo.CurrentCulture = previous;
            ShellPaths();
            Pictures();
            AudioPaths();
        }
        finally
        {
            // Restores the culture also when a scene throws between the switch and the ordinary
            // restore, so the caller does not go on under zh-CN.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The runtime's counter only grows, and a collection does not lower it, so the difference is
    /// what the action allocated even if the GC ran meanwhile. Allocations on other threads are not
    /// in it. The caller creates the delegate and its closure before the first reading, so they are
    /// not counted either. A counter going from 1000 to 1056 gives 56.
    /// </summary>
    private static long Bytes(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Its second run: the first one's JIT and statics are left out.
    private static long SecondRun(Action action)
    {
        // The action runs twice, so it must be repeatable: one that uses up its scene would
        // measure something else the second time.
        action();
        return Bytes(action);
    }

    /// <summary>
    /// A miss is printed and recorded but does not throw, so the remaining figures are still taken.
    /// </summary>
    private static void Zero(string name, long bytes)
    {
        Console.WriteLine($"  {name}: {bytes} B{(bytes == 0 ? "" : "  MISSED")}");
        Report.Zero("alloc: " + name, bytes, " B");
    }

    private static void Within(string name, long bytes, long low, long high)
    {
        // Both ends are inclusive. Equal bounds ask for an exact figure and print as "= n"; a low
        // bound above 0 also rejects a path that did nothing.
        var met = bytes >= low && bytes <= high;
        Console.WriteLine($"  {name}: {bytes} B (goal {(low == high ? "= " + low : low + "–" + high)} B){(met ? "" : "  MISSED")}");
        Report.Within("alloc: " + name, bytes, low, high, " B");
    }

    private static void Descriptions()
    {
        var plain = new GlossaryEntry { desc = "每次点击 +{0} token，{1}%", param1 = 2, param2 = 150 };
        // This call and SecondRun's first one come before the measured call, which is therefore
        // the third with the same values. A call that built its text again would show that
        // string's bytes.
        _ = plain.DisplayDesc();
        Zero("a description asked for again, unchanged", SecondRun(() => plain.DisplayDesc()));

        var ofTheRun = new GlossaryEntry { desc = "{0}% 概率多得一个", param1 = 150 };
        _ = ofTheRun.DisplayDesc(150, 0, 0, 0, "0.00");
        Zero("a description with values of the run asked for again, unchanged", SecondRun(() => ofTheRun.DisplayDesc(150, 0, 0, 0, "0.00")));
    }

    private static void Simulation()
    {
        // Each pair is a technology id and a number of copies: 1 goes through TryBuy and 3 through
        // TryBuyMany, so both ways of buying are measured for the same three technologies.
        foreach (var (id, copies) in new[] { (17, 1), (17, 3), (18, 1), (18, 3), (25, 1), (25, 3) })
        {
            var run = SimBuilder.New().Param("click_yield", 1000).Param("cost_growth", 1.0001)
                .Tech(17, p1: 1250).Tech(18).Tech(25, cost: 1).Owning(id).Build();
            var game = run.Game;
            game.Click();
            // A list that outgrows its array allocates a larger one. Making the room now keeps
            // that growth out of the measured purchases.
            run.Notices.Capacity = 32;
            void Buy()
            {
                if (copies == 1)
                    game.TryBuy(id);
                else
                    game.TryBuyMany(id, copies);
            }
            // Two purchases warm the path and five are measured. With copies at 3 that asks for 21
            // copies in all from one scene.
            Buy();
            Buy();
            Zero($"5 purchases of technology {id} ×{copies} and their notices", Bytes(() =>
            {
                for (var i = 0; i < 5; i++)
                    Buy();
            }));
        }

        var autoBuy = SimBuilder.New().Tech(16, p1: 8).Owning(16).Build();
        autoBuy.Notices.Capacity = 16;
        // Two steps of 8 s warm the auto-buy. The step equals the technology's p1 of 8, so the
        // five measured steps stand for the five auto-buys in the figure's name.
        autoBuy.Step(8).Step(8);
        Zero("5 auto-buys of 8 s and their notices", Bytes(() =>
        {
            for (var i = 0; i < 5; i++)
                autoBuy.Step(8);
        }));

        // Key 1 and the 39 keys from 40 down to 2 make 40, within the room of 64, so adding them
        // gives no reason to grow the storage.
        var keys = new SortedKeys<int>(room: 64);
        keys.Add(1);
        keys.Contains(1);
        Zero("39 keys added within the room made ahead, then walked", Bytes(() =>
        {
            // Descending order makes each new key belong between 1 and the keys added before it,
            // so the adds exercise insertion in the middle and not just appending.
            for (var id = 40; id > 1; id--)
                keys.Add(id);
            foreach (var id in keys)
            {
                // The keys put in run from 1 to 40, so 0 or less could only be something like an
                // unused slot of the room. The check also gives the walk a use for each key.
                if (id <= 0)
                    throw new InvalidOperationException("a key came out that never went in");
            }
        }));
    }

    private static void Texts()
    {
        // Measures what a bare string of this length costs instead of computing it, so the
        // object's header and rounding are included. On a 64-bit runtime that is 22 + 2 × length,
        // rounded up to 8: 14 characters give 50, so 56 bytes. KeepAlive keeps the allocation from
        // being optimised away.
        long OneString(int length) => SecondRun(() => GC.KeepAlive(new string('x', length)));

        foreach (var (template, values) in new[] { ("本关已累积 {0} / {1}", new[] { "1.05K", "700" }), ("时间解锁：还剩 {0} 秒", new[] { "96.6" }) })
        {
            var one = OneString(TextTemplate.Fill(template, values).Length);
            // Low and high are the same figure, so filling may allocate its result and nothing
            // else. The second template filled with 96.6 has 14 characters, and one extra
            // temporary object would already miss.
            Within($"filling \"{template}\" (the filled text alone)", SecondRun(() => GC.KeepAlive(TextTemplate.Fill(template, values))), one, one);
        }

        const string tagged = "时间解锁：还剩 96.6 秒\n<color=#FFD84D>需求解锁：已达成，等待结算</color>";
        // One list serves all the parses, so the array it needs is allocated by the first parse,
        // before the measured one.
        var parsedSpans = new List<RichText.Span>();
        var shown = RichText.Parse(tagged, parsedSpans);
        // The yardstick takes the length of the shown text, without the tags, because that is the
        // one string a parse has to return.
        var oneShown = OneString(shown.Length);
        Within("parsing colour tags (the shown text alone)", SecondRun(() => GC.KeepAlive(RichText.Parse(tagged, parsedSpans))), oneShown, oneShown);

        var font = new Font(null, -1, -1, "fixed");
        var shortSpans = new List<RichText.Span> { new(0, 3, false, default) };
        // A throwaway layout warms the code. The measured one is constructed before Bytes starts,
        // so the figure is its first Build alone, which must manage with the room a new TextLayout
        // already has.
        new TextLayout().Build("+10", shortSpans, font, 30f, true, false, 220f, 1f);
        var fresh = new TextLayout();
        Zero("the first layout of a short text", Bytes(() => fresh.Build("+10", shortSpans, font, 30f, true, false, 220f, 1f)));

        var spans = new List<RichText.Span>();
        var reserved = new TextLayout();
        // The last text is 12 lines of 85 characters: ten lines of 6, two of 7 and 11 line breaks.
        // That stays well below both numbers reserved, so Build should not need to grow anything.
        reserved.Reserve(1024, 24);
        var text = "line 0";
        reserved.Build(text, [new(0, text.Length, false, default)], font, 20f, false, false, 1000f, 1f);
        long grown = 0;
        for (var i = 1; i < 12; i++)
        {
            // The new line, the joined text and the span are made outside Bytes; only the bytes of
            // Build are added to the sum.
            var line = "line " + i;
            text = line + "\n" + text;
            spans.Clear();
            spans.Add(new RichText.Span(0, text.Length, false, default));
            grown += Bytes(() => reserved.Build(text, spans, font, 20f, false, false, 1000f, 1f));
        }
        Zero("a layout with room reserved grown to 12 lines", grown);

        var layout = new TextLayout();
        void Build(string s)
        {
            spans.Clear();
            spans.Add(new RichText.Span(0, s.Length, false, default));
            layout.Build(s, spans, font, 20f, false, false, 1000f, 1f);
        }
        Build("时间解锁：还剩 96.6 秒\n速率解锁：还差 10.0 /s");
        // The new text differs from the warm one in one digit and has the same length, so room
        // that was enough before is enough again.
        Zero("a two-line layout rebuilt for a new string", Bytes(() => Build("时间解锁：还剩 96.5 秒\n速率解锁：还差 10.0 /s")));

        foreach (var rich in new[] { false, true })
        {
            var backend = new DrawNothingBackend(new HeadlessRenderBackend());
            var canvas = new UiCanvas();
            var label = UiKit.Text("timer", canvas.Root, string.Empty, 32, UiColor.White, TextAnchor.MiddleLeft);
            label.Font = new Font(null, -1, -1, "fixed");
            label.RichText = rich;
            label.ShrinkToFit = true;
            UiKit.Place(label.Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 44f));
            // One builder is cleared and refilled, and SetText takes it directly, so no string is
            // needed per frame. The coloured text is 49 characters and the plain one 21, both
            // under 64, so the builder never has to add a chunk.
            var countdown = new StringBuilder(64);
            void Frame(int i)
            {
                countdown.Clear();
                if (rich)
                    countdown.Append("<color=#FFD84D>数据风暴</color> ");
                countdown.Append("当前 +50% 产出 · 剩 ").Append(i).Append(" 秒");
                label.SetText(countdown);
                canvas.Draw(backend, 1080, 1920);
            }
            // Warm frames count 3000 to 2991 and measured ones 2990 to 2801. The number keeps four
            // digits throughout, so the text changes while its length stays the same.
            for (var i = 0; i < 10; i++)
                Frame(3000 - i);
            Zero($"190 frames of a {(rich ? "coloured" : "plain")} countdown label laid out and drawn", Bytes(() =>
            {
                for (var i = 10; i < 200; i++)
                    Frame(3000 - i);
            }));
        }

        var number = new Shown<double>(NewLabel(), v => v.ToString(CultureInfo.InvariantCulture));
        var pair = new Shown<(double, int)>(NewLabel(), p => p.Item1 + ":" + p.Item2);
        // The first round turns the values into text; the second warms the path for an unchanged
        // value, which is the one measured. Calling a converter again, or boxing the tuple to
        // compare it, would show a thousandfold.
        for (var i = 0; i < 2; i++)
        {
            number.Show(12.5);
            pair.Show((12.5, 3));
        }
        Zero("1000 shows of two unchanged values", Bytes(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                number.Show(12.5);
                pair.Show((12.5, 3));
            }
        }));
    }

    private static Label NewLabel() => UiKit.Text("value", new Element("root"), "?", 20, UiColor.White, TextAnchor.MiddleCenter);

    private static void Screens()
    {
        var none = Array.Empty<InputEvent>();
        var (_, stormCanvas, _) = DrawerAllocationTests.OpenDrawerInAStorm();
        Zero("60 frames of an open drawer in a running storm", Bytes(() =>
        {
            for (var i = 0; i < 60; i++)
                stormCanvas.Frame(none, 1f / 60f);
        }));

        var closed = InfoBarTests.WithTokens(InfoBarTests.Flat().Tech(1, cost: 9.5).Owning(1), 50);
        // The warm frames go through the scene's Frame, while the measured ones call the bar's
        // OnFrame directly, which limits the figure to the bar's own work.
        for (var i = 0; i < 30; i++)
            closed.Frame();
        Zero("60 frames of a closed drawer", Bytes(() =>
        {
            for (var i = 0; i < 60; i++)
                closed.Bar.OnFrame();
        }));

        var held = HudSim.Create(c => c.timeTriggers.Add(30));
        var (heldHud, _) = HudTests.Build(held);
        held.Clicks(3);
        heldHud.SetNews("工厂扩建，产量创新高");
        // The HUD ticks 220 times here, 6.6 s in all, while the run itself is not stepped, so the
        // figure is what the HUD costs when nothing in the run moves.
        for (var i = 0; i < 20; i++)
            heldHud.Tick(0.03f);
        Zero("200 HUD ticks of a held run", Bytes(() =>
        {
            for (var i = 0; i < 200; i++)
                heldHud.Tick(0.03f);
        }));

        var counting = HudSim.Create(c =>
        {
            c.timeTriggers.Add(120);
            c.rateTriggers.Add(10);
            c.tokenTriggers.Add(2000);
        });
        var (countingHud, countingLayer) = HudTests.Build(counting);
        var unlock = HudTests.LabelOf(countingLayer, "unlock_hint");
        // One click and 0.1 s of the run change the numbers behind the hint. Layout is read and
        // dropped so that laying out the new text counts towards the figure. Warm and measured
        // rounds together take 7 s, far short of the 120 s time trigger.
        void Refreshed()
        {
            counting.Clicks(1).Step(0.1f);
            countingHud.Refresh();
            _ = unlock.Layout;
        }
        for (var i = 0; i < 20; i++)
            Refreshed();
        const int Refreshes = 50;
        // The total includes the click and the step, and is divided as whole numbers: 10,000 bytes
        // over 50 refreshes give 200. The low bound of 1 below turns a countdown whose text never
        // changed into a miss.
        var perRefresh = Bytes(() =>
        {
            for (var i = 0; i < Refreshes; i++)
                Refreshed();
        }) / Refreshes;
        Within("a HUD refresh while the unlock time counts down (its few strings)", perRefresh, 1, 1024);

        var (busy, busyHud, _, labels) = HudTests.BusyHud();
        // Clicks and step stay outside Bytes, so this figure, unlike the one above, leaves the
        // simulation out and covers Refresh and the layouts. Three rounds warm it and the fourth
        // is reported.
        long BusyRefresh()
        {
            busy.Clicks(37).Step(1f);
            return Bytes(() =>
            {
                busyHud.Refresh();
                foreach (var label in labels)
                    _ = label.Layout;
            });
        }
        for (var i = 0; i < 3; i++)
            BusyRefresh();
        Zero("a HUD refresh with every text changed", BusyRefresh());

        var pool = TokenFxTests.Pool(new UniformRandom(4));
        // The pool is filled before measuring, so each spawn below meets a pool with little or no
        // room and has to cope without a new object. The literal "+10" costs no string.
        for (var i = 0; i < 22; i++)
            pool.Spawn(Vector2.Zero, 1f, TokenSource.Click, "+10");
        pool.Advance(0.01f);
        Zero("30 frames with a full pool of token effects in flight", Bytes(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                pool.Advance(0.016f);
                pool.Spawn(Vector2.Zero, 1f, TokenSource.Click, "+10");
            }
        }));

        ChoiceOffers();
    }

    private static void ChoiceOffers()
    {
        var countdown = new ChoicePanelTests.Rig(ChoicePanelTests.Techs().Triggers("token", 1).Build()).EarnChoices();
        countdown.Frame(0.01f);
        Zero("3 frames of an offer's countdown within one tenth", Bytes(() =>
        {
            for (var i = 0; i < 3; i++)
                countdown.Panel.OnFrame();
        }));

        var later = new ChoicePanelTests.Rig(ChoicePanelTests.Techs().Triggers("token", 1).Build()).EarnChoices();
        // Steps the first offer through its whole input lock, so the countdown's texts have been
        // shown once. Hide and Show then start the countdown again on the same panel.
        for (var t = 0f; t < ChoicePanel.InputLockSeconds; t += 1f / 60f)
            later.Panel.Step(1f / 60f);
        later.Panel.Hide();
        later.Panel.Show();
        Zero("a later offer's countdown, on the lines of the first", Bytes(() =>
        {
            // Stopping 0.05 s early leaves the end of the lock out: the last step of 1/60 s still
            // finishes at least 0.03 s before it.
            for (var t = 0f; t < ChoicePanel.InputLockSeconds - 0.05f; t += 1f / 60f)
                later.Panel.Step(1f / 60f);
        }));

        // Cards that all read alike, so a measured offer shows no text a warm one did not.
        var (rig, choose) = ChoicePanelTests.OfferAfterOffer();
        var game = rig.Run.Game;
        choose();
        choose();
        Zero("two offers counted down and picked, once warmed", Bytes(() =>
        {
            choose();
            choose();
        }));
        // Two warm and two measured picks must make 4 unlocks. A pick that did not go through
        // would allocate little and could pass for a clean zero.
        if (game.UnlockCount != 4)
            throw new InvalidOperationException("the measured offers were not picked");
    }

    private static void ShellPaths()
    {
        var crits = new ShellRig().FreeRun().Step();
        // Both amounts are reported once before measuring, so any text kept for them already
        // exists. Of the ten measured presses, numbers 0, 3, 6 and 9 use 17.5 and the other six
        // use 10.
        crits.Shell.HandleProduced(TokenSource.Click, 10);
        crits.Shell.HandleProduced(TokenSource.Click, 17.5);
        crits.Step(90);
        Zero("10 presses, a crit now and then, and their effects", Bytes(() =>
        {
            for (var i = 0; i < 10; i++)
                crits.Shell.HandleProduced(TokenSource.Click, i % 3 == 0 ? 17.5 : 10);
        }));

        var same = new ShellRig().FreeRun().Step();
        same.Shell.HandleProduced(TokenSource.Click, 10);
        same.Step(90);
        Zero("10 presses of the same amount and their effects", Bytes(() =>
        {
            for (var i = 0; i < 10; i++)
                same.Shell.HandleProduced(TokenSource.Click, 10);
        }));

        // Each source keeps the amount it was warmed with, so the figure tests switching between
        // sources, 12 reports in 4 rounds, and not the writing of new amounts.
        var mixed = new ShellRig().FreeRun().Step();
        mixed.Shell.HandleProduced(TokenSource.Click, 10);
        mixed.Shell.HandleProduced(TokenSource.Auto, 4.85);
        mixed.Shell.HandleProduced(TokenSource.AutoClick, 30);
        mixed.Step(90);
        Zero("4 presses between automatic reports and their effects", Bytes(() =>
        {
            for (var i = 0; i < 4; i++)
            {
                mixed.Shell.HandleProduced(TokenSource.Click, 10);
                mixed.Shell.HandleProduced(TokenSource.Auto, 4.85);
                mixed.Shell.HandleProduced(TokenSource.AutoClick, 30);
            }
        }));

        // Here the amounts are new each time: 7.75 up to 11.25 in the first case, 1260 up to 1330
        // in the second. Text kept from an earlier report cannot help, so writing a fresh amount
        // must itself be free of allocation.
        foreach (var (first, step) in new[] { (7.25, 0.5), (1250.0, 10.0) })
        {
            var rig = new ShellRig().FreeRun().Step();
            rig.Shell.HandleProduced(TokenSource.Auto, first);
            rig.Step(90);
            Zero($"8 automatic reports of a rate growing from {first.ToString(CultureInfo.InvariantCulture)} by {step.ToString(CultureInfo.InvariantCulture)}", Bytes(() =>
            {
                for (var i = 1; i <= 8; i++)
                    rig.Shell.HandleProduced(TokenSource.Auto, first + i * step);
            }));
        }

        var tutorial = new TutorialTests.Rig();
        tutorial.Tutorial.Begin();
        tutorial.Frame(0.1f);
        tutorial.Frame(0.1f);
        Zero("2 frames of the tutorial typing its line", Bytes(() =>
        {
            tutorial.Frame(0.1f);
            tutorial.Frame(0.1f);
        }));

        var canvas = new UiCanvas();
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", canvas.Root));
        var beneath = UiKit.Image("game_button", layer, null, UiColor.White);
        UiKit.Stretch(beneath.Element);
        beneath.ReceivesPointer = true;
        beneath.Element.AddComponent(new Button());
        var menu = canvas.Root.AddComponent(new MainMenu());
        menu.Build(canvas.Root, () => { }, () => { }, () => { });
        menu.Show();
        var diag = "[KivCompliance] init ok\n[KivCompliance] auth 500";
        menu.SetDiag(diag);
        UiLayout.Refresh(canvas.Root);
        // A second string object with equal characters: a comparison by reference would take it
        // for new text on each frame, so the menu has to compare contents to reach zero.
        var sameContent = new string(diag.AsSpan());
        Zero("600 frames passing the menu the same diagnostic text", Bytes(() =>
        {
            for (var frame = 0; frame < 600; frame++)
                menu.SetDiag(sameContent);
        }));
    }

    private static void Pictures()
    {
        // The pictures may be refused at different points, so the dearest refusal is reported for
        // all of them.
        long worst = 0;
        foreach (var lie in PictureDataTests.LyingPictures)
        {
            using var files = new PictureDataTests();
            var bytes = files.OnDisk("menu_bg", (byte[])lie[1]);
            var renderer = new SpriteBatchRenderer(new RecordingLog(), new PictureBudget(AssetLimits.DecodedPictureBytes));
            // LoadTexture answers -1 for a refused picture. Starting from another value means the
            // check below passes only on an answer that was really given.
            var texture = -2;
            worst = Math.Max(worst, Bytes(() => texture = renderer.LoadTexture(bytes)));
            if (texture != -1)
                throw new InvalidOperationException("a picture whose header lies was taken: " + lie[0]);
        }
        // The ceiling is 64 << 10, or 65,536 bytes. It leaves room for reading the header and
        // refusing, but not for a large buffer sized by what the header claims.
        Within("a picture whose header lies, refused (worst of 3)", worst, 0, 64 << 10);
    }

    private static void AudioPaths()
    {
        using (var voice = AlStreamVoiceTests.Voice())
        {
            // A round fills the voice's buffers, touches its room and volume, and stops it, so the
            // next round again begins with a stopped voice. Two rounds warm this before the 50
            // measured.
            void Round()
            {
                for (var i = 0; i < AlStreamVoiceTests.Buffers; i++)
                    voice.TryQueue(AlStreamVoiceTests.Slice);
                _ = voice.HasRoom;
                voice.Volume = 0.5f;
                voice.Stop();
            }
            Round();
            Round();
            Zero("50 rounds of feeding the streaming voice", Bytes(() =>
            {
                for (var n = 0; n < 50; n++)
                    Round();
            }));
        }

        var (device, channel, _) = MusicStreamDeviceTests.Streaming(MusicStreamDeviceTests.Music);
        device.Play(channel);
        // Waits until more slices have been fed than the prefill and the voice's buffers together,
        // so refilling used buffers has already happened before measuring starts.
        MusicStreamDeviceTests.FramesUntil(device, () => device.SlicesFed(channel) > MonoGameAudioDevice.PrefillSlices + MonoGameAudioDevice.VoiceBuffers);
        var fed = device.SlicesFed(channel);
        var seconds = System.Diagnostics.Stopwatch.StartNew();
        var played = Bytes(() =>
        {
            // A couple of seconds of frames, and until the voice has been refilled more often than it holds buffers.
            while (seconds.Elapsed < TimeSpan.FromSeconds(2) || device.SlicesFed(channel) <= fed + MonoGameAudioDevice.VoiceBuffers)
            {
                // The loop waits for real playback, so this limit ends the bench with an error if
                // the feeding stalls, instead of leaving it waiting forever.
                if (seconds.Elapsed > TimeSpan.FromSeconds(30))
                    throw new InvalidOperationException("the music never got there");
                // MonoGame's audio needs this call regularly. A running Game makes it, but this
                // loop has none and must do so itself.
                Microsoft.Xna.Framework.FrameworkDispatcher.Update();
                device.Update();
                Thread.Sleep(5);
            }
        });
        device.Dispose();
        Zero("2 s of frames while the music's own voice is fed and played", played);

        const int Warm = 70;
        const int Measured = 40;
        var (shared, sharedChannel, _) = MusicStreamDeviceTests.Streaming(MusicStreamDeviceTests.Music, ownVoice: false);
        shared.Play(sharedChannel);
        MusicStreamDeviceTests.Fed(shared, sharedChannel, Warm);
        long feeding = 0;
        for (var i = 0; i < Measured; i++)
        {
            // Waiting for a decoded slice happens outside Bytes, so FeedOnce has something to hand
            // over and the figure holds the handover alone.
            shared.AwaitDecoded(sharedChannel);
            feeding += Bytes(() => shared.FeedOnce(sharedChannel));
        }
        // The same submits straight to an instance of the same format with as many buffers queued before.
        var stream = shared.StreamOf(sharedChannel)!;
        using var twin = new Microsoft.Xna.Framework.Audio.DynamicSoundEffectInstance(stream.SampleRate, Microsoft.Xna.Framework.Audio.AudioChannels.Stereo);
        // The buffer holds 16-bit samples, two bytes per channel and frame, so a stereo frame
        // takes 4 bytes.
        var slice = new byte[MonoGameAudioDevice.SliceFrames * stream.Channels * 2];
        // What a submit allocates can depend on how many came before, as collections grow at
        // certain counts. The twin therefore gets the prefill and the warm slices first, so that
        // its 40 measured submits meet the same state.
        for (var i = 0; i < MonoGameAudioDevice.PrefillSlices + Warm; i++)
            twin.SubmitBuffer(slice, 0, slice.Length);
        long submitting = 0;
        for (var i = 0; i < Measured; i++)
            submitting += Bytes(() => twin.SubmitBuffer(slice, 0, slice.Length));
        shared.Dispose();
        // Low and high are both the twin's figure: feeding may cost exactly what MonoGame's own
        // submits cost, and nothing on top.
        Within($"40 slices handed to MonoGame's instance (its own submits take {submitting} B)", feeding, submitting, submitting);
    }
}
