using Game.Data;
using GameData;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Inventory;

/// <summary>One step of the experience gauge: animate to <see cref="To"/> over <see cref="Seconds"/>, or jump there at once (0 s).</summary>
public readonly record struct GaugeStep(float To, float Seconds);

/// <summary>
/// The reinforcement popup's selection: material stacks not yet placed, the chosen kinds (at most
/// ten, in the order first added), the cost and the preview level and gauge.
/// </summary>
public sealed class ReinforceSelection
{
    public const float GaugeSeconds = 0.3f;

    private readonly DataManager _store;
    private readonly List<uint> _needs;
    private readonly List<(Item_Data Item, int Count)> _using = new();

    public ReinforceSelection(DataManager store, InvenEquipmentData piece)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        Data = piece ?? throw new ArgumentNullException(nameof(piece));
        OriginData = store.GetEquipmentDataByID(piece.ItemID) ?? throw new ArgumentException("unknown equipment " + piece.ItemID);
        _needs = EquipmentFormulas.NeedColumn(store.upgradedatas, OriginData.Item_Class);
        Cap = EquipmentFormulas.Cap(OriginData.MaxUpgrade, _needs);
        UnusedItemDatas = store.GetInvenItemsByType(ItemType.UpgradeMaterial)
            .Select(s => new InvenItemData { ItemID = s.ItemID, amount = s.amount }).ToList();
        lastcalcedlevel = piece.level;
        CalculateStat();
    }

    public InvenEquipmentData Data { get; }
    public Equipment_Data OriginData { get; }
    /// <summary>The highest level this piece can reach with the shipped experience column.</summary>
    public uint Cap { get; }
    public List<InvenItemData> UnusedItemDatas { get; }
    public IReadOnlyList<(Item_Data Item, int Count)> UsingItemDatas => _using;
    public bool isCanMoreFeed { get; private set; } = true;
    public uint lastcalcedlevel { get; private set; }
    public uint cost { get; private set; }
    public uint PreviewLevel { get; private set; }
    public uint PreviewExp { get; private set; }
    /// <summary>The gauge steps of the last change, in order; the view plays them as one chain.</summary>
    public IReadOnlyList<GaugeStep> Gauge { get; private set; } = [];
    /// <summary>"R / need" while feeding, "MAX" at the cap.</summary>
    public string ExpText { get; private set; } = "";

    public uint Need(uint level) => EquipmentFormulas.Need(_needs, level);

    public long StatAt(uint level) => EquipmentFormulas.OptionValue(OriginData.BaseOptionValue, OriginData.RankUpValue, level);

    /// <summary>Adds one unit of material stack <paramref name="i"/>; false when it was refused.</summary>
    public bool SelectedUnusedMaterial(int i)
    {
        if (!isCanMoreFeed || i < 0 || i >= UnusedItemDatas.Count) return false;
        var stack = UnusedItemDatas[i];
        if (stack.amount == 0) return false;
        if (_store.GetItemDataByID(stack.ItemID) is not { } item) return false;
        var at = _using.FindIndex(u => u.Item.Item_ID == item.Item_ID);
        if (at >= 0) _using[at] = (item, _using[at].Count + 1);
        else if (_using.Count >= EquipmentFormulas.MaxMaterialKinds) return false;
        else _using.Add((item, 1));
        stack.amount--;
        CalculateStat();
        return true;
    }

    /// <summary>Takes one unit back from slot <paramref name="j"/>; an emptied slot closes up.</summary>
    public bool SelectedUsingMaterial(int j)
    {
        if (j < 0 || j >= _using.Count) return false;
        var (item, count) = _using[j];
        var stack = UnusedItemDatas.Find(s => s.ItemID == item.Item_ID);
        if (stack is not null) stack.amount++;
        if (count == 1) _using.RemoveAt(j);
        else _using[j] = (item, count - 1);
        CalculateStat();
        return true;
    }

    /// <summary>The experience the selection feeds, in 64 bits.</summary>
    public ulong Gained => _using.Aggregate(0UL, (sum, u) => sum + (ulong)u.Item.Option_value * (ulong)u.Count);

    /// <summary>What the piece becomes with the current selection, from its stored level and experience.</summary>
    public ReinforceResult Result => EquipmentFormulas.Feed(Data.level, Data.exp, Gained, OriginData.MaxUpgrade, _needs);

    public void CalculateStat()
    {
        ulong price = 0;
        foreach (var (item, count) in _using) price += (ulong)count * EquipmentFormulas.UnitPrice(item.Option_value);
        cost = (uint)Math.Min(price, uint.MaxValue);

        var result = Result;
        PreviewLevel = result.Level;
        PreviewExp = result.Exp;
        var steps = new List<GaugeStep>();
        var up = lastcalcedlevel <= PreviewLevel;
        var reset = new GaugeStep(up ? 0f : 1f, 0f);
        var levelFill = up ? 1f : 0f;
        if (result.AtMax)
        {
            if (PreviewLevel != lastcalcedlevel)
            {
                var k = Diff(lastcalcedlevel, PreviewLevel);
                for (var n = 0; n < k; n++)
                {
                    if (n > 0) steps.Add(reset);
                    steps.Add(new GaugeStep(levelFill, GaugeSeconds / k));
                }
                lastcalcedlevel = PreviewLevel;
            }
            ExpText = "MAX";
            isCanMoreFeed = false;
        }
        else
        {
            var d = GaugeSeconds;
            if (PreviewLevel != lastcalcedlevel)
            {
                var k = lastcalcedlevel >= Cap ? Diff(lastcalcedlevel, PreviewLevel) - 1 : Diff(lastcalcedlevel, PreviewLevel);
                d = GaugeSeconds / (k + 1);
                for (var n = 0; n < k; n++)
                {
                    steps.Add(new GaugeStep(levelFill, d));
                    steps.Add(reset);
                }
                lastcalcedlevel = PreviewLevel;
            }
            var need = Need(PreviewLevel);
            steps.Add(new GaugeStep(need == 0 ? 0f : Math.Min(1f, (float)PreviewExp / need), d));
            ExpText = string.Format("{0} / {1}", PreviewExp, need);
            isCanMoreFeed = true;
        }
        Gauge = steps;
    }

    private static int Diff(uint a, uint b) => (int)(a > b ? a - b : b - a);

    /// <summary>Whether the confirm button may send: a priced selection the player can pay for.</summary>
    public ReinforceVerdict CanConfirm(uint gold) =>
        cost == 0 ? ReinforceVerdict.NothingToApply : gold < cost ? ReinforceVerdict.NeedMoreGold : ReinforceVerdict.Ok;

    /// <summary>The materials as the request lists them, in selection order.</summary>
    public ListInvenItemSend Materials()
    {
        var list = new ListInvenItemSend();
        foreach (var (item, count) in _using) list.list.Add(new InvenItemData { ItemID = item.Item_ID, amount = (uint)count });
        return list;
    }

    /// <summary>The piece as it will be after the reinforcement: the level reached, experience 0 at the cap.</summary>
    public InvenEquipmentData ResultPiece()
    {
        var r = Result;
        return new InvenEquipmentData { index = Data.index, ItemID = Data.ItemID, level = r.Level, exp = r.Exp, isEquipped = Data.isEquipped };
    }
}

public enum ReinforceVerdict : byte { Ok, NothingToApply, NeedMoreGold }
