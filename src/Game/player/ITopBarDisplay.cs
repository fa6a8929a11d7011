namespace Game.Player;

/// <summary>
/// The lobby's top bar, as the data store sees it: the store asks it to refresh a display
/// after it changes that part of the account. With no top bar attached nothing happens.
/// </summary>
public interface ITopBarDisplay
{
    void UpdateTopUI();
    void UpdateTopUIGold();
    void UpdateTopUICash();
    void UpdateTopUIEnergy();
    void UpdateTopUIExp();
}
