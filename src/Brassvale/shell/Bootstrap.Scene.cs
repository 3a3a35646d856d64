using System.Numerics;
using Brassvale.Ui;

namespace Brassvale.Shell;

// The fixed scene: canvas, background, building, effect layer, corner buttons, and the building's two animations.
public sealed partial class Bootstrap
{
    private static readonly float[] StageThresholds = [180f, 360f, 600f, 900f];

    private Element? buildingElement;

    public int BuildingStage => buildingStage;

    public float JellyTime => jellyTime;

    public void SetupCanvas()
    {
        canvasRect = new Element("GameCanvas");
        canvasRect.SetAnchors(Vector2.Zero, Vector2.One);
        canvasRect.Pivot = new Vector2(0.5f, 0.5f);
    }

    public void BuildBuilding()
    {
        buildingElement = new Element("building_01", canvasRect);
        buildingElement.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        buildingElement.Pivot = new Vector2(0.5f, 0.5f);
        buildingElement.Offset = new Vector2(0f, 960f);
        buildingElement.Size = new Vector2(960f, 960f);
    }

    private void BuildGameLayer()
    {
        gameLayer = new Element("game_layer", canvasRect);
        gameLayer.SetAnchors(Vector2.Zero, Vector2.One);
    }

    /// <summary>Stage of the building for a run that has survived <paramref name="survivalTime"/> seconds.</summary>
    public static int StageFor(float survivalTime)
    {
        for (var stage = 0; stage < StageThresholds.Length; stage++)
        {
            if (survivalTime < StageThresholds[stage])
                return stage;
        }
        return StageThresholds.Length;
    }

    public void TickBuildingStage()
    {
        if (game == null || buildingElement == null)
            return;
        var stage = StageFor(game.SurvivalTime);
        if (stage == buildingStage)
            return;
        buildingStage = stage;
    }

    /// <summary>The damped squash after a press: scale (1 + a, 1 − a) with a = sin(34t)·e^(−7t)·0.14.</summary>
    public void TickJelly(float dt)
    {
        if (buildingElement == null || jellyTime <= 0f)
            return;
        jellyTime -= dt;
        if (jellyTime <= 0f)
        {
            jellyTime = 0f;
            buildingElement.LocalScale = Vector3.One;
            return;
        }
        var t = 1f - jellyTime / JellyDuration;
        var a = MathF.Sin(34f * t) * MathF.Exp(-7f * t) * 0.14f;
        buildingElement.LocalScale = new Vector3(1f + a, 1f - a, 1f);
    }
}
