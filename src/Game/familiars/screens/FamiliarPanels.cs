using Game.App;
using Game.App.Screens;

namespace Game.Familiars;

/// <summary>The familiar screens as the lobby registers them: two lobby panels and their popups.</summary>
public static class FamiliarPanels
{
    public static IEnumerable<Panel> Create(GameContext context)
    {
        yield return new PrisonerManager(context);
        yield return new FamiliarSelectManager(context);
        yield return new OwnFamiliarInfoPopup(context);
        yield return new FamiliarUpgradePannel(context);
        yield return new UpgradeTreePannel(context);
        yield return new FamiliarPeekPopup(context);
        // Last, so the announcement stands over whatever opened it.
        yield return new PrisonerGetPannel(context);
    }
}
