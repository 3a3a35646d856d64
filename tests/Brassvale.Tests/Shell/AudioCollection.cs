namespace Brassvale.Tests.Shell;

/// <summary>
/// The live audio manager is process-wide (buttons reach it through a class-level entry point) and OpenAL is one
/// per process, so every test that starts a manager or a sound device runs alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioCollection
{
    public const string Name = "Audio";
}
