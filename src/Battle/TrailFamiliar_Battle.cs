namespace Game.Battle;

public sealed class TrailFamiliar_Battle : BattleObject
{
    /// <summary>Portrait and element frame paths, shown again on the result screen.</summary>
    public string main_icon = "";
    public string icon_frame = "";
    public bool skill_available;
    public uint own_index;
    /// <summary>Highest level of the species, for the result gauge.</summary>
    public byte max_lv;

    public override bool IsFamiliar => true;

    public void AvailableSkill(bool on) => skill_available = on;
    public bool isAvailable() => skill_available;
    public byte GetLevel() => base_status.Lv;
    public void LevelUp() => base_status.Lv++;
    public void SetExp(uint exp) => base_status.Exp = exp;
    public uint GetOwnIndex() => own_index;
    public string GetIconSprite() => main_icon;
    public string GetIconFrameSprite() => icon_frame;

    public override void PassTurn() => base.PassTurn();

    public override bool CheckDie()
    {
        if (cur_status.Hp > 0) return false;
        AvailableSkill(false);
        return base.CheckDie();
    }
}
