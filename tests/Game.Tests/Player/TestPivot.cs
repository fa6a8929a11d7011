namespace Game.Tests.Player;

// Stand-in until the table records land.
public class CutScenePivot
{
    public uint ID;
    public float X = 0.5f;
    public float Y = 0.5f;
}
