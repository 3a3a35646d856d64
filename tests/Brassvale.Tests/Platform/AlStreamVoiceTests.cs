using Brassvale.Platform.Audio;
using Brassvale.Platform.Desktop;
using Brassvale.Tests.Shell;
using Microsoft.Xna.Framework.Audio;

namespace Brassvale.Tests.Platform;

/// <summary>The streaming voice on OpenAL Soft's null driver, in the context MonoGame's sound opened.</summary>
[Collection(AudioCollection.Name)]
public sealed class AlStreamVoiceTests
{
    private const int Buffers = 4;
    private static readonly byte[] Slice = new byte[4096 * 2 * 2];

    static AlStreamVoiceTests()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS")))
            NativeEnvironment.Set("ALSOFT_DRIVERS", "null");
    }

    private static AlStreamVoice Voice()
    {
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

        voice.Play();
        Assert.True(voice.IsPlaying);
        voice.Pause();
        Assert.False(voice.IsPlaying);

        voice.Stop();
        Assert.Equal(0, voice.Queued);
        Assert.True(voice.HasRoom);
        for (var i = 0; i < Buffers; i++)
            Assert.True(voice.TryQueue(Slice));
        Assert.Equal(Buffers, voice.Queued);
    }

    [Fact]
    public void Feeding_it_allocates_nothing()
    {
        using var voice = Voice();
        void Round()
        {
            for (var i = 0; i < Buffers; i++)
                voice.TryQueue(Slice);
            _ = voice.HasRoom;
            voice.Volume = 0.5f;
            voice.Stop();
        }
        Round();
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 50; n++)
            Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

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
        voice.Dispose();
    }
}
