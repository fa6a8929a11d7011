using Protocol;
using Server.Rules;
using Server.Storage;

namespace Server.Endpoints;

/// <summary>The game's endpoints. Each handler returns its reply record; refusals throw and roll back.</summary>
public sealed partial class GameService
{
    private readonly GameDatabase _db;
    private readonly GameTables _tables;
    private readonly ServerContent _content;
    private readonly EnergyRules _energy;
    private readonly InventoryTables _inventory;
    private readonly Sessions _sessions;
    private readonly Dictionary<ServerName, Func<RequestContext, Task<ServerResponseData>>> _handlers = new();

    public GameService(GameDatabase db, GameTables tables, ServerContent content, Sessions sessions)
    {
        _db = db;
        _tables = tables;
        _content = content;
        _sessions = sessions;
        _energy = new EnergyRules(tables, content.Settings);
        _inventory = tables.Inventory;

        On(ServerName.Maintenance, Maintenance);
        On(ServerName.Test, _ => new JustReturnCode());
        On(ServerName.CheckVersion, _ => new Version_Response_Data { json = { version = _content.Settings.NewestVersion } });
        On(ServerName.NickNameCheck, NickNameCheck);
        OnWrite(ServerName.Regist, Regist);
        OnWrite(ServerName.Login, Login);

        On(ServerName.GetAllFamiliars, GetAllFamiliars);
        On(ServerName.GetAllItems, GetAllItems);
        On(ServerName.GetAllEquipments, GetAllEquipments);
        On(ServerName.GetAllPrisoners, GetAllPrisoners);
        On(ServerName.GetClearStage, GetClearStage);
        On(ServerName.GetClearEvent, GetClearEvent);
        On(ServerName.GetFamiliarTeam, GetFamiliarTeam);
        On(ServerName.GetAllShopData, _ => GetAllShopData());
        On(ServerName.GetAllPosts, GetAllPosts);
        On(ServerName.GetRewardAds, GetRewardAds);
        On(ServerName.GetTradeHistory, GetTradeHistory);
        On(ServerName.GetEnterEvent, GetEnterEvent);

        OnWrite(ServerName.ClearStage, ClearStage);
        OnWrite(ServerName.ClearEvent, ClearEvent);
        OnWrite(ServerName.FamiliarTeam, FamiliarTeam);
        OnWrite(ServerName.TutorialIndex, TutorialIndex);
        OnWrite(ServerName.ChangeEnergy, ChangeEnergy);
        OnWrite(ServerName.Prisoner, Prisoner);
        OnWrite(ServerName.FamiliarUpdate, FamiliarUpdate);
        OnWrite(ServerName.SetIsEquipped, SetIsEquipped);
        OnWrite(ServerName.StageReward, StageReward);
        OnWrite(ServerName.EventEnter, EventEnter);
        OnWrite(ServerName.InvenItemSell, InvenItemSell);
        OnWrite(ServerName.InvenEquipSell, InvenEquipSell);
        OnWrite(ServerName.EquipReinforce, EquipReinforce);
        OnWrite(ServerName.EquipDecomposition, EquipDecomposition);
    }

    public ServerContent Content => _content;
    public GameDatabase Database => _db;

    public bool IsImplemented(ServerName name) => _handlers.ContainsKey(name);

    public Task<ServerResponseData> Handle(ServerName name, RequestContext r) => _handlers[name](r);

    /// <summary>A reply with a refusal code, in the endpoint's own reply shape.</summary>
    public static ServerResponseData Refusal(ServerName name, int code)
    {
        var reply = (ServerResponseData)Activator.CreateInstance(ServerNames.ReplyType(name))!;
        reply.returncode = code;
        return reply;
    }

    private void On(ServerName name, Func<RequestContext, ServerResponseData> read) =>
        _handlers[name] = r => Task.FromResult(read(r));

    /// <summary>A state change: parse and check the input first, then one write transaction.</summary>
    private void OnWrite(ServerName name, Func<RequestContext, Task<ServerResponseData>> write) => _handlers[name] = write;

    private ServerResponseData Maintenance(RequestContext r) => new Maintenance_Response_Data
    {
        json = { ismaintenance = _content.Settings.IsMaintenance ? 1 : 0, maintenance_notice = _content.Settings.MaintenanceNotice },
    };
}
