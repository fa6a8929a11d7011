using Engine.Automation;
using Engine.Hosting;
using Engine.Platform;
using Game.Data;

namespace Game.App;

/// <summary>What the frame needs from the rest of the game, behind small seams so tests can stand in.</summary>
public static class AppServices
{
    private static bool _tutorialLookupFailed;

    /// <summary>Whether the tutorial runs (the back key does nothing then).</summary>
    public static Func<bool> IsTutorial { get; set; } = DefaultIsTutorial;

    /// <summary>Addresses of the fan forum and the promotion form (configuration values; set them for a release).</summary>
    public static string CafeUrl { get; set; } = "https://example.com/community";
    public static string PromotionUrl { get; set; } = "https://example.com/promotion";

    public static EngineCore Engine =>
        EngineCore.Current ?? throw new InvalidOperationException("the engine is not running");

    private static bool DefaultIsTutorial()
    {
        if (_tutorialLookupFailed) return false;
        try { return DataManager.GetInstance().IsTutorial(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _tutorialLookupFailed = true;
            GameLog.Error("Tutorial flag unavailable: " + e.Message);
            return false;
        }
    }

    /// <summary>True in the frame the back key (Escape) was released, outside the tutorial.</summary>
    public static bool BackKeyOutsideTutorial()
    {
        var core = EngineCore.Current;
        return core != null && core.Input.BackPressed && !IsTutorial();
    }
}

/// <summary>Connects the frame to the engine host at start.</summary>
public static class AppWiring
{
    public static void Install(EngineCore core)
    {
        AutomationHooks.CurrentStateName = () => GameStateController.getInstance().GetState().ToString();
    }
}
