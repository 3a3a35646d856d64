using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BareWindow;

/// <summary>
/// A window of the game's headless size that clears to the game's colour and quits after N frames (default 1). Like
/// the game, it says on standard error when its first frame has been presented, so both are timed to the same moment.
/// With --template it steps as the MonoGame template does, at a fixed 60 a second (MonoGame's own rest while it has no
/// focus included), the yardstick for the game's CPU per minute.
/// </summary>
public sealed class Program : Game
{
    private readonly int frames;
    private int drawn;
    private bool shown;

    private Program(int frames, bool template)
    {
        this.frames = frames;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        IsFixedTimeStep = template;
        Window.Title = "bare";
    }

    public static int Main(string[] args)
    {
        var frames = args.Length >= 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) && n > 0 ? n : 1;
        using var game = new Program(frames, Array.IndexOf(args, "--template") >= 0);
        game.Run();
        return 0;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0x06, 0x12, 0x1E));
        base.Draw(gameTime);
        if (++drawn >= frames)
            Exit();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (shown)
            return;
        shown = true;
        Console.Error.WriteLine("info: [Start] first frame shown");
    }
}
