using Game.App;
using Game.Shop;
using Game.Stages;
using Game.Tests.Lobby;
using GameData;
using Protocol;

namespace Game.Tests.Shop;

/// <summary>The "not enough keys" popup at a stage's entry, in the real lobby: its buttons lie inside its frame, and its way to the keys opens the key tab.</summary>
public sealed class EnergyNoticeTests : IDisposable
{
    private readonly LobbyFixture f = new();

    public EnergyNoticeTests()
    {
        f.Store.clearstagedata = new ClearStageData { OngoingChapter = 1, Stage_State = [new StageState { Chapter_No = 1, Stage_No = 1, Stage_State = 1 }] };
        f.Store.ChangeFamiliarSet(new FamiliarSetData { TeamInfo = [new TeamData { usable = true, list = [1, 2, 3] }, new TeamData(), new TeamData()] });
        f.Store.SetUserEnergy(1);
        ServiceStores.LoadShop(f.Store);
    }

    public void Dispose() => f.Dispose();

    private const string Notice = "ChapterSelectPannel/EnergyNotice/Box/";

    private void ToTheNotice() => f.ClickToStageStart();

    [Fact]
    public void Its_buttons_lie_well_inside_its_frame()
    {
        ToTheNotice();
        var box = f.Host.Find(Notice.TrimEnd('/'))!;
        foreach (var name in new[] { "ShopButton", "CloseButton" })
        {
            var b = f.Host.Find(Notice + name)!;
            // The frame's rim is some 40 units wide: every corner of the button lies inside the rim.
            var inner = new System.Drawing.RectangleF(-box.Size.X / 2 + 40, -box.Size.Y / 2 + 40, box.Size.X - 80, box.Size.Y - 80);
            foreach (var corner in new[] { -b.Size / 2, b.Size / 2, new System.Numerics.Vector2(b.Size.X, -b.Size.Y) / 2, new System.Numerics.Vector2(-b.Size.X, b.Size.Y) / 2 })
            {
                var p = box.WorldToLocal(b.LocalToWorld(b.LocalRect.Center + corner));
                Assert.True(inner.Contains(p.X, p.Y), $"{name}'s corner {p} lies on or outside the frame");
            }
        }
    }

    [Fact]
    public void The_way_to_the_keys_opens_the_shop_on_the_key_tab()
    {
        ToTheNotice();
        f.Click(Notice + "ShopButton");
        f.Host.Run(0.5f);
        Assert.Equal([GameState.Main, GameState.Shop], f.Stack);
        var shop = Assert.IsType<ShopManager>(f.Lobby.ShopPopup);
        Assert.Equal(EnergyNotice.ShopTab, shop.Flow.Tab);
        Assert.Contains(shop.contentscripts, c => c.Data is { Itemtype: ShopRewardType.Key });
    }
}
