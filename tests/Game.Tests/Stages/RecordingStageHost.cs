using Game.Stages;

namespace Game.Tests.Stages;

/// <summary>A stage host that keeps its own state stack and records what the screens asked for.</summary>
public sealed class RecordingStageHost : IStageHost
{
    public List<StageUiState> Stack { get; } = new();
    public List<string> Notices { get; } = new();
    public List<string> Popups { get; } = new();
    public List<string> Calls { get; } = new();
    public List<uint> EnergySpent { get; } = new();
    public bool Tutorial { get; set; }
    public DateTime Now { get; set; } = new(2026, 12, 22, 12, 0, 0);
    public DateTime SpeedUpStart { get; set; } = DateTime.MinValue;
    public bool? SpeedUpFlag { get; private set; }
    public bool BackKey { get; set; }
    public RecordingAds RecordedAds { get; } = new();

    public bool IsTutorial => Tutorial;
    public DateTime ServerNow => Now;
    public DateTime AutoSpeedUpStart => SpeedUpStart;
    public IStageAds Ads => RecordedAds;
    public StageUiState? Current => Stack.Count == 0 ? null : Stack[^1];

    public bool TakeBackKey()
    {
        if (!BackKey) return false;
        BackKey = false;
        return true;
    }

    public bool IsCurrent(StageUiState state) => Current == state;

    public void ChangeState(StageUiState state)
    {
        if (Current != state) Stack.Add(state);
    }

    public void BackStack()
    {
        if (Stack.Count > 0) Stack.RemoveAt(Stack.Count - 1);
    }

    public void Notice(string text) => Notices.Add(text);
    public void Popup(string text) { Popups.Add(text); ChangeState(StageUiState.NormalPopup); }
    public void OpenShop() { Calls.Add("shop"); ChangeState(StageUiState.Shop); }
    public void OpenTrade() { Calls.Add("trade"); ChangeState(StageUiState.NormalPopup); }
    public void SpendEnergy(uint cost) => EnergySpent.Add(cost);
    public void LoadBattle() => Calls.Add("battle");
    public void LoadLobby() => Calls.Add("lobby");
    public void SetAutoSpeedUp(bool on) => SpeedUpFlag = on;
    public void StartAutoSpeedUp(bool keepStart)
    {
        SpeedUpFlag = true;
        if (!keepStart) SpeedUpStart = Now;
    }

    public sealed class RecordingAds : IStageAds
    {
        public List<string> Played { get; } = new();
        public void PlayAutoSpeedUpAd() => Played.Add("auto");
        public void PlayEventAd(int eventId) => Played.Add("event " + eventId);
    }
}
