/*
 * Checks what the shell draws around the factory in a running game: the building picture chosen
 * from the survival time, its wobble after a press, the pooled token effects and the music button.
 * Effects are mostly triggered by calling HandleProduced directly, which gives exact amounts and
 * sources without going through the simulation. They live in a fixed pool, so several tests first
 * step 90 frames to let earlier effects finish, and keep their bursts small enough to fit in it.
 */
using System.Numerics;
using Brassvale.Screen;
using Brassvale.Shell;
using Brassvale.Sim;
using Brassvale.Tests.Compliance;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

/// <summary>The building's stages and squash, the token effects of each production event and the music button, in a running shell.</summary>
public sealed class BootstrapSceneTests
{
    /// <summary>
    /// The index is the stage number, so the order matters: PicturesOnly derives each picture's
    /// width from it.
    /// </summary>
    private static readonly string[] BuildingPaths =
    [
        "GameArt/Buildings/01_edge_station",
        "GameArt/Buildings/02_medium_factory",
        "GameArt/Buildings/03_large_factory",
        "GameArt/Buildings/04_mega_complex",
        "GameArt/Buildings/05_hyper_megastructure",
    ];

    // No data at all: the quota stays 0, so a run survives as long as a test wants. Stage n's picture is 100 + n wide.
    private static TestAssets PicturesOnly()
    {
        var assets = new TestAssets();
        for (var stage = 0; stage < BuildingPaths.Length; stage++)
            assets.WithPicture(BuildingPaths[stage], 100 + stage, 100);
        return assets;
    }

    /// <summary>
    /// The rows sit just below and exactly on a threshold: 179.9 s is still stage 0 and 180 s is
    /// stage 1; 899.9 s is stage 3 and 900 s is stage 4.
    /// </summary>
    [Theory]
    [InlineData(179.9f, 0)]
    [InlineData(180f, 1)]
    [InlineData(899.9f, 3)]
    [InlineData(900f, 4)]
    public void The_building_grows_with_the_survival_time_and_a_new_run_starts_small_again(float survived, int stage)
    {
        var rig = new ShellRig(PicturesOnly()).FreeRun();

        // Whole half-seconds add up exactly in single precision; the last frame takes the rest.
        rig.Host.FrameTime = 0.5f;
        rig.Step();
        Assert.Equal(0, rig.Shell.BuildingStage);
        // One half-second frame has been stepped already, hence the minus one. For 179.9 that
        // makes 359 frames in all, or 179.5 s, and the rest is 0.4 s.
        rig.Step((int)(survived / 0.5f) - 1);
        var rest = (float)(survived - rig.Game.SurvivalTime);
        // 180 and 900 are reached by half-seconds alone, so no extra frame is due for them.
        if (rest > 1e-4f)
        {
            rig.Host.FrameTime = rest;
            rig.Step();
        }

        Assert.Equal(survived, rig.Game.SurvivalTime, 3);
        Assert.False(rig.Game.IsBankrupt);

        // The shell and the simulation step in either order, so the picture may follow a frame later.
        rig.Host.FrameTime = 1f / 60f;
        // This frame adds under 0.017 s, so 179.9 becomes about 179.917 and stays below its
        // threshold.
        rig.Step();
        Assert.Equal(stage, rig.Shell.BuildingStage);
        // The width tells which picture is shown: 103 can only be that of stage 3.
        Assert.Equal(100 + stage, rig.Shell.BuildingImage!.Sprite!.Width);
        Assert.Equal(UiColor.White, rig.Shell.BuildingImage.Color);

        rig.Shell.RestartRun();
        rig.Step();
        Assert.Equal(0, rig.Shell.BuildingStage);
        Assert.Equal(100, rig.Shell.BuildingImage.Sprite.Width);
    }

    [Fact]
    public void Without_any_building_picture_a_placeholder_square_stands_for_the_whole_run()
    {
        var rig = new ShellRig(new TestAssets()).FreeRun();
        rig.Host.FrameTime = 1f;
        rig.Run(400f);

        var image = rig.Shell.BuildingImage!;
        // The stage still follows the time, 400 s being stage 2, even though no stage has a
        // picture to show.
        Assert.Equal(2, rig.Shell.BuildingStage);
        Assert.Same(rig.Shell.Resources.White, image.Sprite);
        Assert.Equal(Bootstrap.BuildingPlaceholder, image.Color);
        Assert.Equal(new Vector2(960f, 960f), image.Element.Size);
    }

    [Fact]
    public void A_press_squashes_the_building_and_the_wobble_ends_exactly_at_rest()
    {
        var rig = new ShellRig().FreeRun().Step();
        var building = rig.Shell.BuildingImage!.Element;

        rig.Host.Tap(rig.Centre);
        rig.Step();
        // One frame after the press the building is wider and flatter by the same 0.101, and its
        // depth is untouched.
        Assert.Equal(1.101f, building.LocalScale.X, 3);
        Assert.Equal(0.899f, building.LocalScale.Y, 3);
        Assert.Equal(1f, building.LocalScale.Z);

        // A second press 0.1 s later starts the wobble over.
        rig.Step(5);
        // Shows that the wobble had moved on, so meeting 1.101 again after the second press means
        // a restart and not a scale that stood still.
        Assert.NotEqual(1.101f, building.LocalScale.X, 3);
        rig.Host.Tap(rig.Centre);
        rig.Step();
        Assert.Equal(1.101f, building.LocalScale.X, 3);

        // Long enough for the wobble to run out. The comparisons are exact because a leftover
        // fraction would leave the building slightly distorted for good.
        rig.Run(0.36f);
        Assert.Equal(0f, rig.Shell.JellyTime);
        Assert.Equal(Vector3.One, building.LocalScale);
    }

    [Theory]
    [InlineData(TokenSource.Click, 1f)]
    [InlineData(TokenSource.AutoClick, 0.9f)]
    [InlineData(TokenSource.Auto, 0.85f)]
    public void Each_production_event_spawns_its_effects_near_the_middle_at_its_size(TokenSource source, float sizeScale)
    {
        var rig = new ShellRig().FreeRun().Step();
        var fx = rig.Shell.Fx!;
        // Collects the different numbers of effects seen over twenty events: a click must have
        // given both one and two, the other sources only one.
        var spawnCounts = new HashSet<int>();

        for (var i = 0; i < 20; i++)
        {
            fx.Clear();
            var first = fx.Cursor;
            rig.Shell.HandleProduced(source, 12.5);
            // The pool is used as a ring, so the new effects are read from the old cursor onwards
            // and wrap at the end: with 22 slots and the cursor at 21, slots 21 and 0. The next
            // check makes sure none was started elsewhere.
            var spawned = Enumerable.Range(first, fx.PoolSize).Select(i => fx.Items[i % fx.PoolSize]).TakeWhile(item => item.playing).ToList();
            Assert.Equal(spawned.Count, fx.Items.Count(item => item.playing));
            spawnCounts.Add(spawned.Count);

            Assert.True(spawned[0].amount.Element.Active);
            Assert.Equal("+12.5", spawned[0].amount.Text);
            // When an event spawns two effects only the first carries the amount, so it is not
            // shown twice.
            Assert.All(spawned.Skip(1), item => Assert.False(item.amount.Element.Active));
            foreach (var item in spawned)
            {
                Assert.InRange(item.start.X, -230f - 26f, 230f + 26f);
                Assert.InRange(item.start.Y, -180f - 16f, 140f + 16f);
                // For AutoClick the middle size is 0.9 × 84 = 75.6, so sizes from 68.04 to 86.94
                // are accepted, plus a little for rounding.
                Assert.InRange(item.baseSize, sizeScale * 84f * 0.9f - 1e-3f, sizeScale * 84f * 1.15f + 1e-3f);
            }
        }

        Assert.Equal(source == TokenSource.Click ? new[] { 1, 2 } : new[] { 1 }, spawnCounts.Order());
        // No frame has passed since the event, so a click leaves the full duration. The automatic
        // sources must not move the building.
        Assert.Equal(source == TokenSource.Click ? Bootstrap.JellyDuration : 0f, rig.Shell.JellyTime);
    }

    /// <summary>
    /// The rows cross the places where the number of decimals changes: 25.956 rounds to 26.0, 999.4
    /// drops its decimals, and 1000 moves on to K.
    /// </summary>
    [Theory]
    [InlineData(12.5, "+12.5")]
    [InlineData(25.956, "+26.0")]
    [InlineData(0.125, "+0.13")]
    [InlineData(4.85, "+4.85")]
    [InlineData(999.4, "+999")]
    [InlineData(1000, "+1.00K")]
    [InlineData(2500, "+2.50K")]
    public void The_amount_label_is_written_as_the_hud_writes_the_stock(double amount, string label)
    {
        var rig = new ShellRig().FreeRun().Step();

        rig.Shell.HandleProduced(TokenSource.Auto, amount);

        Assert.Equal(label, rig.Shell.Fx!.Items.Single(item => item.playing).amount.Text);
    }

    [Fact]
    public void Presses_that_crit_now_and_then_spawn_effects_that_keep_their_labels()
    {
        // A plain press and a critical one, in turn: each keeps its label.
        var rig = new ShellRig().FreeRun().Step();
        rig.Shell.HandleProduced(TokenSource.Click, 10);
        rig.Shell.HandleProduced(TokenSource.Click, 17.5);
        // 90 frames, about 1.5 s, let the first two presses' effects end, so the label found below
        // comes from the burst that follows.
        rig.Step(90);

        // Presses 0, 3, 6 and 9 are the critical ones, mixed with six plain ones.
        for (var i = 0; i < 10; i++)
            rig.Shell.HandleProduced(TokenSource.Click, i % 3 == 0 ? 17.5 : 10);

        Assert.Contains(rig.Shell.Fx!.Items, item => item.playing && item.amount.Element.Active && item.amount.Text == "+17.5");
    }

    [Fact]
    public void Repeated_presses_of_the_same_amount_spawn_effects_of_that_amount()
    {
        var rig = new ShellRig().FreeRun().Step();
        rig.Shell.HandleProduced(TokenSource.Click, 10);
        rig.Step(90);

        // Ten presses give at most twenty effects, which fit in the 22 slots, so none is dropped.
        for (var i = 0; i < 10; i++)
            rig.Shell.HandleProduced(TokenSource.Click, 10);

        // Effects without a visible label are left out, since the second effect of a press shows
        // no amount.
        Assert.All(rig.Shell.Fx!.Items.Where(item => item.playing && item.amount.Element.Active), item => Assert.Equal("+10.0", item.amount.Text));
    }

    [Fact]
    public void Presses_between_automatic_reports_spawn_effects_each_with_its_own_amount()
    {
        // A held press and a steady rate interleave their effects, each with an amount of its own.
        var rig = new ShellRig().FreeRun().Step();
        rig.Shell.HandleProduced(TokenSource.Click, 10);
        rig.Shell.HandleProduced(TokenSource.Auto, 4.85);
        rig.Shell.HandleProduced(TokenSource.AutoClick, 30);
        rig.Step(90);

        for (var i = 0; i < 4; i++)
        {
            rig.Shell.HandleProduced(TokenSource.Click, 10);
            rig.Shell.HandleProduced(TokenSource.Auto, 4.85);
            rig.Shell.HandleProduced(TokenSource.AutoClick, 30);
        }

        // Ordinal order compares character by character, which puts +30.0 before +4.85.
        Assert.Equal(["+10.0", "+30.0", "+4.85"], rig.Shell.Fx!.Items.Where(item => item.playing && item.amount.Element.Active).Select(item => item.amount.Text).Distinct().Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The last amounts are 11.25 and 1330, so growth is covered both in plain figures and in the K
    /// form.
    /// </summary>
    [Theory]
    [InlineData(7.25, 0.5)]
    [InlineData(1250, 10)]
    public void A_steady_rate_that_grows_writes_each_new_amount(double first, double step)
    {
        // An upgrade now and then gives the automatic report an amount never shown before.
        var rig = new ShellRig().FreeRun().Step();
        rig.Shell.HandleProduced(TokenSource.Auto, first);
        rig.Step(90);

        for (var i = 1; i <= 8; i++)
            rig.Shell.HandleProduced(TokenSource.Auto, first + i * step);

        var last = first + 8 * step;
        Assert.Contains(rig.Shell.Fx!.Items, item => item.playing && item.amount.Text == "+" + GameHud.FormatNumber(last));
    }

    [Fact]
    public void With_22_effects_in_flight_the_23rd_is_dropped()
    {
        var rig = new ShellRig().FreeRun().Step();
        var fx = rig.Shell.Fx!;
        // Auto spawns exactly one effect per event, so 22 events fill the pool precisely; clicks
        // could spawn two.
        for (var i = 0; i < 22; i++)
            rig.Shell.HandleProduced(TokenSource.Auto, 1);
        Assert.All(fx.Items, item => Assert.True(item.playing));
        var cursor = fx.Cursor;
        // With the unchanged cursor, unchanged start positions show that the extra event did not
        // take over an effect still in flight.
        var starts = fx.Items.Select(item => item.start).ToArray();

        rig.Shell.HandleProduced(TokenSource.Auto, 1);

        Assert.Equal(22, fx.Items.Count);
        Assert.Equal(cursor, fx.Cursor);
        Assert.Equal(starts, fx.Items.Select(item => item.start));
    }

    [Fact]
    public void The_music_button_switches_the_stored_music_and_recolours_its_note()
    {
        var rig = new ShellRig().FreeRun().Step();
        Assert.Equal(Bootstrap.MusicOnColor, rig.Shell.MusicLabel!.Color);

        rig.ClickOn("music_button");

        Assert.False(rig.Shell.Audio!.MusicEnabled);
        // The fallback of -1 tells a stored 0 from a setting that was never written.
        Assert.Equal(0, rig.Settings.GetInt(AudioManager.MusicPrefKey, -1));
        Assert.Equal(Bootstrap.MusicOffColor, rig.Shell.MusicLabel.Color);

        rig.ClickOn("music_button");
        Assert.True(rig.Shell.Audio.MusicEnabled);
        Assert.Equal(Bootstrap.MusicOnColor, rig.Shell.MusicLabel.Color);
    }
}
