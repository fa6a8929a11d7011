using System.Numerics;
using Engine.Platform;
using Game.App;
using Protocol;

namespace Game.Host.Bot;

// The team and what it needs: the strongest familiars fielded on the team screen, their next forms'
// materials bought where the shop sells them, and the stage that drops the rest chosen for grinding.
public sealed partial class PlayBot
{
    private const int GoldReserve = 2000;
    private static readonly (string Offer, uint Item, uint Price)[] MaterialOffers =
        [("ADVANCE_SEED", 131, 3000), ("ELEMENT_STATIC", 102, 800), ("ELEMENT_RANDOM", 101, 500), ("ELEMENT_RANDOM", 103, 500),
         ("ELEMENT_RANDOM", 104, 500), ("FORGE_STONE", 111, 1500)];

    private TeamData? SavedTeam()
    {
        var t = Store.familiarsetdata;
        return t.TeamInfo.ElementAtOrDefault(Math.Clamp(t.LastUseTeam, 0, 2));
    }

    private IReadOnlyList<uint> Fielded() => SavedTeam()?.list.Where(i => i != 0).ToList() ?? [];

    private IReadOnlyList<uint> WantedTeam() => BotPlan.ChooseTeam(Store.own_familiar
        .Where(f => Store.GetFamiliarByID(f.Familiar_ID) is { Icon_Path.Length: > 0 })
        .Select(f => Store.GetFamiliarByID(f.Familiar_ID) is { } k ? new Candidate(f.index, k.Element_ID, k.Class_ID, f.Lv) : default));

    // Only a change of members is worth the screen; the order among the same three is left alone.
    private bool TeamWanted() => WantedTeam() is { Count: 3 } w && !w.ToHashSet().SetEquals(Fielded());

    private IEnumerable<uint> FieldedKinds() => Fielded().Select(i => Store.own_familiar.Find(f => f.index == i)?.Familiar_ID ?? 0).Where(k => k != 0);

    private Dictionary<uint, int> Missing() => BotPlan.Missing(FieldedKinds(), Store.GetFamiliarUpgradeDataByOriginID, Amount);

    private bool AnyAdvanceable() => FieldedKinds().Any(k => BotPlan.CanAdvance(k, Store.GetFamiliarUpgradeDataByOriginID, Amount));

    /// <summary>A material the fielded familiars lack that the shop sells for gold the bot can spare.</summary>
    private (string Offer, uint Item, uint Price)? MaterialToBuy()
    {
        var missing = Missing();
        // Forge stones only when the bag holds none and there is equipment to reinforce.
        if (Store.invenequipments.Count > 0 && !Store.invenitems.Any(i => i.ItemID is >= 111 and <= 115 && i.amount > 0)) missing[111] = 5;
        foreach (var o in MaterialOffers)
            if (missing.ContainsKey(o.Item) && Store.Account.Gold >= o.Price + GoldReserve) return o;
        return null;
    }

    /// <summary>The team screen: the slots emptied, the wanted familiars touched in order, saved.</summary>
    private IEnumerable<BotAct> Team()
    {
        var wanted = WantedTeam();
        _record.Done.Add("team-" + string.Join(",", wanted));
        foreach (var a in ToMain()) yield return a;
        foreach (var a in Click("Buttons/BtnFamiliar")) yield return a;
        foreach (var a in UntilState(GameState.FamiliarSetting)) yield return a;
        yield return new Settle(0.8f);
        const string panel = "FamiliarSettingPopup/Panel/";
        // An empty slot's touch does nothing, so all three are touched.
        for (int i = 0; i < 3; i++)
            foreach (var a in Click($"{panel}Slot{i}")) yield return a;
        yield return new Settle(0.3f);
        foreach (var index in wanted)
        {
            var icon = $"{panel}List/Content/Icon_{index}";
            // The list scrolls: up while the icon is below the view, then down again.
            for (int k = 0; k < 6 && Live(icon) is null; k++)
            {
                var from = k < 3 ? new Vector2(360, 1130) : new Vector2(360, 900);
                foreach (var a in Drag(from, from + new Vector2(0, k < 3 ? -220 : 220))) yield return a;
                yield return new Settle(0.6f);
            }
            if (Live(icon) is null) { WhyNot(icon); break; }
            foreach (var a in Click(icon)) yield return a;
            yield return new Settle(0.3f);
        }
        foreach (var a in Click(panel + "Save")) yield return a;
        yield return new Until(() => Quiet, "the team's answer", 20);
        yield return new Settle(0.5f);
        GameLog.Log($"Bot: team {string.Join(",", Fielded())} (wanted {string.Join(",", wanted)})");
        foreach (var a in ToMain()) yield return a;
    }

    /// <summary>A material for gold from the shop's item tab, its question answered yes.</summary>
    private IEnumerable<BotAct> BuyMaterial(string offer)
    {
        _record.Done.Add($"buy-{offer}-{_record.Steps}");
        foreach (var a in OpenShopTab(3)) yield return a;
        foreach (var a in Offer(offer)) yield return a;
        yield return new Until(() => Shown("ShopPopup/BuyCheckPopup/Panel/Face/Yes") || Shown("ShopPopup/BuyCheckPopup2/Panel/Face/Yes"), "the purchase question", 10);
        var yes = Shown("ShopPopup/BuyCheckPopup/Panel/Face/Yes") ? "ShopPopup/BuyCheckPopup/Panel/Face/Yes" : "ShopPopup/BuyCheckPopup2/Panel/Face/Yes";
        foreach (var a in Click(yes)) yield return a;
        foreach (var a in Click("ShopPopup/ItemGet/Panel/Face/Yes")) yield return a;
        GameLog.Log($"Bot: bought {offer} (gold {Store.Account.Gold})");
        foreach (var a in ToMain()) yield return a;
    }

    /// <summary>The least reinforced piece a fielded familiar wears, or null.</summary>
    private InvenEquipmentData? WornToReinforce() => Fielded()
        .Select(i => Store.own_familiar.Find(f => f.index == i)).Where(f => f is not null)
        .SelectMany(f => new[] { f!.braceletindex, f.neckindex, f.earringindex }).Where(x => x != 0)
        .Select(x => Store.invenequipments.Find(p => p.index == x)).Where(p => p is not null)
        .Where(p => p!.level < (Store.GetEquipmentDataByID(p.ItemID)?.MaxUpgrade ?? 0))
        .OrderBy(p => p!.level).FirstOrDefault();

    /// <summary>A piece's worth to the bot: its grade, then its reinforcement.</summary>
    private long Worth(InvenEquipmentData p) => (Store.GetEquipmentDataByID(p.ItemID)?.Item_Class ?? 0) * 100L + p.level;

    private static uint WornIn(Own_Familiar_Data f, int slot) => slot switch { 1 => f.braceletindex, 2 => f.neckindex, _ => f.earringindex };

    private static GameData.EquipmentType PartOf(int slot) => slot switch { 1 => GameData.EquipmentType.Bracelet, 2 => GameData.EquipmentType.Neck, _ => GameData.EquipmentType.EarRing };

    /// <summary>The first fielded familiar's slot (1 bracelet, 2 neck, 3 earring) an unworn piece would improve, and that piece.</summary>
    private (uint Familiar, int Slot, uint Piece)? BetterPiece()
    {
        foreach (var i in Fielded())
        {
            if (Store.own_familiar.Find(f => f.index == i) is not { } f) continue;
            for (int slot = 1; slot <= 3; slot++)
            {
                var worn = Store.invenequipments.Find(p => p.index == WornIn(f, slot) && WornIn(f, slot) != 0);
                var best = Store.invenequipments.Where(p => !p.isEquipped && Store.GetEquipmentDataByID(p.ItemID)?.type == PartOf(slot))
                    .OrderByDescending(Worth).ThenBy(p => p.index).FirstOrDefault();
                if (best is not null && (worn is null || Worth(best) > Worth(worn))) return (i, slot, best.index);
            }
        }
        return null;
    }

    /// <summary>A piece put on a fielded familiar: the bag, the familiar, its slot, the piece in the chooser.</summary>
    private IEnumerable<BotAct> Equip()
    {
        var (familiar, slot, piece) = BetterPiece()!.Value;
        _record.Done.Add($"equip-{familiar}-{slot}-{piece}");
        foreach (var a in ToMain()) yield return a;
        foreach (var a in Click("Buttons/BtnInven")) yield return a;
        foreach (var a in UntilState(GameState.FamiliarInven)) yield return a;
        yield return new Settle(0.5f);
        var entry = $"InvenPopup/Backdrop/FamiliarList/Content/Familiar_{familiar}";
        for (int k = 0; k < 4 && Live(entry) is null; k++)
        {
            foreach (var a in Drag(new Vector2(360, 1000), new Vector2(360, 700))) yield return a;
            yield return new Settle(0.6f);
        }
        if (Live(entry) is null) { WhyNot(entry); foreach (var a in ToMain()) yield return a; yield break; }
        foreach (var a in Click(entry)) yield return a;
        foreach (var a in UntilState(GameState.FamiliarInfo)) yield return a;
        yield return new Settle(0.5f);
        foreach (var a in Click($"FamiliarInfoPopup/Popup/StatsPage/Slot{slot}")) yield return a;
        foreach (var a in UntilState(GameState.EquipmentInvenOnFamiliarInfo)) yield return a;
        yield return new Settle(0.5f);
        var choice = $"FamiliarEquipablePopup/Box/Face/List/Content/Equip_{piece}";
        for (int k = 0; k < 4 && Live(choice) is null; k++)
        {
            foreach (var a in Drag(new Vector2(360, 800), new Vector2(360, 500))) yield return a;
            yield return new Settle(0.6f);
        }
        if (Live(choice) is null) WhyNot(choice);
        else
        {
            foreach (var a in Click(choice)) yield return a;
            yield return new Until(() => Quiet && State == GameState.FamiliarInfo, "the piece put on", 20);
            yield return new Settle(0.5f);
            GameLog.Log($"Bot: piece {piece} put on familiar {familiar} (slot {slot})");
        }
        foreach (var a in ToMain()) yield return a;
    }

    /// <summary>Of the won stages, the one whose win is expected to drop most of what is missing; the latest on a tie.</summary>
    private GameData.Stage_Set_Data? BestPaying(IEnumerable<GameData.Stage_Set_Data> won)
    {
        var missing = Missing();
        if (missing.Count == 0) return null;
        var best = won.Select(s => (s, pays: BotPlan.Pays(Store.GetDropDataByID(s.Drop_ID), missing)))
            .Where(x => x.pays > 0).OrderByDescending(x => x.pays).ThenByDescending(x => x.s.Chapter_No).ThenByDescending(x => x.s.Stage_No).FirstOrDefault();
        return best.s;
    }
}
