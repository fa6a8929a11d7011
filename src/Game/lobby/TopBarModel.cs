using System.Globalization;

namespace Game.Lobby;

/// <summary>What the top bar reads from the data store.</summary>
public interface ITopBarSource
{
    uint Level { get; }
    uint Exp { get; }
    /// <summary>Experience needed at the current level; 0 at the top level.</summary>
    uint ExpNeeded { get; }
    string NickName { get; }
    uint Gold { get; }
    /// <summary>Bought and free jewels together.</summary>
    uint Jewels { get; }
    uint Energy { get; }
    uint MaxEnergy { get; }
    bool IsFullEnergy { get; }
    DateTime ServerNow { get; }
    /// <summary>The refill instant; adds a due point first.</summary>
    DateTime GetEnergyTime();
    void SetEnergyTime(float seconds);
}

/// <summary>
/// The top bar's texts and animations, apart from how they are drawn: level and experience,
/// nickname, counting gold and jewels, energy with its refill countdown.
/// </summary>
public sealed class TopBarModel
{
    private readonly ITopBarSource _source;
    private DateTime _energyTime;

    public TopBarModel(ITopBarSource source, int minutesPerPoint = 7)
    {
        _source = source;
        TimerMax = minutesPerPoint;
        // Not GetEnergyTime here: it adds a due point without moving the instant, and the first
        // fixed step would then add the same point again.
        Exp.LevelUp += _ => LevelUp?.Invoke();
        Init();
    }

    public int TimerMax { get; }
    public CountingNumber Gold { get; } = new();
    public CountingNumber Jewels { get; } = new();
    public ExpBarAnimator Exp { get; } = new(1);
    public string NickName { get; private set; } = "";
    public string EnergyLine { get; private set; } = "";
    /// <summary>Countdown to the next point; empty when energy is full.</summary>
    public string TimerString { get; private set; } = "";
    public string LevelText => Exp.LevelText.ToString(CultureInfo.InvariantCulture);
    public DateTime EnergyTime => _energyTime;

    /// <summary>Raised for every level gained while the bar animates (play "Lv_Up_FX").</summary>
    public event Action? LevelUp;

    /// <summary>initTopUI: everything from the working copy.</summary>
    public void Init()
    {
        _energyTime = _source.ServerNow;
        Exp.Set(_source.Level, Share());
        NickName = _source.NickName;
        ResetEnergy();
        ResetGold();
        ResetCash();
    }

    public void ResetGold() => Gold.CountTo(_source.Gold);
    public void ResetCash() => Jewels.CountTo(_source.Jewels);
    public void ResetExp() => Exp.AnimateTo(_source.Level, Share());

    public void ResetEnergy()
    {
        if (_source.IsFullEnergy) TimerString = "";
        EnergyLine = EnergyText.Line(TimerString, _source.Energy, _source.MaxEnergy);
    }

    /// <summary>Every fixed step: move the refill on while energy is below the cap.</summary>
    public void FixedStep()
    {
        if (_source.IsFullEnergy) return;
        var t = _source.GetEnergyTime();
        var now = _source.ServerNow;
        if (t == default) return; // no refill instant before login
        if (t <= now) t = t.AddMinutes(TimerMax);
        if (_source.IsFullEnergy)
        {
            t = now;
            TimerString = "";
        }
        else
        {
            TimerString = EnergyText.Countdown(t - now);
        }
        _energyTime = t;
        _source.SetEnergyTime((float)(t - now).TotalSeconds);
        ResetEnergy();
    }

    public void Update(float dt)
    {
        Gold.Update(dt);
        Jewels.Update(dt);
        Exp.Update(dt);
    }

    private float Share()
    {
        var need = _source.ExpNeeded;
        return need == 0 ? 1f : Math.Clamp(_source.Exp / (float)need, 0f, 1f);
    }
}

/// <summary>The top bar's view of the store and the server clock.</summary>
public sealed class StoreTopBarSource : ITopBarSource
{
    private readonly Data.DataManager Store;
    private readonly Game.App.IGameClock _clock;

    public StoreTopBarSource(Game.App.GameContext context) : this(context.Store, context.Clock) { }

    public StoreTopBarSource(Data.DataManager store, Game.App.IGameClock? clock = null)
    {
        Store = store;
        _clock = clock ?? new Game.App.StoreClock(store);
    }

    public uint Level => Store.Account.Level;
    public uint Exp => Store.Account.Exp;
    public uint ExpNeeded => Store.GetMaxUserExpByLevel(Store.Account.Level);
    public string NickName => Store.Account.NickName;
    public uint Gold => Store.Account.Gold;
    public uint Jewels => Store.Account.Cash + Store.Account.freeCash;
    public uint Energy => Store.Account.Energy;
    public uint MaxEnergy => Store.GetEnergyCap();
    public bool IsFullEnergy => Store.IsFullEnergy();
    public DateTime ServerNow => _clock.ServerNow;
    public DateTime GetEnergyTime() => Store.GetEnergyTime();
    public void SetEnergyTime(float seconds) => Store.SetEnergyTime(seconds);
}
