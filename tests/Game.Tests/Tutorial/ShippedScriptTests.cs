/*
 * Checks the tutorial walk against the shipped tables instead of made-up rows. The tests build a
 * TutorialFixture over a newly loaded store, place the walk by checkpoint or with ResumeAt, and
 * then call the tutorial's entry points directly, as the scenes would. Progress is read from
 * StringCount, which stands one past the row on show. The five-tile test also joins a real
 * TrailBattleManager to the tutorial, so that touches on the board move the script.
 */
using Engine.Platform;
using Game.Battle;
using Game.Data;
using Game.Tests.Content;
using Game.Tutorial;
using GameData;

namespace Game.Tests.Tutorial;

/// <summary>The shipped script under the tutorial: resuming at each checkpoint, and the battle's accepted line.</summary>
[Collection(HeadlessTutorial.Name)]
public class ShippedScriptTests(ShippedContent c) : IClassFixture<ShippedContent>
{
    /// <summary>
    /// TutorialFixture writes its own account, and rows if given, into the store it receives. A
    /// store loaded per call keeps those writes out of c.Store, which the whole class shares.
    /// </summary>
    private DataManager FreshStore() => DataManager.CreateLoaded(new FolderResourceSource(c.Folder), new MemoryPreferences(), "En");

    /// <summary>
    /// The second number is the row on show, so checkpoint 1 with row 31 expects StringCount 32.
    /// </summary>
    [Theory]
    [InlineData(1, 31)]
    [InlineData(3, 62)]
    [InlineData(4, 73)]
    public void A_restart_at_a_checkpoint_shows_its_row_as_soon_as_the_lobby_is_set_up(int checkpoint, int row)
    {
        var f = new TutorialFixture(checkpoint: checkpoint, store: FreshStore());
        f.Tutorial.InitMainScene();
        Assert.Equal((Tutorialstate.MainScene, row + 1), (f.Tutorial.state, f.Tutorial.StringCount));
        Assert.True(f.Tutorial.Bubble.Visible);
        Assert.Equal(f.Store.GetString(f.Tutorial.tutorials[row].STR_ID), f.Tutorial.Bubble.Text.Text);
    }

    [Fact]
    public void A_restart_at_checkpoint_2_waits_for_the_bag_the_lobby_opens()
    {
        var f = new TutorialFixture(checkpoint: 2, store: FreshStore());
        Assert.True(f.Tutorial.WantsInventory);
        f.Tutorial.InitMainScene();
        // 47 with the bubble hidden means row 47 is next but still held back; opening the bag
        // shows it and moves the count to 48.
        Assert.Equal(47, f.Tutorial.StringCount);
        Assert.False(f.Tutorial.Bubble.Visible);
        f.Tutorial.InventoryOpened();
        Assert.Equal(48, f.Tutorial.StringCount);
        Assert.Equal(TutorialManager.UpgradeText6, f.Tutorial.tutorials[47].STR_ID);
    }

    /// <summary>
    /// Row 20 is left inside the battle and so needs InputBattleScene first; row 27 is left after
    /// the state has gone back to MainScene. Both must return to EnterBattleRow.
    /// </summary>
    [Theory]
    [InlineData(20, Tutorialstate.Battle)]
    [InlineData(27, Tutorialstate.MainScene)]
    public void A_lost_battle_hides_its_rows_and_its_retry_runs_the_battles_first_row_again(int row, Tutorialstate at)
    {
        var f = new TutorialFixture(store: FreshStore());
        f.Tutorial.ResumeAt(row, at);
        if (at == Tutorialstate.Battle) f.Tutorial.InputBattleScene();
        f.Tutorial.BattleLost();
        Assert.False(f.Tutorial.Bubble.Visible || f.Tutorial.Mask.Visible || f.Tutorial.Finger.Visible);

        f.Tutorial.RetryBattle();
        int first = TutorialManager.EnterBattleRow;
        Assert.Equal((Tutorialstate.Battle, first + 1), (f.Tutorial.state, f.Tutorial.StringCount));
        Assert.Same(f.Tutorial, f.Tutorial.BattleScript);
        Assert.True(f.Tutorial.Bubble.Visible && !f.Tutorial.Bubble.Disabled);
        Assert.Equal(f.Store.GetString(f.Tutorial.tutorials[first].STR_ID), f.Tutorial.Bubble.Text.Text);
        // Half a second of frames gives a delayed checkpoint post time to appear before the list
        // is checked for being empty.
        f.Settle();
        Assert.Empty(f.Checkpoints);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(6, false)]
    [InlineData(5, true)]
    public void At_the_five_tile_row_only_a_line_of_five_is_accepted(int length, bool accepted)
    {
        var f = new TutorialFixture(store: FreshStore());
        int row = f.Store.tutorial_texts.FindIndex(r => r.STR_ID == "STR_TUTORIAL_BATTLE_TEXT5");
        // FindIndex gives -1 for a missing key, so this stops the test before a wrong row is
        // resumed.
        Assert.True(row > 13, "the shipped script has no five-tile row in its battle part");
        var stage = c.StageSets.Single(s => s.Chapter_No == 1 && s.Stage_No == 3);
        // A top row of six fire tiles holds lines of four, five and six.
        int[] fire = Enumerable.Repeat((int)ElementIds.Fire, 12).ToArray();
        // Water everywhere else leaves a single row with fire in its first six columns, which the
        // search for the top row relies on.
        int[] water = Enumerable.Repeat((int)ElementIds.Water, 12).ToArray();
        var battle = new TrailBattleManager(new BattleSetup
        {
            Seed = 7,
            Rounds = c.Store.GetRoundsByStageSet(stage),
            Party = ShippedContent.TutorialParty.Select(id => new BattleMember
            {
                Familiar = c.Familiar(id)!, Status = c.Store.GetCalcFamiliarStatus(id, 1),
                HitRate = c.Forces.First(x => x.Force_ID == c.Familiar(id)!.Force_ID).HitRate,
            }).ToList(),
            Tutorial = true,
            TutorialLayout = new TutorialLayout { Top = fire, Middle = water, Bottom = water },
            StageName = "1-3",
        }, new StoreBattleTables(c.Store), f.Tutorial);
        f.Tutorial.Battle = battle;
        f.Tutorial.ResumeAt(row, Tutorialstate.Battle);
        f.Tutorial.InputBattleScene();
        Assert.Equal((5, true), (battle.tutorialcount, battle.tutorial_drawing));
        battle.Start();
        // The cap of 600 ticks makes a battle that never reaches Drawing fail on the next
        // assertion instead of looping forever.
        for (int i = 0; i < 600 && battle.battle_state != TrailBattleManager.BattleState.Drawing; i++) battle.Tick();
        Assert.Equal(TrailBattleManager.BattleState.Drawing, battle.battle_state);
        int top = Enumerable.Range(0, EulerianTrailManager.Rows)
            .Single(r => Enumerable.Range(0, 6).All(col => battle.trail_manager.TileAt(col, r)!.element == ElementIds.Fire));

        battle.TouchDown(BattleHit.Tile(0, top));
        // The press takes column 0, so length 4 holds columns 1 to 3 and lifts on column 3.
        for (int col = 1; col < length; col++) battle.TouchHeld(BattleHit.Tile(col, top));
        battle.TouchUp(BattleHit.Tile(length - 1, top));

        // An accepted line shows the next row (row + 2); a refused one leaves the count at row + 1
        // and the battle outside FamiliarAttack.
        Assert.Equal(accepted ? row + 2 : row + 1, f.Tutorial.StringCount);
        Assert.Equal(accepted, battle.battle_state == TrailBattleManager.BattleState.FamiliarAttack);
    }

    /// <summary>
    /// The node is called Go in all three cases, so an empty result for "10" and "" shows that its
    /// name is not used as a fallback.
    /// </summary>
    [Theory]
    [InlineData("Go", "▶ Go")]
    [InlineData("10", "")]
    [InlineData("", "")]
    public void The_bubble_names_the_control_by_its_caption_never_by_its_node_name(string caption, string shown)
    {
        var f = new TutorialFixture([TutorialFixture.Row("STR_A", "Panel/Go", disabled: true), TutorialFixture.Row("STR_B")], store: FreshStore());
        f.Go.Caption!.Text = caption;
        f.Start();
        f.Settle();
        Assert.Equal(shown, f.Tutorial.Bubble.Names.Text);
    }
}
