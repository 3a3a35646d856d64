using System.Text;

namespace Brassvale.Ui;

/// <summary>
/// A label that shows one value: <see cref="Show"/> formats and assigns the text only when the value differs from the
/// one on screen, so a value that stays the same costs a comparison and nothing is allocated.
/// </summary>
public sealed class Shown<T>
{
    private readonly Func<T, string>? format;
    private readonly Func<T, StringBuilder>? write;
    private T value = default!;
    private bool showing;

    public Shown(Label label, Func<T, string> format)
    {
        Label = label ?? throw new ArgumentNullException(nameof(label));
        this.format = format ?? throw new ArgumentNullException(nameof(format));
    }

    /// <summary>
    /// A text written into a builder rather than made a string: the label copies the characters into its own buffer,
    /// so a value that changes every refresh allocates nothing. The builder may be shared; it is read at once.
    /// </summary>
    public Shown(Label label, Func<T, StringBuilder> write)
    {
        Label = label ?? throw new ArgumentNullException(nameof(label));
        this.write = write ?? throw new ArgumentNullException(nameof(write));
    }

    public Label Label { get; }

    /// <summary>The value the text was last made from (default before the first <see cref="Show"/>).</summary>
    public T Value => value;

    /// <summary>Shows <paramref name="next"/>; false, with nothing formatted, when it is the value already shown.</summary>
    public bool Show(T next)
    {
        if (showing && EqualityComparer<T>.Default.Equals(value, next))
            return false;
        value = next;
        showing = true;
        if (write != null)
            Label.SetText(write(next));
        else
            Label.Text = format!(next);
        return true;
    }

    /// <summary>The next <see cref="Show"/> writes whatever it gets (the label now stands for something else).</summary>
    public void Forget() => showing = false;
}
