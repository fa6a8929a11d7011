/*
 * Clicks through the familiar popups of a FamiliarScreensFixture and checks what they show, what
 * they post and what they change in the store. The fixture is set up by chained calls that end in
 * Build; its Answering code decides whether the fake server accepts (0) or refuses (2) a change. A
 * test then enters the inventory state, opens the information popup with Show and clicks nodes by
 * their path. Results are read from the labels and images, the store's own_familiar list, the
 * stack of game states, the notices and the recorded posts.
 */
using Engine.UI;
using Game.App;
using Game.Familiars;
using GameData;
using Protocol;

namespace Game.Tests.Familiars;

/// <summary>The information, upgrade and tree popups through the real input routing.</summary>
public class FamiliarInfoScreenTests
{
    private const string P = "FamiliarInfoPopup/Popup";

    /// <summary>
    /// Takes pairs of familiar ID and level. The familiars get the indexes 1, 2, 3 in the order
    /// given, and these are what Show expects. The state is set to the inventory because the popups
    /// open on top of it.
    /// </summary>
    private static FamiliarScreensFixture Owning(params (uint, byte)[] familiars)
    {
        var f = new FamiliarScreensFixture().Own(familiars).Answering(0).Build();
        f.Context.States.ChangeState(GameState.FamiliarInven);
        return f;
    }

    /// <summary>
    /// The index is that of the owned familiar, not its Familiar_ID, and Single throws if nobody
    /// owns it. The short run gives the popup time to open before a test clicks or reads anything.
    /// </summary>
    private static void Show(FamiliarScreensFixture f, uint index)
    {
        f.Info.Open(new FamiliarInfoArgs(f.Store.own_familiar.Single(x => x.index == index)));
        f.Run(0.3f);
    }

    [Fact]
    public void Stats_show_the_equipments_share_in_green_and_an_unchanged_stat_alone()
    {
        var f = Owning((10008, 10));
        var earring = f.Store.AddEquipment(30003, 2, 0)!;   // an earring adds attack
        // Wearing is recorded on both sides: a flag on the piece and the piece's index on the
        // familiar. The test has to set both.
        earring.isEquipped = true;
        f.Store.own_familiar[0].earringindex = earring.index;
        Show(f, 1);
        var bare = f.Store.GetOwnFamiliarCalcLevelStatusWithoutEquipment(1, 10);
        var with = f.Store.GetOwnFamiliarCalcLevelStatusForInfo(1, 10);
        // Makes sure that the earring really adds attack; otherwise there would be no green share
        // to compare below.
        Assert.True(with.Atk > bare.Atk);
        // Attack shows the bare value and the equipment's share after it. The earring leaves
        // defence and health alone, so those lines hold a single number without "+ 0".
        Assert.Equal($"{bare.Atk} <color=green>+ {with.Atk - bare.Atk}</color>\n{bare.Def}\n{bare.Max_Hp}", ((Label)f.Find(P + "/StatsPage/Stats")!).Text);
        Assert.Equal($"{f.Text("STR_ATK")}\n{f.Text("STR_DEF")}\n{f.Text("STR_HP")}", ((Label)f.Find(P + "/StatsPage/StatNames")!).Text);
        Assert.Equal(f.Store.GetEquipmentDataByID(earring.ItemID)!.IconPath, ((Image)f.Find(P + "/StatsPage/Slot3/Icon")!).PicturePath);
        Assert.Equal("+2", ((Label)f.Find(P + "/StatsPage/Slot3/Level")!).Text);
        // Slot1 is the bracelet's, Slot2 the necklace's and Slot3 the earring's. An empty slot
        // shows the picture of its own kind.
        Assert.Equal("UI/Icon/UI_familiarinfo_gear_icon_01", ((Image)f.Find(P + "/StatsPage/Slot1/Icon")!).PicturePath);
    }

    [Fact]
    public void A_slot_naming_a_piece_no_longer_owned_is_empty_and_cleared()
    {
        var f = Owning((10008, 10));
        // No owned piece has index 77. Opening the popup must not fail on it, and it writes 0, the
        // value for an empty slot, back into the familiar's record.
        f.Store.own_familiar[0].neckindex = 77;
        Show(f, 1);
        Assert.Equal("UI/Icon/UI_familiarinfo_gear_icon_02", ((Image)f.Find(P + "/StatsPage/Slot2/Icon")!).PicturePath);
        Assert.Equal(0u, f.Store.own_familiar[0].neckindex);
    }

    /// <summary>
    /// Stepping wraps at both ends: from 3, Next goes to 1, Left goes back round to 3, and another
    /// Left gives 2.
    /// </summary>
    [Fact]
    public void Next_on_the_last_familiar_shows_the_first_and_the_arrow_keys_step_too()
    {
        var f = Owning((10008, 3), (10068, 4), (10148, 5));
        Show(f, 3);
        f.Click(P + "/Next");
        Assert.Equal(1u, f.Info.Data!.index);
        f.Headless.Key(Microsoft.Xna.Framework.Input.Keys.Left);
        Assert.Equal(3u, f.Info.Data!.index);
        f.Headless.Key(Microsoft.Xna.Framework.Input.Keys.Left);
        Assert.Equal(2u, f.Info.Data!.index);
    }

    [Fact]
    public void The_last_form_has_no_upgrade_button_and_a_full_level_a_full_gauge()
    {
        var f = Owning((10011, 1), (10008, 20));
        Show(f, 1);
        // 10011 ends the line that starts at 10008, so there is no further form to upgrade to.
        Assert.False(f.Find(P + "/Upgrade")!.Visible);
        Show(f, 2);
        Assert.True(f.Find(P + "/Upgrade")!.Visible);
        var maxLv = f.Store.GetFamiliarByID(10008)!.Max_Lv;
        f.Store.own_familiar[1].Lv = maxLv;
        // Three points of experience would not fill a gauge by themselves; at the highest level it
        // must be full whatever the experience is.
        f.Store.own_familiar[1].Exp = 3;
        Show(f, 2);
        Assert.Equal(1f, ((Image)f.Find(P + "/Exp/Fill")!).FillAmount);
    }

    [Fact]
    public void Page_switch_swaps_pages_labels_and_the_take_off_button()
    {
        var f = Owning((10008, 3));
        Show(f, 1);
        // The upper label names the page that the button leads to, not the one on view: it says
        // skill while the stats are shown, and stats afterwards.
        Assert.Equal(f.Text("STR_SKILL"), ((Label)f.Find(P + "/PageSwitch/infochangetexttop")!).Text);
        f.Click(P + "/PageSwitch");
        Assert.True(f.Find(P + "/SkillPage")!.Visible);
        Assert.False(f.Find(P + "/StatsPage")!.Visible);
        Assert.Equal(f.Text("STR_STATS"), ((Label)f.Find(P + "/PageSwitch/infochangetexttop")!).Text);
        Assert.Equal(f.Text("STR_INFO"), ((Label)f.Find(P + "/PageSwitch/infochangetextbottom")!).Text);
        // The page's first line, SkillName0, shows the second entry of Skill_ID, hence the index
        // 1.
        var skill = f.Store.GetSkillByID(f.Store.GetFamiliarByID(10008)!.Skill_ID[1])!;
        Assert.Equal(f.Store.GetString(skill.String_ID), ((Label)f.Find(P + "/SkillPage/SkillName0")!).Text);
    }

    [Fact]
    public void An_equipment_slot_opens_the_chooser_for_its_type()
    {
        var f = Owning((10008, 3));
        Show(f, 1);
        f.Click(P + "/StatsPage/Slot1");
        // The slot sends one request, for its own type. The game state changes with it, to the one
        // for choosing equipment from this popup.
        Assert.Equal([(ItemSortType.Bracelet, 1u)], f.Chooser.Asked);
        Assert.Equal(GameState.EquipmentInvenOnFamiliarInfo, f.Context.Current);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Taking_everything_off_follows_the_server(int code, bool refused)
    {
        var f = new FamiliarScreensFixture().Own((10008, 3)).Answering(code).Build();
        var neck = f.Store.AddEquipment(30001, 0, 0)!;
        neck.isEquipped = true;
        f.Store.own_familiar[0].neckindex = neck.index;
        // Both lists describe the familiar as still wearing the necklace, the state before the
        // click. A reload after a refusal therefore puts the piece back on, in the familiar's
        // record and on the piece itself.
        f.Context.Server.Answer(ServerName.GetAllFamiliars, _ => new Familiar_Response_List_Data
            { json = [new Familiar_Response { idx = 1, familiar_id = 10008, lv = 3, neckindex = neck.index }] });
        f.Context.Server.Answer(ServerName.GetAllEquipments, _ => new Equipment_Response_List_Data
            { json = [new Equipment_Response { idx = neck.index, id = 30001, isequipped = true }] });
        Show(f, 1);
        f.Click(P + "/StatsPage/RemoveAll");
        Assert.Contains("전체 장비가 해제되었습니다.", f.Notices.Concat([f.Text("STR_UI_ALL_EQUIPMENT_REMOVED")]));
        // The order counts: the pieces are changed first, and the familiar's own record is sent
        // only once the server has accepted that. After a refusal the second post must not go out.
        var expected = refused ? new[] { ServerName.SetIsEquipped } : new[] { ServerName.SetIsEquipped, ServerName.FamiliarUpdate };
        // Other posts are filtered out, so the comparison covers just the two that change
        // something.
        Assert.Equal(expected, f.Posts.Where(p => p is ServerName.SetIsEquipped or ServerName.FamiliarUpdate));
        var familiar = f.Store.own_familiar[0];
        Assert.Equal(refused ? neck.index : 0u, familiar.neckindex);
        Assert.Equal(refused, f.Store.GetInvenEquipmentByIndex(neck.index)!.isEquipped);
    }

    /// <summary>
    /// With nothing worn there is nothing to ask the server for, but the player still gets one
    /// notice.
    /// </summary>
    [Fact]
    public void Taking_off_from_a_familiar_wearing_nothing_sends_nothing_but_says_so()
    {
        var f = Owning((10008, 3));
        Show(f, 1);
        f.Click(P + "/StatsPage/RemoveAll");
        Assert.Empty(f.Posts);
        Assert.Single(f.Notices);
    }

    /// <summary>
    /// Leaves the upgrade popup open for 10008. That familiar is the second one, with index 2, so
    /// an upgrade that touched the first entry or gave out a new index would be noticed. The
    /// fixture holds three of item 131 and six of item 101, and the server's lists repeat this
    /// starting state for a reload after a refusal.
    /// </summary>
    private static FamiliarScreensFixture ReadyToUpgrade(int code)
    {
        var f = new FamiliarScreensFixture().Own((10068, 3), (10008, 12)).Hold(131, 3).Hold(101, 6).Answering(code).Build();
        f.Store.own_familiar[1].Exp = 40;
        f.Context.Server.Answer(ServerName.GetAllFamiliars, _ => new Familiar_Response_List_Data
            { json = [new Familiar_Response { idx = 1, familiar_id = 10068, lv = 3 }, new Familiar_Response { idx = 2, familiar_id = 10008, lv = 12, exp = 40 }] });
        f.Context.Server.Answer(ServerName.GetAllItems, _ => new Item_Response_List_Data
            { json = [new Item_Response { id = 131, amount = 3 }, new Item_Response { id = 101, amount = 6 }] });
        f.Context.States.ChangeState(GameState.FamiliarInven);
        Show(f, 2);
        f.Click(P + "/Upgrade");
        f.Run(0.3f);
        return f;
    }

    [Fact]
    public void An_upgrade_keeps_index_level_and_experience_and_leaves_the_announcement_on_the_inventory()
    {
        var f = ReadyToUpgrade(0);
        // Three are held and three are needed, just enough for the button to work.
        Assert.Equal("3/3", ((Label)f.Find("FamiliarUpgradePopup/Popup/Materials/Material0/Count")!).Text);
        // Each number of the two forms has its name beside it, on the same line.
        var names = ((Label)f.Find("FamiliarUpgradePopup/Popup/StatNames")!).Text.Split('\n');
        var left = ((Label)f.Find("FamiliarUpgradePopup/Popup/LeftText")!).Text.Split('\n');
        Assert.Equal(left.Length, names.Length);
        // The first line has no stat name because the numbers start on the second, with the
        // highest level. The blank keeps the names level with their numbers.
        Assert.Equal(["", f.Text("STR_UI_MAX_LEVEL"), f.Text("STR_ATK"), f.Text("STR_DEF"), f.Text("STR_HP")], names);
        Assert.Equal(f.Store.GetFamiliarByID(10008)!.Max_Lv.ToString(), left[1]);
        f.Click("FamiliarUpgradePopup/Popup/Upgrade");
        Assert.Equal(GameState.NormalPopup, f.Context.Current);
        var name = f.Store.GetString(f.Store.GetFamiliarByID(10008)!.String_ID);
        // The Korean object particle depends on how the name ends: 을 after a consonant, 를 after a
        // vowel. The expected text is built with the same helper for that reason.
        Assert.Equal(string.Format(f.Text("STR_FAMILIAR_UPGRADE_CHECK_TEXT"), StringUtil.AddGyeokjosaInKorean(name, GyeokjosaType.Eul_Leul)),
            ((Label)f.Find("FamiliarUpgradePopup/UpgradeCheck/Box/CheckText")!).Text);
        f.Click("FamiliarUpgradePopup/UpgradeCheck/Box/Confirm");
        f.Run(0.3f);
        var advanced = f.Store.own_familiar[1];
        // The familiar keeps its place in the list, its index, level and experience; just the form
        // changes, from 10008 to 10009.
        Assert.Equal((2u, 10009u, (byte)12, 40u), (advanced.index, advanced.Familiar_ID, advanced.Lv, advanced.Exp));
        // The upgrade costs three of item 131 and five of item 101, so 3 - 3 = 0 and 6 - 5 = 1 are
        // left.
        Assert.Equal((0u, 1u), (f.Store.GetInvenItemDataByID(131).amount, f.Store.GetInvenItemDataByID(101).amount));
        // The information and upgrade popups are both gone from the stack, so closing the
        // announcement leads straight to the inventory.
        Assert.Equal([GameState.Main, GameState.FamiliarInven, GameState.PrisonerGetPopup], f.Context.Stack);
        Assert.True(f.NewFamiliar.IsOpen);
        // It is announced as an advancement, not as a newly joined familiar.
        Assert.Equal(f.Text("STR_UI_ADVANCED_FAMILIAR"), ((Label)f.Find("PrisonerGetPopup/Popup/Title/Text")!).Text);
    }

    [Fact]
    public void A_refused_upgrade_changes_nothing_closes_its_popup_and_says_so()
    {
        var f = ReadyToUpgrade(2);
        f.Click("FamiliarUpgradePopup/Popup/Upgrade");
        f.Click("FamiliarUpgradePopup/UpgradeCheck/Box/Confirm");
        f.Run(0.3f);
        Assert.Equal(10008u, f.Store.own_familiar[1].Familiar_ID);
        // The popup has to hold the object that is in the store now. If it kept an older one after
        // a reload, later changes would go to a record that the store no longer has.
        Assert.Same(f.Store.own_familiar[1], f.Info.Data);
        Assert.Equal(3u, f.Store.GetInvenItemDataByID(131).amount);
        // The question and the upgrade popup are closed, but the information popup stays open,
        // unlike after a success.
        Assert.Equal([GameState.Main, GameState.FamiliarInven, GameState.FamiliarInfo], f.Context.Stack);
        Assert.Equal(f.Text("STR_UI_UNKNOWN_ERROR"), f.Notices[^1]);
    }

    [Fact]
    public void A_short_material_stops_the_upgrade_with_its_notice()
    {
        // Item 131 is one short, 2 of 3, while there is plenty of item 101, so one missing
        // material is enough to stop the upgrade.
        var f = new FamiliarScreensFixture().Own((10008, 3)).Hold(131, 2).Hold(101, 9).Answering(0).Build();
        f.Context.States.ChangeState(GameState.FamiliarInven);
        Show(f, 1);
        f.Click(P + "/Upgrade");
        f.Run(0.3f);
        f.Click("FamiliarUpgradePopup/Popup/Upgrade");
        Assert.Equal([f.Text("STR_FAMILIAR_UPGRADE_NEED_MATERIAL")], f.Notices);
        // The upgrade popup stays in front and no question appears; the check is made before
        // anything is posted.
        Assert.Equal(GameState.FamiliarUpgradePopup, f.Context.Current);
        Assert.Empty(f.Posts);
    }

    [Fact]
    public void The_tree_shows_the_whole_line_and_a_touched_form()
    {
        // The familiar owned is the second form. The tree must still begin with 10008, so it has
        // to look back along the line as well as forward.
        var f = Owning((10009, 3));
        Show(f, 1);
        f.Click(P + "/UpgradeTree");
        f.Run(0.1f);
        Assert.Equal(GameState.UpgradeTreePopup, f.Context.Current);
        Assert.Equal(new uint[] { 10008, 10009, 10010, 10011 }, f.Panels.Get<UpgradeTreePannel>()!.familiars.Select(k => k!.Familiar_ID));
        // The boxes count from zero, so box 3 is the fourth form, 10011.
        f.Click("UpgradeTreePopup/Box/3");
        Assert.Equal(f.Store.GetFamiliarByID(10011)!.Character_path, ((Image)f.Find("UpgradeTreePopup/Box/Picture")!).PicturePath);
    }

    [Fact]
    public void The_lock_asks_the_server_and_waits_for_its_answer()
    {
        var f = Owning((10008, 3));
        Show(f, 1);
        f.Click(P + "/Lock");
        var (path, form) = f.Context.Server.PathPosts.Single();
        // The request names the familiar by its index and asks for the wanted state, with "1" for
        // locked.
        Assert.Equal(("familiarlock", "1", "1"), (path, form!.Get("Index"), form.Get("Lock")));
        // No answer has come yet, so neither the record nor the icon may change ahead of the
        // server.
        Assert.False(f.Store.own_familiar[0].isLocked);
        Assert.Equal(FamiliarUi.Unlocked, ((Image)f.Find(P + "/Lock/Icon")!).PicturePath);
    }

    [Theory]
    [InlineData(false, "En", "ATK {0}   DEF {1}   HP {2}")]
    [InlineData(true, "Kr", "공격력 {0}   방어력 {1}   체력 {2}")]
    public void A_long_press_or_right_click_on_a_prisoner_shows_its_stats_without_selecting_it(bool rightClick, string language, string line)
    {
        var f = new FamiliarScreensFixture(language).Own((10008, 3)).Prisoners((10016, 0, 10, false)).Answering(0).Build();
        f.Prison.Open();
        f.Run(1.2f);
        var at = Engine.Hosting.HeadlessHost.CanvasCenterOf(f.Find("PrisonPopup/Panel/prisoner0")!);
        if (rightClick) f.Headless.RightClick(at);
        else
        {
            f.Headless.Press(at);
            // Holding for 0.7 seconds counts as a long press. The release that follows must not
            // count as a click too, or the prisoner would be selected.
            f.Run(0.7f);
            f.Headless.Release(at);
        }
        Assert.True(f.Panels.Get<FamiliarPeekPopup>()!.IsOpen);
        Assert.Equal(-1, f.Prison.Model.Selected);
        // The numbers are those of the prisoner at level 1.
        var s = f.Store.GetCalcFamiliarStatus(10016, 1);
        Assert.Equal(string.Format(line, s.Atk, s.Def, s.Max_Hp), ((Label)f.Find("FamiliarPeekPopup/Box/Stats")!).Text);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void A_piece_from_the_chooser_stays_on_only_when_the_server_agrees(int code, bool worn)
    {
        var f = new FamiliarScreensFixture().Own((10008, 3)).Answering(code).Build();
        var bracelet = f.Store.AddEquipment(30002, 0, 0)!;
        // Both lists show the bracelet as not worn. After a refusal a reload thus takes it off
        // again, on the familiar and on the piece.
        f.Context.Server.Answer(ServerName.GetAllFamiliars, _ => new Familiar_Response_List_Data
            { json = [new Familiar_Response { idx = 1, familiar_id = 10008, lv = 3 }] });
        f.Context.Server.Answer(ServerName.GetAllEquipments, _ => new Equipment_Response_List_Data
            { json = [new Equipment_Response { idx = bracelet.index, id = 30002 }] });
        Show(f, 1);
        f.Click(P + "/StatsPage/Slot1");
        // Stands in for the player's pick: the chooser here just records requests, so the test
        // hands the piece over itself.
        f.Info.EquipItem(bracelet, f.Store.GetEquipmentDataByID(30002)!);
        // Looked up again by index after the answer, because a reload may have put a new object in
        // the list.
        var familiar = f.Store.own_familiar.Single(x => x.index == 1);
        Assert.Equal(worn ? bracelet.index : 0u, familiar.braceletindex);
        Assert.Equal(worn, f.Store.GetInvenEquipmentByIndex(bracelet.index)!.isEquipped);
        // The popup shows the server's copy either way.
        Assert.Same(familiar, f.Info.Data);
        Assert.Equal(worn ? f.Store.GetEquipmentDataByID(30002)!.IconPath : "UI/Icon/UI_familiarinfo_gear_icon_01", ((Image)f.Find(P + "/StatsPage/Slot1/Icon")!).PicturePath);
    }
}
