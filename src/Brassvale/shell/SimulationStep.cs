using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>Carries the simulation on the shell's element: its frame step runs every frame, like any component's.</summary>
public sealed class SimulationStep : Component
{
    public SimulationStep(GameManager game)
    {
        Game = game;
    }

    public GameManager Game { get; }

    public override void OnFrame() => Game.OnFrame();
}
