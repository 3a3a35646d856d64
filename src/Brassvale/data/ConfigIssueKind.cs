namespace Brassvale.Data;

/// <summary>Why a configuration line was not used as written.</summary>
public enum ConfigIssueKind
{
    /// <summary>The file itself is absent; the reader keeps its defaults.</summary>
    MissingFile,

    // Lines the readers skip on purpose.
    Blank,
    Comment,

    // Lines the readers drop.
    TooFewFields,
    NotAnInteger,
    NotANumber,
    ValueRefused,
    UnknownKey,
    UnknownKind,
    EmptyText,

    // Lines that are kept, but not quite as written.
    ReadAsZero,
    ExtraFields,
    DuplicateId,
}
