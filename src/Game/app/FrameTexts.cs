/*
 * Holds pairs of Korean and English wording and hands out one side of each. The constructor
 * reduces the nation code to a single readonly flag, and each caption property passes its two
 * wordings to T, which picks by that flag on every read. An instance therefore keeps its language
 * for life: after a language change, a new one has to be built and the captions read again.
 */
namespace Game.App;

/// <summary>Fixed captions of the title and the lobby, Korean or English by the "Nation" setting.</summary>
public sealed class FrameTexts
{
    private readonly bool _korean;

    /// <summary>
    /// Only the exact, case-sensitive "En" gives English; "Kr", "en" and even null fall to Korean.
    /// </summary>
    public FrameTexts(string nation) => _korean = nation != "En";

    public bool Korean => _korean;
    /// <summary>
    /// Korean goes first: both parameters are strings, so a swapped pair would still compile and
    /// show the wrong language.
    /// </summary>
    private string T(string kr, string en) => _korean ? kr : en;

    public string Prison => T("감옥", "Prison");
    public string Shop => T("상점", "Shop");
    public string Inventory => T("가방", "Bag");
    public string Team => T("팀 편성", "Team");
    public string Mail => T("우편", "Mail");
    public string Attendance => T("출석", "Check-in");
    public string Settings => T("설정", "Settings");
    public string Adventure => T("모험", "Adventure");
    public string Chapters => T("챕터", "Chapters");
    public string Events => T("이벤트 던전", "Event Dungeons");
    public string Cancel => T("취소", "Cancel");
    public string Close => T("닫기", "Close");
    public string Confirm => T("확인", "OK");
    public string QuitQuestion => T("게임을 종료할까요?", "Quit the game?");
    public string Quit => T("종료", "Quit");
    public string UpdateQuestion => T("새 버전이 나왔어요.\n업데이트하고 이용해 주세요.", "A new version is out.\nPlease update to play.");
    public string UpdateButton => T("업데이트", "Update");
    public string ExitButton => T("나가기", "Exit");
    /// <summary>The title's call to start: a desktop is clicked, not touched.</summary>
    public string TouchToPlay => T("화면을 클릭하세요", "Click to play");
    public string NicknameEmpty => T("닉네임을 입력해 주세요.", "Please type a nickname.");
    public string NicknameTitle => T("닉네임 정하기", "Choose a nickname");
    public string NicknameHint => T("한글 또는 영문으로 입력하세요", "Hangul or Latin letters");
    public string TeamTitle => T("나의 팀", "My Team");
    public string CheatTitle => T("테스트 명령", "Test command");
    public string CheatRun => T("실행", "Run");
    public string CheatDone => T("서버에 반영했어요.", "Done on the server.");
    public string CheatRefused => T("서버가 테스트 명령을 받지 않아요.", "The server does not take test commands.");
    /// <summary>
    /// Both wordings are the same, so this caption does not depend on the flag.
    /// </summary>
    public string Level => T("Lv.", "Lv.");
}
