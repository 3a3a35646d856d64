using System.Diagnostics;
using Vector2 = System.Numerics.Vector2;
using Vector4 = System.Numerics.Vector4;
using Brassvale.Platform;
using Brassvale.Platform.Render;
using Brassvale.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brassvale.Bench;

/// <summary>
/// Per-frame CPU of drawing a 600-element tree with about 3000 glyphs through the UI renderer, against replaying
/// the very same quads and text draws straight into the SpriteBatch backend, and the bytes allocated per frame.
/// Needs a GL device: run with SDL_VIDEODRIVER=offscreen where there is no display.
/// </summary>
public static class UiBench
{
    private const int Frames = 600;

    public static void Run()
    {
        using var game = new BenchGame();
        game.Run();
    }

    private sealed class ConsoleLog : ILogSink
    {
        public void Info(string message) => Console.WriteLine(message);

        public void Warning(string message) => Console.WriteLine(message);
    }

    private sealed class AssetDir : IAssetReader
    {
        public byte[]? ReadBytes(string path, string extension)
        {
            var file = Path.Combine(AppContext.BaseDirectory, "assets", path + extension);
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        }
    }

    // Forwards to the real backend and remembers what was drawn, so the same draws can be replayed without the tree.
    private sealed class Recorder : IRenderBackend
    {
        public readonly IRenderBackend Inner;
        public readonly List<(int Kind, int Handle, string? Text, float Size, Vector4 Source, Vector2 Position, Vector2 Extent, float Rotation, Vector4 Color, bool Thicken)> Draws = new();

        public Recorder(IRenderBackend inner) => Inner = inner;

        public int WhiteTexture => Inner.WhiteTexture;
        public int DefaultFont => Inner.DefaultFont;
        public int LoadTexture(byte[] pngBytes) => Inner.LoadTexture(pngBytes);
        public int TextureWidth(int texture) => Inner.TextureWidth(texture);
        public int TextureHeight(int texture) => Inner.TextureHeight(texture);
        public int LoadFont(byte[] fontBytes) => Inner.LoadFont(fontBytes);
        public float Advance(int font, int codePoint, float size) => Inner.Advance(font, codePoint, size);
        public float LineHeight(int font, float size) => Inner.LineHeight(font, size);
        public void Begin(int width, int height) => Inner.Begin(width, height);
        public void End() => Inner.End();

        public void DrawQuad(int texture, Vector4 source, Vector2 position, Vector2 size, Vector2 origin, float rotation, Vector4 color)
        {
            Draws.Add((0, texture, null, 0f, source, position, size, rotation, color, false));
            Inner.DrawQuad(texture, source, position, size, origin, rotation, color);
        }

        public void DrawText(int font, string text, float size, Vector2 position, float rotation, Vector4 color, bool thicken)
        {
            Draws.Add((1, font, text, size, default, position, default, rotation, color, thicken));
            Inner.DrawText(font, text, size, position, rotation, color, thicken);
        }

        public void PushClip(int x, int y, int width, int height) => Inner.PushClip(x, y, width, height);
        public void PopClip() => Inner.PopClip();
    }

    private sealed class BenchGame : Game
    {
        private readonly GraphicsDeviceManager graphics;

        public BenchGame()
        {
            graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
        }

        protected override void Draw(GameTime gameTime)
        {
            const int w = 1080, h = 1920;
            var renderer = new SpriteBatchRenderer(GraphicsDevice, new ConsoleLog());
            UiKit.Init(renderer, new AssetDir(), new ConsoleLog());
            var canvas = new UiCanvas();
            var glyphs = BuildTree(canvas.Root);
            using var target = new RenderTarget2D(GraphicsDevice, w, h);
            GraphicsDevice.SetRenderTarget(target);

            var recorder = new Recorder(renderer);
            canvas.Draw(recorder, w, h);
            var draws = recorder.Draws;
            var none = Array.Empty<InputEvent>();

            for (var i = 0; i < 60; i++)
            {
                canvas.Frame(none, 1f / 60f);
                canvas.Draw(renderer, w, h);
                Replay(renderer, draws, w, h);
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Frames; i++)
            {
                canvas.Frame(none, 1f / 60f);
                canvas.Draw(renderer, w, h);
            }
            var treeMs = clock.Elapsed.TotalMilliseconds / Frames;
            var treeBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames;

            clock.Restart();
            for (var i = 0; i < Frames; i++)
                Replay(renderer, draws, w, h);
            var directMs = clock.Elapsed.TotalMilliseconds / Frames;

            GraphicsDevice.SetRenderTarget(null);
            var elements = Count(canvas.Root);
            Console.WriteLine($"ui: {elements} elements, {glyphs} glyphs, {draws.Count} draws; font {UiKit.Font.Name}");
            Console.WriteLine($"ui: tree {treeMs:F3} ms/frame, direct SpriteBatch {directMs:F3} ms/frame, ratio {treeMs / directMs:F2}x (goal <= 1.2x)");
            Console.WriteLine($"ui: {treeBytes:F1} bytes allocated per frame (goal 0)");
            renderer.Dispose();
            Exit();
        }

        private static void Replay(IRenderBackend r, List<(int Kind, int Handle, string? Text, float Size, Vector4 Source, Vector2 Position, Vector2 Extent, float Rotation, Vector4 Color, bool Thicken)> draws, int w, int h)
        {
            r.Begin(w, h);
            for (var i = 0; i < draws.Count; i++)
            {
                var d = draws[i];
                if (d.Kind == 0)
                    r.DrawQuad(d.Handle, d.Source, d.Position, d.Extent, Vector2.Zero, d.Rotation, d.Color);
                else
                    r.DrawText(d.Handle, d.Text!, d.Size, d.Position, d.Rotation, d.Color, d.Thicken);
            }
            r.End();
        }

        private static int Count(Element e)
        {
            var n = 1;
            for (var i = 0; i < e.ChildCount; i++)
                n += Count(e.GetChild(i));
            return n;
        }

        // 100 cards of 6 elements: panel, icon, title, caption, button and its label; about 30 glyphs each.
        private static int BuildTree(Element root)
        {
            var glyphs = 0;
            for (var i = 0; i < 100; i++)
            {
                var card = UiKit.Image("card", root, null, new UiColor(0.043f, 0.114f, 0.176f, 0.92f));
                UiKit.Place(card.Element, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2((i % 4 - 1.5f) * 260f, -(i / 4) * 76f - 10f), new Vector2(250, 70));
                UiKit.Place(UiKit.Image("icon", card.Element, null, new UiColor(0.208f, 0.788f, 1f)).Element, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(40, 40));
                var title = UiKit.Text("title", card.Element, "数据风暴 第" + i + "级", 20, UiColor.White, TextAnchor.UpperLeft);
                UiKit.Place(title.Element, new Vector2(0, 1), new Vector2(0, 1), new Vector2(52, -4), new Vector2(190, 26));
                var caption = UiKit.Text("caption", card.Element, "产量 +12.5% 价格 1.2K", 16, new UiColor(0.498f, 0.651f, 0.737f), TextAnchor.LowerLeft);
                UiKit.Place(caption.Element, new Vector2(0, 0), new Vector2(0, 0), new Vector2(52, 4), new Vector2(150, 22));
                var button = UiKit.Image("btn", card.Element, null, new UiColor(0.055f, 0.13f, 0.188f, 0.95f));
                UiKit.Place(button.Element, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(56, 40));
                button.ReceivesPointer = true;
                button.Element.AddComponent(new Button());
                var label = UiKit.Text("label", button.Element, "购买", 18, UiColor.White, TextAnchor.MiddleCenter);
                UiKit.Stretch(label.Element);
                glyphs += title.Text.Length + caption.Text.Length + label.Text.Length;
            }
            return glyphs;
        }
    }
}
