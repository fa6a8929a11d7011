using System.Net.Http;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.Platform;
using Game.Tests.Title;
using Microsoft.Xna.Framework.Input;

namespace Game.Tests.Devices;

/// <summary>The settings' devices popup in the game against the real embedded server, clicked as a player clicks.</summary>
public sealed class DevicesPopupTests
{
    private static string NewDir(LiveServer server, string name) => Path.Combine(server.Dir, name + "-" + Guid.NewGuid().ToString("N"));

    private static LiveGame InLobby(LiveServer server, string dir, string nickname, string nation)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("Nation", nation);
        prefs.SetInt("AGREEMENT", 1);
        var game = new LiveGame(server.Server.BaseAddress, dir, prefs);
        game.ToLobby(nickname);
        game.Host.Run(0.3f);
        return game;
    }

    /// <summary>A real click on the node's centre, after checking that a player could click it: shown, enabled and on top there.</summary>
    private static void Click(LiveGame game, Node node)
    {
        Assert.True(node.VisibleInTree, node.Name + " is not shown");
        var hit = game.Host.Engine.Scenes.Current!.Root.HitTest(node.WorldCenter);
        Assert.True(hit != null && (hit == node || IsUnder(hit, node)), node.Name + " is covered by " + hit?.Name);
        var c = HeadlessHost.CanvasCenterOf(node);
        game.Host.Tap(c.X, c.Y);
    }

    private static bool IsUnder(Node n, Node ancestor)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>Settings from the lobby's button, then the devices popup from its button; waits for the list.</summary>
    private static DevicesPopup OpenDevices(LiveGame game)
    {
        Click(game, game.Lobby!.Root.FindDeep("BtnOption")!);
        game.Host.Run(0.3f);
        var settings = game.Lobby.OptionPopup!;
        Click(game, settings.FindDeep("DevicesButton")!);
        var popup = settings.FindDeep("DevicesPopup") as DevicesPopup ?? throw new InvalidOperationException("no devices popup");
        game.RunUntil(() => popup.Flow.Phase == DevicesPhase.List);
        game.Host.Run(0.3f);
        Assert.Equal(GameState.NormalPopup, game.States.GetState());
        return popup;
    }

    private static string Text(Node parent, string path) => ((Label)parent.Find(path)!).Text;

    [Theory]
    [InlineData("Kr", "내 기기", "이 기기", "계정의 마지막 기기는 해제할 수 없어요.", "년")]
    [InlineData("En", "My devices", "This device", "The account's last device can't be removed.", ", 20")]
    public async Task The_list_shows_this_device_signed_in_and_it_cannot_be_removed(string nation, string title, string thisDevice, string reason, string dateMark)
    {
        await using var server = await LiveServer.StartAsync();
        using var game = InLobby(server, NewDir(server, "phone"), "Solo" + nation, nation);
        var popup = OpenDevices(game);
        var box = popup.Box!;
        Assert.Equal(title, Text(box, "Title"));
        var row = Assert.Single(popup.Flow.Rows);
        Assert.True(row.IsThis && row.SignedIn);
        Assert.Equal(thisDevice + "  " + (nation == "En" ? "Signed in" : "접속 중"), Text(box, "Device_0/Marks"));
        Assert.Contains(dateMark, Text(box, "Device_0/Bound"), StringComparison.Ordinal);
        Assert.Contains(dateMark, Text(box, "Device_0/LastUsed"), StringComparison.Ordinal);
        // No removal button, the reason instead.
        Assert.Null(box.Find("Device_0/Revoke"));
        Assert.Equal(reason, Text(box, "Device_0/Reason"));

        // Escape closes the popup alone; the settings stay, live again.
        game.Host.Key(Keys.Escape);
        Assert.False(popup.Visible);
        Assert.Equal(new[] { GameState.Main, GameState.Option }, game.States.statestack);
        Assert.True(game.Lobby!.OptionPopup!.Visible);
    }

    [Fact]
    public async Task Nothing_beneath_the_popup_reacts_to_a_click()
    {
        await using var server = await LiveServer.StartAsync();
        using var game = InLobby(server, NewDir(server, "phone"), "Under1", "En");
        var popup = OpenDevices(game);
        // The settings' frame rate buttons lie under the popup's dimmer.
        var before = game.Preferences.GetInt("FRAME", 60);
        var fps = game.Lobby!.OptionPopup!.FindDeep(before == 30 ? "Fps120" : "Fps30")!;
        var c = HeadlessHost.CanvasCenterOf(fps);
        game.Host.Tap(c.X, c.Y);
        Assert.Equal(before, game.Preferences.GetInt("FRAME", 60));
        Assert.True(popup.Visible);
        Assert.Equal(GameState.NormalPopup, game.States.GetState());
    }

    [Fact]
    public async Task A_second_device_linked_with_the_shown_code_is_listed_then_removed_and_its_proof_refused()
    {
        await using var server = await LiveServer.StartAsync();
        using var http = new HttpClient();
        using var game = InLobby(server, NewDir(server, "phone"), "Keeper", "Kr");
        var popup = OpenDevices(game);

        // "Link another device" shows a code; the tablet binds itself with it.
        Click(game, popup.Box!.Child("LinkButton")!);
        game.RunUntil(() => popup.Flow.Phase == DevicesPhase.LinkCode);
        var shown = Text(popup.Box!, "Code");
        var tablet = new ServerCloudServices(server.Server.BaseAddress, http, LocalIdentity.Load(NewDir(server, "tablet")));
        Assert.True(await tablet.BindWithCodeAsync(DevicesFlow.NormaliseCode(shown)!));
        Assert.Equal(SignInStatus.Succeeded, (await tablet.AuthenticateAsync()).Status);

        // Back to the list, which now holds both; this device keeps its reason, the tablet has a button.
        Click(game, popup.Box!.Child("BackButton")!);
        game.RunUntil(() => popup.Flow.Phase == DevicesPhase.List && popup.Flow.Rows.Count == 2);
        int other = popup.Flow.Rows.ToList().FindIndex(r => !r.IsThis);
        var tabletRow = popup.Flow.Rows[other];
        Assert.False(tabletRow.SignedIn);
        Assert.Equal("지금 쓰는 기기는 여기서 해제할 수 없어요.", Text(popup.Box!, $"Device_{1 - other}/Reason"));
        Assert.Null(popup.Box!.Find($"Device_{1 - other}/Revoke"));

        // A "no" keeps it; a "yes" removes it.
        Click(game, popup.Box!.Find($"Device_{other}/Revoke")!);
        Assert.Equal(DevicesPhase.Asking, popup.Flow.Phase);
        Assert.StartsWith(tabletRow.Name + "의 연결을 해제할까요?", Text(popup.QuestionLayer!, "Question/Text"), StringComparison.Ordinal);
        Click(game, popup.QuestionLayer!.Find("Question/No")!);
        Assert.Equal(2, popup.Flow.Rows.Count);
        Click(game, popup.Box!.Find($"Device_{other}/Revoke")!);
        game.Host.Key(Keys.Escape); // Escape answers "no" and leaves the popup open
        Assert.Equal((DevicesPhase.List, true, GameState.NormalPopup), (popup.Flow.Phase, popup.Visible, game.States.GetState()));
        Assert.Null(popup.QuestionLayer);
        Assert.Equal(SignInStatus.Succeeded, (await tablet.AuthenticateAsync()).Status);

        Click(game, popup.Box!.Find($"Device_{other}/Revoke")!);
        Click(game, popup.QuestionLayer!.Find("Question/Yes")!);
        game.RunUntil(() => game.Notice == tabletRow.Name + "의 연결을 해제했어요.");
        game.RunUntil(() => popup.Flow.Phase == DevicesPhase.List);
        var left = Assert.Single(popup.Flow.Rows);
        Assert.True(left.IsThis);
        Assert.Equal("계정의 마지막 기기는 해제할 수 없어요.", Text(popup.Box!, "Device_0/Reason"));

        // The removed device's proof is refused from now on.
        Assert.Equal(SignInStatus.Failed, (await tablet.AuthenticateAsync()).Status);
        Assert.Null(await tablet.DevicesAsync(game.Store.Account.Key));
        Assert.Equal(Protocol.ReturnCodes.SignInRefused, await server.PostAsync("login", ("User_ID", game.Store.Account.User_ID), ("Proof", tablet.Proof)));
    }

    [Fact]
    public async Task A_code_typed_on_a_new_device_makes_it_one_of_the_code_s_account_after_the_question()
    {
        await using var server = await LiveServer.StartAsync();
        string code;
        string phoneId;
        using (var phone = InLobby(server, NewDir(server, "phone"), "Owner", "En"))
        {
            code = (await phone.Services.Platform.DeviceCodeAsync())!;
            phoneId = phone.Store.Account.User_ID;
        }

        using var game = InLobby(server, NewDir(server, "tablet"), "Fresh", "En");
        Assert.NotEqual(phoneId, game.Store.Account.User_ID);
        var popup = OpenDevices(game);
        Click(game, popup.Box!.Child("EnterButton")!);
        Assert.Equal(DevicesPhase.EnterCode, popup.Flow.Phase);

        // Not a code: said under the field, nothing sent.
        Click(game, popup.CodeField);
        game.Host.Type("12345");
        Click(game, popup.Box!.Child("ConfirmButton")!);
        Assert.Equal("A code has 32 characters: digits and the letters a to f.", Text(popup.Box!, "CodeStatus"));
        Assert.Equal(DevicesPhase.EnterCode, popup.Flow.Phase);

        // The code as it was shown (groups of four, upper case), then Enter; typing clears the refusal.
        Click(game, popup.CodeField);
        game.Host.Key(Keys.Back);
        Assert.Equal("", Text(popup.Box!, "CodeStatus"));
        popup.CodeField.Text = "";
        game.Host.Type(DevicesFlow.Group(code).Replace('\n', ' ').ToUpperInvariant());
        game.Host.Key(Keys.Enter);
        Assert.Equal(DevicesPhase.Asking, popup.Flow.Phase);
        // This device is its account's only one: the question says that account is lost.
        Assert.Contains("can never be opened again", Text(popup.QuestionLayer!, "Question/Text"), StringComparison.Ordinal);
        Click(game, popup.QuestionLayer!.Find("Question/Yes")!);

        // Back to the title, and a touch signs in as the code's account.
        game.RunUntil(() => game.Host.Engine.Scenes.Current is Game.Title.TitleScene);
        game.ToLobby(null);
        Assert.Equal(phoneId, game.Store.Account.User_ID);
        Assert.Equal("Owner", game.Lobby!.TopBar.NickNameText.Text);
        Assert.Equal(new[] { GameState.Main }, game.States.statestack);
    }
}
