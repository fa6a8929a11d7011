namespace Game.Battle;

/// <summary>What the board needs from the battle controller.</summary>
public interface ITrailOwner
{
    byte[] GetElements();
    TrailFamiliar_Battle? GetFamiliarByElementID(byte element);
    void FamiliarAction(byte n, byte element, TrailFamiliar_Battle? attacker);
    void AddAction();
    void AddActionEnd();
}
