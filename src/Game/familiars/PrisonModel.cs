using Game.Data;
using GameData;
using Protocol;

namespace Game.Familiars;

/// <summary>What the screen shows after a touch on a prisoner.</summary>
public enum PrisonSelect { Ignored, Tamed, Opened, Switched, Same }

/// <summary>A feeding on its way: which prisoner, how many items of which kind, how many hearts fly.</summary>
public sealed record Feeding(int Prisoner, uint ItemId, uint Items, uint Hearts)
{
    public bool BigHeart => Hearts >= TamingRules.BigHeartThreshold;
}

/// <summary>
/// The prison's state apart from its drawing: which picture shows which prisoner, the selection,
/// the taming popup's slider, the feeding in flight and the two reset rules. The screen animates;
/// this decides.
/// </summary>
public sealed class PrisonModel
{
    private readonly DataManager store;
    private readonly Func<Familiar_Data, bool> hasPicture;
    private readonly Func<bool> tutorial;
    private List<int> pictures = new();

    /// <param name="capacity">the number of prisoner pictures on the panel</param>
    /// <param name="hasPicture">whether a familiar's full picture can be shown</param>
    /// <param name="tutorial">whether the tutorial runs (the store's flag unless given)</param>
    public PrisonModel(DataManager store, int capacity, Func<Familiar_Data, bool>? hasPicture = null, Func<bool>? tutorial = null)
    {
        this.store = store;
        this.tutorial = tutorial ?? store.IsTutorial;
        Capacity = capacity;
        this.hasPicture = hasPicture ?? (f => !string.IsNullOrEmpty(f.Character_path));
        ShuffleTime = store.ServerNow.Date;
    }

    public int Capacity { get; }
    /// <summary>Prisoner index (in the working copy's list) per picture, in order.</summary>
    public IReadOnlyList<int> Pictures => pictures;
    /// <summary>The selected prisoner's index in the list, -1 for none.</summary>
    public int Selected { get; private set; } = -1;
    public Prison_Familiar_Data? SelectedPrisoner => Selected >= 0 && Selected < store.PrisonerData.Count ? store.PrisonerData[Selected] : null;
    public bool ResetActive { get; private set; }
    /// <summary>Midnight at the start of the server day this panel was made on.</summary>
    public DateTime ShuffleTime { get; }
    /// <summary>The server time when the panel was last shown; null before the first showing.</summary>
    public DateTime? PreTime { get; private set; }
    /// <summary>The taming popup's item (119 or 120), 0 while it is closed.</summary>
    public uint PopupItem { get; private set; }
    public uint SliderMax { get; private set; }
    public uint SliderValue { get; private set; }
    public Feeding? InFlight { get; private set; }

    public Prison_Familiar_Data? PrisonerAt(int picture) =>
        picture >= 0 && picture < pictures.Count ? store.PrisonerData[pictures[picture]] : null;

    public Familiar_Data? KindAt(int picture) => PrisonerAt(picture) is { } p ? store.GetFamiliarByID(p.familiarID) : null;

    /// <summary>Rebuilds the picture map from the working copy; prisoners without a picture are skipped.</summary>
    public void InitPrisoners()
    {
        Selected = -1;
        PopupItem = 0;
        pictures = new List<int>();
        for (int i = 0; i < store.PrisonerData.Count && pictures.Count < Capacity; i++)
        {
            var kind = store.GetFamiliarByID(store.PrisonerData[i].familiarID);
            if (kind is not null && hasPicture(kind)) pictures.Add(i);
        }
        CheckShuffleTime();
    }

    public bool CheckShuffleTime() => ResetActive = TamingRules.IsAdResetAvailable(store.ServerNow, store.GetPrisonerTime());

    /// <summary>The panel is shown: true when the day's shuffle should be posted now.</summary>
    public bool OnShown()
    {
        PreTime ??= store.login_time;
        bool due = TamingRules.IsDailyShuffleDue(store.ServerNow, ShuffleTime, PreTime.Value);
        PreTime = store.ServerNow;
        return due;
    }

    /// <summary>Every frame while the panel is shown.</summary>
    public void Tick()
    {
        if (!ResetActive) CheckShuffleTime();
        PreTime = store.ServerNow;
    }

    public PrisonSelect Select(int picture)
    {
        var p = PrisonerAt(picture);
        if (p is null || InFlight is not null) return PrisonSelect.Ignored;
        if (p.isGet) return PrisonSelect.Tamed;
        int index = pictures[picture];
        var before = Selected;
        Selected = index;
        return before < 0 ? PrisonSelect.Opened : before == index ? PrisonSelect.Same : PrisonSelect.Switched;
    }

    public void Deselect()
    {
        Selected = -1;
        PopupItem = 0;
    }

    /// <summary>Opens the taming popup; the notice key when it cannot open, null otherwise (also when silently ignored).</summary>
    public string? OpenTaming(uint itemId, out bool opened)
    {
        opened = false;
        var p = SelectedPrisoner;
        if (p is null || InFlight is not null) return null;
        var held = store.GetInvenItemDataByID(itemId).amount;
        if (held == 0) return "STR_NEED_MORE_SOMETHING";
        if (p.isGet) return null;
        PopupItem = itemId;
        SliderMax = held;
        SliderValue = 1;
        opened = true;
        return null;
    }

    public static string TextKey(uint itemId) => itemId == TamingRules.JewelItem ? "STR_USE_CASH_TAMING_MATERIAL" : "STR_USE_TAMING_MATERIAL";

    /// <summary>The player moved the slider; returns the value it settles on.</summary>
    public uint MoveSlider(uint items)
    {
        var p = SelectedPrisoner;
        if (p is null || PopupItem == 0) return SliderValue;
        items = Math.Clamp(items, 1, Math.Max(1, SliderMax));
        SliderValue = Math.Max(1, TamingRules.LimitItems(PopupItem, items, p.now_like, p.max_like));
        return SliderValue;
    }

    /// <summary>The gauge the preview shows for the slider's value.</summary>
    public float PreviewFill()
    {
        var p = SelectedPrisoner;
        if (p is null || p.max_like == 0) return 0;
        return Math.Min(1f, (p.now_like + TamingRules.Hearts(PopupItem, SliderValue)) / (float)p.max_like);
    }

    /// <summary>"3 → 8 / 10": the hearts now, after the slider's items (never past full), and needed.</summary>
    public string PreviewText()
    {
        var p = SelectedPrisoner;
        if (p is null) return "";
        uint after = (uint)Math.Min(p.max_like, (ulong)p.now_like + TamingRules.Hearts(PopupItem, SliderValue));
        return $"{p.now_like} → {after} / {p.max_like}";
    }

    public void CloseTaming() => PopupItem = 0;

    /// <summary>
    /// Use: refused during the tutorial when the jewel item would not tame in one go; otherwise the
    /// items leave the working copy and the hearts start to fly.
    /// </summary>
    public Feeding? Use()
    {
        var p = SelectedPrisoner;
        if (p is null || PopupItem == 0 || InFlight is not null) return null;
        uint item = PopupItem, n = SliderValue;
        if (tutorial() && item == TamingRules.JewelItem && p.now_like + TamingRules.Hearts(item, n) < p.max_like) return null;
        PopupItem = 0;
        store.RemoveInvenItem(item, n);
        InFlight = new Feeding(Selected, item, n, TamingRules.Hearts(item, n));
        return InFlight;
    }

    /// <summary>One heart reached the gauge.</summary>
    public void HeartArrived(uint hearts = 1)
    {
        if (InFlight is null) return;
        var p = store.PrisonerData[InFlight.Prisoner];
        p.now_like = TamingRules.Feed(p.now_like, p.max_like, hearts);
    }

    /// <summary>The hearts have landed: true when the prisoner is now tamed.</summary>
    public bool Land(out Feeding feeding)
    {
        feeding = InFlight!;
        InFlight = null;
        var p = store.PrisonerData[feeding.Prisoner];
        if (p.now_like < p.max_like) return false;
        p.now_like = p.max_like;
        p.isGet = true;
        return true;
    }

    /// <summary>The fill of the selected prisoner's gauge.</summary>
    public float Fill() => SelectedPrisoner is { max_like: > 0 } p ? Math.Min(1f, p.now_like / (float)p.max_like) : 0;
}
