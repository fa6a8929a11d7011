using Engine.Automation;
using Engine.Hosting;

namespace Game.App;

/// <summary>Connects the frame to the engine host at start.</summary>
public static class AppWiring
{
    public static void Install(EngineCore core, GameStateController states)
    {
        AutomationHooks.CurrentStateName = () => states.GetState().ToString();
    }
}
