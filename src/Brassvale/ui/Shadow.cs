using System.Numerics;

namespace Brassvale.Ui;

/// <summary>Draws a label's glyphs a second time beneath it, displaced by <see cref="Distance"/> (x right, y up).</summary>
public sealed class Shadow : Component
{
    public UiColor Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    public Vector2 Distance { get; set; } = new(1f, -1f);

    public override void OnAttached() => Element.Shadow = this;
}
