using Engine.Platform;
using Game.Player;
using GameData;

namespace Game.Data;

/// <summary>
/// The one process-wide store: every static table, the player's working copy and the choices
/// one screen leaves for the next. The game's screens reach it through their context, which takes it
/// from <see cref="GetInstance"/>; tests build their own with <see cref="Create"/> or <see cref="CreateLoaded"/>.
/// </summary>
public sealed partial class DataManager
{
    public const string CutScenePivotPath = TableResources.CutScenePivot;

    private DataManager(DataManagerSetup setup, string? language)
    {
        Resources = setup.Resources ?? throw new ArgumentException("A resource source is required.", nameof(setup));
        Preferences = setup.Preferences ?? throw new ArgumentException("Preferences are required.", nameof(setup));
        SaveFiles = setup.SaveFiles ?? new SaveFileSettings();
        Language = string.IsNullOrWhiteSpace(language)
            ? Preferences.GetString(PreferenceKeys.Nation, PreferenceKeys.NationDefault)
            : language;
        if (string.IsNullOrWhiteSpace(Language)) Language = XMLLoader.DefaultLanguage;
        SavedRecords = new SavedRecordReader(SaveFiles, Resources);
    }

    /// <summary>Where the tables are read from.</summary>
    public IResourceSource Resources { get; }

    /// <summary>The stored preferences ("Nation", "LASTTEAM", ...).</summary>
    public IPreferences Preferences { get; }

    public SaveFileSettings SaveFiles { get; }

    /// <summary>Reader of local data files (and their cipher).</summary>
    public SavedRecordReader SavedRecords { get; }

    /// <summary>The language of the string table, fixed when the store was built ("Kr" or "En").</summary>
    public string Language { get; private set; }

    /// <summary>
    /// The one store of the running game (its application scope). The first call creates it from the
    /// <see cref="DataManagerSetup"/> the host recorded in the scope (the shipped content, preferences
    /// in memory, when none), records it and loads every table; when a table fails the exception leaves
    /// this call and later calls return the store with the tables loaded so far.
    /// </summary>
    public static DataManager GetInstance()
    {
        var scope = Engine.Hosting.AppScope.Require();
        if (scope.Find<DataManager>() is { } store) return store;
        store = scope.Set(new DataManager(scope.Find<DataManagerSetup>() ?? DataManagerSetup.ForGame(), null));
        store.LoadAll();
        return store;
    }

    /// <summary>A fresh store with no tables loaded; not recorded as the one store.</summary>
    /// <param name="language">language of the strings; null reads the "Nation" preference</param>
    public static DataManager Create(IResourceSource resources, IPreferences preferences, string? language = null, SaveFileSettings? saveFiles = null) =>
        new(new DataManagerSetup(resources, preferences, saveFiles), language);

    /// <summary>A fresh store with every table loaded; not recorded as the one store.</summary>
    public static DataManager CreateLoaded(IResourceSource resources, IPreferences preferences, string? language = null, SaveFileSettings? saveFiles = null)
    {
        var store = Create(resources, preferences, language, saveFiles);
        store.LoadAll();
        return store;
    }

    /// <summary>
    /// Loads every table in the fixed order, then chooses chapter 1 stage 3 (the tutorial's battle).
    /// A table that fails throws <see cref="TableLoadException"/> (or <see cref="SavedRecordException"/>
    /// for the pivot file) and the tables after it stay unloaded.
    /// </summary>
    public void LoadAll()
    {
        var loader = new XMLLoader(Resources, Language);
        buffs = loader.LoadBuff_Data(TableResources.Buff);
        drops = loader.LoadDrop_Data(TableResources.Drop);
        familiar_upgrade_data = loader.LoadFamiliar_Upgrade_Data(TableResources.FamiliarUpgrade);
        elements = loader.LoadElement_Data(TableResources.Element);
        equipments = loader.LoadEquipment_Data(TableResources.Equipment);
        exps = loader.LoadEXP_Data(TableResources.Exp);
        familiars = loader.LoadFamiliar_Data(TableResources.Familiar);
        familiar_books = loader.LoadFamiliar_Book_Data(TableResources.FamiliarBook);
        forces = loader.LoadForce_Data(TableResources.Force);
        items = loader.LoadItem_Data(TableResources.Item);
        monsters = loader.LoadMonster_Data(TableResources.Monster);
        stages = loader.LoadStage_Data(TableResources.Stage);
        stageset = loader.LoadStageSet_Data(TableResources.StageSet);
        scripts = loader.LoadString_Script_Data(TableResources.StringScript);
        skills = loader.LoadSkill_Data(TableResources.Skill);
        potencies = loader.LoadPotency_Data(TableResources.Potency);
        upgradedatas = loader.LoadUpgrade_Data(TableResources.Upgrade);
        cutscenepivot = SavedRecords.LoadDataAsList<CutScenePivot>(CutScenePivotPath) ?? new List<CutScenePivot>();
        userlevels = loader.LoadUserLevelData(TableResources.UserLevel);
        chapterdata = loader.LoadChapter_Data(TableResources.Chapter);
        tutorial_texts = loader.LoadTutorialData(TableResources.TutorialText);
        tutorial_element_data = loader.LoadTutorialElenemtData(TableResources.TutorialBoard);
        equipment_decompositions = loader.LoadEquipment_Decomposition(TableResources.EquipmentDecomposition);
        attandance_data = loader.LoadAttendance_Data(TableResources.Attendance);
        event_chapter_data = loader.LoadEventChapter_Data(TableResources.EventChapter);
        event_stage_set_data = loader.LoadEventStageSet_Data(TableResources.EventStageSet);
        event_stage_data = loader.LoadStage_Data(TableResources.EventStage);
        coin_trade_data = loader.LoadCoinTrade_Data(TableResources.CoinTrade);

        choice_stage = stageset.Find(s => s.Chapter_No == 1 && s.Stage_No == 3);
    }
}

/// <summary>What a store is built from.</summary>
public sealed class DataManagerSetup
{
    public DataManagerSetup(IResourceSource resources, IPreferences preferences, SaveFileSettings? saveFiles = null)
    {
        Resources = resources ?? throw new ArgumentNullException(nameof(resources));
        Preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        SaveFiles = saveFiles;
    }

    public IResourceSource Resources { get; }
    public IPreferences Preferences { get; }
    public SaveFileSettings? SaveFiles { get; }

    /// <summary>
    /// The content folder shipped next to the program (or found walking up from it), preferences
    /// in memory, no local data folder.
    /// </summary>
    public static DataManagerSetup ForGame()
    {
        string baseDir = AppContext.BaseDirectory;
        string content = FolderResourceSource.FindContentFolder(baseDir, "Data")
            ?? Path.Combine(baseDir, FolderResourceSource.ContentFolderName);
        GameLog.Warning("DataManager: no game setup given; preferences are kept in memory only.");
        return new DataManagerSetup(new FolderResourceSource(content), new MemoryPreferences());
    }
}
