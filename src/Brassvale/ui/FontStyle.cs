/*
 * Chooses a label's bold face, or the regular one.
 */
namespace Brassvale.Ui;

public enum FontStyle
{
    Normal,
    Bold,
}
