using System.Numerics;
using Brassvale.Platform.Contracts;

namespace Brassvale.Ui;

/// <summary>
/// The one screen-space canvas: its root element, the scaling from the reference resolution, pointer routing,
/// the per-frame component step and drawing. The canvas is always 1080 units wide: a window narrower than 9:16
/// scales by its width and the canvas grows taller (the HUD anchored to the edges keeps its place and nothing is
/// cut); a wider window is pillarboxed to 9:16 and the bars are the scene background colour.
/// </summary>
public sealed partial class UiCanvas
{
    /// <summary>#06121E: the view's clear colour and the pillarbox bars.</summary>
    public static readonly UiColor BackgroundColor = Theme.Background;

    private readonly FrameDriver driver = new();
    private readonly UiRenderer renderer = new();

    /// <param name="resources">What the canvas's tree draws with; by default a plain kit of its own (no backend).</param>
    public UiCanvas(UiResources? resources = null, string name = "GameCanvas")
    {
        Root = new Element(name, resources ?? new UiResources())
        {
            AnchorMin = new Vector2(0.5f, 0.5f),
            AnchorMax = new Vector2(0.5f, 0.5f),
            Pivot = new Vector2(0.5f, 0.5f),
        };
        Resize((int)ReferenceCanvas.Width, (int)ReferenceCanvas.Height);
    }

    /// <summary>The canvas root; its rectangle is the canvas in UI units with the origin at its centre.</summary>
    public Element Root { get; }

    /// <summary>Pixels per UI unit.</summary>
    public float ScaleFactor { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Left edge and width, in pixels, of the part of the window the canvas covers (the whole width unless pillarboxed).</summary>
    public float ViewportX { get; private set; }

    public float ViewportWidth { get; private set; }

    /// <summary>The canvas size in UI units.</summary>
    public Vector2 Size => Root.Size;

    /// <summary>Pixels per unit for a window: by its width when narrower than 9:16, else by its height (pillarboxed).</summary>
    public static float ScaleFor(float width, float height) => MathF.Min(width / ReferenceCanvas.Width, height / ReferenceCanvas.Height);

    /// <summary>Fits the canvas to a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == ScreenWidth && height == ScreenHeight))
            return;
        ScreenWidth = width;
        ScreenHeight = height;
        ViewportWidth = MathF.Min(width, height * 9f / 16f);
        ViewportX = (width - ViewportWidth) * 0.5f;
        ScaleFactor = ScaleFor(width, height);
        Root.Size = new Vector2(ViewportWidth / ScaleFactor, height / ScaleFactor);
    }

    /// <summary>A window pixel (origin top-left, y down) as a point in the root's coordinates (origin at the canvas centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel) =>
        new((pixel.X - ViewportX - ViewportWidth * 0.5f) / ScaleFactor, (ScreenHeight * 0.5f - pixel.Y) / ScaleFactor);

    internal Vector2 CanvasToScreen(Vector2 point) =>
        new(ViewportX + ViewportWidth * 0.5f + point.X * ScaleFactor, ScreenHeight * 0.5f - point.Y * ScaleFactor);

    /// <summary>One frame of the UI: route the input, step every active component, bring layouts up to date.</summary>
    public void Frame(IReadOnlyList<InputEvent> input, float dt)
    {
        HandleInput(input);
        driver.Step(Root, dt);
        UiLayout.Refresh(Root);
    }

    /// <summary>Steps the components only (when input is routed separately).</summary>
    public void Step(float dt) => driver.Step(Root, dt);

    /// <summary>Draws the tree into a target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(IRenderBackend backend, int width, int height)
    {
        Resize(width, height);
        UiLayout.Refresh(Root);
        renderer.Draw(this, backend);
    }
}
