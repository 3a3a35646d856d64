namespace Brassvale.Platform;

/// <summary>
/// The 2D drawing surface the UI renderer draws through; the MonoGame implementation lives in platform/Render,
/// a headless one with fixed-advance font metrics serves the tests.
/// </summary>
public interface IRenderBackend
{
}
