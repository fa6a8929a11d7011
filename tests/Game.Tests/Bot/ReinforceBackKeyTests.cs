/*
 * Plays a reinforcement through the headless game against a live server, then presses Escape twice
 * and checks the game state after each press. The taps must follow the order of the screens, since
 * each one opens the node that the next one needs.
 */
using Engine.Hosting;
using Game.App;
using Game.Inventory;
using Game.Tests.Inventory;
using Game.Tests.Title;
using Xunit;

namespace Game.Tests.Bot;

/// <summary>The back key walks out of the bag after a reinforcement as it does before one.</summary>
public class ReinforceBackKeyTests
{
    [Fact]
    public async Task After_a_reinforcement_Escape_closes_the_item_popup_and_then_the_bag()
    {
        var server = await LiveServer.StartAsync();
        // Declared before the game, so it is disposed after it and the server outlives its client.
        await using var _ = server;
        using var game = InventoryPostsTests.NewPlayer(server, "Backer");
        void Touch(Engine.Scenes.Node node)
        {
            var at = HeadlessHost.CanvasCenterOf(node);
            game.Host.Tap(at.X, at.Y);
            // Lets the tap take effect before the next node is looked up.
            game.Host.Run(0.25f);
        }
        Engine.Scenes.Node Named(Engine.Scenes.Node under, string name) => under.FindDeep(name) ?? throw new InvalidOperationException("no " + name);
        GameState State() => game.States.GetState();
        Touch(Named(game.Lobby!.Root, "BtnInven"));
        var bag = game.Lobby!.Panels.Get<InvenManager>()!;
        Touch(Named(bag, "ItemTab"));
        Touch(bag.ItemContentScripts.First(e => e.Name == "Equip_1"));
        Touch(bag.ItemInfo.ReinforceButton);
        var forge = bag.ItemInfo.ReinforcePopup;
        game.Host.Run(0.3f);
        Touch(forge.unuseditemlist[0]);
        Touch(Named(forge, "ConfirmButton"));
        // Waits for both: the popup has closed and no request to the server is still unanswered.
        game.RunUntil(() => !forge.IsOpen && game.Context.Server.Unanswered == 0);
        game.Host.Run(1f);
        Assert.Equal(GameState.ItemInfo, State());
        game.Host.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        game.Host.StepFrames(2);
        Assert.Equal(GameState.ItemInven, State());
        game.Host.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        game.Host.StepFrames(2);
        Assert.Equal(GameState.Main, State());
    }
}
