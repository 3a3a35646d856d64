using System.Diagnostics;
using Brassvale.Tools.SoundGen;
using NVorbis;

// Synthesises the game's four sounds into src/Brassvale/assets/Audio: the music as Ogg Vorbis (through oggenc),
// the three short effects as WAV.
string root = FindRepoRoot();
string outDir = Path.Combine(root, "src", "Brassvale", "assets", "Audio");
Console.WriteLine($"writing sounds to {outDir}");

var watch = Stopwatch.StartNew();
var (left, right) = Music.Render();
Console.WriteLine($"  music rendered in {watch.Elapsed.TotalSeconds:0.0} s");
string ogg = Path.Combine(outDir, "bgm.ogg");
EncodeOgg(ogg, left, right, Music.Rate);
File.Delete(Path.Combine(outDir, "bgm.wav")); // the game would take a WAV of the same name first
ReportMusic(ogg);
int spectra = Array.IndexOf(args, "--spectrograms");
if (spectra >= 0)
    DrawSections(ogg, spectra + 1 < args.Length ? args[spectra + 1] : Path.Combine(root, "tools", "out"));

Save("click", Effects.Click(), Effects.Rate);
Save("token", Effects.Token(), Effects.Rate);
Save("tech", Effects.Tech(), Effects.Rate);

void Save(string name, float[] samples, int rate)
{
    string path = Path.Combine(outDir, name + ".wav");
    Wav.Write(path, samples, rate);
    Console.WriteLine($"  {name}.wav  {samples.Length} samples  {samples.Length / (double)rate:0.000} s  {rate} Hz  {new FileInfo(path).Length / 1024} KB");
}

// Quality 1 (about 64 kbit/s for this piece): the music plays for hours under the effects, mostly at half volume or
// less, from laptop speakers as often as not. At that rate the pads and plucks stay clean (quality 0 starts to smear
// the plucks' attacks), at a twenty-second of the PCM's size and over a quarter smaller than quality 3; a fixed
// serial number keeps the file the same from run to run.
const string MusicQuality = "1";

static void EncodeOgg(string path, float[] left, float[] right, int rate)
{
    string wav = Path.Combine(Path.GetTempPath(), $"brassvale-bgm-{Environment.ProcessId}.wav");
    Wav.Write(wav, new[] { left, right }, rate);
    try
    {
        var start = new ProcessStartInfo("oggenc", new[] { "--quiet", "-q", MusicQuality, "--serial", "1", "-o", path, wav }) { RedirectStandardError = true };
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("oggenc not found: install vorbis-tools (apt-get install -y vorbis-tools)");
        }
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException("oggenc failed: " + errors);
    }
    finally
    {
        File.Delete(wav);
    }
}

// Reads the shipped file back as the game will, and measures the loop: the step from the last frame to the first
// must be no bigger than an ordinary step inside the piece, per channel.
static void ReportMusic(string path)
{
    using var reader = new VorbisReader(path);
    int channels = reader.Channels;
    var all = new List<float>[channels];
    for (int c = 0; c < channels; c++) all[c] = new List<float>((int)reader.TotalSamples);
    var buffer = new float[4096 * channels];
    int read;
    while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        for (int i = 0; i < read; i++) all[i % channels].Add(buffer[i]);
    long frames = all[0].Count;
    Console.WriteLine($"  bgm.ogg  {new FileInfo(path).Length / 1024} KB  {frames / (double)reader.SampleRate:0.000} s ({frames} frames, rendered {Music.LoopFrames})  {channels} channels  {reader.SampleRate} Hz");
    for (int s = 0; s < Music.SectionNames.Length; s++)
        Console.WriteLine($"    section {Music.SectionNames[s]}: {s * Music.SectionSeconds:0.0}–{(s + 1) * Music.SectionSeconds:0.0} s");
    bool seamless = true;
    for (int c = 0; c < channels; c++)
    {
        var x = all[c];
        var steps = new float[x.Count - 1];
        for (int i = 1; i < x.Count; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        double maxStep = steps[^1], medianStep = steps[steps.Length / 2];
        double seam = Math.Abs(x[0] - x[^1]);
        Console.WriteLine($"    loop seam, channel {c}: jump {seam:0.00000} (last {x[^1]:0.00000} → first {x[0]:0.00000}); steps inside: median {medianStep:0.00000}, largest {maxStep:0.00000}");
        seamless &= seam <= maxStep;
    }
    if (frames != Music.LoopFrames) throw new InvalidOperationException("the decoded music is not as long as the rendered loop");
    if (!seamless) throw new InvalidOperationException("the music loop has a seam");
}

// One spectrogram per section (sox, from Debian's sox package), to look at what the piece does where.
static void DrawSections(string ogg, string dir)
{
    Directory.CreateDirectory(dir);
    for (int s = 0; s < Music.SectionNames.Length; s++)
    {
        string png = Path.Combine(dir, $"music-section-{s + 1}.png");
        var args = new[] { ogg, "-n", "trim", $"{s * Music.SectionSeconds:0.###}", $"{Music.SectionSeconds:0.###}", "remix", "1,2", "rate", "22050",
            "spectrogram", "-x", "1200", "-y", "400", "-z", "85", "-t", "section " + Music.SectionNames[s], "-o", png };
        try
        {
            using var process = Process.Start(new ProcessStartInfo("sox", args))!;
            process.WaitForExit();
            Console.WriteLine(process.ExitCode == 0 ? $"  {png}" : $"  sox failed for section {s + 1}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine("  sox not found: install sox for the spectrograms (apt-get install -y sox)");
            return;
        }
    }
}

static string FindRepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Brassvale.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the Brassvale repository (Brassvale.sln not found)");
}
