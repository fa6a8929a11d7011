/*
 * Builds the store that the stage tests share in shape but not in instance. Store takes the
 * complete base tables from TestTables, puts its own rows over eight of them, loads a DataManager
 * from the result, and then fills in the player's side: owned familiars, saved teams, cleared
 * stages and energy. Tables without a replacement here, such as Item, Equipment_Data and Familiar,
 * keep the base rows. Each call returns a new store, so a test may change it freely. The constants
 * refer to one another by number, and the tests expect values computed from them, so change rows
 * and expectations together.
 */
using Game.Data;
using Game.Tests.Support;
using GameData;
using Protocol;

namespace Game.Tests.Stages;

/// <summary>
/// A store over the fixture tables with a small chapter 1 map, monsters of several classes and
/// variants, drop lists and a full set of element bonuses for the tests of the stage screens.
/// </summary>
public static class StageFixture
{
    // Chapter 1: stage 1 (cell 0) opens 2 (cell 1), which opens 3 (cell 5, a side end) and 4 (cell 2, the boss).
    public const string StageSets = """
        <Row Chapter_No="1" Stage_No="1" Stage_Block="0,8,1" St_Set="First" Open="2" Drop="1" Enter_Energy="5" Get_Exp="10" />
        <Row Chapter_No="1" Stage_No="2" Stage_Block="1,9,0" St_Set="Mid" Open="3,4" Drop="3" Enter_Energy="5" Get_Exp="10" />
        <Row Chapter_No="1" Stage_No="3" Stage_Block="5,6,0" St_Set="Mid" Open="Null" Drop="2" Enter_Energy="6" Get_Exp="12" />
        <Row Chapter_No="1" Stage_No="4" Stage_Block="2,6,0" St_Set="Boss" Open="Null" Drop="4" Enter_Energy="8" Get_Exp="20" />
        <Row Chapter_No="2" Stage_No="1" Stage_Block="15,8,2" St_Set="First" Open="2" Drop="1" Enter_Energy="6" Get_Exp="12" />
        """;

    /// <summary>
    /// A Monster list runs in groups of four, the first number being the monster and the third its
    /// variant. In stage 2, monster 10068 comes with variant 0 in rounds 1 and 2 and with variant 2
    /// in round 2, so it yields two entries. 99999 has no Monster row and must drop out of the
    /// listing.
    /// </summary>
    public const string Stages = """
        <Row Chapter_No="1" Stage_No="1" Round_No="1" Monster_Type="Normal" Monster="10068,1,0,2" />
        <Row Chapter_No="1" Stage_No="2" Round_No="1" Monster_Type="Normal" Monster="20002,2,1,2,10068,2,0,2" />
        <Row Chapter_No="1" Stage_No="2" Round_No="2" Monster_Type="Normal" Monster="10068,2,0,2,10068,2,2,2,20001,3,5,3" />
        <Row Chapter_No="1" Stage_No="2" Round_No="3" Monster_Type="Boss" Monster="10008,6,1,2,20003,6,0,3,99999,1,0,1" />
        """;

    /// <summary>
    /// Classes do not rise with the identifiers: 10068 and 20002 are class 1, 20001 and 20003 class
    /// 2, and 10008 class 3. That makes a sort by class give a different order from a sort by
    /// identifier alone.
    /// </summary>
    public const string Monsters = """
        <Row Monster_ID="10008" String_ID="1001" Code="M8" Character_path="Monster/10008" Icon_Path="Monster/Icon/10008" Class_ID="3" Force_ID="1" Element_ID="102" Spd="1" />
        <Row Monster_ID="10068" String_ID="1002" Code="M68" Character_path="Monster/10068" Icon_Path="Monster/Icon/10068" Class_ID="1" Force_ID="2" Element_ID="102" Spd="1" />
        <Row Monster_ID="20001" String_ID="1003" Code="M21" Character_path="Monster/20001" Icon_Path="Monster/Icon/20001" Class_ID="2" Force_ID="2" Element_ID="101" Spd="1" />
        <Row Monster_ID="20002" String_ID="1004" Code="M22" Character_path="Monster/20002" Icon_Path="Monster/Icon/20002" Class_ID="1" Force_ID="2" Element_ID="103" Spd="1" />
        <Row Monster_ID="20003" String_ID="1005" Code="M23" Character_path="Monster/20003" Icon_Path="Monster/Icon/20003" Class_ID="2" Force_ID="2" Element_ID="104" Spd="1" />
        """;

    /// <summary>
    /// A List also runs in groups of four, led by the item's identifier, with 10000 standing for
    /// gold. Row 2 is gold only, and row 3 mixes items and equipment out of numeric order with gold
    /// in the middle, so table order and sorted order can be told apart.
    /// </summary>
    public const string Drops = """
        <Row ID="1" List="10000,100,200,1,111,1,2,0.5" />
        <Row ID="2" List="10000,50,60,1" />
        <Row ID="3" List="111,1,1,0.5,10000,10,20,1,30002,1,1,0.1,119,1,1,0.2,30001,1,1,0.1" />
        <Row ID="4" List="119,1,1,0.1" />
        """;

    // The element combinations the fixture teams use, keyed by the leader's element first, the other
    // two sorted ascending as the table keeps them.
    public const string Buffs = """
        <Row Buff_ID="1" String_ID="500" Element_ID_1="103" Element_ID_2="101" Element_ID_3="102" Facter_1="Hp" Facter_1_Value="3" Facter_2="Non" Facter_3="Atk" Facter_3_Value="2" />
        <Row Buff_ID="2" String_ID="501" Element_ID_1="104" Element_ID_2="101" Element_ID_3="101" Facter_1="Def" Facter_1_Value="4" Facter_2="Non" Facter_3="Non" />
        <Row Buff_ID="3" String_ID="502" Element_ID_1="101" Element_ID_2="102" Element_ID_3="103" Facter_1="Atk" Facter_1_Value="6" Facter_2="Non" Facter_3="Non" />
        """;

    /// <summary>
    /// These rows take the place of the base strings, so texts such as STR_HELLO are absent from
    /// this store. 500 to 502 name the three bonuses above, and 805 is the name that the base Item
    /// table gives to item 111.
    /// </summary>
    public const string Strings = """
        <Row String_ID="500" String_key="STR_BUFF_TRIO" Kr="삼원소" En="Trio" />
        <Row String_ID="501" String_key="STR_BUFF_WATER" Kr="물결" En="Tide" />
        <Row String_ID="502" String_key="STR_BUFF_SPRING" Kr="샘물" En="Spring" />
        <Row String_ID="805" String_key="STR_ITEM_111" Kr="강화석" En="Stone" />
        <Row String_ID="10" String_key="STR_EVENT_1" Kr="이벤트" En="Event" />
        <Row String_ID="20" String_key="STR_LIMIT_ENTER" Kr="남은 입장 {0}" En="Entries left {0}" />
        <Row String_ID="21" String_key="STR_RESET_TIME" Kr="초기화 {0}" En="Reset in {0}" />
        """;

    /// <summary>
    /// At the time ContextFixture puts on its clock, events 1 and 3 are inside their windows, which
    /// overlap, and event 2 is already over.
    /// </summary>
    public const string Events = """
        <Row Chapter="1" String_ID="10" Name_String="11" Start_Time="2026-12-01 00:00:00" End_Time="2026-12-31 23:59:59" Back_Character="Event/Char_1" Thumbnail="Event/Thumb_1" Back_Ground="Event/Bg_1" />
        <Row Chapter="2" String_ID="10" Name_String="11" Start_Time="2026-11-01 00:00:00" End_Time="2026-11-30 23:59:59" Back_Character="Event/Char_2" Thumbnail="Event/Thumb_2" Back_Ground="Event/Bg_2" />
        <Row Chapter="3" String_ID="10" Name_String="11" Start_Time="2026-12-20 00:00:00" End_Time="2027-01-10 00:00:00" Back_Character="Event/Char_3" Thumbnail="Event/Thumb_3" Back_Ground="Event/Bg_3" />
        """;

    /// <summary>
    /// Only event 1 has stages. Their costs of 3, 4 and 5 differ from those of the main stages with
    /// the same numbers, so a test can tell which table a cost came from.
    /// </summary>
    public const string EventStageSets = """
        <Row Chapter="1" Stage_No="1" Drop="1" Enter_Energy="3" Get_Exp="5" />
        <Row Chapter="1" Stage_No="2" Drop="4" Enter_Energy="4" Get_Exp="6" />
        <Row Chapter="1" Stage_No="3" Drop="4" Enter_Energy="5" Get_Exp="7" />
        """;

    public static DataManager Store()
    {
        // The source is new for each call, and the rows must be added before the store is created,
        // because the store comes back already loaded from it.
        var source = TestTables.Source();
        source.AddTable("Data/Stage_Set", TestTables.Document(StageSets));
        source.AddTable("Data/Stage", TestTables.Document(Stages));
        source.AddTable("Data/Monster", TestTables.Document(Monsters));
        source.AddTable("Data/Drop_Data", TestTables.Document(Drops));
        source.AddTable("Data/Buff", TestTables.Document(Buffs));
        source.AddTable("Data/String_Script", TestTables.Document(Strings));
        source.AddTable("Data/Event_Chapter", TestTables.Document(Events));
        source.AddTable("Data/Event_Stage_Set", TestTables.Document(EventStageSets));
        // The language is fixed to English because the tests compare texts such as "Trio".
        var store = TestTables.Store(language: "En", source: source);
        // Owned familiars 1..4: water, fire, ground, wind.
        store.own_familiar =
        [
            new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 3 },
            new Own_Familiar_Data { index = 2, Familiar_ID = 10068, Lv = 4 },
            new Own_Familiar_Data { index = 3, Familiar_ID = 10148, Lv = 5 },
            new Own_Familiar_Data { index = 4, Familiar_ID = 10011, Lv = 6 },
            new Own_Familiar_Data { index = 5, Familiar_ID = 10009, Lv = 7 },
        ];
        // Teams name familiars by owned index, not by Familiar_ID, and the first one leads. Team 0
        // (3, 1, 2) has elements 103, 101, 102 and earns Trio; team 2 (4, 1, 5) has 104, 101, 101
        // and earns Tide. Team 1 is the unusable slot.
        store.ChangeFamiliarSet(new FamiliarSetData
        {
            LastUseTeam = 0,
            TeamInfo =
            [
                new TeamData { usable = true, list = [3, 1, 2] },
                new TeamData { usable = false, list = [0, 0, 0] },
                new TeamData { usable = true, list = [4, 1, 5] },
            ],
        });
        // Stage 1 is open but not cleared (state 1); the other stages have no entry, which the map
        // reads as locked.
        store.InitClearStageData(new ClearStageData { OngoingChapter = 1, Stage_State = [new StageState { Chapter_No = 1, Stage_No = 1, Stage_State = 1 }] });
        // 30 covers the dearest fixture stage, which costs 8, so a test that needs a shortage sets
        // its own energy.
        store.SetUserEnergy(30);
        return store;
    }
}
