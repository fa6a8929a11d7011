using Engine.Scenes;
using Game.Player;
using Protocol;

namespace Game.Lobby;

/// <summary>
/// The panels other parts of the game put into the lobby, by name ("PrisonPopup", "ShopPopup",
/// "InvenPopup", "FamiliarSettingPopup", "ChapterSelectPannel", "MailPopup", "dayCheckPopup",
/// "EventSelectPannel", "OwnFamiliarInfoPop", "OptionPopup", "PromotionPopup"). A panel nobody has
/// registered is an empty node: its button works and shows nothing else.
/// </summary>
public static class LobbyPanels
{
    private static readonly Dictionary<string, Func<MainSceneController, Node>> Factories = new(StringComparer.Ordinal);

    public static void Register(string name, Func<MainSceneController, Node> factory) => Factories[name] = factory;
    public static void Unregister(string name) => Factories.Remove(name);
    public static bool IsRegistered(string name) => Factories.ContainsKey(name);

    /// <summary>The registered panel, or null.</summary>
    public static Node? Create(string name, MainSceneController lobby)
    {
        if (!Factories.TryGetValue(name, out var f)) return null;
        var node = f(lobby);
        node.Name = name;
        return node;
    }
}

/// <summary>Team setup: called when the lobby shows it.</summary>
public interface ITeamSetupPanel { void SetStage(); }

/// <summary>The mail box: called when the lobby shows it.</summary>
public interface IMailPanel { void Init(); }

/// <summary>The attendance panel with its login part and its board part.</summary>
public interface IDayCheckPanel
{
    void ShowParts(bool login, bool board);
}

public interface IChapterSelectPanel { void ShowChapter(int chapterNo); }

public interface IEventSelectPanel { void OnTouchedEvent(uint chapterId); }

public interface ISettingPanel { void Init(); }

public interface IFamiliarInfoPopup { void InitPopup(Own_Familiar_Data familiar); }
