namespace Brassvale.Data;

/// <summary>Why a configuration line was not used as written.</summary>
public enum ConfigIssueKind
{
    /// <summary>The file itself is absent; the reader keeps its defaults.</summary>
    MissingFile,

    /// <summary>A file the game can do without, as its built-in defaults are complete (texts.csv).</summary>
    OptionalFileMissing,

    /// <summary>A key of the game that texts.csv has no line for: the game shows its built-in text.</summary>
    MissingKey,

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

    /// <summary>A text whose placeholders are not those of its built-in text.</summary>
    WrongPlaceholders,
    EmptyText,

    // Lines that are kept, but not quite as written.

    /// <summary>A glossary line whose id is no technology of the game: loaded, but nothing ever reads it.</summary>
    UnusedId,
    ReadAsZero,
    ExtraFields,
    DuplicateId,

    // The file as a whole, placed at the line where it shows.

    /// <summary>Not UTF-8, so read as GBK; nothing is lost that a UTF-8 reading would keep.</summary>
    ReadAsGbk,

    /// <summary>Read as GBK, but it looks like UTF-8 with a bad byte, and the GBK reading garbles or merges its lines.</summary>
    DamagedUtf8,

    /// <summary>CR without LF: the whole file is one line.</summary>
    OldMacLineEnds,
}
