/*
 * Checks the HTTP clients for the store and the ad networks against a running server instead of
 * in-memory fakes. Each test starts its own server, registers and logs in a fresh player through
 * SignIn, and builds its client on a BackendPoster that carries the address, user and session key.
 * The receipt and clip rules are then observed from outside, through returned orders, tokens and
 * nulls.
 */
using System.Net.Http;
using Game.Platform;
using Game.Platform.Ads;
using Game.Platform.Store;
using Game.Tests.Title;
using Protocol;
using Protocol.Proofs;

namespace Game.Tests.Ads;

/// <summary>The stand-ins' back-end clients against the real server: what the store and the networks get back.</summary>
public sealed class LiveBackendTests
{
    /// <summary>
    /// Registration must come before login, since the login is made with the same credential. The
    /// login is posted by hand because its reply body is needed: the session key inside it
    /// authorises the later back-end calls.
    /// </summary>
    internal static async Task<(string User, string Key)> SignIn(LiveServer server)
    {
        var id = await server.NewCredentialAsync();
        // The random number makes a clash between nicknames unlikely.
        Assert.Equal(0, await server.PostAsync("regist", ("User_ID", id.User_ID), ("NickName", "Ad" + Random.Shared.Next(100000, 999999)), ("Proof", id.Proof)));
        using var http = new HttpClient();
        var form = new ServerForm().AddField("User_ID", id.User_ID).AddField("Proof", id.Proof).AddField("Platform", "GooglePlay");
        using var resp = await http.PostAsync(new Uri(server.Server.BaseAddress, "login"),
            new StringContent(form.Encode(), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
        var login = ProtocolJson.Deserialize<User_Response_Data>(await resp.Content.ReadAsStringAsync());
        Assert.Equal(0, login.returncode);
        return (id.User_ID, login.json.session_key);
    }

    [Fact]
    public async Task Store_backend_gives_the_catalogue_and_receipts_the_device_validator_accepts()
    {
        await using var server = await LiveServer.StartAsync();
        var (user, key) = await SignIn(server);
        var store = new ServerStoreBackend(new BackendPoster(() => server.Server.BaseAddress, () => (user, key)));

        var init = await store.InitAsync();
        Assert.NotNull(init);
        Assert.Contains(init.Products, p => p.ProductID == "JEWEL_SMALL" && p.Price == 1200 && p.Currency == "KRW");
        // The validator uses the key the server has just published, so the test proves that
        // catalogue and receipts belong to the same key pair.
        using var storeKey = SignedText.ImportPublicKey(init.PublicKey)!;
        var validator = new DesktopReceiptValidator(storeKey, () => user);

        var order = await store.BuyAsync("PACKAGE_STARTER");
        var bought = Assert.Single(validator.Validate(order.Order!.Receipt));
        Assert.Equal(("PACKAGE_STARTER", order.Order.TransactionID), (bought.productID, bought.transactionID));
        // PACKAGE_STARTER can be bought once per player, so a second order must fail with a reason
        // and not bring a new receipt.
        Assert.Equal(PurchaseFailureReason.DuplicateTransaction, (await store.BuyAsync("PACKAGE_STARTER")).Failure);
        // Same receipt and same key, but a different current user: a valid signature alone is not
        // enough, the receipt must also name the player.
        Assert.Throws<IAPSecurityException>(() => new DesktopReceiptValidator(storeKey, () => "someone").Validate(order.Order.Receipt));

        // A wrong session key gives null, not an exception, so callers have to treat null as "no
        // store".
        var signedOut = new ServerStoreBackend(new BackendPoster(() => server.Server.BaseAddress, () => (user, "wrong")));
        Assert.Null(await signedOut.InitAsync());
    }

    [Fact]
    public async Task Ad_backend_signs_a_token_only_for_a_clip_that_ran_its_length()
    {
        // The server reads this clock, so moving it forward stands in for watching a clip and the
        // test need not wait.
        var clock = new SharedClock(DateTime.UtcNow);
        await using var server = await LiveServer.StartAsync(clock);
        var (user, key) = await SignIn(server);
        var ads = new ServerAdBackend(new BackendPoster(() => server.Server.BaseAddress, () => (user, key)));

        var early = await ads.StartAsync("first", "autospeed");
        // Two seconds is short of the clip's length, so finishing it now brings no token.
        clock.UtcNow += TimeSpan.FromSeconds(2);
        Assert.Null(await ads.FinishAsync(early!.Clip_ID));

        var clip = await ads.StartAsync("second", "event");
        Assert.Equal(5f, clip!.Seconds);
        // Advances by the full length asserted above, after which the server signs.
        clock.UtcNow += TimeSpan.FromSeconds(5);
        var token = await ads.FinishAsync(clip.Clip_ID);
        Assert.NotNull(token);
        // A clip pays once: finishing the same id again gives null.
        Assert.Null(await ads.FinishAsync(clip.Clip_ID));
        Assert.Null(await ads.StartAsync("third", "event"));
        // Before the connection is open there is nowhere to post: the network's core logs it and shows nothing.
        await Assert.ThrowsAsync<InvalidOperationException>(() => new ServerAdBackend(new BackendPoster(() => null, () => (user, key))).StartAsync("first", "event"));
    }
}
