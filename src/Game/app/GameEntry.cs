using Engine.Hosting;
using Game.App;
using Game.Data;
using Game.Net;
using Protocol;

namespace Game.App;

/// <summary>
/// Entering the game after a successful login (from the title, after a registration, or the lobby's
/// re-login): the working copy from the reply, the load chain, the tutorial flag, then the lobby.
/// </summary>
public sealed class GameEntry(EngineCore engine, DataManager store, GameStateController states)
{
    public const string TutorialLayer = "TutorialCanvas";

    public void Enter(User_Response reply, bool firstLogin, int attendance, bool newAccount, bool fromLobby)
    {
        store.InitUserData(reply.ReturnUserData(), reply.energy_remaintime, ServerTime.ParseOrZero(reply.lastlogindate), firstLogin, attendance);
        store.LoadAllDataFromServer();
        engine.Tweens.KillAll();
        if (!fromLobby)
        {
            // The tutorial's rule applies once its layer exists; without it every screen stays usable.
            if (engine.Scenes.Persistent.Child(TutorialLayer) is { } layer)
            {
                if (!newAccount && store.Account.Tutorial == -1)
                {
                    layer.Destroy();
                    Engine.Platform.GameLog.Log("Tutorial finished before: its layer is removed");
                }
                else store.StartTutorial();
            }
        }
        engine.Scenes.Load(SceneNames.Lobby);
        if (fromLobby) states.ResetToMainState();
    }
}
