/*
 * Selects whether Selectable tints by state or resets to white.
 */
namespace Brassvale.Ui;

public enum Transition
{
    None,
    ColorTint,
}
