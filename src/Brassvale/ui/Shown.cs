namespace Brassvale.Ui;

/// <summary>
/// A label that shows one value: <see cref="Show"/> formats and assigns the text only when the value differs from the
/// one on screen, so a value that stays the same costs a comparison and nothing is allocated.
/// </summary>
public sealed class Shown<T>
{
    private readonly Func<T, string> format;
    private T value = default!;
    private bool showing;

    public Shown(Label label, Func<T, string> format)
    {
        Label = label ?? throw new ArgumentNullException(nameof(label));
        this.format = format ?? throw new ArgumentNullException(nameof(format));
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
        Label.Text = format(next);
        return true;
    }

    /// <summary>The next <see cref="Show"/> writes whatever it gets (the label now stands for something else).</summary>
    public void Forget() => showing = false;
}
