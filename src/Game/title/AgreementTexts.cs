/*
 * Holds the two agreement documents as constants and picks the Korean or English wording from one
 * bool. Nothing is stored between calls, so the caller has to pass the same flag for title, body
 * and close caption to get them in one language.
 */
namespace Game.Title;

/// <summary>The terms of use and the privacy policy the player accepts once, in both languages.</summary>
public static class AgreementTexts
{
    /// <summary>
    /// True picks Korean and false picks English; there is no third case, so any other language has
    /// to be mapped to one of the two by the caller.
    /// </summary>
    public static string TermsTitle(bool korean) => korean ? "이용약관" : "Terms of Use";
    public static string PrivacyTitle(bool korean) => korean ? "개인정보 처리방침" : "Privacy Policy";
    public static string Close(bool korean) => korean ? "동의하고 닫기" : "Agree and close";

    public static string Terms(bool korean) => korean ? TermsKr : TermsEn;
    public static string Privacy(bool korean) => korean ? PrivacyKr : PrivacyEn;

    /// <summary>
    /// A verbatim string: line breaks and leading spaces in the source are part of what the player
    /// reads, so the text must stay at the left margin. A quotation mark is written twice to appear
    /// once. The text starts right after the opening quote and ends right before the closing one,
    /// which keeps blank lines off both ends.
    /// </summary>
    private const string TermsKr =
@"제1조 (목적)
이 약관은 패밀리어 트레일(이하 ""게임"")의 이용 조건과 절차, 이용자와 운영자의 권리와 의무를 정합니다.

제2조 (계정)
1. 계정은 이용자가 처음 시작할 때 정한 닉네임과 기기의 로그인 정보로 만들어집니다.
2. 이용자는 자신의 계정을 다른 사람에게 빌려주거나 팔 수 없습니다.
3. 같은 계정으로 다른 곳에서 접속하면 먼저 접속한 쪽의 연결은 끊어집니다.

제3조 (게임 내 재화)
1. 골드, 보석, 행동력, 아이템과 패밀리어는 게임 안에서만 쓰이며 현금으로 바꿀 수 없습니다.
2. 운영자는 오류로 잘못 지급된 재화를 회수할 수 있습니다.

제4조 (금지 행위)
이용자는 다음 행위를 해서는 안 됩니다.
- 게임의 오류를 이용해 이득을 얻는 행위
- 서버에 비정상적인 요청을 보내는 행위
- 다른 이용자에게 불쾌감을 주는 닉네임을 쓰는 행위

제5조 (서비스의 변경과 중단)
운영자는 점검이나 업데이트를 위해 서비스를 잠시 멈출 수 있으며, 가능한 한 미리 알립니다.

제6조 (책임의 한계)
운영자는 이용자의 기기나 통신 환경 때문에 생긴 문제에 책임을 지지 않습니다.

부칙
이 약관은 게임을 처음 실행한 날부터 적용됩니다.";

    /// <summary>
    /// Mirrors the Korean terms point by point: six articles and an addendum, with the same
    /// numbering. Change both together, or players will accept different terms depending on their
    /// language.
    /// </summary>
    private const string TermsEn =
@"Article 1 (Purpose)
These terms set out how Familiar Trail (""the game"") may be used, and the rights and duties of players and of the operator.

Article 2 (Accounts)
1. An account is made from the nickname chosen at the first start and the device's sign-in.
2. A player may not lend or sell an account to anyone else.
3. Signing in to the same account elsewhere ends the earlier connection.

Article 3 (In-game currencies)
1. Gold, jewels, energy, items and familiars exist only inside the game and cannot be exchanged for money.
2. The operator may take back currencies granted by mistake.

Article 4 (Forbidden conduct)
Players must not:
- profit from faults of the game;
- send abnormal requests to the server;
- choose nicknames that offend other players.

Article 5 (Changes and pauses)
The operator may pause the service for maintenance or updates and announces this in advance where possible.

Article 6 (Limits of liability)
The operator is not responsible for problems caused by the player's device or network.

Addendum
These terms apply from the day the game is first started.";

    /// <summary>
    /// The lists of collected data and of settings kept on the device are plain prose that no code
    /// checks. When the game starts to store something else, this text and its English twin have to
    /// be edited by hand.
    /// </summary>
    private const string PrivacyKr =
@"1. 모으는 정보
게임은 계정을 만들고 진행 상황을 저장하기 위해 다음 정보만 모읍니다.
- 로그인 서비스가 알려 주는 이용자 식별자
- 이용자가 정한 닉네임
- 레벨, 재화, 패밀리어, 아이템 등 게임 진행 정보

2. 정보를 쓰는 곳
모은 정보는 게임 진행을 저장하고 불러오는 데에만 쓰며, 광고나 다른 목적으로 쓰지 않습니다.

3. 보관 기간
정보는 계정이 있는 동안 게임 서버에 보관되며, 이용자가 계정 삭제를 요청하면 바로 지웁니다.

4. 다른 곳에 주는 정보
법에 따라 요구되는 경우를 빼고는 어떤 정보도 다른 곳에 주지 않습니다.

5. 이용자의 권리
이용자는 언제든지 자신의 정보를 보거나 고치거나 지우도록 요청할 수 있습니다.

6. 기기에 저장하는 정보
언어, 소리 크기, 화면 속도 같은 설정과 약관 동의 여부는 이 기기에만 저장됩니다.";

    /// <summary>
    /// Keeps the same six numbered sections as the Korean policy, so a section can be compared with
    /// its counterpart by number.
    /// </summary>
    private const string PrivacyEn =
@"1. What we collect
To make an account and keep the player's progress, the game collects only:
- the player identifier given by the sign-in service;
- the nickname the player chooses;
- progress in the game: level, currencies, familiars, items and the like.

2. How it is used
This information is used only to save and load progress in the game, never for advertising or other purposes.

3. How long it is kept
It is kept on the game server while the account exists and deleted as soon as the player asks for the account to be removed.

4. Sharing
No information is given to anyone else, except where the law requires it.

5. The player's rights
The player may at any time ask to see, correct or delete their information.

6. Stored on this device
Settings such as language, volumes and frame rate, and whether these terms were accepted, are stored on this device only.";
}
