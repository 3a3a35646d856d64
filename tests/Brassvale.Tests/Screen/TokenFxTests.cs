/*
 * Tests the pool of token effects, small pictures with an optional amount that rise, drift and
 * fade. Init builds a fixed number of hidden items; Spawn takes a free one, draws its six random
 * parameters and starts it; Advance moves the playing items and hides those whose time is up.
 * Clear stops them all at once. Spawn's search for a free item starts from a cursor that outlives
 * both finished effects and Clear. ScriptedFractions replaces the random source where exact values
 * matter.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public sealed class TokenFxTests
{
    /// <summary>Answers every float range with the next scripted fraction of it (0 = low end, 1 = high end), and records the ranges asked.</summary>
    private sealed class ScriptedFractions : IRandomSource
    {
        /// <summary>
        /// Consumed in the order pushed, one fraction per float range, so a test's Push list must
        /// follow the order in which Spawn draws.
        /// </summary>
        private readonly Queue<float> fractions = new();

        public List<(float Min, float Max)> Asked { get; } = [];

        /// <summary>
        /// Used once the queue is empty. The default of 0.5 gives the middle of a range, which is
        /// zero for the symmetric jitter and drift.
        /// </summary>
        public float Fallback { get; set; } = 0.5f;

        public void Push(params float[] values)
        {
            foreach (var v in values)
                fractions.Enqueue(v);
        }

        /// <summary>
        /// Reading this consumes a fraction, so a second read gives the next one.
        /// </summary>
        public float Value => fractions.Count > 0 ? fractions.Dequeue() : Fallback;

        /// <summary>
        /// Takes no fraction and is not recorded, so integer draws cannot shift the scripted
        /// sequence.
        /// </summary>
        public int Range(int min, int maxExclusive) => min;

        public float Range(float min, float max)
        {
            Asked.Add((min, max));
            // Both ends can be reached: over -26 to 26, fraction 0 gives -26, 0.5 gives 0 and 1
            // gives 26.
            return min + (max - min) * Value;
        }
    }

    /// <summary>
    /// The first argument, 1, 2 or 3, is the texture number by which a test recognises the picture
    /// an item received.
    /// </summary>
    private static readonly Sprite Blue = new(1, 0, 0, 64, 64, new Vector2(0.5f), 100f);
    private static readonly Sprite Yellow = new(2, 0, 0, 64, 64, new Vector2(0.5f), 100f);
    private static readonly Sprite Purple = new(3, 0, 0, 64, 64, new Vector2(0.5f), 100f);

    /// <summary>
    /// A null picture is replaced by its default here, so a test for missing pictures has to call
    /// Init itself. The effects' root lies inside the game layer.
    /// </summary>
    internal static TokenFxPool Pool(IRandomSource random, int size = 22, Sprite? auto = null, Sprite? click = null, Sprite? autoClick = null)
    {
        var fxRoot = UiKit.Stretch(UiKit.Rect("fx_root", HudSim.GameLayer()));
        var pool = fxRoot.AddComponent(new TokenFxPool(random));
        pool.Init(auto ?? Blue, click ?? Yellow, autoClick ?? Purple, size);
        return pool;
    }

    [Fact]
    public void Init_builds_the_whole_pool_hidden()
    {
        var pool = Pool(new UniformRandom(3));

        Assert.Equal(22, pool.Items.Count);
        Assert.Equal(22, pool.Element.ChildCount);
        for (var i = 0; i < 22; i++)
        {
            var item = pool.Items[i];
            Assert.Equal("token_fx_" + i, item.root.Name);
            Assert.False(item.root.Active);
            Assert.False(item.playing);
            Assert.Equal(0f, item.group.Alpha);
            Assert.False(item.group.BlocksPointer);
            Assert.False(item.icon.ReceivesPointer);
            Assert.False(item.amount.Element.Active);
        }
    }

    [Fact]
    public void The_random_parameters_are_drawn_in_order_within_their_ranges()
    {
        var random = new ScriptedFractions();
        var pool = Pool(random);
        // In drawing order: duration 1, jitter 26 across and -16 up, rise 260, drift 40, size
        // factor 0.9. The start is therefore (100 + 26, -50 - 16) = (126, -66), and the size 84 ×
        // 0.9 = 75.6.
        random.Push(0f, 1f, 0f, 0.5f, 1f, 0f);

        pool.Spawn(new Vector2(100f, -50f), 1f, TokenSource.Click, "+10");

        Assert.Equal([(1f, 1.35f), (-26f, 26f), (-16f, 16f), (220f, 300f), (-40f, 40f), (0.9f, 1.15f)], random.Asked);
        var item = pool.Items[0];
        Assert.Equal(1f, item.duration);
        Assert.Equal(new Vector2(126f, -66f), item.start);
        Assert.Equal(260f, item.rise);
        Assert.Equal(40f, item.drift);
        Assert.Equal(84f * 0.9f, item.baseSize, 4);
    }

    [Theory]
    [InlineData(0.85f, 0f, 0.85f * 84f * 0.9f)]
    [InlineData(0.85f, 1f, 0.85f * 84f * 1.15f)]
    [InlineData(0.2f, 0f, 0.7f * 84f * 0.9f)]
    [InlineData(3f, 1f, 1.3f * 84f * 1.15f)]
    public void The_size_scale_is_held_between_0_7_and_1_3(float sizeScale, float sizeFraction, float expected)
    {
        var random = new ScriptedFractions();
        var pool = Pool(random);
        random.Push(0f, 0.5f, 0.5f, 0f, 0.5f, sizeFraction);

        pool.Spawn(Vector2.Zero, sizeScale, TokenSource.Auto, null);

        // The limits apply to the caller's scale before the random factor is multiplied in. A
        // scale of 3 becomes 1.3, and 1.3 × 84 × 1.15 = 125.58, so the finished size can exceed
        // 1.3 times the base of 84.
        Assert.Equal(expected, pool.Items[0].baseSize, 3);
        Assert.Equal(new Vector2(expected, expected), pool.Items[0].root.Size);
    }

    [Fact]
    public void A_spawn_starts_small_and_transparent_at_its_start()
    {
        var random = new ScriptedFractions();
        var pool = Pool(random);
        random.Push(0.5f, 0.25f, 0.75f, 0.5f, 0.5f, 0.5f);

        pool.Spawn(new Vector2(-20f, 30f), 1f, TokenSource.Click, "+12.5");

        var item = pool.Items[0];
        Assert.True(item.playing);
        Assert.True(item.root.Active);
        Assert.Equal(item.start, item.root.Offset);
        // No Advance has run, so Spawn itself must set the state for time zero; otherwise a reused
        // item could show its last flight's end for a moment.
        Assert.Equal(new Vector3(0.7f), item.root.LocalScale);
        Assert.Equal(0f, item.group.Alpha);
        Assert.Equal(0f, item.elapsed);
    }

    [Theory]
    [InlineData(TokenSource.Click, 2, 1f, 0.847f, 0.325f)]
    [InlineData(TokenSource.AutoClick, 3, 0.82f, 0.62f, 1f)]
    [InlineData(TokenSource.Auto, 1, 0.6f, 0.9f, 1f)]
    public void Each_source_has_its_picture_and_amount_colour(TokenSource source, int texture, float r, float g, float b)
    {
        var pool = Pool(new UniformRandom(5));

        pool.Spawn(Vector2.Zero, 1f, source, "+2.50K");

        var item = pool.Items[0];
        // Pool hands the pictures to Init in the order automatic, click, automatic click, which
        // differs from the order of the cases above.
        Assert.Equal(texture, item.icon.Sprite!.Texture);
        Assert.True(item.amount.Element.Active);
        Assert.Equal("+2.50K", item.amount.Text);
        Assert.Equal(new UiColor(r, g, b, 1f), item.amount.Color);
    }

    [Fact]
    public void A_missing_picture_shows_plain_white_and_an_empty_label_shows_no_text()
    {
        var fxRoot = UiKit.Stretch(UiKit.Rect("fx_root", HudSim.GameLayer()));
        var pool = fxRoot.AddComponent(new TokenFxPool(new UniformRandom(5)));
        pool.Init(null, null, null, 4);

        pool.Spawn(Vector2.Zero, 1f, TokenSource.Click, "+10");
        pool.Spawn(Vector2.Zero, 1f, TokenSource.Click, string.Empty);

        Assert.Same(fxRoot.Resources.White, pool.Items[0].icon.Sprite);
        Assert.True(pool.Items[0].amount.Element.Active);
        // An empty label hides just the amount; the effect itself still flies.
        Assert.False(pool.Items[1].amount.Element.Active);
        Assert.True(pool.Items[1].root.Active);
    }

    [Fact]
    public void With_every_effect_in_flight_the_23rd_spawn_is_dropped_and_the_cursor_stays()
    {
        var pool = Pool(new UniformRandom(11));
        for (var i = 0; i < 22; i++)
            pool.Spawn(Vector2.Zero, 1f, TokenSource.Click, null);
        Assert.All(pool.Items, item => Assert.True(item.playing));
        var cursor = pool.Cursor;
        // Copied to an array because the items are reused: a lazy query would read the starts
        // after the extra spawn and compare them with themselves.
        var starts = pool.Items.Select(item => item.start).ToArray();

        // The far position and the label are there to give away an overwritten item: its start
        // would change or its amount would appear, as the 22 before it have none.
        pool.Spawn(new Vector2(500f, 500f), 1f, TokenSource.Click, "+1");

        Assert.Equal(cursor, pool.Cursor);
        Assert.Equal(starts, pool.Items.Select(item => item.start).ToArray());
        Assert.All(pool.Items, item => Assert.False(item.amount.Element.Active));
    }

    [Fact]
    public void The_search_starts_after_the_slot_used_last_and_takes_the_first_free_one()
    {
        var random = new ScriptedFractions { Fallback = 0.5f };
        var pool = Pool(random, size: 4);
        for (var i = 0; i < 4; i++)
            pool.Spawn(Vector2.Zero, 1f, TokenSource.Auto, null);
        // The fourth spawn used slot 3, so the cursor has wrapped round to 0.
        Assert.Equal(0, pool.Cursor);

        // Free slot 2 only: the search from slot 0 passes 0 and 1 and takes 2, and continues from 3 next time.
        pool.Items[2].playing = false;
        pool.Spawn(Vector2.Zero, 1f, TokenSource.Auto, null);
        Assert.True(pool.Items[2].playing);
        Assert.Equal(3, pool.Cursor);
    }

    [Fact]
    public void At_a_quarter_of_its_life_an_effect_is_opaque_and_full_size()
    {
        var random = new ScriptedFractions();
        var pool = Pool(random);
        // duration 1.2 s, no jitter, rise 260, drift 40.
        random.Push(0.2f / 0.35f, 0.5f, 0.5f, 0.5f, 1f, 0.5f);
        // The first fraction turns the range 1 to 1.35 into 1 + 0.2 = 1.2 seconds.
        pool.Spawn(Vector2.Zero, 1f, TokenSource.Click, null);
        var item = pool.Items[0];
        Assert.Equal(1.2f, item.duration, 5);

        pool.Advance(0.3f);

        Assert.Equal(1f, item.group.Alpha, 4);
        Assert.Equal(1.15f, item.root.LocalScale.X, 4);
        Assert.Equal(new Vector3(item.root.LocalScale.X), item.root.LocalScale);
        // 0.3 of 1.2 seconds is t = 0.25. The ease-out is 1 - (1 - t)² = 0.4375, so the effect has
        // moved 17.5 across and 113.75 up.
        var eased = 1f - 0.75f * 0.75f;
        Assert.Equal(40f * eased, item.root.Offset.X, 3);
        Assert.Equal(260f * eased, item.root.Offset.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0.7f, 0f)]
    [InlineData(0.125f, 0.5f, 0.925f, 0.234375f)]
    [InlineData(0.25f, 1f, 1.15f, 0.4375f)]
    [InlineData(0.625f, 0.5f, 1.15f, 0.859375f)]
    [InlineData(0.9f, 0.13333f, 1.15f, 0.99f)]
    public void Flight_curves_at_known_times(float t, float alpha, float scale, float eased)
    {
        // Opacity climbs linearly to 1 at a quarter of the life, then falls linearly to 0 at the
        // end: t = 0.625 gives 0.375 / 0.75 = 0.5. Scale grows from 0.7 to 1.15 over the same
        // quarter and then stays.
        Assert.Equal(alpha, TokenFxPool.AlphaAt(t), 4);
        Assert.Equal(scale, TokenFxPool.ScaleAt(t), 4);
        Assert.Equal(eased, TokenFxPool.EaseOut(t), 5);
    }

    [Fact]
    public void An_effect_of_1_2_seconds_is_hidden_in_the_frame_its_time_runs_out()
    {
        var random = new ScriptedFractions();
        var pool = Pool(random);
        random.Push(0.2f / 0.35f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f);
        pool.Spawn(Vector2.Zero, 1f, TokenSource.Auto, null);
        var item = pool.Items[0];

        // 0.75 of 1.2 seconds is t = 0.625, half faded. The next step stops at 1.199, just short
        // of the end.
        pool.Advance(0.75f);
        Assert.Equal(0.5f, item.group.Alpha, 4);
        pool.Advance(0.449f);
        Assert.True(item.playing);
        Assert.True(item.root.Active);

        // Asks for the item's own remainder and not a literal 0.001, because rounding in the float
        // sums could leave the elapsed time slightly short of the duration.
        pool.Advance(item.duration - item.elapsed);

        Assert.False(item.playing);
        Assert.False(item.root.Active);
    }

    [Fact]
    public void The_frame_step_moves_effects_even_while_the_game_layer_is_hidden()
    {
        var canvas = new Element("canvas") { Size = new Vector2(1080f, 1920f) };
        // Built by hand because Pool puts the effects inside the game layer. Here the two are
        // siblings under the canvas, so hiding the layer leaves the effects active and stepped.
        var fxRoot = UiKit.Stretch(UiKit.Rect("fx_root", canvas));
        var gameLayer = UiKit.Stretch(UiKit.Rect("game_layer", canvas));
        var pool = fxRoot.AddComponent(new TokenFxPool(new UniformRandom(2)));
        pool.Init(Blue, Yellow, Purple, 22);
        pool.Spawn(Vector2.Zero, 1f, TokenSource.Click, "+10");
        gameLayer.Active = false;

        new FrameDriver().Step(canvas, 0.1f);

        Assert.Equal(0.1f, pool.Items[0].elapsed, 5);
    }

    [Fact]
    public void Clear_stops_every_effect_and_keeps_the_cursor()
    {
        var pool = Pool(new UniformRandom(9));
        for (var i = 0; i < 5; i++)
            pool.Spawn(Vector2.Zero, 1f, TokenSource.AutoClick, null);

        pool.Clear();

        Assert.Equal(5, pool.Cursor);
        Assert.All(pool.Items, item =>
        {
            Assert.False(item.playing);
            Assert.False(item.root.Active);
        });
        pool.Spawn(Vector2.Zero, 1f, TokenSource.Click, null);
        // Slots 0 to 4 are free again, yet the next spawn takes slot 5, since the search goes on
        // from the kept cursor.
        Assert.True(pool.Items[5].playing);
    }
}
