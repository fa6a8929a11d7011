/*
 * Picks each caption by comparing the store's Language with "Kr" on every call, so a language
 * change shows the next time a caption is fetched; any other value, null included, gives English.
 */
using Game.Data;

namespace Game.Stages;

/// <summary>Captions of the stage screens that the string table does not carry, in both languages.</summary>
internal static class StageTexts
{
    public static string Start(DataManager s) => s.Language == "Kr" ? "전투 시작" : "Start";
    public static string Drops(DataManager s) => s.Language == "Kr" ? "획득 가능" : "Drops";
    public static string Monsters(DataManager s) => s.Language == "Kr" ? "등장 몬스터" : "Monsters";
    public static string Rewards(DataManager s) => s.Language == "Kr" ? "보상" : "Rewards";
    /// <summary>
    /// Takes a zero-based index: 0 gives "Team 1". The brackets make i + 1 a sum; without them the
    /// text would read "Team 01".
    /// </summary>
    public static string Team(DataManager s, int i) => (s.Language == "Kr" ? "팀 " : "Team ") + (i + 1);
    public static string Chapters(DataManager s) => s.Language == "Kr" ? "챕터 선택" : "Chapters";
    public static string Events(DataManager s) => s.Language == "Kr" ? "이벤트 던전" : "Event Dungeons";
    public static string Trade(DataManager s) => s.Language == "Kr" ? "코인 교환" : "Coin Trade";
    public static string NoEvents(DataManager s) => s.Language == "Kr" ? "지금 열린 이벤트가 없습니다" : "No event is open now";
    /// <summary>
    /// Unlike Team, the number is shown as passed.
    /// </summary>
    public static string Stage(DataManager s, int n) => (s.Language == "Kr" ? "스테이지 " : "Stage ") + n;
}
