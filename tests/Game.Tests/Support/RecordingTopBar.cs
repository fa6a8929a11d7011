using Game.Player;

namespace Game.Tests.Support;

/// <summary>A top bar that only records which displays it was asked to refresh.</summary>
public sealed class RecordingTopBar : ITopBarDisplay
{
    public List<string> Calls { get; } = new();

    public void UpdateTopUI() => Calls.Add("all");
    public void UpdateTopUIGold() => Calls.Add("gold");
    public void UpdateTopUICash() => Calls.Add("cash");
    public void UpdateTopUIEnergy() => Calls.Add("energy");
    public void UpdateTopUIExp() => Calls.Add("exp");
}
