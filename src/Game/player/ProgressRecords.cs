namespace Game.Player;

/// <summary>Progress on the main map.</summary>
public class ClearStageData
{
    public uint LastClearChapter;
    /// <summary>Stage cleared last; 0 after a chapter's boss stage.</summary>
    public uint LastClearStage;
    /// <summary>The highest chapter reached.</summary>
    public uint OngoingChapter;
    // The chapter shown on the map: memory only, never sent to the server.
    private int currentChapter;
    public List<StageState> Stage_State = new();

    public int getcurrentChapter() => currentChapter;
    public void setcurrentChapter(int chapter) => currentChapter = chapter;
}

/// <summary>Progress in event dungeons, as sent to the server.</summary>
public class ClearEventData
{
    public uint LastClearChapter;
    public List<StageState> Stage_State = new();
}

/// <summary>
/// One opened stage. Main stages: 0 opened but not yet seen, 1 open, 2 cleared.
/// Event stages have an entry only once cleared, holding 1.
/// </summary>
public class StageState
{
    public int Chapter_No = 1;
    public int Stage_No = 1;
    public int Stage_State;
    public string Stage_Name = string.Empty;
}
