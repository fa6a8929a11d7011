using Engine.Platform;

namespace Game.Tests.Support;

public static class TestPreferences
{
    /// <summary>A player who has accepted the agreements, so the title goes straight on; in the given language unless null.</summary>
    public static MemoryPreferences Agreed(string? nation = "En")
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("AGREEMENT", 1);
        if (nation is not null) prefs.SetString("Nation", nation);
        return prefs;
    }
}
