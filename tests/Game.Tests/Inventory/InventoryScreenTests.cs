/*
 * Drives the lobby's bag screens end to end: a test starts an embedded server, Open creates a
 * player's game and opens the bag, and the nested Bag helper then touches nodes by name and
 * exposes the screen, the client store and the top of the state stack. Touches take effect locally
 * at once, while gold, stacks and pieces change only after a server reply, so tests wait with
 * Until before they read those. Expected amounts build on the new player's starting stock, and
 * each server-backed test gets a fresh server and player. The last test needs no server and builds
 * two list entries directly on a fixture store.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.Data;
using Game.Familiars;
using Game.Inventory;
using Game.Tests.Data;
using Game.Tests.Title;
using GameData;
using Protocol;

namespace Game.Tests.Inventory;

/// <summary>
/// The bag screens in the real lobby against the real embedded server, driven by touches through the
/// engine's hit testing. A new player holds 3000 gold, 111 x10, 113 x5, 119 x10 (10 gold each),
/// 120 x6 and pieces 1..3 (30001 neck, 30002 bracelet, 30003 earring; class 1, 300 gold each).
/// </summary>
public sealed class InventoryScreenTests
{
    /// <summary>
    /// Searches depth first, testing a node before its children, so the first match wins when a
    /// name occurs twice. Callers therefore pass the nearest panel: the bag screen and the sale
    /// popup both hold a "SellButton". Null means no node below root, or root itself, has the name.
    /// </summary>
    private static Node? Named(Node root, string name)
    {
        if (root.Name == name) return root;
        foreach (var c in root.Children)
            if (Named(c, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Screen, Store and State are looked up afresh at each use, so a test sees the current state
    /// without refreshing anything. Screen needs the lobby to be loaded.
    /// </summary>
    private sealed class Bag(LiveGame game)
    {
        public LiveGame Game => game;
        public InvenManager Screen => game.Lobby!.Panels.Get<InvenManager>()!;
        public DataManager Store => game.Store;
        public GameState State => game.States.GetState();

        /// <summary>A touch on the node's centre, through the input queue's hit testing.</summary>
        public void Touch(Node node)
        {
            // The tap goes to a point on the canvas and not to the node itself, so a panel lying
            // over the node would receive it instead. The run afterwards lets the tap be handled
            // before the caller asserts, but it is no promise that a server reply has arrived.
            var at = HeadlessHost.CanvasCenterOf(node);
            game.Host.Tap(at.X, at.Y);
            game.Host.Run(0.25f);
        }

        /// <summary>
        /// Throws on a missing node so that the failure names the path, instead of surfacing later
        /// as a null reference.
        /// </summary>
        public void Touch(string path) => Touch(game.Host.Find(path) ?? throw new InvalidOperationException("no node " + path));

        public void Touch(Node under, string name) => Touch(Named(under, name) ?? throw new InvalidOperationException("no " + name + " under " + under.Name));

        public void Open()
        {
            Touch(Named(game.Lobby!.Root, "BtnInven")!);
            Assert.True(Screen.IsOpen);
        }

        /// <summary>
        /// Needed after an action that goes to the server, since the store follows only with the
        /// reply; a plain assert there would race it.
        /// </summary>
        public void Until(Func<bool> done) => game.RunUntil(done);

        /// <summary>
        /// Entries are named by kind and number: "Item_" with the item ID for a stack, "Equip_"
        /// with the piece's index, not its equipment ID, for a piece. Returns null when the current
        /// tab and filter do not list it, which tests use to prove absence.
        /// </summary>
        public ItemInvenContent? Entry(string name) => Screen.ItemContentScripts.FirstOrDefault(e => e.Name == name);
    }

    // Built on the test's own flow (not inside an async helper), so the game's engine and scope are the test's.
    private static (LiveGame Game, Bag Bag) Open(LiveServer server, string nick)
    {
        // The nick is passed on to the new player; the returned game and the server are left for
        // the caller to dispose.
        var game = InventoryPostsTests.NewPlayer(server, nick);
        // The art's pictures, as the game registers them: an entry with a missing icon shows no amount.
        game.Host.Engine.Resources.AddGenerator(new Art.ArtPictures(new Game.Artwork.TableArtCatalog(() => game.Store)));
        var bag = new Bag(game);
        bag.Open();
        return (game, bag);
    }

    [Fact]
    public async Task The_bag_opens_on_the_familiar_tab_lists_items_by_view_and_closes_on_the_back_key()
    {
        var server = await LiveServer.StartAsync();
        var (game, bag) = Open(server, "Viewer");
        // Disposal runs in reverse order of declaration, so the game is closed before the server
        // it talks to. Swapping these two lines would take the server away under a running client.
        await using var _ = server;
        using var __ = game;
        Assert.Equal(GameState.FamiliarInven, bag.State);
        Assert.Equal(3, bag.Screen.FamiliarContentScripts.Count);

        Game.Tests.Stages.ReadableText.Check(bag.Screen);                     // "Lv. 1" over the portraits too
        bag.Touch(bag.Screen, "ItemTab");
        Assert.Equal(GameState.ItemInven, bag.State);
        Game.Tests.Stages.ReadableText.Check(bag.Screen);
        // Unfiltered: no empty other stack (201 x0), every unworn piece.
        Assert.Equal(["Item_111", "Item_113", "Item_119", "Item_120", "Equip_1", "Equip_2", "Equip_3"],
            bag.Screen.ItemContentScripts.Select(e => e.Name).Order(StringComparer.Ordinal).OrderBy(n => n[0] == 'E').ToArray());
        bag.Screen.ItemSort.Value = (int)ItemSortType.NormalMaterial;           // the filter's own change event
        Assert.Empty(bag.Screen.ItemContentScripts);                          // 201 x0 is no more listed here either
        // Of the three starting pieces only 30001 is a necklace, so index 1 alone remains.
        bag.Screen.ItemSort.Value = (int)ItemSortType.Neck;
        Assert.Equal(["Equip_1"], bag.Screen.ItemContentScripts.Select(e => e.Name));

        bag.Screen.ItemSort.Show();                                          // an open sort list folds first
        game.Host.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        // The key press needs frames to be read and acted on. Each Escape gets its own, so that
        // the first can fold the list while the bag stays open and the second can close the bag.
        game.Host.StepFrames(2);
        Assert.False(bag.Screen.ItemSort.IsExpanded);
        Assert.True(bag.Screen.IsOpen);

        game.Host.Key(Microsoft.Xna.Framework.Input.Keys.Escape);           // the device's back key
        game.Host.StepFrames(2);
        Assert.False(bag.Screen.IsOpen);
        // Compares the whole stack, so a tab's state left behind under or over Main would fail
        // here even though the bag is closed.
        Assert.Equal([GameState.Main], game.States.statestack);

        // The filter stays as the player left it.
        bag.Open();
        bag.Touch(bag.Screen, "ItemTab");
        Assert.Equal(["Equip_1"], bag.Screen.ItemContentScripts.Select(e => e.Name));
    }

    [Fact]
    public async Task A_stack_of_ten_sells_five_with_the_slider_at_the_tables_price()
    {
        var server = await LiveServer.StartAsync();
        var (game, bag) = Open(server, "Slider");
        await using var _ = server;
        using var __ = game;
        bag.Touch(bag.Screen, "ItemTab");
        bag.Touch(bag.Entry("Item_119")!);
        Assert.Equal(GameState.ItemInfo, bag.State);
        var info = bag.Screen.ItemInfo;
        bag.Touch(info.SellButton);
        Assert.Equal(GameState.ItemSell, bag.State);
        var sell = info.SellPopup;
        // The slider is offered because the stack holds more than one, and it starts at 1.
        Assert.True(sell.QuantitySlider.Visible);
        Assert.Contains(" 10", sell.QuestionText.Text);                     // 1 x 10 gold
        sell.QuantitySlider.Value = 5;
        // 5 x 10 gold. The leading space pins the start of the figure, so 150 would not pass for
        // 50.
        Assert.Contains(" 50", sell.QuestionText.Text);
        bag.Touch(sell, "SellButton");
        Assert.Equal(GameState.ItemInven, bag.State);                        // both popups closed before the reply
        // 3000 + 5 x 10 = 3050. The stack and the label are read straight after this wait, so they
        // must be up to date by the time the gold is.
        bag.Until(() => bag.Store.Account.Gold == 3050);
        Assert.Equal(5u, bag.Store.invenitems.Single(s => s.ItemID == 119).amount);
        Assert.Equal("5", bag.Entry("Item_119")!.AmountText.Text);
    }

    [Fact]
    public async Task A_rule_decomposes_the_matching_pieces_and_the_result_shows_what_the_server_granted()
    {
        var server = await LiveServer.StartAsync();
        var (game, bag) = Open(server, "Breaker");
        await using var _ = server;
        using var __ = game;
        bag.Touch(bag.Screen, "ItemTab");
        bag.Touch(bag.Screen, "DecomButton");
        // checkstate is the selecting mode: while it is on, touching a piece checks or unchecks it
        // instead of opening its information popup.
        Assert.True(bag.Screen.Model.checkstate);
        bag.Touch(bag.Screen, "BulkButton");
        var rule = bag.Screen.BulkDecom;
        Assert.True(rule.IsOpen);

        // A lenient number parser would read this as 1000. The rule must refuse it with a notice
        // and not go on to the confirmation.
        rule.LevelText.Text = "1e3";
        bag.Touch(rule, "ApplyButton");
        Assert.Equal(bag.Store.GetString("STR_UI_BULK_LEVEL_INVALID"), game.Notice);
        Assert.False(bag.Screen.Confirm.IsOpen);

        // The starting pieces are all at level 0, so this limit still takes the three of them.
        rule.LevelText.Text = "0";
        bag.Touch(rule, "ApplyButton");
        Assert.True(bag.Screen.Confirm.IsOpen);
        Assert.Equal([1u, 2u, 3u], bag.Screen.Confirm.Pieces.Select(p => p.index));
        // Amounts are copied out before the confirmation, because the grants change the store's
        // stacks and the check below needs the difference.
        var before = bag.Store.invenitems.ToDictionary(s => s.ItemID, s => s.amount);
        bag.Touch(bag.Screen.Confirm, "YesButton");                          // one-star pieces: no second question
        bag.Until(() => bag.Screen.Result.IsOpen);

        // The pieces are gone and the selecting mode has ended by the time the result panel opens.
        Assert.Empty(bag.Store.GetInvenEquipmentDatas());
        Assert.False(bag.Screen.Model.checkstate);
        // Building a dictionary throws on a repeated key, so this also requires the result to list
        // an item once, with its grants added up.
        var shown = bag.Screen.Result.Shown.ToDictionary(g => g.ItemID, g => g.amount);
        // An item not held before counts from 0, and a stack that did not grow must be missing
        // from the result or shown as 0.
        foreach (var s in bag.Store.invenitems)
            Assert.Equal(s.amount - before.GetValueOrDefault(s.ItemID), shown.GetValueOrDefault(s.ItemID));
        // Only the range for three pieces is fixed here; that the shown amount is the granted one
        // follows from the loop above.
        Assert.InRange(shown[111], 3u, 9u);
    }

    [Fact]
    public async Task A_manual_sale_names_each_piece_once_and_reports_the_gold_the_server_paid()
    {
        var server = await LiveServer.StartAsync();
        var (game, bag) = Open(server, "Trader");
        await using var _ = server;
        using var __ = game;
        bag.Touch(bag.Screen, "ItemTab");
        bag.Touch(bag.Screen, "SellButton");
        // Confirming with nothing checked gives a notice, and the selecting mode stays on for the
        // touches that follow.
        bag.Touch(bag.Screen, "ConfirmButton");
        Assert.Equal(bag.Store.GetString("STR_NO_SELECT_ITEM"), game.Notice);

        bag.Touch(bag.Entry("Equip_2")!);
        bag.Touch(bag.Entry("Equip_3")!);
        bag.Touch(bag.Entry("Equip_3")!);                                    // unchecked again
        // The third touch on this piece: checked, unchecked, checked. The list must then hold
        // index 3 once, not twice.
        bag.Touch(bag.Entry("Equip_3")!);
        Assert.Equal([2u, 3u], bag.Screen.Model.equip_check_list.Pieces.Select(p => p.index));
        Assert.True(bag.Entry("Equip_3")!.selected);
        bag.Touch(bag.Screen, "ConfirmButton");
        bag.Touch(bag.Screen.Confirm, "YesButton");
        // Two of the three pieces are sold, which leaves one.
        bag.Until(() => bag.Store.GetInvenEquipmentDatas().Count == 1);
        // Waited for separately, so the test does not rely on the message appearing in the same
        // frame as the store's change.
        game.RunUntil(() => SystemTextManager.GetInstance().PopupText is { Visible: true });
        // Two class 1 pieces at 300 each make 600, which takes the gold from 3000 to 3600.
        Assert.Equal(string.Format(bag.Store.GetString("STR_SELL_ITEM_SUCCESS"), 600), SystemTextManager.GetInstance().PopupText!.Text);
        Assert.Equal(3600u, bag.Store.Account.Gold);
    }

    [Fact]
    public async Task A_locked_piece_is_marked_never_taken_by_a_rule_and_never_sold()
    {
        var server = await LiveServer.StartAsync();
        var (game, bag) = Open(server, "Keeper");
        await using var _ = server;
        using var __ = game;
        bag.Touch(bag.Screen, "ItemTab");
        bag.Touch(bag.Entry("Equip_1")!);
        bag.Touch(bag.Screen.ItemInfo, "LockButton");
        // The lock has to be in the store before the sale is tried, or the sell button would still
        // see an unlocked piece.
        bag.Until(() => bag.Store.GetInvenEquipmentByIndex(1)!.isLocked);
        bag.Touch(bag.Screen.ItemInfo.SellButton);
        Assert.Equal(bag.Store.GetString("STR_UI_LOCKED_PIECE"), game.Notice);
        Assert.False(bag.Screen.ItemInfo.SellPopup.IsOpen);
        bag.Touch(bag.Screen.ItemInfo, "CloseButton");
        Assert.True(bag.Entry("Equip_1")!.Child("Lock")!.Visible);

        bag.Touch(bag.Screen, "SellButton");
        bag.Touch(bag.Screen, "BulkButton");
        // The sale rule is applied as it opens, with no setting touched, so the lock is what keeps
        // piece 1 out.
        bag.Touch(bag.Screen.BulkSell, "ApplyButton");
        Assert.Equal([2u, 3u], bag.Screen.Confirm.Pieces.Select(p => p.index));
        // Checking by hand is the other way into the list, and it must leave out a locked piece as
        // the rule does.
        bag.Touch(bag.Entry("Equip_1")!);
        Assert.DoesNotContain(bag.Screen.Model.equip_check_list.Pieces, p => p.index == 1);
    }

    [Fact]
    public async Task Reinforcing_takes_three_stones_for_1500_gold_and_the_piece_shows_plus_1()
    {
        var server = await LiveServer.StartAsync();
        var (game, bag) = Open(server, "Smith");
        await using var _ = server;
        using var __ = game;
        bag.Touch(bag.Screen, "ItemTab");
        bag.Touch(bag.Entry("Equip_1")!);
        bag.Touch(bag.Screen.ItemInfo.ReinforceButton);
        var forge = bag.Screen.ItemInfo.ReinforcePopup;
        Assert.Equal(GameState.EquipmentReinforce, bag.State);
        game.Host.Run(0.3f);                                                  // slid in
        // Position 0 stays stack 111 through the loop because units remain in it; three touches
        // leave 7 of 10 and bring 3 x 10 = 30 experience.
        for (int i = 0; i < 3; i++) bag.Touch(forge.unuseditemlist[0]);      // 111 feeds 10; class 1 needs 30 for level 1
        // Three units of 111 at 500 gold each.
        Assert.Equal("1,500", forge.CostText.Text);                          // grouped as the top bar groups gold
        Assert.StartsWith("1\n", forge.PreviewText.Text);
        Assert.Equal("7", forge.unuseditemlist[0].AmountText.Text);
        Assert.Equal("3", forge.usingitemlist[0].AmountText.Text);
        bag.Touch(forge, "ConfirmButton");
        // Waits for both the new level and the closed popup, since the information popup behind it
        // is read next.
        bag.Until(() => bag.Store.GetInvenEquipmentByIndex(1)!.level == 1 && !forge.IsOpen);
        // 3000 - 1500. What is left happens to equal the cost, so this figure alone does not tell
        // the two apart.
        Assert.Equal(1500u, bag.Store.Account.Gold);
        Assert.Equal("+1", bag.Screen.ItemInfo.GradeText.Text);
        Assert.EndsWith("+1", bag.Screen.ItemInfo.NameText.Text);
    }

    [Fact]
    public async Task The_familiar_list_opens_the_information_popup_whose_chooser_never_offers_a_worn_piece()
    {
        var server = await LiveServer.StartAsync();
        var (game, bag) = Open(server, "Dresser");
        await using var _ = server;
        using var __ = game;
        var info = game.Lobby!.Panels.Get<OwnFamiliarInfoPopup>()!;
        // Positions in this list are compared with the popup by identity, so the popup must show
        // the very objects the list holds.
        var order = bag.Screen.Model.FamiliarList;
        // Starts from the last familiar so that a single step in each direction crosses the end of
        // the list.
        bag.Touch(bag.Screen.FamiliarContentScripts[^1]);
        Assert.Equal(GameState.FamiliarInfo, bag.State);
        Assert.Same(order[^1], info.Data);
        bag.Touch(info, "Next");                                              // the last wraps to the first
        Assert.Same(order[0], info.Data);
        bag.Touch(info, "Pre");
        Assert.Same(order[^1], info.Data);

        var chooser = game.Lobby.Panels.Get<FamiliarEquipablePopupManager>()!;
        bag.Touch(info, "Slot2");                                             // the necklace slot
        Assert.Equal(GameState.EquipmentInvenOnFamiliarInfo, bag.State);
        Assert.Equal(ItemSortType.Neck, chooser.Itemsorttype);
        Assert.Equal(["Equip_1"], chooser.Entries.Select(e => e.Name));
        Assert.Null(chooser.Worn);                                           // an empty slot shows no worn piece
        Assert.False(chooser.Find("Box/Face/Worn")!.Visible);
        // The chooser closes on the touch itself, before the server has answered.
        bag.Touch(chooser.Entries[0]);
        Assert.False(chooser.IsOpen);
        // Wearing is recorded on both sides, as a flag on the piece and as an index on the
        // familiar, and both must be set before the slot is opened again.
        bag.Until(() => bag.Store.GetInvenEquipmentByIndex(1)!.isEquipped && order[^1].neckindex == 1);

        bag.Touch(info, "Slot2");
        Assert.Empty(chooser.Entries);                                       // the worn piece is not offered
        // ...but the filled slot shows it as the one worn now, not an empty part.
        Assert.Same(bag.Store.GetInvenEquipmentByIndex(1), chooser.Worn);
        var worn = chooser.Find("Box/Face/Worn")!;
        Assert.True(worn.Visible);
        var kind = bag.Store.GetEquipmentDataByID(chooser.Worn!.ItemID)!;
        // The expected texts come from EquipmentLook, so the card has to word a piece as that
        // class does, and a change of wording there needs no change here.
        Assert.Equal(EquipmentLook.Name(bag.Store, kind, chooser.Worn.level), ((Engine.UI.Label)worn.Child("Name")!).Text);
        Assert.Equal(EquipmentLook.StatLine(bag.Store, kind, chooser.Worn.level), ((Engine.UI.Label)worn.Child("Stat")!).Text);
        Assert.Equal(bag.Store.GetString("STR_UI_NO_OTHER_PIECE"), ((Engine.UI.Label)chooser.Find("Box/Face/Empty")!).Text);
        bag.Touch(chooser, "CloseButton");
        Assert.Equal(GameState.FamiliarInfo, bag.State);
        bag.Touch(info, "Close");
        bag.Touch(bag.Screen, "ItemTab");
        Assert.Null(bag.Entry("Equip_1"));                                    // and never listed in the bag
    }

    [Fact]
    public async Task A_bulk_sale_with_a_three_star_piece_asks_again_naming_the_count_and_the_grade()
    {
        var server = await LiveServer.StartAsync();
        var (game, bag) = Open(server, "Careful");
        await using var _ = server;
        using var __ = game;
        // A new player owns only class 1 pieces, so one of class 3 is written straight into the
        // server's database at the next free index, 4. With pooling off, leaving the block really
        // closes the file.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.Server.DatabasePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO equipments(user_id,idx,equip_id) VALUES($u,4,30007)";   // class 3, sells for 4500
            cmd.Parameters.AddWithValue("$u", bag.Store.Account.User_ID);
            cmd.ExecuteNonQuery();
        }
        // The client does not know of the row written behind its back, so the inventory is fetched
        // again and the callback awaited before an entry for piece 4 is expected.
        var reloaded = false;
        bag.Store.ReloadInventory(() => reloaded = true);
        bag.Until(() => reloaded);

        bag.Touch(bag.Screen, "ItemTab");
        bag.Touch(bag.Screen, "SellButton");
        bag.Touch(bag.Entry("Equip_4")!);
        bag.Touch(bag.Entry("Equip_2")!);
        bag.Touch(bag.Screen, "ConfirmButton");
        var confirm = bag.Screen.Confirm;
        // The question names the total the sale brings, grouped, which is what the server then pays.
        Assert.Equal(bag.Store.GetString("STR_SELL_ALL_CONFIRM") + "\nSell price: 4,800 gold", confirm.Question.Text);
        bag.Touch(confirm, "YesButton");
        Assert.True(confirm.IsOpen);                                          // asked again, nothing sent yet
        // The 2 counts both chosen pieces, although only one of them is of class 3; the 3 is the
        // grade.
        Assert.Equal(string.Format(bag.Store.GetString("STR_UI_BULK_HIGH_GRADE"), 2, 3) + "\nSell price: 4,800 gold", confirm.Question.Text);
        Assert.Equal(4, bag.Store.GetInvenEquipmentDatas().Count);
        bag.Touch(confirm, "YesButton");
        // Four pieces less the two sold.
        bag.Until(() => bag.Store.GetInvenEquipmentDatas().Count == 2);
        Assert.Equal(3000u + 4500 + 300, bag.Store.Account.Gold);
    }

    [Fact]
    public void An_entry_whose_icon_is_missing_keeps_its_slot_shows_no_amount_and_says_so()
    {
        var f = new InventoryFixture();
        var context = new Support.ContextFixture(f.Store, engine: new HeadlessHost().Engine).Context;   // an engine without art: no icon resolves
        // Capture starts before the entries are built, so that a line logged while they look for
        // their icons is caught.
        using var log = new Support.LogCapture();
        var stack = new ItemInvenContent("Item_119", context);
        stack.SetInvenItemData(f.Stack(119, 4));
        stack.Initialize();
        var piece = new ItemInvenContent("Equip_1", context);
        piece.SetInvenEquipmentData(f.Piece(InventoryFixture.Neck1, level: 2));
        piece.Initialize();
        // The stack holds 4, yet no figure is shown, because an amount beside a missing icon would
        // not say what it counts.
        Assert.False(stack.AmountText.Visible);
        Assert.False(piece.Child("Icon")!.Visible);
        Assert.True(piece.Child("Stars")!.Visible && piece.Child("Grade")!.Visible);   // stars and grade still shown
        Assert.Contains(log.Lines, l => l.Contains("IconPath Error : Item/119", StringComparison.Ordinal));
    }
}
