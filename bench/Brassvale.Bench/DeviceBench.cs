using Brassvale.Platform;
using Brassvale.Platform.Render;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brassvale.Bench;

/// <summary>
/// One MonoGame device for every figure that draws: its first frame runs the synthetic UI tree, then the real game,
/// all into a 1080 × 1920 render target, and quits. Run with SDL_VIDEODRIVER=offscreen where there is no display.
/// </summary>
internal sealed class DeviceBench : Game
{
    private readonly GraphicsDeviceManager graphics;
    private bool done;

    public DeviceBench()
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 64,
            PreferredBackBufferHeight = 64,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    public Exception? Failure { get; private set; }

    /// <summary>Ends a frame the way the game's driver does: the target is let go and the frame presented.</summary>
    public static void Present(GraphicsDevice device, RenderTarget2D target)
    {
        device.SetRenderTarget(null);
        device.Present();
        device.SetRenderTarget(target);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (done)
            return;
        done = true;
        try
        {
            Machine.PrintRenderer(Console.Out, GraphicsDevice);
            Console.WriteLine();
            var log = new CountingLog();
            var assets = new FileAssetStore(FileAssetStore.DefaultRoot, log);
            using var renderer = new SpriteBatchRenderer(GraphicsDevice, log);
            using var target = new RenderTarget2D(GraphicsDevice, 1080, 1920, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            GraphicsDevice.SetRenderTarget(target);
            UiBench.Run(GraphicsDevice, target, renderer, assets, log);
            ShellBench.Run(GraphicsDevice, target, renderer, assets, log);
            foreach (var warning in log.FirstWarnings)
                Console.WriteLine("  game warning: " + warning);
            GraphicsDevice.SetRenderTarget(null);
        }
        catch (Exception e)
        {
            Failure = e;
        }
        Exit();
    }
}
