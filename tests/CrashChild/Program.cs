using Brassvale.Platform.Contracts;
using Brassvale.Shell;

// The real game, started the way the player's is, that fails in frame CRASH_AT_FRAME with an exception whose
// message quotes CRASH_QUOTE (where the test puts the secrets the report must not carry); with CRASH_ON_THREAD=1
// the exception is thrown on a worker thread instead of the frame's.
var frame = int.Parse(Environment.GetEnvironmentVariable("CRASH_AT_FRAME") ?? "10", System.Globalization.CultureInfo.InvariantCulture);
var quote = Environment.GetEnvironmentVariable("CRASH_QUOTE") ?? "";
var onThread = Environment.GetEnvironmentVariable("CRASH_ON_THREAD") == "1";
return Brassvale.Program.RunGame(args, game => new FailingGame(game, frame, quote, onThread));

/// <summary>The game, until the frame it fails in.</summary>
internal sealed class FailingGame(IGameLoop game, int failAt, string quote, bool onThread) : IGameLoop
{
    private int frames;

    public void Start(PlatformServices services) => game.Start(services);

    public void Frame(IReadOnlyList<InputEvent> input)
    {
        if (++frames == failAt && onThread)
        {
            var worker = new Thread(() => throw new InvalidOperationException($"planted fault on a worker ({quote})")) { Name = "planted worker" };
            worker.Start();
            worker.Join();
        }
        else if (frames == failAt)
            throw new InvalidOperationException($"planted fault in frame {frames} ({quote})");
        game.Frame(input);
    }

    public void Draw(IRenderBackend renderer, int width, int height) => game.Draw(renderer, width, height);
}
