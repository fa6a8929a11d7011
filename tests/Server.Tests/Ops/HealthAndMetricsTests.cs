/*
 * Starts a real server for each test through OpsServer and checks over HTTP what operations
 * tooling relies on: liveness, readiness, the request id on replies and the metrics text. Each
 * test owns its server and disposes it at the end. The virtual OnStorage picks the storage, so the
 * derived class reruns the same tests on PostgreSQL. The tests branch on s.Storage only where the
 * two storages differ: in where the schema version is kept and in how writes are measured.
 */
using Microsoft.Data.Sqlite;
using Protocol;
using Server.Ops;
using Server.Storage;

namespace Server.Tests.Ops;

/// <summary>What a load balancer and a metrics scraper see.</summary>
// The instruments are the process's own: two servers exporting them at once would count each other's requests.
[Collection("metrics exporters")]
public class HealthAndMetricsTests
{
    /// <summary>
    /// Read as each test starts its server, so one override moves all the inherited tests. The
    /// branches below ask s.Storage instead, because StartAsync reports Postgres whenever it ends
    /// up with a connection string.
    /// </summary>
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;

    [SkippableFact]
    public async Task Alive_and_ready_then_not_ready_when_the_storage_is_gone()
    {
        await using var s = await OpsServer.StartAsync(storage: OnStorage);
        Assert.Equal(200, (int)(await s.Http.GetAsync("/healthz")).StatusCode);
        Assert.Equal(200, (int)(await s.Http.GetAsync("/readyz")).StatusCode);
        // Only the storage goes away; the HTTP listener keeps answering. Liveness must therefore
        // stay at 200 while readiness drops to 503, and the two probes cannot share one check.
        s.Server.Database.Dispose();
        Assert.Equal(200, (int)(await s.Http.GetAsync("/healthz")).StatusCode);
        var ready = await s.Http.GetAsync("/readyz");
        Assert.Equal(503, (int)ready.StatusCode);
        Assert.Contains("storage unreachable", await ready.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Not_ready_when_the_schema_is_not_the_one_this_server_writes()
    {
        await using var s = await OpsServer.StartAsync(storage: OnStorage);
        if (s.Storage == StorageKind.Postgres)
            await s.Server.Database.WriteAsync(d => d.Exec("INSERT INTO schema_version(version) VALUES($v)", ("$v", (long)Schema.Version + 1)));
        else
            using (var c = new SqliteConnection($"Data Source={s.Server.DatabasePath};Pooling=False"))
            {
                // A connection of its own beside the server's, unpooled so that closing it really
                // lets go of the file before the folder is deleted.
                c.Open();
                GameDatabase.Exec(c, $"PRAGMA user_version={Schema.Version + 1};");
            }
        var ready = await s.Http.GetAsync("/readyz");
        Assert.Equal(503, (int)ready.StatusCode);
        Assert.Contains($"schema version {Schema.Version + 1}", await ready.Content.ReadAsStringAsync());
    }

    [SkippableTheory]
    [InlineData("lb-7f3a.1_x", true)]
    [InlineData("", false)]
    [InlineData("two words", false)]
    [InlineData("x0123456789012345678901234567890123456789012345678901234567890123", false)]
    [InlineData("{\"forged\":1}", false)]
    public async Task Every_reply_carries_a_request_id_and_a_plain_one_from_the_balancer_is_kept(string given, bool kept)
    {
        await using var s = await OpsServer.StartAsync(storage: OnStorage);
        using var m = new HttpRequestMessage(HttpMethod.Get, "/healthz");
        // The empty case sends no header at all. The others skip HttpClient's validation, so that
        // odd values reach the server as they are.
        if (given.Length > 0) m.Headers.TryAddWithoutValidation(RequestIds.Header, given);
        using var reply = await s.Http.SendAsync(m);
        var id = Assert.Single(reply.Headers.GetValues(RequestIds.Header));
        if (kept) Assert.Equal(given, id);
        else Assert.Matches("^[0-9a-f]{32}$", id);
        // A second request without the header must get a different id, which shows that ids are
        // made per request and not once per server.
        using var other = await s.Http.GetAsync("/healthz");
        Assert.NotEqual(id, Assert.Single(other.Headers.GetValues(RequestIds.Header)));
    }

    [SkippableFact]
    public async Task Metrics_show_requests_by_endpoint_refusals_by_code_and_writer_batches()
    {
        await using var s = await OpsServer.StartAsync(metrics: true, storage: OnStorage);
        var c = await s.NewPlayerAsync();
        Assert.Equal(ReturnCodes.CouponInvalid, await c.Code(ServerName.Coupon, ("Code", "NOSUCH")));
        await c.Post<Post_Response_List_Data>(ServerName.GetAllPosts);
        var text = await s.Http.GetStringAsync("/metrics");
        // The trailing [1-9] demands a nonzero count, so a series that is exported but never
        // recorded fails.
        Assert.Matches("game_request_duration_seconds_count\\{[^}]*endpoint=\"/getallposts\"[^}]*\\} [1-9]", text);
        // This is the refused coupon posted above. The pattern expects the endpoint label before
        // the returncode label.
        Assert.Matches("game_replies_total\\{[^}]*endpoint=\"/coupon\"[^}]*returncode=\"60\"[^}]*\\} 1", text);
        Assert.Matches("game_request_duration_seconds_bucket\\{[^}]*le=\"0.005\"[^}]*\\}", text);   // buckets in seconds
        if (s.Storage == StorageKind.Postgres)
        {
            // No one writer there: each write is a transaction of its own on the shared database.
            Assert.Matches("game_storage_writes_total(\\{[^}]*\\})? [1-9]", text);
            return;
        }
        // On SQLite writes pass through one writer in batches, so batch sizes and WAL syncs are
        // measured here. The 1024 bucket must be listed even if no batch came near it.
        Assert.Matches("game_writer_batch_size_count(\\{[^}]*\\})? [1-9]", text);
        Assert.Matches("game_writer_batch_size_bucket\\{[^}]*le=\"1024\"[^}]*\\}", text);
        Assert.Matches("game_wal_sync_duration_seconds_count(\\{[^}]*\\})? [1-9]", text);
    }

    [SkippableFact]
    public async Task The_embedded_server_serves_no_metrics()
    {
        await using var s = await OpsServer.StartAsync(storage: OnStorage);
        Assert.Equal(404, (int)(await s.Http.GetAsync("/metrics")).StatusCode);
    }
}

/// <summary>
/// Names the collection again so that these tests take turns with those of the base class.
/// </summary>
[Collection("metrics exporters")]
public sealed class HealthAndMetricsTestsOnPostgres : HealthAndMetricsTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
