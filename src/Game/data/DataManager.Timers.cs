using Engine.Platform;
using Protocol;

namespace Game.Data;

// The server clock as the client estimates it, the advertisement instants and the local energy refill.
// Server now = the device's UTC time + 9 hours - server_time_span.
public sealed partial class DataManager
{
    public static readonly TimeSpan EnergyPeriod = TimeSpan.FromMinutes(7);

    /// <summary>The device clock; tests replace it.</summary>
    public ISystemClock Clock { get; set; } = SystemClock.Instance;

    /// <summary>Device's Korean-time estimate minus the server's clock; 0 until the first advertisement-times reply.</summary>
    public TimeSpan server_time_span;
    /// <summary>The server time of the last advertisement-times reply.</summary>
    public DateTime servertime;
    public DateTime prisoner_ads_time;
    public DateTime autospeed_time;
    public DateTime shop_key_time;
    public DateTime shop_cake_time;
    public bool autospeedup;
    /// <summary>When the next energy point is due (server clock); the zero date-time until login.</summary>
    public DateTime energy_time;

    /// <summary>The server clock's now.</summary>
    public DateTime ServerNow => ServerTime.KoreaNow(Clock.UtcNow) - server_time_span;

    public void SetRewardADSTime(Reward_ADS_Response r)
    {
        ArgumentNullException.ThrowIfNull(r);
        autospeed_time = ServerTime.ParseOrZero(r.auto_speed_time);
        prisoner_ads_time = ServerTime.ParseOrZero(r.prisoner_time);
        shop_key_time = ServerTime.ParseOrZero(r.shop_key_time);
        shop_cake_time = ServerTime.ParseOrZero(r.shop_cake_time);
        // A reply without a readable server time keeps the offset we had rather than learning nonsense.
        if (ServerTime.TryParse(r.server_time, out var server))
        {
            servertime = server;
            server_time_span = ServerTime.KoreaNow(Clock.UtcNow) - server;
        }
    }

    public TimeSpan GetServerTime() => server_time_span;
    public DateTime GetPrisonerTime() => prisoner_ads_time;
    public DateTime GetAutoSpeedUpTime() => autospeed_time;
    public DateTime GetShopKeyTime() => shop_key_time;
    public DateTime GetShopCakeTime() => shop_cake_time;

    public bool IsAutoSpeedUp() => autospeedup;
    public void SetAutoSpeedUp(bool on) => autospeedup = on;

    /// <param name="check">false when the advertisement was just watched: its waiting time starts now</param>
    public void StartAutoSpeedUp(bool check)
    {
        autospeedup = true;
        if (!check) autospeed_time = ServerNow;
    }

    /// <summary>The cap of the account's level (0 when the level table has no row for it).</summary>
    public uint GetEnergyCap()
    {
        var level = Account.Level;
        return userlevels.Find(l => l.LV == level)?.MaxEnergy ?? 0;
    }

    public bool IsFullEnergy() => Account.Energy >= GetEnergyCap();

    /// <summary>The refill instant, after adding a point that has come due.</summary>
    public DateTime GetEnergyTime()
    {
        if (energy_time != default && energy_time < ServerNow && Account.Energy < GetEnergyCap())
            AddEnergyCuaseTime();
        return energy_time;
    }

    public void SetEnergyTime(float seconds) => energy_time = ServerNow + TimeSpan.FromSeconds(seconds);

    public void AddEnergyCuaseTime() => SetUserEnergy(Math.Min(Account.Energy + 1, GetEnergyCap()));

    /// <summary>
    /// One fixed step of the top bar's refill: adds a due point, moves the instant on by 7 minutes
    /// when it has passed, and answers the countdown (null when energy is full).
    /// </summary>
    public TimeSpan? StepEnergyRefill()
    {
        var t = GetEnergyTime();
        var now = ServerNow;
        if (t <= now) t += EnergyPeriod;
        if (IsFullEnergy()) t = now;
        SetEnergyTime((float)(t - now).TotalSeconds);
        energy_time = t; // exact, without the float's rounding
        return IsFullEnergy() ? null : t - now;
    }

    partial void OnEnergyRemainTime(uint seconds) => SetEnergyTime(seconds);
}
