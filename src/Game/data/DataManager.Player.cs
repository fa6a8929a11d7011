using Engine.Platform;
using Game.Player;
using GameData;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Data;

// The player's working copy: the account, its currencies and the choices one screen leaves for the next.
// Everything here changes memory only; what is sent to the server is said by the caller.
public sealed partial class DataManager
{
    // ---- the working copy ----

    /// <summary>The account; null until login (or the first <see cref="GetUserData"/>).</summary>
    public UserData? userdata;
    public List<Own_Familiar_Data> own_familiar = new();
    public List<Prison_Familiar_Data> PrisonerData = new();
    /// <summary>At most one stack per item.</summary>
    public List<InvenItemData> invenitems = new();
    public List<InvenEquipmentData> invenequipments = new();
    public FamiliarSetData familiarsetdata = new();
    public ClearStageData clearstagedata = new();
    public List<StageState> Event_stage_State = new();
    public List<Post_Data> post_datas = new();
    public List<Trade_History> trade_history_data = new();
    public List<EventEnter> event_enter_data = new();
    /// <summary>The last login; moved to server now whenever a stage is entered.</summary>
    public DateTime login_time;

    // ---- choices left for the next screen ----

    /// <summary>The main stage to play next; chapter 1 stage 3 after loading.</summary>
    public Stage_Set_Data? choice_stage;
    public Event_Stage_Set_Data? choice_event_stage;
    /// <summary>The element bonus of the team chosen for the battle, or null.</summary>
    public Buff_Data? choice_buff;
    public List<Own_Familiar_Data> choice_familiar = new();
    /// <summary>The battle's familiars at its end, as the battle stored them.</summary>
    public object[] familiars_result = [];
    public bool Battlewin;
    public bool tutorial;
    /// <summary>Automatic drawing stays on from battle to battle.</summary>
    public bool autoSetting;

    /// <summary>The lobby's top bar while it is on screen; null otherwise.</summary>
    public ITopBarDisplay? TopBar { get; set; }

    /// <summary>The account, created empty when there is none yet.</summary>
    public UserData Account => userdata ??= new UserData();

    // ---- account ----

    /// <summary>A copy of the account; changing it changes nothing.</summary>
    public UserData GetUserData() => CopyOf(Account);

    public void SetUserID(string id) => Account.User_ID = id ?? string.Empty;

    public void ChangeUserNickname(string nickname) => Account.NickName = nickname ?? string.Empty;

    /// <param name="data">the account from the login reply</param>
    /// <param name="_time">seconds until the next energy point</param>
    /// <param name="_login">the login's date-time</param>
    public void InitUserData(UserData data, uint _time, DateTime _login, bool first_login, int attendance)
    {
        ArgumentNullException.ThrowIfNull(data);
        userdata = CopyOf(data);
        userdata.first_login = first_login;
        userdata.attendance = attendance;
        login_time = _login;
        OnEnergyRemainTime(_time);
    }

    private static UserData CopyOf(UserData u) => new()
    {
        User_ID = u.User_ID,
        NickName = u.NickName,
        Key = u.Key,
        Gold = u.Gold,
        Cash = u.Cash,
        freeCash = u.freeCash,
        ResultCash = u.ResultCash,
        Exp = u.Exp,
        Level = u.Level,
        Energy = u.Energy,
        Tutorial = u.Tutorial,
        first_login = u.first_login,
        attendance = u.attendance,
        attendance_taken = u.attendance_taken,
    };

    /// <summary>Sets the energy refill instant to server now + <paramref name="seconds"/>; the timers part implements it.</summary>
    partial void OnEnergyRemainTime(uint seconds);

    // ---- currencies and energy (callers check affordability first) ----

    public void SetUserGold(uint v) { Account.Gold = v; UpdateTopUIGold(); }

    public void AddUserGold(uint v) { Account.Gold += v; UpdateTopUIGold(); }

    public void UseUserGold(uint v) { Account.Gold = Spend(Account.Gold, v, "gold"); UpdateTopUIGold(); }

    public void SetUserCash(uint v) { Account.Cash = v; UpdateTopUICash(); }

    public void AddUserCash(uint v) { Account.Cash += v; UpdateTopUICash(); }

    public void UseUserCash(uint v) { Account.Cash = Spend(Account.Cash, v, "cash"); UpdateTopUICash(); }

    public void SetUserFreeCash(uint v) { Account.freeCash = v; UpdateTopUICash(); }

    public void AddUserfreeCash(uint v) { Account.freeCash += v; UpdateTopUICash(); }

    public void SetUserResultCash(uint v) { Account.ResultCash = v; UpdateTopUICash(); }

    public void SetUserEnergy(uint v) { Account.Energy = v; UpdateTopUIEnergy(); }

    /// <summary>Adds (or, negative, takes) energy; never below 0.</summary>
    public void AddUserEnergy(int v)
    {
        var account = Account;
        if (v >= 0)
            account.Energy = (uint)Math.Min(uint.MaxValue, (ulong)account.Energy + (uint)v);
        else
            account.Energy = Spend(account.Energy, (uint)-(long)v, "energy");
        UpdateTopUIEnergy();
    }

    // The fields are unsigned: spending more than is held would wrap to about four billion.
    private static uint Spend(uint held, uint spent, string what)
    {
        if (spent <= held) return held - spent;
        GameLog.Error($"Spending {spent} {what} with only {held} held; set to 0.");
        return 0;
    }

    // ---- top bar refreshes: nothing happens while no top bar is shown ----

    public void UpdateTopUI() => TopBar?.UpdateTopUI();
    public void UpdateTopUIGold() => TopBar?.UpdateTopUIGold();
    public void UpdateTopUICash() => TopBar?.UpdateTopUICash();
    public void UpdateTopUIEnergy() => TopBar?.UpdateTopUIEnergy();
    public void UpdateTopUIExp() => TopBar?.UpdateTopUIExp();

    // ---- choices and flags ----

    public void SetChoiceStage(Stage_Set_Data s)
    {
        choice_stage = s;
        choice_event_stage = null;
    }

    public void SetChoiceStage(Event_Stage_Set_Data s)
    {
        choice_event_stage = s;
        choice_stage = null;
    }

    /// <summary>Keeps the battle's familiars (the same objects, in order) for the result screen.</summary>
    public void SaveFamiliar(IEnumerable<object> familiars)
    {
        ArgumentNullException.ThrowIfNull(familiars);
        familiars_result = familiars.ToArray();
    }

    public void WinGame(bool win) => Battlewin = win;

    public void StartTutorial() => tutorial = true;

    public bool IsTutorial() => tutorial;

    /// <summary>Reports the tutorial finished (step -1) and clears the flag.</summary>
    public void TutorialEnd()
    {
        SendTutorialIndex(-1);
        tutorial = false;
    }

    /// <summary>Posts the tutorial checkpoint; the server synchronisation part implements it.</summary>
    partial void SendTutorialIndex(int index);

    public void setauto(bool on) => autoSetting = on;

    public bool getauto() => autoSetting;
}
