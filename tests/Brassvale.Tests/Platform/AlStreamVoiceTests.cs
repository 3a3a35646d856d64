/*
 * Drives AlStreamVoice through a real OpenAL context and checks the MonoGame pool it takes its
 * sources from. The static constructor picks a silent driver unless one is already named, then
 * Voice() opens MonoGame's sound and creates a stereo voice at 44,100 Hz with four buffers. Tests
 * queue zeroed slices and follow the buffers from queued to played to free again. The mixer
 * advances on its own clock, so tests that need buffers to play out poll through Until. The
 * refusal tests call TryCreate directly and look for null and a reason.
 */
using Brassvale.Platform.Audio;
using Brassvale.Platform.Desktop;
using Brassvale.Tests.Shell;
using Microsoft.Xna.Framework.Audio;

namespace Brassvale.Tests.Platform;

/// <summary>The streaming voice on OpenAL Soft's null driver, in the context MonoGame's sound opened.</summary>
[Collection(AudioCollection.Name)]
public sealed class AlStreamVoiceTests
{
    internal const int Buffers = 4;
    /// <summary>
    /// 16,384 zero bytes: 4096 stereo frames of two bytes a sample, about 93 ms at 44,100 Hz.
    /// </summary>
    internal static readonly byte[] Slice = new byte[4096 * 2 * 2];

    static AlStreamVoiceTests()
    {
        // A driver already named in the environment is kept. On Unix,
        // Environment.SetEnvironmentVariable changes only .NET's own copy, which native code such
        // as OpenAL does not see.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS")))
            NativeEnvironment.Set("ALSOFT_DRIVERS", "null");
    }

    internal static AlStreamVoice Voice()
    {
        // Has to come before TryCreate, because the voice borrows its source from the pool that
        // MonoGame's sound sets up.
        SoundEffect.Initialize();
        var voice = AlStreamVoice.TryCreate(2, 44100, Buffers, out var why);
        Assert.True(voice != null, why);
        return voice!;
    }

    [Fact]
    public void Its_buffers_fill_up_play_and_come_back_free_after_a_stop()
    {
        using var voice = Voice();
        for (var i = 0; i < Buffers; i++)
            Assert.True(voice.TryQueue(Slice));
        Assert.Equal(Buffers, voice.Queued);
        // Every buffer is queued (none can have played yet: the voice has not started).
        Assert.False(voice.HasRoom);
        Assert.False(voice.TryQueue(Slice));

        // The four slices last about 0.37 s, long enough to see the voice playing and then paused
        // before it could run dry.
        voice.Play();
        Assert.True(voice.IsPlaying);
        voice.Pause();
        Assert.False(voice.IsPlaying);

        // Stop has to give back buffers that never finished playing. If it kept even one, the
        // fourth TryQueue below would fail.
        voice.Stop();
        Assert.Equal(0, voice.Queued);
        Assert.True(voice.HasRoom);
        for (var i = 0; i < Buffers; i++)
            Assert.True(voice.TryQueue(Slice));
        Assert.Equal(Buffers, voice.Queued);
    }

    // The voice borrows its source from MonoGame's internal pool by reflection: a MonoGame that moves or reshapes the
    // pool must fail here, not quietly leave every player on the fallback below.
    [Fact]
    public void MonoGame_still_lends_its_OpenAL_sources_where_the_voice_borrows_them()
    {
        // Checked before sound is opened, so a reshaped MonoGame fails with the message below
        // rather than as a null pool.
        var members = MonoGameSourcePool.Lookup(Type.GetType(MonoGameSourcePool.ControllerType));

        Assert.True(members is not null, "MonoGame no longer has " + MonoGameSourcePool.ControllerType + " with Instance, int ReserveSource() and RecycleSource(int): update MonoGameSourcePool.Lookup to the new MonoGame");
        SoundEffect.Initialize();
        var pool = MonoGameSourcePool.Find(Type.GetType(MonoGameSourcePool.ControllerType));
        Assert.NotNull(pool);
        var source = pool.Take();
        Assert.NotNull(source);
        // The pool is shared with MonoGame's own sounds, so a source taken and not given back
        // would leave it one short.
        pool.Give(source.Value);
    }

    /// <summary>
    /// An unknown assembly makes Type.GetType return null, while SoundEffect is a real type without
    /// the pool's members. Lookup and Find must answer null to both rather than throw.
    /// </summary>
    [Theory]
    [InlineData("Microsoft.Xna.Framework.Audio.OpenALSourcePool, MonoGame.Framework")]
    [InlineData("Microsoft.Xna.Framework.Audio.OpenALSoundController, MonoGame.Gone")]
    [InlineData("Microsoft.Xna.Framework.Audio.SoundEffect, MonoGame.Framework")]
    public void A_MonoGame_without_the_pool_leaves_the_voice_refused_with_its_reason(string controllerType)
    {
        SoundEffect.Initialize();
        var type = Type.GetType(controllerType);

        Assert.Null(MonoGameSourcePool.Lookup(type));
        Assert.Null(MonoGameSourcePool.Find(type));
        // This overload takes the pool finder as a delegate, so a missing pool can be tried with
        // the installed MonoGame intact.
        Assert.Null(AlStreamVoice.TryCreate(2, 44100, Buffers, () => MonoGameSourcePool.Find(type), out var why));
        Assert.Equal("MonoGame's pool of OpenAL sources could not be found", why);
    }

    /// <summary>
    /// Each row spoils one argument of a playable set: no channels, six channels, a rate of zero,
    /// no buffers.
    /// </summary>
    [Theory]
    [InlineData(0, 44100, 4)]
    [InlineData(6, 44100, 4)]
    [InlineData(2, 0, 4)]
    [InlineData(2, 44100, 0)]
    public void A_voice_it_cannot_play_is_refused_with_a_reason(int channels, int rate, int buffers)
    {
        SoundEffect.Initialize();
        Assert.Null(AlStreamVoice.TryCreate(channels, rate, buffers, out var why));
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void A_disposed_voice_takes_nothing_more()
    {
        var voice = Voice();
        voice.Dispose();
        Assert.False(voice.TryQueue(Slice));
        Assert.False(voice.HasRoom);
        // A second Dispose must do nothing and not throw.
        voice.Dispose();
    }

    /// <summary>Waits for OpenAL's mixer (the null driver plays in real time); the bound only stops a hang.</summary>
    private static void Until(Func<bool> done, string what)
    {
        var hang = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(hang.Elapsed < TimeSpan.FromSeconds(30), what);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// 256 stereo frames, about 6 ms, so a pair plays out in some 12 ms and the waits stay brief.
    /// </summary>
    private static readonly byte[] Short = new byte[256 * 2 * 2];

    [Fact]
    public void A_source_MonoGame_played_looped_slowed_and_panned_plays_the_voices_buffers_once_each()
    {
        SoundEffect.Initialize();
        // MonoGame lends its sources out again as they were left: this one looping, at half speed, to one side.
        using (var effect = new SoundEffect(new byte[4410 * 4], 44100, AudioChannels.Stereo))
        {
            for (var i = 0; i < 8; i++)
            {
                var instance = effect.CreateInstance();
                instance.IsLooped = true;
                instance.Pitch = -1f;
                instance.Pan = 1f;
                instance.Play();
                instance.Stop();
                instance.Dispose();
            }
        }
        using var voice = Voice();
        Assert.True(voice.TryQueue(Short));
        Assert.True(voice.TryQueue(Short));
        voice.Play();

        // A source still looping would never stop by itself, and this wait would fail at its time
        // limit.
        Until(() => !voice.IsPlaying, "the voice never played out its two buffers");
        Assert.True(voice.HasRoom);
        // HasRoom would be true with only two buffers free; a count of four shows that the played
        // ones came back too.
        Assert.Equal(Buffers, voice.Free);
    }

    [Fact]
    public void A_voice_that_ran_dry_and_is_played_again_does_not_play_what_it_played_already()
    {
        using var voice = Voice();
        Assert.True(voice.TryQueue(Short));
        Assert.True(voice.TryQueue(Short));
        voice.Play();
        Until(() => !voice.IsPlaying, "the voice never ran dry");

        // Paused and resumed while dry, as the game may do: its old buffers are played out, not played twice.
        voice.Pause();
        voice.Play();
        // OpenAL starts a stopped source again from the head of its queue, so played buffers left
        // on it would sound twice. Zero shows they were taken off.
        Assert.Equal(0, voice.Queued);

        Assert.True(voice.TryQueue(Short));
        Assert.Equal(1, voice.Queued);
        // Play is not called again after the queueing, so four free buffers at the end show that
        // the new one was played all the same.
        Until(() => !voice.IsPlaying, "the voice never played the new buffer");
        Assert.Equal(Buffers, voice.Free);
    }

    /// <summary>
    /// Volume is held within 0 to 1: 2 becomes 1, -1 becomes 0, and 0.3 stays, compared to four
    /// decimals because it is a float.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void Its_volume_is_the_gain_OpenAL_holds(float set, float held)
    {
        using var voice = Voice();
        voice.Volume = set;
        Assert.Equal(held, voice.Volume, 4);
    }
}
