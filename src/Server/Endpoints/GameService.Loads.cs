/*
 * Answers the client's load requests by mapping stored rows to reply objects, each handler
 * covering one part of the account. Nothing is written here: the data comes through _db.Read,
 * except the shop list, which comes from _content. Rows are mapped by column position, so a select
 * list and the GetInt64 numbers beneath it must be changed together. Stage, event and team records
 * are JSON text in accounts columns and share ReadAccountJson, while ReadEquipments also serves
 * write handlers that reply with the equipment list.
 */
using Protocol;
using Server.Storage;

namespace Server.Endpoints;

public sealed partial class GameService
{
    /// <summary>
    /// The level travels as a byte, so a stored level has to stay within 255 to arrive unchanged.
    /// </summary>
    private ServerResponseData GetAllFamiliars(RequestContext r) => new Familiar_Response_List_Data
    {
        json = _db.Read(d => d.List("SELECT idx,familiar_id,lv,exp,neck,bracelet,earring FROM familiars WHERE user_id=$u ORDER BY idx",
            x => new Familiar_Response
            {
                idx = (uint)x.GetInt64(0), familiar_id = (uint)x.GetInt64(1), lv = (byte)x.GetInt64(2), exp = (uint)x.GetInt64(3),
                neckindex = (uint)x.GetInt64(4), braceletindex = (uint)x.GetInt64(5), earringindex = (uint)x.GetInt64(6),
            }, ("$u", r.UserId))),
    };

    /// <summary>
    /// No filter on the amount: an item whose row has reached 0 is still listed.
    /// </summary>
    private ServerResponseData GetAllItems(RequestContext r) => new Item_Response_List_Data
    {
        json = _db.Read(d => d.List("SELECT item_id,amount FROM items WHERE user_id=$u ORDER BY item_id",
            x => new Item_Response { id = (uint)x.GetInt64(0), amount = (uint)x.GetInt64(1) }, ("$u", r.UserId))),
    };

    private ServerResponseData GetAllEquipments(RequestContext r) => new Equipment_Response_List_Data
    {
        json = _db.Read(d => ReadEquipments(d, r.UserId)),
    };

    /// <summary>
    /// Takes the caller's Db instead of opening a read, so EquipLock and EquipDecomposition see
    /// their own changes in the reply. Here isequipped is the equipped column alone, whereas
    /// OwnedPieces also counts a piece named by a familiar's slot.
    /// </summary>
    internal static List<Equipment_Response> ReadEquipments(Db d, string userId) =>
        d.List("SELECT idx,equip_id,level,exp,equipped,locked FROM equipments WHERE user_id=$u ORDER BY idx",
            x => new Equipment_Response
            {
                idx = (uint)x.GetInt64(0), id = (uint)x.GetInt64(1), level = (uint)x.GetInt64(2), exp = (uint)x.GetInt64(3),
                isequipped = x.GetInt64(4) != 0, islocked = x.GetInt64(5) != 0,
            }, ("$u", userId));

    /// <summary>
    /// Returns tamed and untamed prisoners alike, in pos order; whether a tamed one has already
    /// been claimed is not part of the reply.
    /// </summary>
    private ServerResponseData GetAllPrisoners(RequestContext r) => new Prisoner_Response_List_Data
    {
        json = _db.Read(d => d.List("SELECT familiar_id,isget,now_like,max_like FROM prisoners WHERE user_id=$u ORDER BY pos",
            x => new Prisoner_Response
            {
                familiar_id = (uint)x.GetInt64(0), isget = x.GetInt64(1) != 0, now_like = (uint)x.GetInt64(2), max_like = (uint)x.GetInt64(3),
            }, ("$u", r.UserId))),
    };

    /// <summary>
    /// Opens its own read, so it suits plain loads; inside a write use AccountJson, which works on
    /// the caller's Db. The column name is put into the SQL text because a parameter can stand for
    /// a value but not for a column.
    /// </summary>
    private T ReadAccountJson<T>(string userId, string column) where T : class, new()
    {
        // column is one of our fixed names, never input
        var text = _db.Read(d => d.Scalar($"SELECT {column} FROM accounts WHERE user_id=$u", ("$u", userId)) as string);
        // Text that does not deserialize gives a fresh T instead of an error, so an account
        // without a record still gets a regular reply.
        return ProtocolJson.TryDeserialize<T>(text, out var v) ? v : new T();
    }

    private ServerResponseData GetClearStage(RequestContext r) =>
        new ClearStage_Response_Data { json = ReadAccountJson<ClearStageData>(r.UserId, "clear_stage") };

    /// <summary>
    /// Read as ClearStageData although the client posts ClearEventData, because ClearEvent converts
    /// the record before storing it.
    /// </summary>
    private ServerResponseData GetClearEvent(RequestContext r) =>
        new ClearEvent_Response_Data { json = ReadAccountJson<ClearStageData>(r.UserId, "clear_event") };

    private ServerResponseData GetFamiliarTeam(RequestContext r) =>
        new FamiliarTeam_Response_Data { json = ReadAccountJson<FamiliarSetData>(r.UserId, "teams") };

    /// <summary>
    /// Needs no request, as the list is the same for every account.
    /// </summary>
    private ServerResponseData GetAllShopData()
    {
        var reply = new Shop_Response_List_Data();
        foreach (var a in _content.Shop.Articles) reply.json.Add(a.ToWire());
        return reply;
    }

    /// <summary>
    /// Lists posts not yet received whose limit has not passed. Both sides of the comparison are
    /// ticks of the same Kst clock, and a post whose limit equals the current tick is still
    /// included.
    /// </summary>
    private ServerResponseData GetAllPosts(RequestContext r) => new Post_Response_List_Data
    {
        json = _db.Read(d => d.List(
            "SELECT idx,itemid,itemcount,type,infostring,limit_kst FROM posts WHERE user_id=$u AND received=0 AND limit_kst>=$now ORDER BY idx",
            x => new Post_Data
            {
                idx = (uint)x.GetInt64(0), itemid = (uint)x.GetInt64(1), itemcount = (uint)x.GetInt64(2), type = (uint)x.GetInt64(3),
                infostring = x.GetString(4), limittime = ServerTime.ToText(new DateTime(x.GetInt64(5))),
            }, ("$u", r.UserId), ("$now", r.Kst.Ticks))),
    };

    private ServerResponseData GetRewardAds(RequestContext r) => _db.Read<ServerResponseData>(d =>
    {
        var cmd = d.Command("SELECT prisoner_ads_kst,autospeed_ads_kst,shop_key_ads_kst,shop_cake_ads_kst FROM accounts WHERE user_id=$u",
            ("$u", r.UserId));
        // The reader stays open while the reply is built and is disposed as the callback returns.
        using var x = cmd.ExecuteReader();
        // A missing account is reported in the reply's returncode, not thrown as in
        // CurrentLevelState.
        if (!x.Read()) return new Reward_ADS_Response_Data { returncode = ReturnCodes.NoAccount };
        // The server's time is sent beside the four stored ones, so the client can compare them
        // without its own clock. A stored 0 becomes DateTime's minimum, the first day of year 1.
        return new Reward_ADS_Response_Data
        {
            json =
            {
                prisoner_time = ServerTime.ToText(new DateTime(x.GetInt64(0))),
                auto_speed_time = ServerTime.ToText(new DateTime(x.GetInt64(1))),
                shop_key_time = ServerTime.ToText(new DateTime(x.GetInt64(2))),
                shop_cake_time = ServerTime.ToText(new DateTime(x.GetInt64(3))),
                server_time = ServerTime.ToText(r.Kst),
            },
        };
    });

    private ServerResponseData GetTradeHistory(RequestContext r) => new Trade_History_Response_Data
    {
        json = _db.Read(d => d.List("SELECT trade_id,amount FROM trades WHERE user_id=$u ORDER BY trade_id",
            x => new Trade_History { trade_id = (uint)x.GetInt64(0), amount = (uint)x.GetInt64(1) }, ("$u", r.UserId))),
    };

    /// <summary>Entries count per server day; yesterday's entries are simply not today's.</summary>
    private ServerResponseData GetEnterEvent(RequestContext r) => new EventEnter_Response_Data
    {
        json = _db.Read(d => d.List("SELECT event_id,amount,adsreward FROM event_entries WHERE user_id=$u AND day=$d ORDER BY event_id",
            x => new EventEnter { event_id = (int)x.GetInt64(0), amount = (int)x.GetInt64(1), adsreward = (int)x.GetInt64(2) },
            ("$u", r.UserId), ("$d", r.Kst.Date.Ticks))),
    };
}
