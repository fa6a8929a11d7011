/*
 * Installs the real server wiring into the static BattleServices hooks and looks at the requests
 * that reach a scripted HTTP server. The chosen stage in the store decides which fields a request
 * carries, so the test first picks a chapter stage for the reward and then an event stage for the
 * entry. Replies take effect when the frame queue runs, which is why the test runs frames until a
 * result shows. The hooks are put back at the end.
 */
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Net;
using Game.Tests.Support;
using GameData;
using Protocol;

namespace Game.Tests.Net;

/// <summary>Once connected, the battle's server calls leave as real posts with the fields the server reads.</summary>
[Collection(StoreInstanceCollection.Name)] // the battle services are process-wide, like the store
public class BattleWiringTests
{
    private readonly FrameQueue _frames = new();

    [Fact]
    public async Task Reward_familiar_and_event_entry_are_posted_and_a_granted_entry_deals_the_seed_and_reloads_the_day()
    {
        // Answers depend on the path alone. Only the event entry list and the energy change need
        // real content; other calls get a bare success code.
        await using var server = new RawHttpServer(p => p switch
        {
            "getenterevent" => (200, """{"returncode":0,"json":[{"event_id":1,"amount":1,"adsreward":0}]}"""),
            "changeenergy" => (200, """{"returncode":0,"json":{"energy":23,"energy_remaintime":60,"battle_seed":777}}"""),
            _ => (200, """{"returncode":0}"""),
        });
        var store = TestTables.Store();
        store.SetUserID("pc-wire");
        store.Transport = new ServerHelper(server.BaseAddress, _frames, () => store.Account, new RecordingFatal());
        // The hooks are static, so the current ones are kept and restored in the finally block.
        // Otherwise a failure here would leave later tests calling this closed server.
        var (reward, update, clear, enter, auto, restart) = (BattleServices.SendStageReward, BattleServices.SendFamiliarUpdate,
            BattleServices.SaveStageClear, BattleServices.EnterStage, BattleServices.IsAutoSpeedUp, BattleServices.RestartAutoSpeedUp);
        try
        {
            BattleServerWiring.Install(store);
            store.SetChoiceStage(store.stageset.Single(st => st.Chapter_No == 1 && st.Stage_No == 1));
            bool granted = false;
            BattleServices.SendStageReward(new Stage_Reward_Send { player_level = 2, player_exp = 5, gold = 100 }, "1|5|1,10008,3,0,100,10,5,10|Lab", () => granted = true);
            // The callback runs only after the reply, so the reward has been posted before the
            // stage choice changes below.
            await _frames.RunUntil(() => granted);
            BattleServices.SendFamiliarUpdate(new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 3 });
            store.SetChoiceStage(new Event_Stage_Set_Data { Chapter_ID = 1, Stage_No = 2, Enter_Energy = 7 });
            BattleServices.EnterStage(store, 7);
            // The entry is not granted at once; it waits for the server's answer to the energy
            // change.
            Assert.Equal(BattleEntryState.Waiting, store.battle_entry);
            // A granted entry makes the store fetch the event entries again, so one row in the
            // list marks the end of the chain.
            await _frames.RunUntil(() => store.event_enter_data.Count == 1);
        }
        finally
        {
            (BattleServices.SendStageReward, BattleServices.SendFamiliarUpdate, BattleServices.SaveStageClear, BattleServices.EnterStage,
                BattleServices.IsAutoSpeedUp, BattleServices.RestartAutoSpeedUp) = (reward, update, clear, enter, auto, restart);
        }

        var paths = server.Requests.Select(r => r.Path).ToList();
        Assert.Contains("stagereward", paths);
        Assert.Contains("familiar", paths);
        Assert.DoesNotContain("evententer", paths);   // the entry is counted with its energy
        // The server checks a reward against the stage it names and replays the battle it carries.
        var rewardBody = server.Requests.Single(r => r.Path == "stagereward").Body;
        // Bodies are compared in their URL-encoded form: %22 is a quote and %3A a colon, so this
        // is the gold field with 100.
        Assert.Contains("%22gold%22%3A100", rewardBody);
        Assert.Contains("Chapter_No=1", rewardBody);
        Assert.Contains("Stage_No=1", rewardBody);
        // The same battle text as passed above, with %7C for each bar and %2C for each comma.
        Assert.Contains("Battle=1%7C5%7C1%2C10008%2C3%2C0%2C100%2C10%2C5%2C10%7CLab", rewardBody);
        var entryBody = server.Requests.Single(r => r.Path == "changeenergy").Body;
        // The cost of 7 goes out as a negative change. The event stage is named by Event_ID, and
        // Chapter_No must be absent.
        Assert.Contains("Energy=-7", entryBody);
        Assert.Contains("Event_ID=1", entryBody);
        Assert.Contains("Stage_No=2", entryBody);
        Assert.DoesNotContain("Chapter_No", entryBody);
        // Both values come from the scripted reply: the energy is the server's 23, not a local
        // subtraction.
        Assert.Equal((23u, 777), (store.Account.Energy, store.TakeDealtSeed()));
        Assert.Null(store.TakeDealtSeed());   // a seed serves one battle
        Assert.Equal(1, store.event_enter_data[0].amount);
    }
}
