using GameData;

namespace Server.Rules;

/// <summary>A stage the reward names: a main chapter's stage, or (EventId above 0) an event dungeon's stage.</summary>
public readonly record struct StageKey(int EventId, int Chapter, int Stage)
{
    public static StageKey ForChapter(int chapter, int stage) => new(0, chapter, stage);
    public static StageKey ForEvent(int eventId, int stage) => new(eventId, 0, stage);
    public bool IsEvent => EventId > 0;
    public override string ToString() => IsEvent ? $"event {EventId}-{Stage}" : $"stage {Chapter}-{Stage}";
}

/// <summary>What a stage gives and costs: the player experience, the entry energy and its drop table (null when the table lacks the row).</summary>
public sealed record StageFacts(uint GetExp, uint EnterEnergy, Drop_Data? Drops);

/// <summary>
/// The tables a stage reward and an event entry are checked against: stages, event stages and
/// events, drops and the player level table. A missing table leaves its part empty, so every
/// claim on it is refused.
/// </summary>
public sealed class StageRewardTables
{
    private readonly Dictionary<StageKey, StageFacts> _stages = new();
    private readonly Dictionary<int, Event_Chapter_Data> _events = new();
    private readonly Dictionary<(int, int), Stage_Set_Data> _map = new();

    public IReadOnlyList<UserLevelData> Levels { get; private set; } = [];

    public bool TryGetStage(StageKey key, out StageFacts facts) => _stages.TryGetValue(key, out facts!);

    public Event_Chapter_Data? Event(int eventId) => _events.GetValueOrDefault(eventId);

    /// <summary>A chapter stage's place on the map (its set type and Open list), or null.</summary>
    public Stage_Set_Data? MapStage(int chapter, int stage) => _map.GetValueOrDefault((chapter, stage));

    public static StageRewardTables Load(XMLLoader loader, Func<string, bool> has)
    {
        var t = new StageRewardTables();
        var drops = new Dictionary<int, Drop_Data>();
        // Lookups take the first row, as the game's own do.
        if (has(TableResources.Drop))
            foreach (var d in loader.LoadDrop_Data(TableResources.Drop)) drops.TryAdd(d.Drop_ID, d);
        if (has(TableResources.StageSet))
            foreach (var s in loader.LoadStageSet_Data(TableResources.StageSet))
                if (t._map.TryAdd((s.Chapter_No, s.Stage_No), s)) t._stages.TryAdd(StageKey.ForChapter(s.Chapter_No, s.Stage_No),
                    new StageFacts(s.Get_Exp, s.Enter_Energy, drops.GetValueOrDefault(s.Drop_ID)));
        if (has(TableResources.EventStageSet))
            foreach (var s in loader.LoadEventStageSet_Data(TableResources.EventStageSet))
                if (s.Chapter_ID > 0)
                    t._stages.TryAdd(StageKey.ForEvent((int)s.Chapter_ID, s.Stage_No),
                        new StageFacts(s.Get_Exp, s.Enter_Energy, drops.GetValueOrDefault(s.Drop_ID)));
        if (has(TableResources.EventChapter))
            foreach (var e in loader.LoadEventChapter_Data(TableResources.EventChapter)) t._events.TryAdd(e.chapter_id, e);
        if (has(TableResources.UserLevel)) t.Levels = loader.LoadUserLevelData(TableResources.UserLevel);
        return t;
    }
}
