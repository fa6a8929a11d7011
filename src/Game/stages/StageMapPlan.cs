using GameData;
using Protocol;

namespace Game.Stages;

/// <summary>What one node of a chapter map shows.</summary>
public sealed record StageNodePlan(
    int NodeIndex,
    int Cell,
    Stage_Set_Data? Data,
    string RoadPicture,
    int QuarterTurns,
    bool Open,
    bool BlindShown,
    bool PlaysUnlock,
    string? Marker)
{
    /// <summary>The stage was won (state 2).</summary>
    public bool Cleared { get; init; }
    /// <summary>The open, not yet cleared stage with the lowest number: the one to play next.</summary>
    public bool Next { get; init; }
    /// <summary>The number an open stage shows on its marker; locked stages keep theirs hidden.</summary>
    public string? Number => Open && Data is not null ? Data.Stage_No.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>A node under its blind takes no touches; an unlocking node is playable once its blind has gone.</summary>
    public bool Touchable => Open;
    public string? NodeName => Data is null ? null : "Stage_" + Data.Stage_No;
}

/// <summary>The 4 x 4 chapter map worked out from the stage sets and the player's stage states.</summary>
public static class StageMapPlan
{
    public const int MapSize = 4;
    public const int NodeCount = MapSize * MapSize;
    public const string EmptyRoad = "Map/10";
    public const string Plaza = "Map/Plaza";
    public const string NormalMarker = "Map/normal";
    public const string SmallBossMarker = "Map/Boss_1";
    public const string BigBossMarker = "Map/Boss_2";

    /// <summary>Road picture of a stage set: Map_Type 6..10 is "Map/10".."Map/14".</summary>
    public static string RoadPictureOf(Stage_Set_Data s) => "Map/" + (s.Map_Type + 4);

    /// <summary>A stage that opens nothing ends a branch and carries a boss marker, the big one for a Boss set.</summary>
    public static string MarkerOf(Stage_Set_Data s)
    {
        bool endsBranch = s.Open.Count > 0 && s.Open[0] == -1;
        if (!endsBranch) return NormalMarker;
        return s.SetType == StageSetType.Boss ? BigBossMarker : SmallBossMarker;
    }

    /// <summary>
    /// Builds the 16 nodes; node k shows cell 15 - k. Newly opened states (0) play their unlock
    /// animation and are set to 1 in <paramref name="states"/>, so the next build shows them plain.
    /// </summary>
    public static IReadOnlyList<StageNodePlan> Build(IReadOnlyList<Stage_Set_Data> sets, IReadOnlyList<StageState> states)
    {
        var nodes = new StageNodePlan[NodeCount];
        for (int k = 0; k < NodeCount; k++)
        {
            int cell = NodeCount - 1 - k;
            Stage_Set_Data? set = null;
            foreach (var s in sets) if (s.Map_Index == cell) { set = s; break; }
            if (set is null)
            {
                nodes[k] = new StageNodePlan(k, cell, null, EmptyRoad, 0, false, true, false, null);
                continue;
            }
            StageState? state = null;
            foreach (var st in states) if (st.Stage_No == set.Stage_No) { state = st; break; }
            string road = RoadPictureOf(set);
            if (state is null)
            {
                // Locked: the blind hides the stage, so its kind (boss or not) is not given away.
                nodes[k] = new StageNodePlan(k, cell, set, road, set.Map_Dir, false, true, false, null);
                continue;
            }
            bool unlock = state.Stage_State == 0;
            if (unlock) state.Stage_State = 1;
            nodes[k] = new StageNodePlan(k, cell, set, road, set.Map_Dir, true, unlock, unlock, MarkerOf(set)) { Cleared = state.Stage_State >= 2 };
        }
        var next = nodes.Where(n => n.Open && !n.Cleared).OrderBy(n => n.Data!.Stage_No).FirstOrDefault();
        if (next is not null) nodes[next.NodeIndex] = next with { Next = true };
        return nodes;
    }
}
