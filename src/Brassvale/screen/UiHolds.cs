using Brassvale.Sim;

namespace Brassvale.Screen;

/// <summary>A named screen's hold on the run, in the simulation's numbered holders.</summary>
public static class UiHolds
{
    public static void SetUiPaused(this GameManager game, UiHold holder, bool value) => game.SetUiPaused((int)holder, value);
}
