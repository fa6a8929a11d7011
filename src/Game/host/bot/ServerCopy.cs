using Engine.Platform;
using Game.Data;
using Game.Net;
using Protocol;
using Server.Rules;
using Server.Storage;

namespace Game.Host.Bot;

/// <summary>
/// The account as the server holds it, in a second store: the same load chain the game runs after
/// login (plus the mail and the event entries), posted over HTTP with the running session, so it reads
/// only. The account's own row (currencies, level, energy, tutorial, attendance) comes with no reply
/// but Login's, and a second login would end the game's session; so it is read from the server's
/// database, the energy brought to now by the server's own refill rule, writing nothing.
/// </summary>
public sealed class ServerCopy
{
    private readonly ServerHelper _transport;
    private int _sent;

    public DataManager Store { get; }

    /// <summary>Every request has been answered (or failed, which leaves its part empty and shows as differences).</summary>
    public bool Done => _sent > 0 && _transport.Unanswered == 0;

    /// <summary>A fatal answer (session replaced, no network) on the copy's transport.</summary>
    public string? Fatal { get; private set; }

    private ServerCopy(DataManager store, ServerHelper transport)
    {
        Store = store;
        _transport = transport;
    }

    /// <summary>Starts loading; the replies are applied on the main thread.</summary>
    public static ServerCopy Start(DataManager working, Uri mainUrl, IMainThread main, HttpClient http)
    {
        var store = DataManager.CreateLoaded(working.Resources, new MemoryPreferences(), working.Language);
        var account = new UserData { User_ID = working.Account.User_ID, Key = working.Account.Key };
        ServerCopy? copy = null;
        var transport = new ServerHelper(mainUrl, main, () => account, new FatalNote(k => copy!.Fatal = k), http: http);
        copy = new ServerCopy(store, transport);
        store.userdata = account;
        store.Transport = transport;
        store.LoadAllDataFromServer();
        store.LoadAllPostFromServer(null);
        store.LoadEnterEvent();
        copy._sent = 12;
        return copy;
    }

    /// <summary>The account's row as the server would answer it now.</summary>
    public void TakeAccount(GameDatabase db, EnergyRules energy, DateTime utcNow)
    {
        var id = Store.Account.User_ID;
        var row = db.Read(d => AccountStore.Read(d, id)) ?? throw new InvalidOperationException("the server has no account " + id);
        var a = Store.Account;
        a.NickName = row.Nickname;
        a.Gold = row.Gold;
        a.Cash = row.Cash;
        a.freeCash = row.FreeCash;
        a.Level = row.Level;
        a.Exp = row.Exp;
        a.Energy = energy.Current(row.Energy, row.EnergyAtUtc, row.Level, utcNow).Energy;
        a.Tutorial = row.Tutorial;
        a.attendance = row.Attendance;
        a.attendance_taken = row.AttendanceTakenDay == Protocol.ServerTime.KoreaNow(utcNow).Date.Ticks;
    }

    private sealed class FatalNote(Action<string> note) : IFatalMessages
    {
        public void ShowFatal(string stringKey) => note(stringKey);
    }
}
