using Game.App;
using Game.Data;
using GameData;
using Protocol;
using System.Globalization;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Inventory;

/// <summary>The selling popup's question: how many, at what price. Equipment always sells one.</summary>
public sealed class SellQuote
{
    public const uint SellableItemLimit = 200;
    private const uint EaId = 422, ReallySellId = 423, SellPriceId = 424, GoldId = 7;

    private readonly DataManager _store;

    private SellQuote(DataManager store) => _store = store;

    public InvenItemData? ItemData { get; private set; }
    public Item_Data? OriginItemData { get; private set; }
    public InvenEquipmentData? EquipmentData { get; private set; }
    public Equipment_Data? OriginEquipmentData { get; private set; }
    public uint sellcount { get; private set; } = 1;
    public uint sellvalue { get; private set; }

    /// <summary>The slider shows for a stack of 2 or more, from 1 to the amount.</summary>
    public bool ShowSlider => ItemData is { amount: >= 2 };
    public uint SliderMax => ItemData?.amount ?? 1;

    /// <summary>Only items up to 200 are sold from the details popup.</summary>
    public static bool CanSell(InvenItemData item) => item.ItemID <= SellableItemLimit;

    public static SellQuote ForItem(DataManager store, InvenItemData item)
    {
        var kind = store.GetItemDataByID(item.ItemID);
        return new SellQuote(store) { ItemData = item, OriginItemData = kind, sellvalue = kind?.Item_Sell_Price ?? 0 };
    }

    public static SellQuote ForEquipment(DataManager store, InvenEquipmentData piece)
    {
        var kind = store.GetEquipmentDataByID(piece.ItemID);
        return new SellQuote(store) { EquipmentData = piece, OriginEquipmentData = kind, sellvalue = kind?.Sell_Price ?? 0 };
    }

    /// <summary>The slider moved: a whole number from 1 to the stack's amount.</summary>
    public void SliderValueChanged(float value)
    {
        if (ItemData is null) return;
        var v = (uint)Math.Clamp(MathF.Round(value), 1, Math.Max(1, ItemData.amount));
        sellcount = v;
        sellvalue = _store.GetItemDataByID(ItemData.ItemID)?.Item_Sell_Price ?? 0;
    }

    /// <summary>The price in 64 bits, so a large stack cannot wrap.</summary>
    public ulong Price => (ulong)sellcount * sellvalue;

    /// <summary>
    /// "Sell Minor Forge Stone × 1?" over "Sell price: 60 gold" (Korean: "하급 단련석을 1개 판매할까요?"),
    /// the price grouped as the top bar groups gold. A table without the question's words keeps the
    /// design's sentence of separate words.
    /// </summary>
    public string Text()
    {
        var total = Total(_store, Price);
        if (OriginEquipmentData is { } e)
        {
            var piece = App.Ui.UiKit.LabelText(_store, "STR_UI_SELL_PIECE_QUESTION");
            return piece.Contains("{0}")
                ? string.Format(CultureInfo.InvariantCulture, piece, Named(e.String_ID)) + "\n" + total
                : string.Format("{0} {1}?\n{2} {3}{4}", Named(e.String_ID), _store.GetString(ReallySellId),
                    _store.GetString(SellPriceId), Price, _store.GetString(GoldId));
        }
        var name = OriginItemData is null ? "" : Named(OriginItemData.String_ID);
        var question = App.Ui.UiKit.LabelText(_store, "STR_UI_SELL_ITEM_QUESTION");
        return question.Contains("{1}")
            ? string.Format(CultureInfo.InvariantCulture, question, name, sellcount) + "\n" + total
            : string.Format("{0} {1}{2} {3}\n{4} {5}{6}", name, sellcount, _store.GetString(EaId), _store.GetString(ReallySellId),
                _store.GetString(SellPriceId), Price, _store.GetString(GoldId));
    }

    /// <summary>"Sell price: 1,200 gold": a sale's total, grouped.</summary>
    public static string Total(DataManager store, ulong gold)
    {
        var format = App.Ui.UiKit.LabelText(store, "STR_UI_SELL_TOTAL");
        var amount = gold.ToString("#,0", CultureInfo.InvariantCulture);
        return format.Contains("{0}") ? string.Format(CultureInfo.InvariantCulture, format, amount)
            : store.GetString(SellPriceId) + " " + amount + store.GetString(GoldId);
    }

    private string Named(uint stringId) => StringUtil.AddGyeokjosaInKorean(_store.GetString(stringId), GyeokjosaType.Eul_Leul);
}
