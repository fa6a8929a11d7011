using Microsoft.Data.Sqlite;
using Npgsql;

namespace Server.Storage;

/// <summary>
/// The whole schema, versioned by SQLite's user_version (on PostgreSQL by the table schema_version). Each step brings a data folder from one
/// version to the next in its own transaction; opening a folder runs the steps it lacks, so a folder
/// made by any earlier server opens with everything in it. A folder from a newer server is refused
/// rather than half understood.
/// </summary>
public static class Schema
{
    /// <summary>The version this server writes. A new table or column is a new step appended to <see cref="Steps"/>.</summary>
    public static int Version => Steps.Length;

    // Instants are stored as ticks: "_utc" columns in UTC, "_kst" columns in Korean server time.
    // Version 1: the tables of the first server, which kept no version (0). Every statement is
    // "IF NOT EXISTS", so on such a folder it only adds what that server made lazily (the reward tables).
    private const string V1 = """
        CREATE TABLE IF NOT EXISTS accounts (
            user_id TEXT PRIMARY KEY,
            nickname TEXT NOT NULL,
            nickname_key TEXT NOT NULL UNIQUE,
            gold INTEGER NOT NULL CHECK (gold >= 0),
            cash INTEGER NOT NULL CHECK (cash >= 0),
            freecash INTEGER NOT NULL CHECK (freecash >= 0),
            exp INTEGER NOT NULL DEFAULT 0,
            level INTEGER NOT NULL DEFAULT 1,
            energy INTEGER NOT NULL CHECK (energy >= 0),
            energy_at_utc INTEGER NOT NULL,
            tutorial INTEGER NOT NULL DEFAULT 0,
            last_login_kst INTEGER NOT NULL DEFAULT 0,
            attendance INTEGER NOT NULL DEFAULT 0,
            attendance_taken_day INTEGER,
            created_utc INTEGER NOT NULL,
            prisoner_ads_kst INTEGER NOT NULL DEFAULT 0,
            autospeed_ads_kst INTEGER NOT NULL DEFAULT 0,
            shop_key_ads_kst INTEGER NOT NULL DEFAULT 0,
            shop_cake_ads_kst INTEGER NOT NULL DEFAULT 0,
            clear_stage TEXT NOT NULL,
            clear_event TEXT NOT NULL,
            teams TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS sessions (
            key_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            current INTEGER NOT NULL,
            issued_utc INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS sessions_user ON sessions(user_id, current);
        CREATE TABLE IF NOT EXISTS familiars (
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            idx INTEGER NOT NULL,
            familiar_id INTEGER NOT NULL,
            lv INTEGER NOT NULL,
            exp INTEGER NOT NULL,
            neck INTEGER NOT NULL DEFAULT 0,
            bracelet INTEGER NOT NULL DEFAULT 0,
            earring INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (user_id, idx)
        );
        CREATE TABLE IF NOT EXISTS items (
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            item_id INTEGER NOT NULL,
            amount INTEGER NOT NULL CHECK (amount >= 0),
            PRIMARY KEY (user_id, item_id)
        );
        CREATE TABLE IF NOT EXISTS equipments (
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            idx INTEGER NOT NULL,
            equip_id INTEGER NOT NULL,
            level INTEGER NOT NULL DEFAULT 0,
            exp INTEGER NOT NULL DEFAULT 0,
            equipped INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (user_id, idx)
        );
        CREATE TABLE IF NOT EXISTS prisoners (
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            pos INTEGER NOT NULL,
            familiar_id INTEGER NOT NULL,
            isget INTEGER NOT NULL DEFAULT 0,
            now_like INTEGER NOT NULL DEFAULT 0,
            max_like INTEGER NOT NULL,
            claimed INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (user_id, pos)
        );
        CREATE TABLE IF NOT EXISTS posts (
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            idx INTEGER NOT NULL,
            itemid INTEGER NOT NULL,
            itemcount INTEGER NOT NULL,
            type INTEGER NOT NULL,
            infostring TEXT NOT NULL,
            limit_kst INTEGER NOT NULL,
            received INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (user_id, idx)
        );
        CREATE TABLE IF NOT EXISTS trades (
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            trade_id INTEGER NOT NULL,
            amount INTEGER NOT NULL,
            PRIMARY KEY (user_id, trade_id)
        );
        CREATE TABLE IF NOT EXISTS event_entries (
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            day INTEGER NOT NULL,
            event_id INTEGER NOT NULL,
            amount INTEGER NOT NULL DEFAULT 0,
            adsreward INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (user_id, day, event_id)
        );
        CREATE TABLE IF NOT EXISTS ledger (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL,
            asset TEXT NOT NULL,
            delta INTEGER NOT NULL,
            balance INTEGER NOT NULL,
            reason TEXT NOT NULL,
            at_utc INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS ledger_user ON ledger(user_id, asset);
        CREATE TABLE IF NOT EXISTS stage_rewards (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            event_id INTEGER NOT NULL,
            chapter_no INTEGER NOT NULL,
            stage_no INTEGER NOT NULL,
            energy INTEGER NOT NULL,
            at_utc INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS stage_rewards_user ON stage_rewards(user_id);
        CREATE TABLE IF NOT EXISTS event_tickets (
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            event_id INTEGER NOT NULL,
            open INTEGER NOT NULL CHECK (open >= 0),
            PRIMARY KEY (user_id, event_id)
        );
        """;

    // Version 2: the player's lock on a piece of equipment; every piece starts unlocked.
    private const string V2EquipmentLock = "ALTER TABLE equipments ADD COLUMN locked INTEGER NOT NULL DEFAULT 0;";

    // Version 3: store purchases and rewarded advertisements: receipts counted once, the store's own orders,
    // reward tokens spent once.
    private const string V3Purchases = """
        CREATE TABLE IF NOT EXISTS purchases (
            transaction_id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            product_id TEXT NOT NULL,
            purchase_date TEXT NOT NULL,
            at_utc INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS purchases_user ON purchases(user_id, product_id);
        CREATE TABLE IF NOT EXISTS store_orders (
            transaction_id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            product_id TEXT NOT NULL,
            at_utc INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS store_orders_user ON store_orders(user_id, product_id);
        CREATE TABLE IF NOT EXISTS reward_tokens (
            nonce TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            kind TEXT NOT NULL,
            used_utc INTEGER NOT NULL
        );
        """;

    // Version 4: coupons redeemed, each code and each campaign once per account.
    private const string V4Coupons = """
        CREATE TABLE IF NOT EXISTS coupon_redemptions (
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            code TEXT NOT NULL,
            campaign TEXT NOT NULL,
            at_utc INTEGER NOT NULL,
            PRIMARY KEY (user_id, code)
        );
        CREATE UNIQUE INDEX IF NOT EXISTS coupon_redemptions_campaign ON coupon_redemptions(user_id, campaign);
        """;

    // Version 5: the day the prisoners were last dealt, and the player's lock on a familiar.
    private const string V5PrisonAndFamiliarLock = """
        ALTER TABLE accounts ADD COLUMN prisoners_dealt_kst INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE familiars ADD COLUMN locked INTEGER NOT NULL DEFAULT 0;
        """;


    // Version 6: device credentials of the sign-in, by the hash of their secret. Accounts from
    // before have none; the first sign-in of each binds the credential its device brings.
    private const string V6DeviceCredentials = """
        CREATE TABLE device_credentials (
            secret_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            created_utc INTEGER NOT NULL
        );
        CREATE INDEX device_credentials_user ON device_credentials(user_id);
        """;

    // Version 7: battles dealt at stage entry with their seed, open until their reward is verified.
    private const string V7Battles = """
        CREATE TABLE IF NOT EXISTS battles (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            event_id INTEGER NOT NULL,
            chapter_no INTEGER NOT NULL,
            stage_no INTEGER NOT NULL,
            seed INTEGER NOT NULL,
            energy INTEGER NOT NULL,
            at_utc INTEGER NOT NULL,
            state INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX IF NOT EXISTS battles_open ON battles(user_id, state);
        """;

    // Version 8: stage 1-1 no longer counts as won by every account (the tutorial's battle now pays its
    // own stage); the accounts made before keep it as a won stage, so nothing they reached closes.
    private const string V8FirstStageKept = """
        INSERT INTO stage_rewards(user_id,event_id,chapter_no,stage_no,energy,at_utc) SELECT user_id,0,1,1,0,0 FROM accounts;
        """;

    // Version 9: the ledger is written by every change and read by none of the server's queries; its
    // (user_id, asset) index cost each write a leaf page of its own in the WAL, most of what a write adds.
    private const string V9LedgerUnindexed = "DROP INDEX IF EXISTS ledger_user;";

    // Version 10: which credential each session was signed in with, so revoking a device ends its
    // sessions, and when each credential last signed in, so a full account retires one never used.
    // Sessions from before name none.
    private const string V10DeviceUse = """
        ALTER TABLE device_credentials ADD COLUMN last_used_utc INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE sessions ADD COLUMN credential TEXT;
        """;

    // Version 11: the one-time sign-in codes, by the hash of each, and the sign-in rate limits' bucket of
    // each identifier, for servers that share one database (an instance alone keeps both in memory): a
    // code issued by one instance is redeemed on any other, and an identifier's rate is counted over all.
    private const string V11SignInCodes = """
        CREATE TABLE IF NOT EXISTS signin_buckets (
            bucket TEXT PRIMARY KEY,
            tokens_milli INTEGER NOT NULL,
            at_utc INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS signin_codes (
            code_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL,
            until_utc INTEGER NOT NULL,
            binds INTEGER NOT NULL,
            issuer TEXT
        );
        CREATE INDEX IF NOT EXISTS signin_codes_user ON signin_codes(user_id);
        CREATE INDEX IF NOT EXISTS signin_codes_until ON signin_codes(until_utc);
        """;

    // Version 12: live operations. Coupons, their campaigns, event windows set by an operator and the
    // maintenance switch move from start-up files into the database so they change without a restart;
    // every operator action is kept in the audit table.
    private const string V12LiveOperations = """
        CREATE TABLE IF NOT EXISTS coupons (
            code TEXT PRIMARY KEY,
            item_id INTEGER NOT NULL,
            amount INTEGER NOT NULL,
            until_kst TEXT NOT NULL,
            campaign TEXT NOT NULL,
            retired INTEGER NOT NULL DEFAULT 0,
            created_utc INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS coupon_groups (
            name TEXT PRIMARY KEY,
            retired INTEGER NOT NULL DEFAULT 0,
            created_utc INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS event_windows (
            event_id INTEGER PRIMARY KEY,
            start_kst INTEGER NOT NULL,
            end_kst INTEGER NOT NULL,
            set_utc INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS server_settings (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS admin_audit (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            at_utc INTEGER NOT NULL,
            action TEXT NOT NULL,
            target TEXT NOT NULL,
            detail TEXT NOT NULL,
            origin TEXT NOT NULL
        );
        """;

    /// <summary>Steps[i] brings a folder from version i to i + 1; a step, once landed, never changes.</summary>
    private static readonly string[] Steps = [V1, V2EquipmentLock, V3Purchases, V4Coupons, V5PrisonAndFamiliarLock, V6DeviceCredentials, V7Battles,
        V8FirstStageKept, V9LedgerUnindexed, V10DeviceUse, V11SignInCodes, V12LiveOperations];

    /// <summary>The folder's version: 0 for a new file or one made before versions were kept.</summary>
    public static int StoredVersion(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA user_version;";
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    public static void Migrate(SqliteConnection c)
    {
        var version = StoredVersion(c);
        if (version > Version)
            throw new InvalidOperationException($"{c.DataSource} has schema version {version}; this server knows up to {Version}");
        for (; version < Version; version++)
        {
            using var tx = c.BeginTransaction();
            GameDatabase.Exec(c, Steps[version], tx);
            // The pragma takes no parameter; the number is ours.
            GameDatabase.Exec(c, $"PRAGMA user_version={version + 1};", tx);
            tx.Commit();
        }
    }

    // Instances starting at once take turns on this lock, so each step runs once.
    private const long MigrationLock = 0x46545F5343484D41;

    /// <summary>The database's version on PostgreSQL: 0 for a new one.</summary>
    public static int StoredVersion(NpgsqlConnection c, NpgsqlTransaction? tx = null)
    {
        using (var create = new NpgsqlCommand("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", c, tx)) create.ExecuteNonQuery();
        using var cmd = new NpgsqlCommand("SELECT max(version) FROM schema_version", c, tx);
        return cmd.ExecuteScalar() is long v ? (int)v : 0;
    }

    /// <summary>The same steps on PostgreSQL, each in its own transaction, in that storage's dialect.</summary>
    public static void Migrate(NpgsqlConnection c)
    {
        while (true)
        {
            using var tx = c.BeginTransaction();
            Run(c, tx, $"SELECT pg_advisory_xact_lock({MigrationLock})");
            var version = StoredVersion(c, tx);
            if (version > Version)
                throw new InvalidOperationException($"the database has schema version {version}; this server knows up to {Version}");
            if (version == Version) { tx.Commit(); return; }
            Run(c, tx, SqlDialect.PostgresStep(version, Steps[version]));
            Run(c, tx, "DELETE FROM schema_version");
            Run(c, tx, $"INSERT INTO schema_version(version) VALUES ({version + 1})");
            tx.Commit();
        }
    }

    private static void Run(NpgsqlConnection c, NpgsqlTransaction tx, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c, tx);
        cmd.ExecuteNonQuery();
    }
}
