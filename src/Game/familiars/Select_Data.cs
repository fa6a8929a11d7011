using GameData;
using Protocol;

namespace Game.Familiars;

/// <summary>One team slot; slot 0 leads. An empty slot's element is water and is never compared.</summary>
public sealed class Select_Data
{
    public bool selected;
    public Own_Familiar_Data? familiar;
    public byte element = ElementIds.Water;

    public void Clear()
    {
        selected = false;
        familiar = null;
        element = ElementIds.Water;
    }
}
