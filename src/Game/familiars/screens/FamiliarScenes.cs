/*
 * Registers the stage scene and builds it with its team setup panel. The team and scene locals are
 * filled in after the callbacks capture them, so a start request before the panel exists answers
 * false.
 */
using Engine.Hosting;
using Game.App;
using Game.Host;
using Game.Stages;

namespace Game.Familiars;

/// <summary>The stage scene: the second way into a battle, through the team setup.</summary>
public static class FamiliarScenes
{
    public static void Register() =>
        SceneRegistry.Add(SceneNames.Stage, () => CreateStageScene(FrameWiring.Context(EngineCore.Current!)));

    public static StageScene CreateStageScene(GameContext context)
    {
        FamiliarSelectManager? team = null;
        StageScene? scene = null;
        scene = new StageScene(context, c => team = new FamiliarSelectManager(c) { Leave = () => scene!.onBtnClose() },
            () => team?.OnTouchedStart() ?? false);
        return scene;
    }
}
