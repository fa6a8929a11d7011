/*
 * Adapts the server transport and the data store to the interfaces the lobby works with. Server
 * calls pass their result to a callback once the reply is in, and the top bar source keeps no
 * values of its own, so each read shows the store as it is at that moment.
 */
using Game.Data;
using Game.Net;
using Game.Title;
using Protocol;

namespace Game.Lobby;

/// <summary>The lobby's calls on the real transport.</summary>
public sealed class LiveLobbyServer(ServerHelper server, DataManager store, GameEntry entry) : ILobbyServer
{
    public void PostCheckVersion(Action<int, string> done) =>
        server.SendToServerWithResponseData<Version_Response_Data>(ServerName.CheckVersion, null, r => done(r.returncode, r.json.version));

    public void PostRelogin(Action<int> done) =>
        server.SendToServerWithResponseData<User_Response_Data>(ServerName.Login, new ServerForm().AddField("User_ID", store.Account.User_ID), r =>
        {
            // Enter runs before done, so a caller told of code 0 finds the new account data
            // already handed on.
            if (r.returncode == 0) entry.Enter(r.json, r.json.first_login, r.json.attendance, newAccount: false, fromLobby: true);
            done(r.returncode);
        });

    public void PostTest() => server.SendToServerWithResponseData<JustReturnCode>(ServerName.Test, null, _ => { });
}

/// <summary>The top bar's view of the data store.</summary>
public sealed class StoreTopBarSource(DataManager store) : ITopBarSource
{
    public uint Level => store.Account.Level;
    public uint Exp => store.Account.Exp;
    public uint ExpNeeded => store.GetMaxUserExpByLevel(store.Account.Level);
    public string NickName => store.Account.NickName;
    public uint Gold => store.Account.Gold;
    /// <summary>
    /// Both balances count as one: 30 in Cash and 12 in freeCash show as 42.
    /// </summary>
    public uint Jewels => store.Account.Cash + store.Account.freeCash;
    public uint Energy => store.Account.Energy;
    public uint MaxEnergy => store.GetEnergyCap();
    public bool IsFullEnergy => store.IsFullEnergy();
    public DateTime ServerNow => store.ServerNow;
    public DateTime GetEnergyTime() => store.GetEnergyTime();
    public void SetEnergyTime(float seconds) => store.SetEnergyTime(seconds);
}
