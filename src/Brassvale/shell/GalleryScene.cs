namespace Brassvale.Shell;

/// <summary>One `--gallery` scene: its name on the command line, and how it is built on a stage.</summary>
/// <param name="NeedsRun">True when the scene shows a run's screen, so the stage carries a fresh run.</param>
public sealed record GalleryScene(string Name, bool NeedsRun, Action<GalleryStage> Build);
