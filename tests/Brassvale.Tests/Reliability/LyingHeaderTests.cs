using System.Buffers.Binary;
using Brassvale.Platform;
using Brassvale.Platform.Audio;
using Brassvale.Platform.Desktop;
using Brassvale.Platform.Headless;
using Brassvale.Platform.Render;
using Brassvale.Tests.Platform;
using Brassvale.Tests.Shell;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// Files whose headers promise more than they hold. The decoders allocate what the header says, so a sound whose
/// data chunk claims 2 GiB ended the process; such a file is a broken asset, refused before anything is allocated.
/// </summary>
[Collection(AudioCollection.Name)]
public sealed class LyingHeaderTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly RecordingLog log = new();

    static LyingHeaderTests()
    {
        // OpenAL reads the native environment when it starts; the CI script sets this too.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS")))
            NativeEnvironment.Set("ALSOFT_DRIVERS", "null");
    }

    public void Dispose() => temp.Dispose();

    private FileAssetStore Store() => new(temp.Combine("assets"), log);

    /// <summary>A WAV file of these chunks; each claims its length and holds its bytes (zeros past a 16-byte format).</summary>
    private static byte[] Wav(params (string Id, uint Claimed, int Held)[] chunks)
    {
        var bytes = new List<byte>();
        bytes.AddRange("RIFF\0\0\0\0WAVE"u8.ToArray());
        foreach (var (id, claimed, held) in chunks)
        {
            bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, claimed);
            bytes.AddRange(size);
            var body = new byte[held];
            if (id == "fmt " && held >= 16)
            {
                // PCM, mono, 22050 Hz, 16-bit.
                BinaryPrimitives.WriteUInt16LittleEndian(body, 1);
                BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), 1);
                BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), 22050);
                BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(8), 44100);
                BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), 2);
                BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), 16);
            }
            bytes.AddRange(body);
        }
        var file = bytes.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        return file;
    }

    private byte[] OnDisk(string relative, byte[] content)
    {
        var path = temp.Combine("assets", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        var extension = Path.GetExtension(relative);
        return Store().ReadBytes(relative[..^extension.Length], extension)!;
    }

    public static TheoryData<string, byte[]> LyingSounds => new()
    {
        { "data claims 0x7FFFFFF0 bytes", Wav(("fmt ", 16, 16), ("data", 0x7FFFFFF0, 64)) },
        { "data claims 0x7FFFFFC8 bytes", Wav(("fmt ", 16, 16), ("data", 0x7FFFFFC8, 64)) },
        { "data claims 4 GiB - 1", Wav(("fmt ", 16, 16), ("data", 0xFFFFFFFF, 64)) },
        { "data claims one byte more", Wav(("fmt ", 16, 16), ("data", 65, 64)) },
        // Read as -8, this length sent the reader back to the same chunk header for ever.
        { "a chunk claims -8 bytes", Wav(("LIST", 0xFFFFFFF8, 0), ("fmt ", 16, 16), ("data", 64, 64)) },
        { "format claims 0x7FFFFFF0 bytes", Wav(("fmt ", 0x7FFFFFF0, 16), ("data", 64, 64)) },
    };

    [Theory]
    [MemberData(nameof(LyingSounds))]
    public async Task A_sound_whose_header_claims_more_than_the_file_holds_is_refused_without_allocating_it(string lie, byte[] content)
    {
        var bytes = OnDisk("Audio/click.wav", content);
        var device = new MonoGameAudioDevice(log);

        // A hang guard, not a timing check: a looping reader fails the test instead of holding up the run.
        var clip = await Task.Run(() => device.LoadClip("Audio/click", bytes, ".wav")).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(clip == -1, lie);
        Assert.False(device.IsSilent);
        // The audio manager warns with the clip's path; the device only notes the reason.
        Assert.Empty(log.Warnings);
        Assert.Contains("Audio/click.wav is not a usable sound", Assert.Single(log.Infos));
    }

    [Fact]
    public void An_honest_sound_built_the_same_way_loads()
    {
        var device = new MonoGameAudioDevice(log);

        var clip = device.LoadClip("Audio/click", OnDisk("Audio/click.wav", Wav(("LIST", 4, 4), ("fmt ", 16, 16), ("data", 64, 64))), ".wav");

        Assert.True(clip >= 0, string.Join("; ", log.Infos));
    }

    // The music ships as Ogg Vorbis; OggStreamTests checks that file.
    [Theory]
    [InlineData("click")]
    [InlineData("token")]
    [InlineData("tech")]
    public void The_shipped_sounds_pass_the_header_check(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Audio", name + ".wav");

        Assert.Null(WavFile.Problem(File.ReadAllBytes(path)));
    }

    private static byte[] HeaderOnlyPng(uint width, uint height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    [Theory]
    [InlineData(8192u, 8192u, true)]
    [InlineData(8193u, 1u, false)]
    [InlineData(1u, 8193u, false)]
    [InlineData(40000u, 40000u, false)]
    [InlineData(0x7FFFFFFFu, 0x7FFFFFFFu, false)]
    [InlineData(0x80000000u, 16u, false)]
    public void A_picture_over_the_side_limit_is_refused_from_its_header(uint width, uint height, bool decoded)
    {
        var bytes = OnDisk("GameArt/menu_bg.png", HeaderOnlyPng(width, height));
        var backend = new HeadlessRenderBackend();

        var texture = backend.LoadTexture(bytes);

        Assert.Equal(decoded, texture >= 0);
        Assert.Equal(decoded, PngHeader.Problem(bytes) is null);
    }
}
