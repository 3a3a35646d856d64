namespace Brassvale.Tests.Shell;

/// <summary>
/// OpenAL is one device per process, with one pool of sources: the tests that play through it take turns with each
/// other, beside everything else.
/// </summary>
[CollectionDefinition(Name)]
public sealed class AudioCollection
{
    public const string Name = "Audio";
}
