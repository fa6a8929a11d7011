/*
 * Checks the link between the stage screens and the game's shared services: the state stack, the
 * back key, the message layer and the stage scene. The host is built over a fixture store with a
 * fixed clock, while the scene test swaps in a recording host to read the calls made. The state
 * controller and message manager are single shared instances, so they are reset around the tests.
 */
using Engine.Hosting;
using Game.App;
using Game.Data;
using Game.Stages;
using Game.Tests.Data;
using Microsoft.Xna.Framework.Input;

namespace Game.Tests.Stages;

[Collection(StoreInstanceCollection.Name)]
public sealed class HostAndSceneTests : IDisposable
{
    /// <summary>
    /// Drops the shared instances after each test, so that a state stack or a notice does not carry
    /// over into the next.
    /// </summary>
    public void Dispose()
    {
        GameStateController.ResetInstance();
        SystemTextManager.ResetInstance();
    }

    /// <summary>
    /// Builds a host fixed at noon. Energy spending goes to the given list, or is ignored when none
    /// is passed.
    /// </summary>
    private static GameStageHost Host(DataManager store, List<uint>? spent = null) => new(new StageHostSetup
    {
        Store = store,
        ServerNow = () => new DateTime(2026, 12, 22, 12, 0, 0),
        SpendEnergy = c => spent?.Add(c),
    });

    [Theory]
    [InlineData(StageUiState.Chapter, GameState.Chapter)]
    [InlineData(StageUiState.Stage, GameState.Stage)]
    [InlineData(StageUiState.FamiliarSetting, GameState.FamiliarSetting)]
    [InlineData(StageUiState.Battle, GameState.Battle)]
    [InlineData(StageUiState.Shop, GameState.Shop)]
    [InlineData(StageUiState.NormalPopup, GameState.NormalPopup)]
    public void Screen_states_are_the_game_states_of_the_same_name(StageUiState state, GameState game)
    {
        GameStateController.ResetInstance();
        var host = Host(StageFixture.Store());
        host.ChangeState(state);
        Assert.Equal(game, GameStateController.getInstance().GetState());
        Assert.True(host.IsCurrent(state));
        // One step back must empty the stack, which shows that ChangeState pushed a single state.
        host.BackStack();
        Assert.Equal(GameState.none, GameStateController.getInstance().GetState());
    }

    [Fact]
    public void Back_key_is_taken_once_in_the_frame_it_is_released()
    {
        var engine = new HeadlessHost();
        var host = Host(StageFixture.Store());
        bool? first = null, second = null;
        // Asks twice within the same update: the first call consumes the key, so the second gets
        // false, and one press cannot close two screens.
        engine.Register("S", () => new Engine.Scenes.ActionScene("S") { OnUpdate = _ => { if (engine.Engine.Input.BackPressed) { first = host.TakeBackKey(); second = host.TakeBackKey(); } } });
        engine.Load("S");
        engine.Key(Keys.Escape);
        Assert.True(first);
        Assert.False(second);
        Assert.False(host.TakeBackKey());
    }

    [Fact]
    public void Advertisements_answer_through_the_message_layer_until_the_networks_exist()
    {
        var engine = new HeadlessHost();
        engine.Register("S", () => new Engine.Scenes.ActionScene("S"));
        engine.Load("S");
        var store = StageFixture.Store();
        Host(store).Ads.PlayAutoSpeedUpAd();
        Assert.Equal("STR_DISCONNECT_ADS", SystemTextManager.GetInstance().NoticeText!.Text);
    }

    [Fact]
    public void Stage_scene_goes_to_battle_only_with_a_ready_team_and_its_close_returns_to_the_lobby()
    {
        GameStateController.ResetInstance();
        var recording = new RecordingStageHost();
        bool ready = false;
        var engine = new HeadlessHost();
        // The lambda captures the variable, so the scene sees the later change to ready without
        // being built again.
        engine.Register(StageScene.SceneName, () => new StageScene(StageFixture.Store(), recording, () => ready));
        engine.Load(StageScene.SceneName);
        recording.ChangeState(StageUiState.Stage);

        engine.Click("Battle");
        Assert.Empty(recording.Calls);
        ready = true;
        engine.Click("Battle");
        Assert.Equal(["battle"], recording.Calls);
        Assert.Equal(StageUiState.Battle, recording.Current);

        engine.Click("Close");
        Assert.Equal(["battle", "lobby"], recording.Calls);
        // Leaving the battle pops its state, so the stack is back at Stage, where it stood before
        // the click.
        Assert.Equal([StageUiState.Stage], recording.Stack);
    }
}
