using Engine.Platform;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using Game.Data;
using GameData;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Familiars;

/// <summary>
/// One familiar in the inventory's familiar list: icon, element frame, level, stars, the lock mark.
/// Its click opens the information popup through the inventory (<see cref="Opener"/>); a long press too.
/// </summary>
public sealed class FamiliarInvenContent : HoldButton
{
    public const float Side = 128;
    private readonly DataManager store;

    public FamiliarInvenContent(DataManager store, string name = "FamiliarInvenContent") : base(name, GameState.FamiliarInven, GameState.ItemInven)
    {
        this.store = store;
        Size = new Vector2(Side, Side);
        Tint = Microsoft.Xna.Framework.Color.Transparent;
        Clicked += OnBtnFrame;
        LongPressed += OnBtnFrame;
    }

    public Own_Familiar_Data? Data { get; private set; }
    public Familiar_Data? OriginData { get; private set; }
    /// <summary>The inventory screen's way to open the information popup (InvenManager.OpenFamiliarInfoWithData).</summary>
    public Action<Own_Familiar_Data>? Opener { get; set; }

    public void SetOwnFamiliarData(Own_Familiar_Data? D)
    {
        if (D is null) { GameLog.Error("SetOwnFamiliarData : Data is null"); return; }
        Data = D;
        OriginData = store.GetFamiliarByID(D.Familiar_ID);
    }

    public void Initialize()
    {
        if (Data is null || OriginData is null) { GameLog.Error("Data is null on initalize"); return; }
        if (string.IsNullOrEmpty(OriginData.Icon_Path)) { GameLog.Error("IconPath Error : " + OriginData.Icon_Path); return; }
        var frame = FamiliarUi.ElementFrame(OriginData.Element_ID);
        if (frame == FamiliarUi.EmptyFrame) { GameLog.Error("Frame Error : " + frame); return; }
        FamiliarUi.Fill(this, store, Data);
        if (Child("Level") is Label level) level.Text = "Lv. " + Data.Lv;
    }

    /// <summary>The inventory's element filter: 1 fire, 2 water, 3 ground, 4 wind, anything else all.</summary>
    public void SetActiveWithSortValue(int value)
    {
        byte? only = value switch
        {
            1 => ElementIds.Fire,
            2 => ElementIds.Water,
            3 => ElementIds.Ground,
            4 => ElementIds.Wind,
            _ => null,
        };
        Visible = only is null || OriginData?.Element_ID == only;
    }

    public void OnBtnFrame()
    {
        if (Data is null) { GameLog.Error("OnBtnFrame : Data is null"); return; }
        if (Opener is null) { GameLog.Error("OnBtnFrame : InvenManager is null"); return; }
        Opener(Data);
    }

    public Own_Familiar_Data? GetfamiliarData() => Data;
}
