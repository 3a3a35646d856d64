namespace Brassvale.Ui;

public enum HorizontalWrapMode
{
    /// <summary>Break lines at the rectangle's width.</summary>
    Wrap,

    /// <summary>Never break; lines may run past the edges.</summary>
    Overflow,
}
