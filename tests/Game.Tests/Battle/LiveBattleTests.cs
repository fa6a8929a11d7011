using Game.App;
using Engine.Platform;
using Game.Battle;
using Game.Data;
using Game.Tests.Support;
using Game.Tests.Title;
using Game.Tests.Data;
using GameData;

namespace Game.Tests.Battle;

/// <summary>A whole battle as a player plays it: entered, fought in the real scene, rewarded on the result screen, against the embedded server.</summary>
public sealed class LiveBattleTests
{
    private static void ToLobby(LiveGame game, string? nickname)
    {
        game.ToLobby(nickname);
        game.RunUntil(() => game.Store.IsComplete() && game.Store.own_familiar.Count >= 3);
    }

    /// <summary>
    /// Puts the account into one line of text that can be compared. Each list is sorted by its
    /// index or item id, so the order in which the server sent the entries makes no difference.
    /// </summary>
    private static string Account(DataManager s) =>
        $"lv {s.Account.Level} exp {s.Account.Exp} gold {s.Account.Gold} items {string.Join(",", s.invenitems.OrderBy(i => i.ItemID).Select(i => $"{i.ItemID}x{i.amount}"))} "
        + $"pieces {string.Join(",", s.invenequipments.OrderBy(e => e.index).Select(e => $"{e.index}:{e.ItemID}"))} "
        + $"familiars {string.Join(",", s.own_familiar.OrderBy(f => f.index).Select(f => $"{f.index}:{f.Lv}/{f.Exp}"))}";

    [Fact]
    public async Task A_seeded_battle_through_the_result_screen_is_verified_and_a_reload_shows_the_same_account()
    {
        await using var server = await LiveServer.StartAsync();
        var prefs = TestPreferences.Agreed();
        var playerDir = Path.Combine(server.Dir, "player");
        string after;
        var tables = BattleTableSet.Load(new XMLLoader(new FolderResourceSource(LiveServer.ShippedContent)),
            p => new FolderResourceSource(LiveServer.ShippedContent).Exists(ResourcePath.TableFile(p)));
        {
            using (var log = new LogCapture())
            using (var game = new LiveGame(server.Server.BaseAddress, playerDir, prefs))
            {
                ToLobby(game, "Fighter");
                var store = game.Store;
                var user = store.Account.User_ID;
                // A team strong enough to win: the server's own records are raised, then read again.
                server.Exec("UPDATE familiars SET lv=12 WHERE user_id=$u", user);
                store.LoadAllDataFromServer();
                game.RunUntil(() => store.own_familiar.Take(3).All(f => f.Lv == 12));

                var stage = store.stageset.Find(s => s.Chapter_No == 1 && s.Stage_No == 1)!;
                store.SetChoiceStage(stage);
                store.choice_familiar.Clear();
                store.choice_familiar.AddRange(store.own_familiar.OrderBy(f => f.index).Take(3));
                store.setauto(true);
                var party = BattleParty.Build(tables, store.choice_familiar.Select(f => BattleEntry.Owned(store, f)).ToList());

                BattleTrace? trace = null;
                TrailBattleManager? played = null;
                var watched = game.ContextWith(new WatchedTutorial(game.Context.Tutorial, b => { played = b; trace = BattleTrace.Attach(b); }));
                game.Host.Register(BattleScenes.BattleSceneName, () => new BattleSceneController(watched));
                game.Host.Register(BattleScenes.RewardSceneName, () => new RewardManager(watched));
                uint energy = store.Account.Energy;
                store.EnterChosenStage(stage.Enter_Energy);
                game.Host.Load(BattleScenes.BattleSceneName);
                game.RunUntil(() => played is not null);
                Assert.Equal(energy - stage.Enter_Energy, store.Account.Energy);
                int dealt = server.Query("SELECT seed FROM battles WHERE user_id=$u ORDER BY id DESC", x => (int)x.GetInt64(0), user);
                Assert.Equal(dealt, played!.setup.Seed);

                game.RunUntil(() => game.Host.Scenes.Current is RewardManager, 120);
                Assert.True(played.win_game, "the battle was lost");
                trace!.Finish();
                var reward = (RewardManager)game.Host.Scenes.Current!;
                game.RunUntil(() => reward.sent, 30);
                // Granted first, then the familiars' updates and the clear, each accepted; those four travel
                // side by side, so their replies may come back in any order.
                game.RunUntil(() => log.Lines.Contains("is saved0") && log.Lines.Count(l => l == "FamiliarUpdate 0") == 3, 30);
                var replies = log.Lines.Where(l => l.StartsWith("StageReward ", StringComparison.Ordinal) || l.StartsWith("FamiliarUpdate ", StringComparison.Ordinal)
                    || l.StartsWith("is saved", StringComparison.Ordinal)).ToList();
                Assert.Equal("StageReward 0", replies[0]);
                Assert.Equal(["FamiliarUpdate 0", "FamiliarUpdate 0", "FamiliarUpdate 0", "is saved0"], replies.Skip(1).Order(StringComparer.Ordinal));

                // The server accepted the reward (one row), took the familiars' new levels and stored the clear.
                Assert.Equal(1L, server.Query("SELECT COUNT(*) FROM stage_rewards WHERE user_id=$u", x => x.GetInt64(0), user));
                Assert.Equal(1L, server.Query("SELECT state FROM battles WHERE user_id=$u ORDER BY id DESC", x => x.GetInt64(0), user));
                var stored = server.Query("SELECT group_concat(idx || ':' || lv || '/' || exp, ',') FROM (SELECT * FROM familiars WHERE user_id=$u ORDER BY idx)",
                    x => x.GetString(0), user);
                Assert.Equal(string.Join(",", store.own_familiar.OrderBy(f => f.index).Select(f => $"{f.index}:{f.Lv}/{f.Exp}")), stored);
                Assert.Contains(store.choice_familiar, f => f.Exp > 0 || f.Lv > 12);

                // The record it sent replays on the server's tables and party to the very events the scene showed.
                BattleTrace? serverTrace = null;
                var replayed = BattleReplay.Run(played.log.Record, BattleEntry.ChosenRounds(store), party, tables, b => serverTrace = BattleTrace.Attach(b));
                Assert.True(replayed.Valid, $"{replayed.Fault} {replayed.Detail}");
                // The result screen drew the drops from the dealt seed and the stage; the server draws them the same way.
                var drops = RewardRules.DrawDrops(store.GetDropDataByID(stage.Drop_ID), RewardRules.DropRandom(played.setup.Seed, stage, null), tutorial: false);
                Assert.Equal(reward.drops, drops);
                serverTrace!.Finish();
                Assert.Equal(trace.Entries, serverTrace.Entries);
                after = Account(store);
            }

            // A new start of the game loads the same account from the server.
            using (var again = new LiveGame(server.Server.BaseAddress, playerDir, prefs))
            {
                ToLobby(again, nickname: null);
                // The lists arrive one by one; wait for them, then show any difference.
                try { again.RunUntil(() => Account(again.Store) == after); } catch (TimeoutException) { }
                Assert.Equal(after, Account(again.Store));
            }
        }
    }

    /// <summary>The game's tutorial, with a look at every battle a scene sets up.</summary>
    private sealed class WatchedTutorial(ITutorialService inner, Action<TrailBattleManager> started) : ITutorialService
    {
        public bool IsRunning => inner.IsRunning;
        public bool RefusesBackKey(GameState current) => inner.RefusesBackKey(current);
        public IBattleTutorial? BattleScript => inner.BattleScript;
        public void BattleStarted(TrailBattleManager battle) { inner.BattleStarted(battle); started(battle); }
        public void ResultShown() => inner.ResultShown();
    }
}
