/*
 * Follows the entry screen from its opening to the start of a battle, using a headless fixture
 * with a recording host. The chosen stage must be in the store before the screen opens, since its
 * monsters, rewards and cost come from it. Pressing Start then needs a saved team and enough
 * energy; if either is missing, the player gets a message and nothing is spent or loaded. The rest
 * covers the drop drawer, the team buttons and the speed-up countdown, which runs on the host's
 * clock, so tests move that clock by hand and step one frame.
 */
using Game.App;
using Game.Stages;

namespace Game.Tests.Stages;

[Collection(HeadlessScreens.Name)]
public class EntryScreenTests
{
    private const string Entry = "ChapterSelect/StageInfo/";

    /// <summary>
    /// The order matters: before changes the store or host first, so the screen already sees it
    /// when it opens, and the stage is chosen ahead of Open. The 0.3 seconds outlast the slide, so
    /// clicks meet the screen at rest. ShowEnergyNotice is what Start calls when energy is short.
    /// </summary>
    private static ScreenFixture OpenEntry(int stage, Action<ScreenFixture>? before = null)
    {
        var f = new ScreenFixture();
        before?.Invoke(f);
        f.Chapters.ShowChapter(1);
        f.Store.SetChoiceStage(f.Store.GetStageSet_DatasByChapter(1).Single(s => s.Stage_No == stage));
        f.Entry.Open(f.Chapters.ShowEnergyNotice);
        f.Run(0.3f);
        return f;
    }

    [Fact]
    public void Entry_slides_up_from_below_and_lists_monsters_and_rewards()
    {
        var f = new ScreenFixture();
        f.Store.SetChoiceStage(f.Store.GetStageSet_DatasByChapter(1).Single(s => s.Stage_No == 2));
        // No energy notice is passed, as this test does not press Start.
        f.Entry.Open(null);
        // Y grows upwards: the screen starts 720 below its resting place of -51.
        Assert.Equal(-51f - 720f, f.Entry.Y);
        f.Run(0.25f);
        Assert.Equal(-51f, f.Entry.Y, 2);

        Assert.Equal("Chapter 1 - 2", f.Entry.StageName);
        Assert.Equal(6, f.Entry.Monsters.Count);
        Assert.Equal(650f, f.Entry.MonsterRowWidth);
        Assert.Equal(0f, f.Entry.MonsterRow.Offset.X);
        Assert.Equal("Monster/10068_0", f.Entry.MonsterRow.Content.Children[0] is Engine.UI.Image i ? i.PicturePath : null);
        Assert.Equal(["Item/111", "Equipment/30002", "Item/119", "Equipment/30001"], f.Entry.RewardIcons);
        Assert.Equal(4, f.Entry.DropInfo.Rows.Count);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(7, false)]
    [InlineData(10, true)]    // the shipped tables' longest list
    public void Reward_icons_stay_inside_their_row_left_of_the_drop_drawer_and_a_long_list_scrolls(int count, bool scrolls)
    {
        var f = new ScreenFixture();
        var stage = f.Store.GetStageSet_DatasByChapter(1).Single(s => s.Stage_No == 2);
        var drop = f.Store.GetDropDataByID(stage.Drop_ID)!;
        // Replaces the stage's drop list before the screen opens, mixing item and equipment ids so
        // that both kinds of icon are measured.
        drop.Item_ID = Enumerable.Range(0, count).Select(i => i % 2 == 0 ? 111u : 30001u).ToArray();
        f.Store.SetChoiceStage(stage);
        f.Entry.Open(null);
        f.Run(0.3f);
        var row = (Engine.UI.ScrollView)f.Headless.Find(Entry + "Rewards")!;
        var handle = f.Headless.Find(Entry + "DropFrame/DropInfo/Handle")!;
        // Left and Right convert to world coordinates, because the row, its icons and the drawer's
        // handle have different parents and their own X values cannot be compared.
        float Left(Engine.Scenes.Node n) => n.LocalToWorld(new System.Numerics.Vector2(n.LocalRect.X, 0)).X;
        float Right(Engine.Scenes.Node n) => n.LocalToWorld(new System.Numerics.Vector2(n.LocalRect.Right, 0)).X;
        Assert.True(row.ClipChildren);
        Assert.True(Right(row) < Left(handle), "the row runs under the drawer's handle");
        Assert.Equal(count, row.Content.Children.Count);
        foreach (var icon in row.Content.Children) Assert.True(icon.Size.X >= 80, "icons stay recognisable");
        // A row that fits shows every icon whole; a longer one holds them all in its scrolled content.
        Assert.Equal(scrolls, row.Content.Size.X > row.Size.X);
        // A short list must lie wholly inside the visible row. For a long one only the last icon
        // is checked, against the width of the scrolled content, which shows that scrolling can
        // reach it.
        if (!scrolls)
            foreach (var icon in row.Content.Children)
                Assert.True(Left(icon) >= Left(row) && Right(icon) <= Right(row), $"{icon.Name} is cut at the row's edge");
        else Assert.True(Right(row.Content.Children[^1]) <= Left(row.Content) + row.Content.Size.X);
    }

    [Fact]
    public void One_monster_makes_a_narrow_row()
    {
        var f = OpenEntry(1);
        Assert.Single(f.Entry.Monsters);
        // The row's width follows the number of monsters: 200 for one, against 650 for the six of
        // stage 2.
        Assert.Equal(200f, f.Entry.MonsterRowWidth);
        Assert.Equal(["Item/111"], f.Entry.RewardIcons);
    }

    [Fact]
    public void Drop_drawer_slides_open_and_closed_and_flags_at_the_start_of_a_slide()
    {
        var f = OpenEntry(2);
        var drawer = f.Entry.DropInfo;
        Assert.Equal(StageDropInfoUI.ClosedX, drawer.X);
        f.Click(Entry + "DropFrame/DropInfo/Handle");
        Assert.True(drawer.isopen);
        f.Run(0.25f);
        Assert.Equal(StageDropInfoUI.OpenX, drawer.X, 2);
        Assert.Equal("Stone", drawer.Rows.Last().NameText);
        // The flag flips at once, while the drawer still stands open and has its slide ahead. Code
        // that reads isopen therefore learns the target, not the present position.
        drawer.TouchedOpen();
        Assert.False(drawer.isopen);
        f.Run(0.25f);
        Assert.Equal(StageDropInfoUI.ClosedX, drawer.X, 2);
    }

    [Fact]
    public void Team_buttons_switch_teams_and_an_unsaved_one_keeps_the_shown_team()
    {
        var f = OpenEntry(1);
        Assert.Equal(0, f.Entry.setting_index);
        Assert.Equal("Trio\r\n Hp +3 Atk +2", f.Entry.BuffText);
        f.Click(Entry + "Team_2");
        Assert.Equal(2, f.Entry.setting_index);
        Assert.Equal("Tide\r\n Def +4", f.Entry.BuffText);
        Assert.Equal("UI/Icon/UI_lobby_button_team_on", ((Engine.UI.Image)f.Entry.Find("Team_2")!).PicturePath);
        Assert.Equal("UI/Icon/UI_lobby_button_team_off", ((Engine.UI.Image)f.Entry.Find("Team_0")!).PicturePath);
        Assert.Equal("UI/battle/UI_battle_familiar_frame_04", ((Engine.UI.Image)f.Entry.Find("Slot_0")!).PicturePath);

        // Team 1 has no saved data, so the touch only brings a notice; index and buff text stay
        // with team 2.
        f.Click(Entry + "Team_1");
        Assert.Equal(["STR_NO_SAVE_DATA"], f.Host.Notices);
        Assert.Equal(2, f.Entry.setting_index);
        Assert.Equal("Tide\r\n Def +4", f.Entry.BuffText);
    }

    [Fact]
    public void Without_a_usable_team_the_start_asks_for_one_and_spends_nothing()
    {
        // Makes the unsaved team the last one used. Opening the screen then says nothing; the
        // message comes only when Start is pressed.
        var f = OpenEntry(1, f => f.Store.GetFamiliarSetData().LastUseTeam = 1);
        Assert.False(f.Entry.readytostart);
        Assert.Empty(f.Host.Notices);
        f.Click(Entry + "Start");
        Assert.Equal(["STR_CHECK_TEAM_CONFIG"], f.Host.Notices);
        Assert.Empty(f.Host.EnergySpent);
        Assert.DoesNotContain("battle", f.Host.Calls);
    }

    [Fact]
    public void Lacking_energy_opens_the_notice_whose_button_leads_to_the_shop()
    {
        var f = OpenEntry(1);
        // One less than the stage's cost of 5.
        f.Store.SetUserEnergy(4);
        f.Click(Entry + "Start");
        Assert.True(f.Chapters.Notice.Visible);
        Assert.Empty(f.Host.EnergySpent);
        Assert.DoesNotContain("battle", f.Host.Calls);
        f.Run(0.3f);
        f.Click("ChapterSelect/EnergyNotice/Box/CloseButton");
        Assert.False(f.Chapters.Notice.Visible);

        f.Click(Entry + "Start");
        // Back is pressed without running any time, so it has to close the notice even while that
        // is still opening. It closes the notice alone and leaves the entry screen up.
        f.Back();
        Assert.False(f.Chapters.Notice.Visible);
        Assert.True(f.Entry.Visible);

        f.Click(Entry + "Start");
        f.Run(0.3f);
        f.Click("ChapterSelect/EnergyNotice/Box/ShopButton");
        Assert.False(f.Chapters.Notice.Visible);
        // Single also proves that the two earlier refusals made no host call.
        Assert.Equal("shop", f.Host.Calls.Single());
    }

    [Fact]
    public void Start_stores_the_choices_spends_the_energy_and_loads_the_battle()
    {
        var f = OpenEntry(2);
        f.Click(Entry + "Team_2");
        f.Click(Entry + "Start");
        Assert.Equal(GameState.Battle, f.Host.Current);
        Assert.Equal([5u], f.Host.EnergySpent);
        Assert.Equal(["battle"], f.Host.Calls);
        // The team is kept as a preference as well as in the store's choices, so it can be offered
        // again next time.
        Assert.Equal(2, f.Store.Preferences.GetInt("LASTTEAM"));
        Assert.Equal([4u, 1u, 5u], f.Store.choice_familiar.Select(x => x.index));
        Assert.Equal(501u, f.Store.choice_buff!.String_ID);
        Assert.Equal(f.Host.Now, f.Store.login_time);
    }

    [Fact]
    public void Tutorial_start_uses_team_zero_and_takes_no_energy()
    {
        // Team 2 is set as the last used so that the tutorial's change to team 0 is visible; the
        // familiars 3, 1 and 2 are those of team 0.
        var f = OpenEntry(1, f => f.Store.GetFamiliarSetData().LastUseTeam = 2);
        f.Entry.StartByTutorial();
        Assert.Empty(f.Host.EnergySpent);
        Assert.Equal(0, f.Store.GetFamiliarSetData().LastUseTeam);
        Assert.Equal([3u, 1u, 2u], f.Store.choice_familiar.Select(x => x.index));
        Assert.Equal(["battle"], f.Host.Calls);
        Assert.Equal(GameState.Battle, f.Host.Current);
    }

    [Fact]
    public void Running_speed_up_covers_the_button_and_counts_down_to_its_end()
    {
        // A speed-up lasts 30 minutes, so one begun 10 minutes ago has 20:00 left. Opening the
        // screen must not restart it, which is why its start time is checked again.
        var f = OpenEntry(1, f => f.Host.SpeedUpStart = f.Host.Now.AddMinutes(-10));
        Assert.True(f.Entry.AdsCovered);
        Assert.False(f.Entry.auto_ads_ready);
        Assert.Equal("20:00", f.Entry.AdsTimeText);
        Assert.True(f.Host.SpeedUpFlag);
        Assert.Equal(f.Host.Now.AddMinutes(-10), f.Host.SpeedUpStart);

        // The clock now stands 29:30 after the start, leaving 00:30. Another 30 seconds reach the
        // end exactly, and that moment already counts as over: the cover goes and the button takes
        // the click.
        f.Host.Now = f.Host.Now.AddMinutes(19).AddSeconds(30);
        f.Headless.Step();
        Assert.Equal("00:30", f.Entry.AdsTimeText);
        f.Host.Now = f.Host.Now.AddSeconds(30);
        f.Headless.Step();
        Assert.False(f.Entry.AdsCovered);
        f.Click(Entry + "AutoAds");
        Assert.Equal(["auto"], f.Host.RecordedAds.Played);
    }

    [Fact]
    public void Speed_up_bought_while_the_screen_is_open_covers_the_button_from_thirty_minutes()
    {
        var f = OpenEntry(1);
        Assert.False(f.Entry.AdsCovered);
        f.Host.StartAutoSpeedUp(false);
        // The screen notices the new speed-up on its next frame, without being reopened. While
        // covered, the button refuses the click, so the fixture throws.
        f.Headless.Step();
        Assert.True(f.Entry.AdsCovered);
        Assert.Equal("30:00", f.Entry.AdsTimeText);
        Assert.Throws<InvalidOperationException>(() => f.Click(Entry + "AutoAds"));
    }

    [Fact]
    public void Without_a_running_speed_up_the_flag_is_switched_off()
    {
        // 45 minutes is past the 30 a speed-up lasts, so opening the screen clears the flag as
        // well as leaving the button uncovered.
        var f = OpenEntry(1, f => f.Host.SpeedUpStart = f.Host.Now.AddMinutes(-45));
        Assert.False(f.Entry.AdsCovered);
        Assert.False(f.Host.SpeedUpFlag);
    }

    [Fact]
    public void Advertisement_stand_in_answers_that_no_advertisement_can_be_reached()
    {
        var store = StageFixture.Store();
        var messages = new Game.Tests.Support.RecordingMessages(new GameStateController());
        var ads = new UnreachableRewardAds(messages, store.GetString);
        // Each request is answered with a notice instead of an exception, so both calls leave a
        // message, and IsReady stays false.
        ads.PlayAutoSpeedUpAD();
        ads.PlayEventAD(1);
        Assert.Equal(["STR_DISCONNECT_ADS", "STR_DISCONNECT_ADS"], messages.Notices);
        Assert.False(ads.IsReady(RewardAdKind.AutoSpeedUp));
    }

    [Fact]
    public void The_entry_screens_texts_are_readable()
    {
        // Stage 2 fills the screen more than stage 1 does, with six monsters and four drop rows to
        // check.
        var f = OpenEntry(2);
        ReadableText.Check(f.Entry);
    }
}
