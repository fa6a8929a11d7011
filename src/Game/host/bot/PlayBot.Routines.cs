/*
 * Builds the bot's run as nested iterators of BotAct: a routine yields waits, pauses and the acts
 * of its helpers, and its code advances only as Play is enumerated. Play passes the tutorial or
 * the login, then repeats a cycle of NextStep, the chosen routine, Check and a save until the game
 * quits or no step is left. Choices rest on Store, the game's current data, and on _record, whose
 * Steps, Done, Losses and Farmed carry the bot's own history. StartBattle counts losses per stage
 * key; at four, NextStage passes the stage over and FarmStage or EventWallFarm supplies replays
 * until a retry is due. Choosing a step can itself write to _record, so NextStep should be called
 * once per step and not used to peek.
 */
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Game.App;
using Game.Battle;
using Game.Stages;
using Game.Tutorial;
using GameData;

namespace Game.Host.Bot;

// The game as a player plays it: the routines, one per step, each from the lobby back to the lobby.
public sealed partial class PlayBot
{
    private IEnumerable<BotAct> Play()
    {
        // TutorialDone is set only at the end of Tutorial, so a run cut short by a restart there
        // comes back through this branch and not through Login.
        if (!_record.TutorialDone)
        {
            foreach (var a in Tutorial()) yield return a;
            if (_engine.QuitRequested) yield break;
        }
        else foreach (var a in Login()) yield return a;
        foreach (var a in Check("login")) yield return a;
        // The starting row is written only while the record has no rows, so a run resumed from a
        // saved record doesn't add a second one.
        if (_record.Progress.Count == 0) Progress("start");

        while (!_engine.QuitRequested)
        {
            var next = NextStep();
            if (next is null) break;
            var (name, routine) = next.Value;
            _step = name;
            GameLog.Log($"Bot: step {_record.Steps + 1}: {name}");
            foreach (var a in routine) yield return a;
            if (_engine.QuitRequested) yield break;
            // Counted only after the routine has run to its end. NextStep divides this number to
            // build its repeating keys, so a step that ends in a quit doesn't bring those chores
            // closer.
            _record.Steps++;
            foreach (var a in Check(name)) yield return a;
            // The elapsed time is moved into the total and the stopwatch restarted together.
            // Progress adds the two, so without the restart the same seconds would count twice.
            _record.PlayedSeconds += _played.Elapsed.TotalSeconds;
            _played.Restart();
            _record.Save(_folder);
        }
        // A requested quit ends the run without Finish, which is reached only when NextStep has
        // nothing left to offer.
        if (_engine.QuitRequested) yield break;
        Finish();
    }

    /// <summary>Picks what a player would do next: the chores first, then the next stage.</summary>
    private (string, IEnumerable<BotAct>)? NextStep()
    {
        // The first condition that holds wins, so the order of the lines is the priority.
        // FarmStage comes last because it counts a replay as soon as it picks one.
        var s = Store;
        var a = s.Account;
        // Only tests the key and doesn't add it. An entry goes on being offered until its key is
        // put into Done elsewhere or its other condition fails.
        bool Once(string key) => !_record.Done.Contains(key);
        if (!a.attendance_taken) return ("attendance", Attendance());
        // The key holds the ids of the waiting mail, so a changed mailbox gives a new key and the
        // step can come up again.
        if (s.post_datas.Count > 0 && Once("mail-" + MailKey())) return ("mail", Mail());
        if (Once("shop-gold")) return ("shop-gold", ShopGold());
        if (Once("purchase-kill")) return ("purchase-kill", Purchase(kill: true));
        // Integer division makes the key change every five steps: steps 0 to 4 give tame-0, steps
        // 5 to 9 give tame-1. Reinforcing, upgrading and buying repeat the same way with their own
        // divisors.
        if (HasTamingItems() && Once("tame-" + _record.Steps / 5)) return ("tame", Tame());
        if (Once("reinforce-" + _record.Steps / 3) && HasForgeStones()) return ("reinforce", Reinforce());
        if (TeamWanted() && Once("team-" + string.Join(",", WantedTeam()))) return ("team", Team());
        if (BetterPiece() is { } piece && Once($"equip-{piece.Familiar}-{piece.Slot}-{piece.Piece}")) return ("equip", Equip());
        if (AnyAdvanceable() && Once("upgrade-" + _record.Steps / 4)) return ("upgrade", Upgrade());
        if (MaterialToBuy() is { } buy && Once($"buy-{buy.Offer}-{_record.Steps / 3}")) return ("buy " + buy.Offer, BuyMaterial(buy.Offer));
        foreach (var kind in AdKinds)
            if (Once("ad-" + kind) && AdReady(kind)) return ("ad-" + kind, Ad(kind));
        if (Once("trade") && Coins() >= CheapestTrade()) return ("trade", Trade());
        if (NextStage() is { } stage) return ($"stage {stage.Chapter_No}-{stage.Stage_No}", PlayStage(stage));
        if (NextEventStage() is { } ev) return ($"event {ev.Chapter_ID}-{ev.Stage_No}", PlayEvent(ev));
        // EventWallRetry must run first: it lowers the wall's loss count, and only then can
        // NextEventStage offer that stage again.
        if (EventWallRetry() && NextEventStage() is { } again) return ($"event {again.Chapter_ID}-{again.Stage_No}", PlayEvent(again));
        if (FarmStage() is { } farm) return ($"replay {farm.Chapter_No}-{farm.Stage_No}", PlayStage(farm));
        return null;
    }

    private string MailKey() => string.Join(",", Store.post_datas.Select(p => p.idx));

    // ---- the title and the tutorial ----

    private IEnumerable<BotAct> Login()
    {
        yield return new Until(() => SceneName == SceneNames.Title || State == GameState.Title, "the title", 60);
        // All three must hold: the state and scene can't stand in for loadComplete, and the later
        // steps read the loaded Store.
        while (State != GameState.Main || SceneName != SceneNames.Lobby || !Store.loadComplete)
        {
            if (Live("TOU/Panel/Face/Close") is not null) foreach (var a in Click("TOU/Panel/Face/Close")) yield return a;
            else if (Live("PP/Panel/Face/Close") is not null) foreach (var a in Click("PP/Panel/Face/Close")) yield return a;
            else if (State == GameState.Title && Store.userdata?.Key is not { Length: > 0 })
            {
                foreach (var a in Tap(new Vector2(360, 1000))) yield return a;
                yield return new Until(() => State != GameState.Title || Store.userdata?.Key is { Length: > 0 }, "the account flow", 20, Optional: true);
            }
            else yield return new Settle(0.3f);
            // The condition is never true, so this is a plain pause of 0.3 seconds between looks
            // at the screen.
            yield return new Until(() => false, "", 0.3, Optional: true);
            if (_waited.Elapsed.TotalSeconds > 120) throw new BotFailure("no lobby after the title");
        }
        yield return new Until(() => _engine.Scenes.Find("TeamDisplay/Slot0") is not null, "the lobby's team", 30);
        yield return new Settle(1f);
    }

    private IEnumerable<BotAct> Tutorial()
    {
        _step = "tutorial";
        var tutorial = _context.Tutorial as TutorialManager ?? throw new BotFailure("no tutorial layer");
        // With quitWhenDone false the game stays open after the last checkpoint, so this routine
        // can walk to the lobby and Play can go on.
        _tutorialBot = new TutorialBot(_engine, tutorial, _context, stopAt: null, budget: 4000, quitWhenDone: false);
        _engine.Scenes.Persistent.Add(_tutorialBot);
        // Starts at a value that is neither a positive checkpoint nor the -1 of a finished
        // tutorial, so the first checkpoint read counts as new.
        int seen = -2;
        while (true)
        {
            yield return new Until(() => Store.userdata is { } u && u.Tutorial != seen, "the next checkpoint", 600, Optional: true);
            if (_engine.QuitRequested) yield break;
            if (Store.userdata is not { } u) continue;
            // Tested before the stall check below, because a finished tutorial may show the same
            // -1 on two passes and must end the loop, not raise a failure.
            if (u.Tutorial == -1 && !Store.IsTutorial()) break;
            // The wait above is optional and runs out after 600 seconds, so an unchanged
            // checkpoint here means no progress in all that time.
            if (u.Tutorial == seen) throw new BotFailure("the tutorial stopped at checkpoint " + seen);
            seen = u.Tutorial;
            // A restart at a checkpoint, where the tutorial resumes (a seeded one in three).
            if (seen > 0 && Quiet && _record.Restarts < _maxRestarts && _rng.Next(3) == 0)
            {
                yield return new Until(() => Quiet, "the checkpoint's answer", 30);
                // Counted before the quit, since nothing after it runs in this method; the count
                // is what holds the restarts to _maxRestarts.
                _record.Restarts++;
                GameLog.Log($"Bot: restarting the game at tutorial checkpoint {seen}");
                Quit(RestartCode);
                yield break;
            }
        }
        yield return new Until(() => SceneName == SceneNames.Lobby && Quiet, "the lobby after the tutorial", 60);
        // The tutorial bot is removed before ToMain starts pressing Back, so two bots don't drive
        // the screens at once.
        _tutorialBot.Destroy();
        // The tutorial ends on the team screen it opened.
        yield return new Settle(1f);
        foreach (var a in ToMain()) yield return a;
        _tutorialBot = null;
        _record.TutorialDone = true;
        GameLog.Log("Bot: the tutorial is complete");
        yield return new Settle(1f);
    }

    // ---- stages ----

    private Stage_Set_Data? NextStage()
    {
        var s = Store;
        // The short scope stays within chapter 1; otherwise the limit excludes nothing.
        int maxChapter = _scope == BotScope.Short ? 1 : int.MaxValue;
        // Candidates come only from stages that have a row in Stage_State, lowest chapter first
        // and then lowest stage. A stage without a row is not offered.
        foreach (var st in s.clearstagedata.Stage_State.OrderBy(x => x.Chapter_No).ThenBy(x => x.Stage_No))
        {
            // A stage can have more than one row, so it counts as won if any row for the same
            // chapter and number has state 2.
            if (st.Chapter_No > maxChapter || s.clearstagedata.Stage_State.Any(o => o.Chapter_No == st.Chapter_No && o.Stage_No == st.Stage_No && o.Stage_State == 2)) continue;
            var set = s.stageset.Find(x => x.Chapter_No == st.Chapter_No && x.Stage_No == st.Stage_No);
            if (set is null) continue;
            // Four losses make a wall. The search moves on to later stages, so FarmStage is needed
            // only when no other stage is open.
            if (_record.Losses.GetValueOrDefault(Key(set)) >= 4) continue;
            return set;
        }
        return null;
    }

    /// <summary>Replays at one wall before the bot gives up on it.</summary>
    private const int MaxReplays = 120;

    /// <summary>
    /// Gives keys such as 3-7 for Losses and Farmed. Event stages use the same form with a leading
    /// e, which is how the two kinds are told apart in the shared tables.
    /// </summary>
    private static string Key(Stage_Set_Data s) => $"{s.Chapter_No}-{s.Stage_No}";

    /// <summary>
    /// At a wall (a stage lost four times) a player goes back over the chapter's won stages for levels,
    /// materials and equipment, then tries the wall again: six replays, then two more tries, up to
    /// <see cref="MaxReplays"/> replays per wall.
    /// </summary>
    private Stage_Set_Data? FarmStage()
    {
        var s = Store;
        // Keys are compared as text, so 10-1 comes before 2-1. The order only has to be stable, so
        // that replays are counted against one wall at a time.
        var wall = _record.Losses.Where(l => l.Value >= 4 && !l.Key.StartsWith('e')).Select(l => l.Key).OrderBy(k => k, StringComparer.Ordinal).FirstOrDefault();
        if (wall is null) return EventWallFarm();
        int farmed = _record.Farmed.GetValueOrDefault(wall);
        // Null from here leaves NextStep with nothing, and Play then finishes. The limit is tested
        // before the retry, so the last retry of a wall comes at 114 replays.
        if (farmed >= MaxReplays) return null;
        if (farmed > 0 && farmed % 6 == 0 && !_record.Done.Contains($"retry-{wall}-{farmed}"))
        {
            // Farmed doesn't change during a retry, so after the two tries are lost it still
            // reads, say, 6. The stored key stops a second reset at that count, which would
            // otherwise repeat without end.
            _record.Done.Add($"retry-{wall}-{farmed}");
            // Two is below the limit of four, so NextStage offers the stage again, and two more
            // losses make it a wall once more.
            _record.Losses[wall] = 2;
            GameLog.Log($"Bot: trying the wall {wall} again after {farmed} replays");
            if (NextStage() is { } again) return again;
        }
        // Wall 3-7 gives chapter 3. Event keys were filtered out above, so the part before the
        // dash is a number.
        int chapter = int.Parse(wall.Split('-')[0], System.Globalization.CultureInfo.InvariantCulture);
        // A chapter's first stage as the wall: the chapter before is the one to go back over.
        List<int> Won(int c) => s.clearstagedata.Stage_State.Where(x => x.Chapter_No == c && x.Stage_State == 2).Select(x => x.Stage_No).Distinct().OrderBy(x => x).ToList();
        var won = Won(chapter);
        // Lowers chapter itself, not just the list: for wall 4-1 with nothing won in chapter 4,
        // the pool below covers chapters 3 and 2 and the final lookup uses chapter 3.
        if (won.Count == 0 && chapter > 1) won = Won(--chapter);
        if (won.Count == 0) return null;
        _record.Farmed[wall] = farmed + 1;
        // The stage that drops most of what the fielded familiars' next forms lack (of this chapter and
        // the one before); with nothing to look for, the chapter's won stages in turn.
        var pool = s.stageset.Where(x => (x.Chapter_No == chapter || x.Chapter_No == chapter - 1) && Won(x.Chapter_No).Contains(x.Stage_No));
        // Two replays in three go to the best paying stage; the third, at counts 2, 5, 8 and so
        // on, takes its turn from the list even when something pays.
        if (farmed % 3 != 2 && BestPaying(pool) is { } paying) return paying;
        // Uses the count from before this replay. With 8 replays done and stages 1 to 5 won, the
        // index is 3 and stage 4 is chosen.
        int no = won[farmed % won.Count];
        return s.stageset.Find(x => x.Chapter_No == chapter && x.Stage_No == no);
    }

    private string? EventWall() => _record.Losses.Where(l => l.Value >= 4 && l.Key.StartsWith('e')).Select(l => l.Key).OrderBy(k => k, StringComparer.Ordinal).FirstOrDefault();

    /// <summary>An event stage lost four times is tried again after every six replays of the main stages.</summary>
    private bool EventWallRetry()
    {
        if (EventWall() is not { } wall) return false;
        int farmed = _record.Farmed.GetValueOrDefault(wall);
        // Add comes last and returns false for a key already present, so each multiple of six
        // gives one retry: true at 6 the first time, then false until 12.
        if (farmed == 0 || farmed % 6 != 0 || !_record.Done.Add($"retry-{wall}-{farmed}")) return false;
        _record.Losses[wall] = 2;
        GameLog.Log($"Bot: trying the event wall {wall} again after {farmed} replays");
        return true;
    }

    /// <summary>For an event wall with the main map done: the won main stage that pays best, else the last chapter's in turn.</summary>
    private Stage_Set_Data? EventWallFarm()
    {
        if (EventWall() is not { } wall || NextEventStage() is not null) return null;
        int farmed = _record.Farmed.GetValueOrDefault(wall);
        // The count grows only below, when a replay is chosen, so a wall that reaches the limit
        // yields no more farm stages.
        if (farmed >= MaxEventReplays) return null;
        var won = Store.stageset.Where(x => Store.clearstagedata.Stage_State.Any(w => w.Chapter_No == x.Chapter_No && w.Stage_No == x.Stage_No && w.Stage_State == 2)).ToList();
        if (won.Count == 0) return null;
        _record.Farmed[wall] = farmed + 1;
        if (BestPaying(won) is { } paying) return paying;
        // With nothing that pays, the replays go round the highest chapter that has a won stage,
        // by the count before this replay.
        int last = won.Max(x => x.Chapter_No);
        var chapter = won.Where(x => x.Chapter_No == last).OrderBy(x => x.Stage_No).ToList();
        return chapter[farmed % chapter.Count];
    }

    /// <summary>
    /// At one retry for every six replays, this allows up to six retries of an event wall, the last
    /// at 36 because NextStep asks for the retry before it asks for a farm stage.
    /// </summary>
    private const int MaxEventReplays = 36;

    private IEnumerable<BotAct> ToMain()
    {
        // The state is checked before each Back, so none is pressed when the lobby's main panel is
        // already open.
        for (int i = 0; i < 6 && State != GameState.Main; i++)
            foreach (var a in Back()) yield return a;
        // The state alone isn't enough: the lobby scene must be current too before a caller looks
        // for its buttons.
        yield return new Until(() => State == GameState.Main && SceneName == SceneNames.Lobby, "the lobby", 30);
    }

    private IEnumerable<BotAct> PlayStage(Stage_Set_Data stage)
    {
        foreach (var a in ToMain()) yield return a;
        foreach (var a in Click("Buttons/BtnAdventure")) yield return a;
        foreach (var a in Click("DungeonChoice/Panel/Face/BtnChapters")) yield return a;
        foreach (var a in UntilState(GameState.Chapter)) yield return a;
        var chapter = $"ChapterSelectPannel/List/Scroll/Content/Chapter_{stage.Chapter_No}";
        yield return new Until(() => Shown(chapter), chapter, 10);
        // Later chapters sit below the view: the list is dragged up until the chapter can be touched.
        for (int k = 0; k < 5 && Live(chapter) is null; k++)
        {
            foreach (var a in Drag(new Vector2(360, 900), new Vector2(360, 500), 24)) yield return a;
            yield return new Settle(0.8f);
        }
        if (Live(chapter) is null) WhyNot(chapter);
        foreach (var a in Click(chapter)) yield return a;
        foreach (var a in UntilState(GameState.Stage)) yield return a;
        foreach (var a in Click($"ChapterSelectPannel/StageMap/Grid/Stage_{stage.Stage_No}")) yield return a;
        foreach (var a in UntilState(GameState.FamiliarSetting)) yield return a;
        // Read before the battle, because a win can change the stage's row. StartBattle needs to
        // know whether the stage was already won when it started.
        bool replay = Store.clearstagedata.Stage_State.Any(x => x.Chapter_No == stage.Chapter_No && x.Stage_No == stage.Stage_No && x.Stage_State == 2);
        foreach (var a in StartBattle("ChapterSelectPannel/StageInfo/Start", Key(stage), replay)) yield return a;
    }

    /// <summary>Starts from the entry, keys permitting; fights; takes the result back to the lobby's panel.</summary>
    private IEnumerable<BotAct> StartBattle(string start, string key, bool replay = false)
    {
        foreach (var a in Click(start)) yield return a;
        yield return new Until(() => SceneName == BattleScenes.BattleSceneName || EnergyNoticeShown(),
            "the battle or the key notice", 30, Optional: true);
        // Covers both the key notice and a wait that ran out. No loss or progress is recorded, so
        // the same stage can be chosen again once there are keys.
        if (SceneName != BattleScenes.BattleSceneName)
        {
            GameLog.Log($"Bot: no battle: keys {Store.Account.Energy}, chosen {Store.choice_stage?.Chapter_No}-{Store.choice_stage?.Stage_No} / event {Store.choice_event_stage?.Chapter_ID}-{Store.choice_event_stage?.Stage_No}");
            foreach (var a in OutOfKeys()) yield return a;
            yield break;
        }
        foreach (var a in Fight()) yield return a;
        // Read while the result is still on screen, before the quit button leaves the battle. A
        // lost replay takes the same branch as a win below, so a progress row doesn't by itself
        // mean a victory.
        bool won = Store.Battlewin;
        var quit = Shown("EventButtons/QuitButton") ? "EventButtons/QuitButton" : "StageButtons/QuitButton";
        foreach (var a in Click(quit, 120)) yield return a;
        yield return new Until(() => SceneName == SceneNames.Lobby && Quiet, "the lobby after the result", 60);
        // A replay lost is no wall: only a stage not yet won counts its losses.
        if (!won && !replay) _record.Losses[key] = _record.Losses.GetValueOrDefault(key) + 1;
        else Progress(key);
        GameLog.Log($"Bot: {key} {(won ? "won" : "lost")}");
        foreach (var a in ToMain()) yield return a;
    }

    // Both dungeon panels hold a key notice; the one shown is the open panel's.
    private bool EnergyNoticeShown() => Shown("ChapterSelectPannel/EnergyNotice/Box") || Shown("EventSelectPannel/EnergyNotice/Box");

    /// <summary>The battle: a few lines drawn by hand, then the auto button; until the result's buttons show.</summary>
    private IEnumerable<BotAct> Fight()
    {
        // The pattern also demands a battle_manager that isn't null, which the cast and the reads
        // of b below rely on.
        yield return new Until(() => _engine.Scenes.Current is BattleSceneController { battle_manager: not null }, "the battle", 30);
        var scene = (BattleSceneController)_engine.Scenes.Current!;
        var b = scene.battle_manager;
        // Next(3) gives 0 to 2, so one to three lines are drawn by hand.
        int drawn = 0, hand = 1 + _rng.Next(3);
        while (!b.finished && drawn < hand)
        {
            yield return new Until(() => b.finished || b.battle_state == TrailBattleManager.BattleState.Drawing && !b.auto_drawing, "the board to draw on", 120);
            if (b.finished || b.auto_drawing) break;
            yield return new Settle(0.3f);
            // Tries 9 down to 2. The query is lazy, so FindLine isn't called again after the first
            // line found; if there is none, the loop ends and the auto button takes over.
            var line = Enumerable.Range(2, 8).Reverse().Select(n => TutorialBot.FindLine(b, n)).FirstOrDefault(l => l is not null);
            if (line is null) break;
            var points = line.Select(t => scene.Root.Find($"Board/Tile_{t.C}_{t.R}")).Where(n => n is not null).Select(n => InputSystem.WorldToCanvas(n!.WorldCenter)).ToList();
            // Tiles without a node were dropped from the points, so a differing count means the
            // line can't be traced whole and must not be started.
            if (points.Count != line.Count) break;
            CountTouch();
            _engine.Input.PointerDown(points[0]);
            yield return NextFrame.One;
            for (int i = 1; i < points.Count; i++)
            {
                // A midpoint is sent before each tile, so the pointer moves in half steps instead
                // of jumping from centre to centre.
                _engine.Input.PointerMove(Vector2.Lerp(points[i - 1], points[i], 0.5f));
                _engine.Input.PointerMove(points[i]);
                yield return NextFrame.One;
            }
            _engine.Input.PointerUp(points[^1]);
            drawn++;
            // Optional, and the line is already counted, so a line the board doesn't take can't
            // hold the battle up or lead to extra attempts.
            yield return new Until(() => b.finished || b.battle_state != TrailBattleManager.BattleState.Drawing, "the line to be taken", 10, Optional: true);
        }
        // The button is pressed only when automatic drawing is neither running nor set in Store.
        if (!b.finished && !b.auto_drawing && !Store.autoSetting)
            foreach (var a in Click("UI/AutoButton")) yield return a;
        yield return new Until(() => Shown("StageButtons/QuitButton") || Shown("EventButtons/QuitButton"), "the result", 900);
        yield return new Settle(2f);
    }

    private IEnumerable<BotAct> OutOfKeys()
    {
        GameLog.Log($"Bot: out of keys ({Store.Account.Energy})");
        // Leaves the screen with the key notice first, since buying keys and waiting both start
        // from the lobby.
        foreach (var a in Back()) yield return a;
        foreach (var a in ToMain()) yield return a;
        // Keys for jewels when there are jewels; in a run with the test commands, jewels from the test
        // panel (the refill alone gives a key in 7 minutes of real time); else the time keys take.
        if (Store.Account.Cash + Store.Account.freeCash < KeyPrice && GameOptions.TestCommands)
            foreach (var a in TestJewels()) yield return a;
        if (Store.Account.Cash + Store.Account.freeCash >= KeyPrice)
        {
            foreach (var a in BuyKeys()) yield return a;
            yield break;
        }
        var a0 = Store.Account.Energy;
        var need = (int)(NextStage()?.Enter_Energy ?? 10);
        GameLog.Log($"Bot: waiting for keys to refill ({a0} of {need})");
        // The limit allows 7.5 minutes for each missing key plus one minute. With 4 keys and 10
        // needed that is 2760 seconds; Max keeps at least one key's time in it.
        yield return new Until(() => Store.Account.Energy >= need, "keys to refill", 7.5 * 60 * Math.Max(1, need - (int)a0) + 60);
    }

    private const uint KeyPrice = 50;

    private void Progress(string stage)
    {
        var s = Store;
        var a = s.Account;
        // A negative LastUseTeam is read as team 0, and an index past the end gives null, which
        // becomes a team level of 0 below.
        var team = s.familiarsetdata.TeamInfo.ElementAtOrDefault(Math.Max(0, s.familiarsetdata.LastUseTeam));
        // The highest level in the team. A member no longer owned counts as 0, and DefaultIfEmpty
        // keeps Max from throwing on an empty team.
        int teamLevel = team?.list.Select(i => s.own_familiar.Find(f => f.index == i)?.Lv ?? 0).DefaultIfEmpty().Max(x => (int)x) ?? 0;
        // Steps is still the number of finished steps while a routine runs, so adding one matches
        // the step number in the log.
        _record.Progress.Add(new ProgressRow
        {
            Step = _record.Steps + 1, Stage = stage, Level = a.Level, Exp = a.Exp, Gold = a.Gold, Jewels = a.Cash + a.freeCash, Energy = a.Energy,
            Familiars = s.own_familiar.Count, TeamLevel = teamLevel,
            StagesCleared = s.clearstagedata.Stage_State.Count(x => x.Stage_State == 2) + s.Event_stage_State.Count,
            PlayedSeconds = _record.PlayedSeconds + _played.Elapsed.TotalSeconds,
        });
    }

    // ---- events ----

    private Event_Stage_Set_Data? NextEventStage()
    {
        if (_scope == BotScope.Short) return null;
        var s = Store;
        foreach (var ev in EventRules.OpenEvents(s.event_chapter_data, s.ServerNow))
        {
            if (EventRules.EntriesLeft(EventRules.EnterRecord(s.event_enter_data, ev.chapter_id)) <= 0) continue;
            // Sorted by stage number because the position k, not the number, decides whether the
            // button is open. PlayEvent must sort the same way.
            var sets = s.event_stage_set_data.Where(x => x.Chapter_ID == ev.chapter_id).OrderBy(x => x.Stage_No).ToList();
            for (int k = 0; k < sets.Count; k++)
            {
                if (s.Event_stage_State.Any(x => x.Chapter_No == ev.chapter_id && x.Stage_No == sets[k].Stage_No)) continue;
                // A closed button ends the search in this event only; the outer loop goes on to
                // the next open event.
                if (!EventRules.StageButtonOpen(k, ev.chapter_id, s.Event_stage_State)) break;
                // Unlike in NextStage, a wall here hides the later stages of its event, so the bot
                // doesn't skip past it.
                if (_record.Losses.GetValueOrDefault($"e{ev.chapter_id}-{sets[k].Stage_No}") >= 4) break;
                return sets[k];
            }
        }
        return null;
    }

    private IEnumerable<BotAct> PlayEvent(Event_Stage_Set_Data stage)
    {
        var sets = Store.event_stage_set_data.Where(x => x.Chapter_ID == stage.Chapter_ID).OrderBy(x => x.Stage_No).ToList();
        // The stage must come from Store's own list, as NextEventStage returns it; otherwise the
        // index is -1 and no button matches.
        int k = sets.IndexOf(stage);
        foreach (var a in OpenEvents()) yield return a;
        foreach (var a in Click($"EventSelectPannel/List/Scroll/Content/Event_{stage.Chapter_ID}")) yield return a;
        foreach (var a in UntilState(GameState.Stage)) yield return a;
        foreach (var a in Click($"EventSelectPannel/EventStageInfo/Stages/EventStage_{k}")) yield return a;
        foreach (var a in UntilState(GameState.FamiliarSetting)) yield return a;
        // The key must match the one NextEventStage looks up in Losses. The replay argument is
        // left false, so every loss here counts towards the wall.
        foreach (var a in StartBattle("EventSelectPannel/StageInfo/Start", $"e{stage.Chapter_ID}-{stage.Stage_No}")) yield return a;
    }

    /// <summary>
    /// Ends with the event list open in the Chapter state, ready for the caller to click an event.
    /// </summary>
    private IEnumerable<BotAct> OpenEvents()
    {
        foreach (var a in ToMain()) yield return a;
        foreach (var a in Click("Buttons/BtnAdventure")) yield return a;
        foreach (var a in Click("DungeonChoice/Panel/Face/BtnEvents")) yield return a;
        foreach (var a in UntilState(GameState.Chapter)) yield return a;
        yield return new Settle(0.6f);
    }
}
