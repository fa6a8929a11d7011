namespace Server.Storage;

/// <summary>
/// Why a balance changed, as recorded in the ledger. The texts are stored, so they never change;
/// a new grant or spend adds its own reason here and nowhere else.
/// </summary>
public readonly record struct LedgerReason
{
    public static readonly LedgerReason Starter = new("starter");
    public static readonly LedgerReason Refill = new("refill");
    public static readonly LedgerReason StageEntry = new("stage entry");
    public static readonly LedgerReason StageReward = new("stage reward");
    public static readonly LedgerReason LevelUp = new("level up");
    public static readonly LedgerReason TestCommand = new("test command");
    public static readonly LedgerReason Taming = new("taming");
    public static readonly LedgerReason Tamed = new("tamed");
    public static readonly LedgerReason ItemSale = new("item sale");
    public static readonly LedgerReason EquipmentSale = new("equipment sale");
    public static readonly LedgerReason Reinforcement = new("reinforcement");
    public static readonly LedgerReason Decomposition = new("decomposition");
    public static readonly LedgerReason Purchase = new("store purchase");
    public static readonly LedgerReason Shop = new("shop");
    public static readonly LedgerReason Mail = new("mail");
    public static readonly LedgerReason Attendance = new("attendance");
    public static readonly LedgerReason CoinTrade = new("coin trade");
    public static readonly LedgerReason FamiliarUpgrade = new("familiar upgrade");
    public static readonly LedgerReason Tutorial = new("tutorial");

    public string Text { get; }

    private LedgerReason(string text) => Text = text;

    public override string ToString() => Text;
}
