namespace Game.Player;

/// <summary>Every stored preference the game uses, with its default.</summary>
public static class PreferenceKeys
{
    /// <summary>Language of the string table, "Kr" or "En"; read once when the tables load.</summary>
    public const string Nation = "Nation";
    public const string NationDefault = "Kr";

    /// <summary>Position of the team chosen last (integer).</summary>
    public const string LastTeam = "LASTTEAM";
    public const int LastTeamDefault = 0;

    /// <summary>Target frame rate (integer).</summary>
    public const string Frame = "FRAME";
    public const int FrameDefault = 60;

    /// <summary>1 once the terms of use were accepted (integer).</summary>
    public const string Agreement = "AGREEMENT";
    public const int AgreementDefault = 0;

    /// <summary>Nickname last accepted by the server's check (text, no default).</summary>
    public const string NickName = "NICKNAME";

    /// <summary>Sound volumes (float, default 1).</summary>
    public const string MasterVolume = "Master_Volume";
    public const string BgmVolume = "BGM_Volume";
    public const string FxVolume = "FX_Volume";
    public const float VolumeDefault = 1f;

    public static IReadOnlyList<string> All { get; } =
        [Nation, LastTeam, Frame, Agreement, NickName, MasterVolume, BgmVolume, FxVolume];
}
