using Engine.Platform;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Title;
using Protocol;
using InvenItemData = Protocol.InvenItemData;
using Game.Tests.Support;

namespace Game.Tests.Inventory;

/// <summary>The store's inventory posts against the real embedded server: the working copy follows its answers.</summary>
public sealed class InventoryPostsTests
{
    /// <summary>A new English player in the lobby: 3000 gold, 111 x10, pieces 1..3 (30001..30003, class 1).</summary>
    internal static LiveGame NewPlayer(LiveServer server, string nick)
    {
        var prefs = TestPreferences.Agreed();
        var game = new LiveGame(server.Server.BaseAddress, Path.Combine(server.Dir, "player-" + Guid.NewGuid().ToString("N")), prefs);
        game.RunUntil(() => game.States.GetState() == Game.App.GameState.Title);
        game.Touch();
        game.RunUntil(() => game.States.GetState() == Game.App.GameState.NicknamePopup);
        game.Title.nicknamepopup.inputfield.Text = nick;
        game.Title.nicknamepopup.OnBtnConfirm();
        game.InLobby();
        // The lobby builds once nine of the ten loads are in; the inventory or the familiars may be the tenth.
        // A screen asking for an item's stack before it arrives adds an empty one, and the bag lists the
        // familiars held when it opens, so wait for the starter kit's stones, pieces and three familiars.
        game.RunUntil(() => Amount(game.Store, 111) == 10 && game.Store.GetInvenEquipmentDatas().Count == 3 && game.Store.own_familiar.Count == 3);
        return game;
    }

    /// <summary>
    /// A stack that is not there counts as 0, the same as an empty one.
    /// </summary>
    private static uint Amount(DataManager store, uint id) => store.invenitems.Find(s => s.ItemID == id)?.amount ?? 0;

    [Fact]
    public async Task A_refused_reinforcement_puts_the_materials_back_and_the_piece_keeps_its_level()
    {
        await using var server = await LiveServer.StartAsync();
        using var game = NewPlayer(server, "Forger");
        var store = game.Store;
        var piece = store.GetInvenEquipmentByIndex(1)!;
        // Claims level 3 for three pieces of 111, which by the table reach only level 1, as the
        // second half shows. The server must work the result out itself and refuse.
        var forged = new InvenEquipmentData { index = 1, ItemID = piece.ItemID, level = 3 };
        var materials = new ListInvenItemSend { list = [new InvenItemData { ItemID = 111, amount = 3 }] };
        bool? ok = null;
        store.ReinforceEquipment(piece, forged, materials, 1500, r => ok = r);
        Assert.Equal(7u, Amount(store, 111));                     // taken at once, as the popup shows it
        // The materials come back with the reload, so the test waits for that event and not just
        // for the callback. The handler is attached before RunUntil lets the game go on.
        var reloaded = false;
        store.InventoryReloaded += () => reloaded = true;
        game.RunUntil(() => reloaded);
        Assert.False(ok);
        Assert.Equal(10u, Amount(store, 111));
        Assert.Equal(0u, store.GetInvenEquipmentByIndex(1)!.level);
        Assert.Equal(3000u, store.Account.Gold);

        // The same selection with the table's result goes through.
        ok = null;
        // The piece is fetched again by index, because the inventory was reloaded since the first
        // attempt.
        store.ReinforceEquipment(store.GetInvenEquipmentByIndex(1)!, new InvenEquipmentData { index = 1, ItemID = piece.ItemID, level = 1 }, materials, 1500, r => ok = r);
        game.RunUntil(() => ok is not null);
        Assert.True(ok);
        // 3000 gold less the 1500 cost leaves 1500, and 10 less 3 leaves 7 of 111.
        Assert.Equal((1u, 1500u, 7u), (store.GetInvenEquipmentByIndex(1)!.level, store.Account.Gold, Amount(store, 111)));
    }

    [Fact]
    public async Task A_sale_reports_the_gold_the_server_paid_even_when_local_gold_moved_meanwhile()
    {
        await using var server = await LiveServer.StartAsync();
        using var game = NewPlayer(server, "Seller");
        var store = game.Store;
        InventoryOutcome? outcome = null;
        store.SellInvenEquipments([store.GetInvenEquipmentByIndex(2)!, store.GetInvenEquipmentByIndex(3)!], o => outcome = o);
        store.SetUserGold(10);                                   // something else changed the shown gold before the reply
        game.RunUntil(() => outcome is not null);
        Assert.True(outcome!.Ok);
        // A payment worked out from the shown gold would be 3600 - 10 = 3590. The 600 must
        // therefore come from the server, whose total is 3000 + 600.
        Assert.Equal(600, outcome.GoldPaid);
        Assert.Equal(3600u, store.Account.Gold);
        Assert.Equal([1u], store.GetInvenEquipmentDatas().Select(p => p.index));
    }

    [Fact]
    public async Task Decomposition_shows_what_the_server_granted()
    {
        await using var server = await LiveServer.StartAsync();
        using var game = NewPlayer(server, "Breaker");
        var store = game.Store;
        // Amounts are copied before the post, so that what was granted can be measured as a
        // difference afterwards.
        var before = store.invenitems.ToDictionary(s => s.ItemID, s => s.amount);
        InventoryOutcome? outcome = null;
        store.DecomposeEquipments([store.GetInvenEquipmentByIndex(2)!, store.GetInvenEquipmentByIndex(3)!], o => outcome = o);
        game.RunUntil(() => outcome is not null);
        Assert.True(outcome!.Ok);
        Assert.Equal([1u], store.GetInvenEquipmentDatas().Select(p => p.index));
        var granted = outcome.Granted.ToDictionary(g => g.ItemID, g => g.amount);
        Assert.InRange(granted[111], 2u, 6u);                   // class 1: 111 x1-3 per piece, 112 x0-1
        // Every stack must have grown by exactly the reported amount. Missing entries count as 0
        // on both sides, which covers new stacks and untouched ones.
        foreach (var s in store.invenitems)
            Assert.Equal(s.amount - before.GetValueOrDefault(s.ItemID), granted.GetValueOrDefault(s.ItemID));
        // A material that came out at 0 is left out of the report, so the result never shows an
        // empty grant.
        Assert.DoesNotContain(outcome.Granted, g => g.amount == 0);
    }
}
