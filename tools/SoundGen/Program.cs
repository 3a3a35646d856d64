using Brassvale.Tools.SoundGen;

// Synthesises the game's four sounds into src/Brassvale/assets/Audio.
string root = FindRepoRoot();
string outDir = Path.Combine(root, "src", "Brassvale", "assets", "Audio");
Console.WriteLine($"writing sounds to {outDir}");

var bgm = Music.Render();
Save("bgm", bgm, Music.Rate);
ReportLoop(bgm, Music.Rate);
Save("click", Effects.Click(), Effects.Rate);
Save("token", Effects.Token(), Effects.Rate);
Save("tech", Effects.Tech(), Effects.Rate);

void Save(string name, float[] samples, int rate)
{
    string path = Path.Combine(outDir, name + ".wav");
    Wav.Write(path, samples, rate);
    Console.WriteLine($"  {name}.wav  {samples.Length} samples  {samples.Length / (double)rate:0.000} s  {rate} Hz  {new FileInfo(path).Length / 1024} KB");
}

// The jump from the last sample back to the first must be no bigger than an ordinary step inside the piece.
static void ReportLoop(float[] s, int rate)
{
    double maxStep = 0;
    for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
    double seam = Math.Abs(s[0] - s[^1]);
    Console.WriteLine($"  loop: {s.Length} samples ({s.Length / (double)rate:0.000} s), seam step {seam:0.0000}, largest step inside {maxStep:0.0000}");
    if (seam > maxStep) throw new InvalidOperationException("the music loop has a seam");
}

static string FindRepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Brassvale.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the Brassvale repository (Brassvale.sln not found)");
}
