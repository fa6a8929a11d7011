namespace Game.App;

/// <summary>The scenes by the names the engine loads them with.</summary>
public static class SceneNames
{
    public const string Title = "TitleScene";
    public const string Lobby = "MainScene";
    public const string Stage = "StageScene";
    public const string Battle = "BattleScene_2";
    public const string Reward = "RewardScene";
}
