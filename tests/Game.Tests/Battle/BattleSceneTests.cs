/*
 * Runs whole battles and the result screen in the headless engine and checks what the player sees,
 * what the account holds and what is posted to the fake server. The constructor prepares the
 * server's answers, party, stage and account and registers both scenes; StartBattle then loads a
 * battle and waits for the player's turn. Tests go on by pointer, by keys or by auto mode,
 * stepping frames with RunUntil until the battle or the result scene reaches the state they need.
 * Posted forms are read back from the server through _rewards and _updates.
 */
using Engine.Scenes;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Tests.App;
using Game.Tests.Data;
using Game.Tests.Support;
using Protocol;
using static Game.Battle.TrailBattleManager;

namespace Game.Tests.Battle;

/// <summary>The battle and result scenes in the headless engine, on the shipped tables, driven by pointer input.</summary>
public sealed class BattleSceneTests : IDisposable
{
    private readonly AppFixture _app = new();
    private readonly DataManager _data = ShippedTablesBattleTests.LoadStore();
    private readonly ContextFixture _c;
    /// <summary>
    /// The scene factory reads this field when a scene is loaded, not when it is registered, so a
    /// value set just before Load takes effect.
    /// </summary>
    private BattleDebug _debug = BattleDebug.None;

    /// <summary>The reward claims posted, with the battle record each carried.</summary>
    private List<(Stage_Reward_Send Reward, string? Record)> _rewards => _c.Server.FormsOf(ServerName.StageReward)
        .Select(f => (ProtocolJson.Deserialize<Stage_Reward_Send>(f!.Get("Data")!), f.Get(BattleRecord.FormField))).ToList();
    /// <summary>
    /// Built again from the posted forms at each read, so it shows what has been sent up to that
    /// moment.
    /// </summary>
    private List<Own_Familiar_Data> _updates => _c.Server.FormsOf(ServerName.FamiliarUpdate)
        .Select(f => ProtocolJson.Deserialize<Own_Familiar_Data>(f!.Get("Data")!)).ToList();

    public BattleSceneTests()
    {
        _c = new ContextFixture(_data, _app.Preferences, _app.Host.Engine);
        // The server grants every reward claim; the familiar updates and the clear follow the grant.
        _c.Server.Answer(ServerName.StageReward, _ => new StageReward_Response_Data());
        // The server's answer to an energy change: the working copy's energy plus the change.
        _c.Server.Answer(ServerName.ChangeEnergy, f =>
        {
            var r = new Energy_Response_Data();
            // Kept at zero before the cast, since a negative number would wrap to a huge unsigned
            // one: energy 3 with a change of -5 gives 0.
            r.json.energy = (uint)Math.Max(0, _data.Account.Energy + int.Parse(f!.Get("Energy")!));
            return r;
        });
        ShippedTablesBattleTests.ChooseParty(_data, 30);
        _data.SetChoiceStage(_data.stageset.Find(s => s.Chapter_No == 1 && s.Stage_No == 3)!);
        // A fixed level and energy, so that the checks on experience and energy do not depend on
        // what the store was loaded with.
        _data.Account.Level = 1;
        _data.SetUserEnergy(20);
        _app.Host.Register(BattleScenes.BattleSceneName, () => new BattleSceneController(_c.Context, _debug));
        _app.Host.Register(BattleScenes.RewardSceneName, () => new RewardManager(_c.Context));
    }

    /// <summary>
    /// The pause tests set the time scale to 0, and one that fails halfway would leave it there, so
    /// it is put back before the host is disposed.
    /// </summary>
    public void Dispose()
    {
        _app.Host.Engine.Clock.TimeScale = 1f;
        _app.Dispose();
    }

    /// <summary>
    /// Loads a battle with seed 5 and returns it on the player's first turn. The auto flag and the
    /// debug settings must be set before Load, because the scene is built there. The long message
    /// shows what the battle was waiting for if the turn never comes.
    /// </summary>
    private BattleSceneController StartBattle(bool auto)
    {
        _data!.setauto(auto);
        _debug = new BattleDebug(null, 5);
        var scene = (BattleSceneController)_app.Host.Load(BattleScenes.BattleSceneName);
        var b = scene.battle_manager;
        Assert.True(RunUntil(() => b.battle_state == BattleState.Drawing, 10f),
            $"state {b.battle_state}, pending {b.action_count}, board settling {b.trail_manager.elementSetting}, dt {_app.Host.Engine.Clock.DeltaTime}");
        return scene;
    }

    /// <summary>
    /// Steps frames until the condition holds or the given game time is used up, and tells which.
    /// The time is counted in frames of a sixtieth of a second: 600 allows about 36,000 steps,
    /// however fast they run.
    /// </summary>
    private bool RunUntil(Func<bool> done, float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            if (done()) return true;
            _app.Host.Step();
        }
        // Catches a condition that came true in the last step.
        return done();
    }

    /// <summary>
    /// Finds the node by its cell's name at each call, because the board is refilled after a line.
    /// A missing tile fails with its cell.
    /// </summary>
    private Node Tile(int c, int r) => _app.Host.Find($"Board/Tile_{c}_{r}") ?? throw new Xunit.Sdk.XunitException($"no tile {c},{r}");

    /// <summary>
    /// The top row starts with three W orbs, so a straight drag from 0,0 to 2,0 crosses equal
    /// neighbours only. The log names those cells a, b and c, which gives "Labc".
    /// </summary>
    [Fact]
    public void Dragging_over_named_tiles_draws_a_line_and_plays_the_turn()
    {
        var scene = StartBattle(auto: false);
        scene.battle_manager.trail_manager.PlaceLayout(BattleRun.ParseLayout("WWWFFN", "FNNWGN", "NWFNWF"));
        _app.Host.Step();
        // The sum over the enemies is compared, so it does not matter which of them is hit.
        var enemyHp = scene.battle_manager.Enemies.Sum(e => e.cur_status.Hp);
        _app.Host.Drag(AppFixture.Canvas(Tile(0, 0)), AppFixture.Canvas(Tile(2, 0)), 0.3f);
        Assert.Equal("Labc", scene.battle_manager.log.Actions[^1].ToString());
        Assert.True(RunUntil(() => scene.battle_manager.battle_state == BattleState.Drawing, 10f));
        Assert.True(scene.battle_manager.Enemies.Sum(e => e.cur_status.Hp) < enemyHp);
        Assert.NotNull(Tile(0, 0)); // the refilled board is named again
    }

    /// <summary>
    /// On this checkerboard no two tiles side by side are equal, while 0,0 and 1,1 are both W, so
    /// only a diagonal link could join them. The tap gives a line of one tile. Neither may be
    /// logged or end the turn.
    /// </summary>
    [Fact]
    public void A_diagonal_drag_is_refused_and_a_tap_costs_no_turn()
    {
        var scene = StartBattle(auto: false);
        scene.battle_manager.trail_manager.PlaceLayout(BattleRun.ParseLayout("WFWFWF", "FWFWFW", "WFWFWF"));
        _app.Host.Step();
        _app.Host.Drag(AppFixture.Canvas(Tile(0, 0)), AppFixture.Canvas(Tile(1, 1)), 0.3f);
        _app.Host.Tap(AppFixture.Canvas(Tile(2, 2)).X, AppFixture.Canvas(Tile(2, 2)).Y);
        Assert.Equal(BattleState.Drawing, scene.battle_manager.battle_state);
        Assert.Empty(scene.battle_manager.log.Actions);
    }

    /// <summary>
    /// Auto mode is on, so the battle would move without any input. Three seconds without a change
    /// therefore prove the freeze, and a new action after Resume proves that the battle goes on.
    /// </summary>
    [Fact]
    public void Pause_freezes_the_battle_and_the_clock()
    {
        var scene = StartBattle(auto: true);
        _app.Host.Click("UI/PauseButton");
        Assert.True(scene.pausing);
        Assert.Equal("Resume", (_app.Host.Find("UI/PausePanel/ResumeButton/Text") as Engine.UI.Label)?.Text);
        Assert.Equal(0f, _app.Host.Engine.Clock.TimeScale);
        var log = scene.battle_manager.log.Actions.Count;
        // Positions are compared as well as actions, since tiles could still be sliding while no
        // new action is logged.
        var tiles = scene.battle_manager.trail_manager.Tiles.Select(t => t.position).ToArray();
        _app.Host.Run(3f);
        Assert.Equal(log, scene.battle_manager.log.Actions.Count);
        Assert.Equal(tiles, scene.battle_manager.trail_manager.Tiles.Select(t => t.position).ToArray());
        _app.Host.Click("UI/PausePanel/ResumeButton");
        Assert.Equal(1f, _app.Host.Engine.Clock.TimeScale);
        Assert.True(RunUntil(() => scene.battle_manager.log.Actions.Count > log, 5f));
    }

    [Theory]
    // Escape pauses and resumes a battle, closes the exit question first; during the tutorial it does nothing.
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_opens_and_closes_the_pause_panel_except_in_the_tutorial(bool tutorial)
    {
        var scene = StartBattle(auto: false);
        // Started only after the battle is up, so the scene is loaded in the same way in both
        // cases and only the answer to Escape differs.
        if (tutorial) _data.StartTutorial();
        var panel = _app.Host.Find("UI/PausePanel")!;
        _app.Host.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.Equal(!tutorial, scene.pausing);
        Assert.Equal(!tutorial, panel.Visible);
        if (tutorial) return;
        Assert.Equal(0f, _app.Host.Engine.Clock.TimeScale);
        _app.Host.Click("UI/PausePanel/ExitButton");
        Assert.True(_app.Host.Find("UI/ExitPopup")!.Visible);
        // One Escape closes one layer: this one takes away the exit question and must leave the
        // pause panel open; the next one resumes.
        _app.Host.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.False(_app.Host.Find("UI/ExitPopup")!.Visible);
        Assert.True(scene.pausing && panel.Visible);
        _app.Host.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.False(scene.pausing || panel.Visible);
        Assert.Equal(1f, _app.Host.Engine.Clock.TimeScale);
        // None of the key presses may have left the battle.
        Assert.IsType<BattleSceneController>(_app.Host.Scenes.Current);
    }

    /// <summary>
    /// The button is still down on a line of two tiles when Escape pauses the battle, and it comes
    /// up during the pause. The line must be gone after resuming, and so must its traces on the
    /// tiles and in the drawn line.
    /// </summary>
    [Fact]
    public void A_pause_in_the_middle_of_a_line_drops_it_so_no_tile_stays_lit()
    {
        var scene = StartBattle(auto: false);
        var b = scene.battle_manager;
        b.trail_manager.PlaceLayout(BattleRun.ParseLayout("WWWFFN", "FNNWGN", "NWFNWF"));
        _app.Host.Step();
        _app.Host.Press(AppFixture.Canvas(Tile(0, 0)));
        _app.Host.MoveTo(AppFixture.Canvas(Tile(1, 0)));
        Assert.Equal(2, b.lasttarget.Count);
        _app.Host.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        _app.Host.Release(AppFixture.Canvas(Tile(1, 0)));
        _app.Host.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.False(scene.pausing);
        Assert.Empty(b.lasttarget);
        Assert.DoesNotContain(b.trail_manager.Tiles, t => t.trail_on || t.effected);
        Assert.Empty(b.drawing_line);
        Assert.Equal(BattleState.Drawing, b.battle_state);
    }

    /// <summary>
    /// The second drag runs over 3,0 and 4,0, both F and side by side, so on a ready board it would
    /// be a good line. Only the moving board can be the reason for the refusal.
    /// </summary>
    [Fact]
    public void A_line_drawn_while_the_board_moves_is_refused_with_a_sign_that_stays_readable()
    {
        var scene = StartBattle(auto: false);
        var b = scene.battle_manager;
        b.trail_manager.PlaceLayout(BattleRun.ParseLayout("WWWFFN", "FNNWGN", "NWFNWF"));
        _app.Host.Step();
        _app.Host.Drag(AppFixture.Canvas(Tile(0, 0)), AppFixture.Canvas(Tile(2, 0)), 0.1f);
        Assert.NotEqual(BattleState.Drawing, b.battle_state);
        int lines = b.log.Actions.Count;
        // The merge is under way: the second line is not taken, and the screen says why.
        _app.Host.Drag(AppFixture.Canvas(Tile(3, 0)), AppFixture.Canvas(Tile(4, 0)), 0.1f);
        var notice = _app.Host.Find("RefusalNotice")!;
        Assert.True(notice.VisibleInTree);
        Assert.Equal(_data.GetString("STR_UI_REFUSE_LOCKED"), (notice.Child("Text") as Engine.UI.Label)?.Text);
        Assert.Equal(lines, b.log.Actions.Count);
        // Readable for 2.5 s on the exact clock, then gone.
        _app.Host.Run(BattleView.NoticeSeconds - 0.3f);
        // Looked at 0.3 s before the notice's time is up, counted from the end of the drag, when
        // it must still be fully opaque. The second look comes 0.4 s after that time.
        Assert.True(notice.VisibleInTree && notice.GroupOpacity == 1f);
        _app.Host.Run(0.7f);
        Assert.False(notice.VisibleInTree);
        // Once the board is ready a line is taken again.
        Assert.True(RunUntil(() => b.battle_state == BattleState.Drawing, 10f));
        // The refill has changed the board, so a pair is searched for instead of using fixed
        // cells.
        var (c, r) = FirstPair(b);
        _app.Host.Drag(AppFixture.Canvas(Tile(c, r)), AppFixture.Canvas(Tile(c + 1, r)), 0.1f);
        Assert.Equal(lines + 1, b.log.Actions.Count);
    }

    /// <summary>The first two equal tiles side by side on one row.</summary>
    private static (int C, int R) FirstPair(TrailBattleManager b)
    {
        // Goes row by row from the top and stops one column before the edge, as each tile is
        // compared with its right neighbour. The board must be full, so call it only when a new
        // line can be drawn.
        for (int r = 0; r < EulerianTrailManager.Rows; r++)
            for (int c = 0; c + 1 < EulerianTrailManager.Columns; c++)
                if (b.trail_manager.TileAt(c, r)!.element == b.trail_manager.TileAt(c + 1, r)!.element) return (c, r);
        throw new Xunit.Sdk.XunitException("no pair on a row");
    }

    // The banner's title wears a four-copy rim on victory; on the pale defeat ribbon every copy goes, or
    // three would still blur the dark ink.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_title_has_its_whole_rim_on_victory_and_none_on_defeat(bool win)
    {
        // The result scene needs only the outcome and the chosen stage from the store, so it is
        // loaded directly without playing a battle.
        _data.WinGame(win);
        _app.Host.Load(BattleScenes.RewardSceneName);
        _app.Host.Step();
        var title = _app.Host.Find("Banner/Title") ?? throw new Xunit.Sdk.XunitException("no result title");
        var shades = title.Children.Where(c => c.Name == "Shade").ToList();
        // The four copies exist in both cases and only their visibility differs. The count also
        // matters because the check over all shades would pass on an empty list.
        Assert.Equal(4, shades.Count);
        Assert.All(shades, s => Assert.Equal(win, s.Visible));
        Assert.True(title.Child("Text")!.Visible);
        Assert.Equal(_data.GetString(win ? "STR_UI_VICTORY" : "STR_UI_DEFEAT"), (title.Child("Text") as Engine.UI.Label)?.Text);
    }

    /// <summary>
    /// Follows one victory to its end: the reward, what was posted, the texts on the screen, then a
    /// restart refused for lack of energy and one that is paid for.
    /// </summary>
    [Fact]
    public void An_auto_victory_grants_the_reward_sends_it_and_a_restart_takes_the_energy()
    {
        uint gold = _data.Account.Gold;
        StartBattle(auto: true);
        // The battle plays itself; up to ten minutes of game time are allowed.
        Assert.True(RunUntil(() => _app.Host.Scenes.Current is RewardManager, 600f));
        var reward = (RewardManager)_app.Host.Scenes.Current!;
        // The reward is not waited for by a fixed time: frames are run until the scene reports it
        // as sent.
        Assert.True(RunUntil(() => reward.sent, 5f));
        var stage = _data.choice_stage!;
        Assert.Equal(RewardRules.ExperienceFor(_data.GetRoundsByStageSet(stage)), (uint)reward.reward_exp);
        var (sentReward, sentRecord) = Assert.Single(_rewards);
        // The record goes with the claim as text, so it must be readable again and hold the
        // actions that were played.
        Assert.True(BattleRecord.TryParse(sentRecord, out var record, out var error), error);
        Assert.NotEmpty(record.Actions);
        // The claim carries the level and experience that the account holds after the victory, not
        // those from before it.
        Assert.Equal((_data.Account.Level, _data.Account.Exp), (sentReward.player_level, sentReward.player_exp));
        Assert.Equal(gold + sentReward.gold, _data.Account.Gold);
        // One update for each of the three familiars, still at the level 30 the party was given.
        Assert.Equal(3, _updates.Count);
        Assert.All(_updates, u => Assert.Equal(30, u.Lv));
        // The store speaks English here: the line is the player's language, not the Korean default.
        var line0 = _app.Host.Find("RewardText_0") is Engine.UI.Label l ? l.Text : "";
        // Whose experience each number is: the player's (the stage's) and each familiar's (the rounds').
        Assert.Equal([$"Player EXP +{stage.Get_Exp}", $"Familiar EXP +{(int)reward.reward_exp}"], line0.Split('\n').Take(2));
        Assert.Equal("To Map", (_app.Host.Find("StageButtons/QuitButton/Text") as Engine.UI.Label)?.Text);
        Assert.Null(_app.Host.Find("RewardLookTitle"));
        Assert.Equal("Victory!", (_app.Host.Find("Banner/Title/Text") as Engine.UI.Label)?.Text);

        // One short of the price. The click must leave the scene and the energy as they are and
        // only open the message.
        _data.SetUserEnergy(stage.Enter_Energy - 1);
        _app.Host.Click("StageButtons/RestartButton");
        _app.Host.Step();
        Assert.IsType<RewardManager>(_app.Host.Scenes.Current);
        Assert.Equal(stage.Enter_Energy - 1, _data.Account.Energy);
        Assert.Equal(GameState.NormalPopup, _c.States.GetState());
        Assert.Equal([_data.GetString("STR_INSUFFICIENT_ENERGY")], _c.Messages.Popups);
        // The popup must be closed first, so that the next click finds the result screen in its
        // normal state again.
        _c.States.BackStack(); // the message popup's confirm

        // Two more than the price, so exactly 2 must be left: the price is taken, and taken only
        // once.
        _data.SetUserEnergy(stage.Enter_Energy + 2);
        _app.Host.Click("StageButtons/RestartButton");
        _app.Host.Step();
        _app.Host.Step();
        Assert.IsType<BattleSceneController>(_app.Host.Scenes.Current);
        Assert.Equal(2u, _data.Account.Energy);
    }

    /// <summary>
    /// Leaving early must not lose the reward. The quit handler is called directly and sent is
    /// checked without running another frame, so the claim has to go out within that call.
    /// </summary>
    [Fact]
    public void Quitting_while_the_gauges_fill_still_sends_the_reward()
    {
        StartBattle(auto: true);
        Assert.True(RunUntil(() => _app.Host.Scenes.Current is RewardManager, 600f));
        var reward = (RewardManager)_app.Host.Scenes.Current!;
        // Makes sure the gauges are still filling; otherwise this would only test an ordinary
        // quit.
        Assert.True(reward.gauge!.gauge_up);
        reward.OnBtnQuit();
        Assert.True(reward.sent);
        // Exactly one claim, so quitting does not send the reward a second time.
        Assert.Single(_rewards);
        Assert.Equal(3, _updates.Count);
    }

    /// <summary>
    /// The two answers differ only in the tutorial checkpoint: success moves it from 0 to 1, a
    /// refusal leaves it at 0. Level, experience and familiars must follow the server in both.
    /// </summary>
    [Theory]
    // Granted, or paid before: either way the working copy takes the server's level and experience.
    [InlineData(0, 1)]
    [InlineData(ReturnCodes.Refused, 0)]
    public void A_tutorial_victory_claims_the_servers_reward_and_follows_its_answer(int code, int checkpoint)
    {
        _c.Server.Answer(ServerName.StageReward, _ => new StageReward_Response_Data { returncode = code, json = { player_level = 3, player_exp = 7 } });
        // Level 31 and experience 5 for every familiar. The party was set to level 30, so finding
        // 31 later shows that the server's list was taken over.
        _c.Server.Answer(ServerName.GetAllFamiliars, _ => new Familiar_Response_List_Data
        {
            json = _data.own_familiar.Select(f => new Familiar_Response { idx = f.index, familiar_id = f.Familiar_ID, lv = 31, exp = 5 }).ToList(),
        });
        _data.Account.Tutorial = 0;
        // Kept from before the battle, to work out below how much experience the player gained.
        var before = (_data.Account.Level, _data.Account.Exp);
        var scene = StartBattle(auto: true);
        // The tutorial's own battle is scripted; this one is played by the auto-drawing, the result is the tutorial's.
        Assert.True(RunUntil(() => scene.battle_manager.finished, 600f));
        _data.StartTutorial();
        Assert.True(RunUntil(() => _app.Host.Scenes.Current is RewardManager, 5f));
        var reward = (RewardManager)_app.Host.Scenes.Current!;
        Assert.True(RunUntil(() => reward.ready, 30f));

        // The tutorial claim holds nothing but its own field: no reward figures and no battle
        // record, because the server decides what is paid.
        var claim = Assert.Single(_c.Server.FormsOf(ServerName.StageReward));
        Assert.Equal(("1", null, null), (claim!.Get(DataManager.TutorialRewardField), claim.Get("Data"), claim.Get(BattleRecord.FormField)));
        // Nothing worked out on this side is posted, neither familiar levels nor the stage clear.
        // The list of cleared stages is asked for once instead.
        Assert.Empty(_updates);
        Assert.Empty(_c.Server.FormsOf(ServerName.ClearStage));
        Assert.Equal((3u, 7u, checkpoint), (_data.Account.Level, _data.Account.Exp, _data.Account.Tutorial));
        Assert.All(_data.own_familiar, f => Assert.Equal((31, 5u), (f.Lv, f.Exp)));
        Assert.Single(_c.Server.FormsOf(ServerName.GetClearStage));

        // The screen shows what the answer says was paid; the drops, gold among them, only as a look.
        _app.Host.Step();
        // The gain is measured between two states, from the values before the battle to level 3
        // with 7 experience, by way of the level table.
        uint paid = PlayerExp.Gained(before.Level, before.Exp, 3, 7, _data.userlevels);
        Assert.Equal(paid, reward.player_exp_gain);
        var lines = ((Engine.UI.Label)_app.Host.Find("RewardText_0")!).Text.Split('\n');
        // The whole text is compared here, so a further line, such as one for gold, would fail.
        Assert.Equal([$"Player EXP +{paid}", $"Familiar EXP +{(int)reward.reward_exp}"], lines);
        Assert.Equal("This time you can only look (not received)", (_app.Host.Find("RewardLookTitle/Text") as Engine.UI.Label)?.Text);
        // Which slot holds the gold is not fixed, so the first 20 are searched. A slot that does
        // not exist gives null and simply does not match.
        Assert.Contains(Enumerable.Range(0, 20).Select(i => _app.Host.Find($"RewardItem_{i}/Name") as Engine.UI.Label), l => l?.Text == "Gold");
        Assert.Equal("To Lobby", (_app.Host.Find("StageButtons/QuitButton/Text") as Engine.UI.Label)?.Text);
    }

    /// <summary>
    /// The statuses are changed after the battle has started, so that the outcome is certain
    /// whatever the seed deals: the enemies cannot be worn down, and their counters are set to
    /// strike soon.
    /// </summary>
    [Fact]
    public void A_defeat_grants_and_sends_nothing()
    {
        uint gold = _data.Account.Gold, exp = _data.Account.Exp;
        var scene = StartBattle(auto: true);
        // One hit point and no room to heal: the first blows end the battle.
        foreach (var f in scene.battle_manager.Familiars) f.cur_status.Hp = f.cur_status.Max_Hp = 1;
        foreach (var e in scene.battle_manager.Enemies)
        {
            e.cur_status.Hp = e.cur_status.Max_Hp = 1_000_000_000;
            e.cur_status.Turn = 1;
        }
        Assert.True(RunUntil(() => _app.Host.Scenes.Current is RewardManager, 120f));
        var reward = (RewardManager)_app.Host.Scenes.Current!;
        // Two more seconds on the result screen, so that a reward granted or sent late would still
        // be noticed.
        _app.Host.Run(2f);
        Assert.False(_data.Battlewin);
        Assert.Equal(0f, reward.reward_exp);
        Assert.Empty(reward.drops);
        Assert.Empty(_rewards);
        Assert.Empty(_updates);
        // Gold and experience are compared with the values from before the battle, as a tuple, so
        // both must be unchanged.
        Assert.Equal((gold, exp), (_data.Account.Gold, _data.Account.Exp));
    }
}
