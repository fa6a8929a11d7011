using Art.Pictures;

namespace Art;

/// <summary>Picture lists worth drawing ahead of need (and what the start-up benchmark measures).</summary>
public static class ArtManifest
{
    /// <summary>Everything the title and the lobby show on their first screens: skin, top bar, frames,
    /// stars, team buttons, the tutorial party, chapter and event cards, map pieces and the touch mote.</summary>
    public static IReadOnlyList<string> TitleAndLobby(IEnumerable<uint>? party = null, int chapters = 6, int events = 2)
    {
        var list = new List<string>(new SkinArt().Paths);
        list.AddRange(["UI/Icon/UI_lobby_icon_money", "UI/Icon/UI_lobby_icon_gem", "UI/Icon/UI_lobby_icon_Key",
            "UI/Icon/UI_lobby_button_team_on", "UI/Icon/UI_lobby_button_team_off", "UI/Icon/UI_public_familiar_frame",
            FrameArt.StarSheet, "Particle/TouchParticle", "Particle/TouchParticle_Circle"]);
        for (int i = 1; i <= 4; i++) list.Add($"UI/battle/UI_battle_familiar_frame_0{i}");
        foreach (uint id in party ?? [10008, 10068, 10148])
        {
            list.Add($"Familiar/{id}");
            list.Add($"Familiar/Icon/{id}");
        }
        for (int c = 1; c <= chapters; c++) list.Add($"Chapter/Thumb_{c}");
        for (int e = 1; e <= events; e++) list.Add($"Event/Thumb_{e}");
        list.AddRange(new MapArt().Paths);
        return list;
    }
}
