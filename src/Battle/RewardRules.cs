using GameData;

namespace Game.Battle;

public enum DropKind : byte { Gold, Item, Equipment }

/// <summary>One drop the result screen grants (or, in the tutorial, only shows).</summary>
public readonly record struct DropGrant(uint ItemId, int Amount, DropKind Kind);

/// <summary>The result screen's rules: experience, drops and restart, free of any screen.</summary>
public static class RewardRules
{
    public const uint GoldId = 10000;
    public const uint FirstEquipmentId = 30000;

    public static int RoundWeight(StageType type) => type switch
    {
        StageType.Boss => 40,
        StageType.Named => 30,
        _ => 10,
    };

    /// <summary>Experience each familiar gains: over every round and monster, weight x level x variant.</summary>
    public static uint ExperienceFor(IEnumerable<Stage_Data> rounds)
    {
        uint sum = 0;
        foreach (var round in rounds)
        {
            int w = RoundWeight(round.Monster_Type);
            int n = Math.Min(round.Monster_Lv.Length, round.VariType.Length);
            for (int i = 0; i < n; i++) sum += (uint)(w * round.Monster_Lv[i] * round.VariType[i]);
        }
        return sum;
    }

    public static DropKind KindOf(uint itemId) =>
        itemId >= FirstEquipmentId ? DropKind.Equipment : itemId == GoldId ? DropKind.Gold : DropKind.Item;

    /// <summary>A real r in [0, 1]; when the rate reaches it, an amount in [min, max], otherwise 0.</summary>
    public static int IsGetItemByRate(int min, int max, float rate, BattleRandom random)
    {
        float r = random.Value01();
        if (rate < r) return 0;
        return random.RangeInclusive(min, Math.Max(min, max));
    }

    /// <summary>
    /// The drops' own random source: it follows from the seed dealt at the stage's entry and the stage
    /// alone (event, chapter, stage number), never from the battle's draws, so an entry pays the same
    /// drops however its lines are drawn; only winning or losing depends on play.
    /// </summary>
    public static BattleRandom DropRandom(int seed, int eventId, int chapter, int stage)
    {
        ulong h = Mix(0x6A09E667F3BCC909UL ^ (uint)seed);
        h = Mix(h ^ ((ulong)(uint)eventId << 32 | (uint)chapter));
        h = Mix(h ^ (uint)stage);
        return new BattleRandom((int)(uint)(h ^ (h >> 32)));
    }

    /// <summary>The same for the chosen stage: a chapter stage, or else an event stage.</summary>
    public static BattleRandom DropRandom(int seed, Stage_Set_Data? stage, Event_Stage_Set_Data? eventStage) =>
        stage is not null ? DropRandom(seed, 0, stage.Chapter_No, stage.Stage_No)
        : DropRandom(seed, (int)(eventStage?.Chapter_ID ?? 0), 0, eventStage?.Stage_No ?? 0);

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// The drops of a victory, entry by entry in table order; entries that come out at 0 are left out.
    /// In the tutorial every entry is listed at its greatest amount and nothing is drawn.
    /// </summary>
    public static List<DropGrant> DrawDrops(Drop_Data? drops, BattleRandom random, bool tutorial)
    {
        var result = new List<DropGrant>();
        if (drops is null) return result;
        int n = Math.Min(Math.Min(drops.Item_ID.Length, drops.Min_Ea.Length), Math.Min(drops.Max_Ea.Length, drops.Rate.Length));
        for (int i = 0; i < n; i++)
        {
            uint id = drops.Item_ID[i];
            int amount = tutorial ? drops.Max_Ea[i] : IsGetItemByRate(drops.Min_Ea[i], drops.Max_Ea[i], drops.Rate[i], random);
            if (amount <= 0) continue;
            result.Add(new DropGrant(id, amount, KindOf(id)));
        }
        return result;
    }

    /// <summary>
    /// A familiar's level and experience after gaining <paramref name="gain"/>, in whole numbers: the
    /// result screen's gauge shows the way there, the server grants exactly this. A familiar at its
    /// highest level gains nothing; a level missing from the table (0 needed) stops the climb.
    /// </summary>
    public static (byte Lv, uint Exp) FamiliarAfter(byte lv, byte maxLv, uint exp, uint gain, Func<byte, uint> maxExpByLevel)
    {
        if (lv >= maxLv) return (lv, exp);
        ulong total = (ulong)exp + gain;
        while (lv < maxLv)
        {
            uint need = maxExpByLevel(lv);
            if (need == 0 || total < need) break;
            total -= need;
            lv++;
        }
        return (lv, (uint)Math.Min(total, uint.MaxValue));
    }

    /// <summary>A restart takes the stage's entry energy; without enough the result screen stays.</summary>
    public static bool CanRestart(uint energy, uint cost) => energy >= cost;
}

/// <summary>
/// The experience gauges of the result screen. Every fixed step adds step x reward to each familiar
/// below its highest level, levelling up as often as the carried surplus allows. Exactly the reward is
/// granted in total, however the steps divide it.
/// </summary>
public sealed class ExperienceGauge
{
    public sealed class Entry
    {
        public byte Lv;
        public byte MaxLv;
        public float Exp;
        public int LevelUps;
        /// <summary>Fill of the gauge, 0..1.</summary>
        public float Fill;
        /// <summary>Where the gauge ends, by the whole-number rule (what is granted and sent).</summary>
        public byte EndLv;
        public uint EndExp;
    }

    private readonly Func<byte, uint> _maxExp;
    public readonly List<Entry> entries = new();
    public readonly float reward_exp;
    public float up_exp;
    public bool gauge_up;

    public ExperienceGauge(float reward, Func<byte, uint> maxExpByLevel)
    {
        reward_exp = reward;
        _maxExp = maxExpByLevel;
    }

    public Entry Add(byte lv, byte maxLv, uint exp)
    {
        var (endLv, endExp) = RewardRules.FamiliarAfter(lv, maxLv, exp, (uint)Math.Max(0f, reward_exp), _maxExp);
        var e = new Entry { Lv = lv, MaxLv = maxLv, Exp = exp, EndLv = endLv, EndExp = endExp };
        UpdateFill(e);
        entries.Add(e);
        return e;
    }

    public void Start() => gauge_up = reward_exp > 0;

    /// <summary>One fixed step; returns true on the step at which the gauge ends.</summary>
    public bool Step(float d)
    {
        if (!gauge_up) return false;
        float add = Math.Min(d * reward_exp, reward_exp - up_exp);
        up_exp += add;
        foreach (var e in entries)
        {
            if (e.Lv >= e.MaxLv) { e.Fill = 1f; continue; }
            e.Exp += add;
            while (e.Lv < e.MaxLv)
            {
                uint need = _maxExp(e.Lv);
                // A level missing from the table (0 needed) would level up forever; treat it as the cap.
                if (need == 0 || e.Exp < need) break;
                e.Exp -= need;
                e.Lv++;
                e.LevelUps++;
            }
            UpdateFill(e);
        }
        if (up_exp >= reward_exp)
        {
            // Sums of frame-sized steps drift; the gauge lands on the exact result.
            foreach (var e in entries)
            {
                e.LevelUps += e.EndLv - e.Lv;
                e.Lv = e.EndLv;
                e.Exp = e.EndExp;
                UpdateFill(e);
            }
            gauge_up = false;
            return true;
        }
        return false;
    }

    private void UpdateFill(Entry e)
    {
        if (e.Lv >= e.MaxLv) { e.Fill = 1f; return; }
        uint need = _maxExp(e.Lv);
        e.Fill = need == 0 ? 1f : Math.Clamp(e.Exp / need, 0f, 1f);
    }
}
