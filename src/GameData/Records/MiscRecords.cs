using System.Numerics;

namespace GameData;

/// <summary>One localised string, in the language chosen when the tables were loaded.</summary>
public class String_Script_Data
{
    public uint String_ID;
    public string String_key = "";
    public string value = "";
}

public class TutorialData
{
    public bool Disabled;
    public string STR_ID = "";
    public string ButtonPath = "";
    public float ExplainPos;
    /// <summary>0 when no finger is shown.</summary>
    public int Finger_rot;
    public Vector2 Finger_pos;
}

/// <summary>Fixed tile layout of the tutorial battle, column by column.</summary>
public class TutorialElementData
{
    public List<int> top_line = [];
    public List<int> middle_line = [];
    public List<int> bottom_line = [];
}

/// <summary>Where a familiar's picture is anchored in the skill cut-scene.</summary>
public class CutScenePivot
{
    public uint ID;
    public float X = 0.5f;
    public float Y = 0.5f;
}
