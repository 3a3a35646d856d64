/*
 * Holds the single direction a Slider can take, its default.
 */
namespace Brassvale.Ui;

public enum SliderDirection
{
    LeftToRight,
}
