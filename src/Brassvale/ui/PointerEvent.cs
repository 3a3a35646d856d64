using System.Numerics;

namespace Brassvale.Ui;

/// <summary>A pointer as a handler sees it: canvas position (root-local units, y up) and movement since the last event.</summary>
public readonly record struct PointerEvent(int Pointer, Vector2 Position, Vector2 Delta);
