using Engine.Platform;
using Game.Net;
using GameData;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Data;

/// <summary>A trade popup that rebuilds itself once the trade history has arrived.</summary>
public interface ITradeHistoryView { void InitPopup(); }

/// <summary>A mail popup that opens once the mails have arrived.</summary>
public interface IMailView { void OpenPopup(); }

/// <summary>The event stage panel that is open: its event and its refresh.</summary>
public interface IEventStageView
{
    int chapter_id { get; }
    void ResetUIs();
}

// Filling the working copy from the server after login, and posting the changes the store makes itself.
public sealed partial class DataManager
{
    /// <summary>Replies of the load chain applied so far; never reset.</summary>
    public int data_load_count;
    /// <summary>Any nine of the ten load replies complete the loading.</summary>
    public int max_data_load = 9;
    public bool loadComplete;

    /// <summary>The transport; defaults to the game's one.</summary>
    public IGameServer? Transport { get; set; }

    /// <summary>The event stage panel on screen, for <see cref="EventADS"/>.</summary>
    public IEventStageView? OpenEventStagePanel { get; set; }

    /// <summary>Raised with the store-purchase articles (Buy_Type IAP) when the shop list arrives.</summary>
    public event Action<IReadOnlyList<Shop_Data>>? StoreArticlesLoaded;

    /// <summary>Posts through the transport; without one (a store used offline) the request is logged and dropped.</summary>
    /// <summary>Posts through the transport; false (logged) when there is none.</summary>
    private bool Send<T>(ServerName name, ServerForm? form, Action<T> completion) where T : ServerResponseData
    {
        var transport = Transport;
        if (transport is null)
        {
            GameLog.Error("No server transport: " + name + " not sent.");
            return false;
        }
        transport.SendToServerWithResponseData(name, form, completion);
        return true;
    }

    private ServerForm UserForm() => new ServerForm().AddField("User_ID", Account.User_ID);

    public bool IsComplete() => loadComplete;

    /// <summary>Applies a reply of the load chain; counted while loading is not complete.</summary>
    private void Counted(Action apply)
    {
        apply();
        if (loadComplete) return;
        data_load_count++;
        if (data_load_count >= max_data_load) loadComplete = true;
    }

    /// <summary>The load chain: ten requests at once, each applied on its own when it arrives.</summary>
    public void LoadAllDataFromServer()
    {
        Send<Familiar_Response_List_Data>(ServerName.GetAllFamiliars, null, r =>
        {
            if (r.returncode == 0) Counted(() => InitOwnFamiliarData(r.json));
        });
        LoadInvenItemFromServer();
        LoadRewardADSTimeFromServer();
        LoadTradeHistory(null);
        Send<Equipment_Response_List_Data>(ServerName.GetAllEquipments, null, r =>
        {
            if (r.returncode == 0) Counted(() => InitInvenEquipmentData(r.json));
        });
        Send<Prisoner_Response_List_Data>(ServerName.GetAllPrisoners, null, r =>
        {
            if (r.returncode == 0) Counted(() => InitPrisonerData(r.json));
        });
        Send<ClearStage_Response_Data>(ServerName.GetClearStage, null, r =>
        {
            if (r.returncode == 0) Counted(() => InitClearStageData(r.json));
        });
        Send<ClearEvent_Response_Data>(ServerName.GetClearEvent, null, r =>
        {
            if (r.returncode == 0) Counted(() => InitClearStageData(r.json.Stage_State ?? new List<StageState>()));
        });
        Send<FamiliarTeam_Response_Data>(ServerName.GetFamiliarTeam, null, r =>
        {
            if (r.returncode == 0) Counted(() => InitFamiliarSetData(r.json));
        });
        Send<Shop_Response_List_Data>(ServerName.GetAllShopData, null, r =>
        {
            if (r.returncode != 0) return;
            Counted(() =>
            {
                shops = LoadPrototype_Shop_Data(r.json);
                StoreArticlesLoaded?.Invoke(shops.FindAll(a => a.Buy_Type == MoneyType.IAP));
            });
        });
    }

    public void LoadInvenItemFromServer() =>
        Send<Item_Response_List_Data>(ServerName.GetAllItems, null, r =>
        {
            if (r.returncode == 0) Counted(() => InitInvenItemData(r.json));
        });

    public void LoadRewardADSTimeFromServer() =>
        Send<Reward_ADS_Response_Data>(ServerName.GetRewardAds, null, r =>
        {
            if (r.returncode == 0) Counted(() => SetRewardADSTime(r.json));
        });

    public void LoadTradeHistory(ITradeHistoryView? popup) =>
        Send<Trade_History_Response_Data>(ServerName.GetTradeHistory, null, r =>
        {
            if (r.returncode != 0) return;
            Counted(() => trade_history_data = r.json);
            popup?.InitPopup();
        });

    public void LoadEnterEvent() =>
        Send<EventEnter_Response_Data>(ServerName.GetEnterEvent, null, r =>
        {
            if (r.returncode == 0) event_enter_data = r.json;
        });

    public void LoadAllPostFromServer(IMailView? popup) =>
        Send<Post_Response_List_Data>(ServerName.GetAllPosts, null, r =>
        {
            if (r.returncode != 0) return;
            post_datas = new List<Post_Data>(r.json);
            popup?.OpenPopup();
        });

    public List<Post_Data> GetAllPostData() => post_datas;

    /// <summary>
    /// After an advertisement for an event dungeon, with the network's proof: the event gets today's
    /// extra entries and its open panel redraws. A refusal (already taken today, no valid proof) calls
    /// <paramref name="refused"/>.
    /// </summary>
    /// <param name="eventId">the event the advertisement was played for; null: the open panel's</param>
    public void EventADS(string rewardToken, Action? refused = null, int? eventId = null)
    {
        var id = eventId ?? OpenEventStagePanel?.chapter_id;
        if (id is null) return;
        Send<EventEnter_Response_Data>(ServerName.EventADS,
            UserForm().AddField("Event_ID", id.Value).AddField(Protocol.Proofs.RewardToken.FormField, rewardToken), r =>
            {
                if (r.returncode != 0) { refused?.Invoke(); return; }
                event_enter_data = r.json;
                if (OpenEventStagePanel is { } panel && panel.chapter_id == id) panel.ResetUIs();
            });
    }

    // ---- posting the store's own changes ----

    /// <summary>After a won battle: updates the progress of the chosen stage, then sends it.</summary>
    public void SaveStageClear()
    {
        if (choice_stage is { } c)
        {
            var p = clearstagedata;
            p.LastClearChapter = c.Chapter_No;
            p.OngoingChapter = Math.Max(p.OngoingChapter, c.Chapter_No);
            p.LastClearStage = c.Stage_No;
            var entry = p.Stage_State.Find(s => s.Chapter_No == c.Chapter_No && s.Stage_No == c.Stage_No);
            if (entry is not null) entry.Stage_State = 2;
            var set = stageset.Find(s => s.Chapter_No == c.Chapter_No && s.Stage_No == c.Stage_No);
            if (set is not null)
            {
                if (set.SetType == StageSetType.Boss)
                {
                    p.LastClearStage = 0;
                    if (c.Chapter_No >= p.OngoingChapter)
                    {
                        GameLog.Log("lastClearstage" + p.OngoingChapter);
                        p.OngoingChapter += 1;
                    }
                    // The last chapter's boss opens no chapter after it: the server keeps no entry the tables lack.
                    if (stageset.Exists(s => s.Chapter_No == c.Chapter_No + 1))
                        p.Stage_State.Add(new StageState { Chapter_No = c.Chapter_No + 1, Stage_No = 1, Stage_State = 0 });
                }
                if (set.Open.Count > 0 && set.Open[0] > 0)
                    foreach (var open in set.Open)
                        p.Stage_State.Add(new StageState { Chapter_No = set.Chapter_No, Stage_No = open, Stage_State = 0 });
            }
        }
        else if (choice_event_stage is { } e)
        {
            Event_stage_State ??= new List<StageState>();
            if (!Event_stage_State.Exists(s => s.Chapter_No == e.Chapter_ID && s.Stage_No == e.Stage_No))
                Event_stage_State.Add(new StageState { Chapter_No = (int)e.Chapter_ID, Stage_No = e.Stage_No, Stage_State = 1 });
        }
        SaveClearData();
    }

    public void SaveClearData()
    {
        if (choice_stage is not null)
        {
            Send<JustReturnCode>(ServerName.ClearStage,
                UserForm().AddJson("json", clearstagedata), r => GameLog.Log("is saved" + r.returncode));
        }
        else if (choice_event_stage is not null)
        {
            var states = Event_stage_State ?? new List<StageState>();
            var data = new ClearEventData
            {
                LastClearChapter = states.Count > 0 ? (uint)Math.Max(0, states[0].Chapter_No) : 0,
                Stage_State = states,
            };
            Send<JustReturnCode>(ServerName.ClearEvent,
                UserForm().AddJson("json", data), r => GameLog.Log("is saved" + r.returncode));
        }
    }

    public void SaveFamiliarSetData() =>
        Send<JustReturnCode>(ServerName.FamiliarTeam,
            UserForm().AddJson("json", familiarsetdata), r => GameLog.Log("saved" + r.returncode));

    public void SendPrisonerData(Prison_Familiar_Data prisoner, InvenItemData bread) =>
        Send<JustReturnCode>(ServerName.Prisoner,
            UserForm().AddJson("Data", prisoner).AddJson("Bread", bread), r => GameLog.Log("is saved" + r.returncode));

    /// <summary>Adds the familiar at once and tells the server; the reply is not waited for.</summary>
    public Own_Familiar_Data? AddOwnFamiliarDataToServer(uint familiarId, byte level, uint exp)
    {
        var familiar = AddOwnFamiliarData(familiarId, level, exp);
        if (familiar is null) return null;
        Send<JustReturnCode>(ServerName.FamiliarUpdate,
            UserForm().AddJson("Data", familiar), _ => { });
        return familiar;
    }

    /// <summary>Puts a piece into the familiar's slot of its kind; the working copy changes before the server answers.</summary>
    public void SetFamiliarEquipItem(Own_Familiar_Data familiar, InvenEquipmentData piece, Equipment_Data kind, Action<bool>? done = null)
    {
        if (piece.isEquipped || kind.Equip_ID != piece.ItemID) return;
        var body = new List_IsEquipSend();
        var slot = kind.type switch
        {
            EquipmentType.EarRing => familiar.earringindex,
            EquipmentType.Bracelet => familiar.braceletindex,
            EquipmentType.Neck => familiar.neckindex,
            _ => uint.MaxValue,
        };
        if (slot == uint.MaxValue) return; // a kind without a slot is never worn
        // A slot naming a piece the player no longer has counts as empty.
        var worn = slot == 0 ? null : GetInvenEquipmentByIndex(slot);
        if (worn is null)
        {
            SetSlot(familiar, kind.type, piece.index);
            piece.isEquipped = true;
            body.list.Add(IsEquipSend.From(piece));
        }
        else if (worn.isEquipped)
        {
            SetSlot(familiar, kind.type, piece.index);
            piece.isEquipped = true;
            worn.isEquipped = false;
            body.list.Add(IsEquipSend.From(piece));
            body.list.Add(IsEquipSend.From(worn));
        }
        // A refusal of either post reloads the familiars and pieces, so the working copy follows the server.
        SendEquipmentChange(body, familiar, done ?? (_ => { }));
    }

    private static void SetSlot(Own_Familiar_Data f, EquipmentType type, uint index)
    {
        switch (type)
        {
            case EquipmentType.EarRing: f.earringindex = index; break;
            case EquipmentType.Bracelet: f.braceletindex = index; break;
            case EquipmentType.Neck: f.neckindex = index; break;
        }
    }

    public void SetTutorialIndex(int index) =>
        Send<JustReturnCode>(ServerName.TutorialIndex,
            UserForm().AddField("Index", index), r =>
            {
                if (r.returncode == 0) Account.Tutorial = index;
            });

    partial void SendTutorialIndex(int index) => SetTutorialIndex(index);

    /// <summary>Spends (negative) energy through the server; the local energy changes only with the reply.</summary>
    public void ChangeUserEnergy(int value) =>
        Send<Energy_Response_Data>(ServerName.ChangeEnergy,
            UserForm().AddField("Energy", value), r =>
            {
                if (r.returncode != 0) return;
                SetEnergyTime(r.json.energy_remaintime);
                SetUserEnergy(r.json.energy);
            });

    public static List<Shop_Data> LoadPrototype_Shop_Data(IEnumerable<Shop_Response> articles) =>
        articles.Select(a => new Shop_Data
        {
            Shop_ID = a.Shop_ID ?? "",
            iconpath = a.Icon_Path ?? "",
            strID_title = a.String_ID_Title,
            strID_sub = a.String_ID_Sub,
            Itemtype = (ShopRewardType)a.type,
            Item_ID = a.Item_ID,
            Item_Ea = a.Item_Ea,
            Price = a.Price,
            Buy_Type = XMLLoader.StringToMoneyType(a.Buy_Type),
            category = a.Category_ID,
            contents = ShopContents(a),
        }).ToList();

    /// <summary>What an offer gives as the server lists it; an older list names only its one reward.</summary>
    public static List<ShopGood> ShopContents(Shop_Response a) =>
        a.Contents is { Count: > 0 } listed
            ? listed.Select(g => ShopGood.TryParse(g.kind, out var k) ? new ShopGood(k, g.id, g.amount) : (ShopGood?)null).OfType<ShopGood>().ToList()
            : ShopGood.Of((ShopRewardType)a.type, a.Item_ID, a.Item_Ea, XMLLoader.StringToMoneyType(a.Buy_Type)) is { } one ? [one] : [];
}
