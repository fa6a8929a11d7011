"""The tutorial script, one row per step, in the order the tutorial walks it.

A row: (key, Korean, English, control path, disabled, bubble height, finger turn, finger x, finger y).
- A disabled row with a control waits for a touch on that control; one without waits for another
  screen to run the next row. A row that is not disabled goes on at a touch anywhere; its control, if
  it names one, is only lit and pointed at, not touched (the top bar, the shop and mail buttons).
- The finger's turn and place and the bubble's height are what the layer prefers: it lays the finger
  into the hole and keeps the bubble off the hole (and off the enemies in battle) from the laid-out
  screen, so these numbers only matter where a row has no control.
- Rows 13 to 26 are the battle (heights and finger places in world units of 100): a row with a line
  key lights the board and waits for that line; row 20 ("STR_TUTORIAL_BATTLE_TEXT7") lights the first
  enemy and waits for it to be marked; row 25 lights the charged companion's portrait and waits for
  its special skill.
- Control paths name controls from the scene's root; the first name may be a panel wherever it sits,
  and a name ending in "*" takes the first shown entry of a list.
"""


ROWS = [
    # 0-12: from the lobby into chapter 1, stage 3; 13-26: the first battle; 27-30: the result screen;
    # 31-40: taming; 41-58: reinforcing; 59-61: the rest of the lobby; 62-72: a familiar; 73-81: a team.
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT0", "안녕하세요, 마법사님! 저는 길잡이 요정 루미예요.\n오늘부터 마법사님의 모험을 도와드릴게요.", "Hello, Mage! I'm Lumi, your guide fairy.\nFrom today on, I'll help you on your adventure.", "", False, -260, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT1", "여기는 마법사님의 로비예요.\n모험을 떠나고, 동료를 모으고, 장비를 챙기는 곳이죠.", "This is your lobby.\nIt's where you set out on adventures, gather companions and prepare equipment.", "", False, -260, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT2", "위쪽에는 레벨과 경험치, 골드와 보석이 보여요.\n모험을 할수록 레벨이 올라요.", "At the top you can see your level, experience, gold and jewels.\nYour level rises as you adventure.", "UserInfoUI", False, 120, 3, 0, 420),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT3", "스테이지에 들어가려면 열쇠가 필요해요.\n열쇠는 시간이 지나면 조금씩 다시 채워져요.", "You need keys to enter a stage.\nKeys slowly refill over time.", "UserInfoUI/EnergyChip", False, 120, 3, 236, 470),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT4", "그럼 첫 모험을 떠나 볼까요?\n모험 버튼을 눌러 주세요.", "Shall we set out on our first adventure?\nPress the Adventure button.", "Buttons/BtnAdventure", True, -100, 1, 0, -140),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT5", "챕터와 이벤트 던전 중 하나를 고를 수 있어요.\n지금은 챕터로 가 볼게요.", "You can choose between chapters and event dungeons.\nLet's go to the chapters for now.", "DungeonChoice/Panel/Face/BtnChapters", True, 300, 1, -160, 0),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT6", "챕터를 하나씩 클리어하면 다음 챕터가 열려요.\n지금은 1챕터만 갈 수 있어요.", "Clear a chapter and the next one opens.\nRight now only chapter 1 is open.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT7", "1챕터 '속삭이는 숲'을 눌러 주세요.", "Press chapter 1, \"Whispering Woods\".", "ChapterSelectPannel/List/Scroll/Content/Chapter_1", True, 300, 1, -120, 260),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT8", "이곳이 챕터 지도예요.\n스테이지를 클리어하면 길을 따라 다음 스테이지가 열려요.", "This is the chapter map.\nClear a stage and the road opens to the next one.", "", False, -420, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT9", "길이 갈라지는 곳도 있어요.\n큰 보스 표시가 있는 스테이지를 깨면 다음 챕터로 갈 수 있어요.", "Some roads branch.\nBeat the stage with the big boss mark to reach the next chapter.", "", False, -420, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT10", "첫 전투는 제가 특별히 준비해 둔 3스테이지에서 해 볼게요.\n이번 한 번은 열쇠도 들지 않아요!", "For your first battle, I've prepared stage 3 especially for you.\nThis time it won't even cost any keys!", "", False, -420, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT11", "3스테이지를 눌러 주세요.", "Press stage 3.", "ChapterSelectPannel/StageMap/Grid/Stage_3", True, -420, 1, 0, -120),
    ("STR_TUTORIAL_BATTLE_ENTER_TEXT12", "등장하는 몬스터와 얻을 수 있는 보상이 보여요.\n준비됐으면 전투 시작 버튼을 눌러 주세요!", "Here you can see the monsters and the rewards you can win.\nWhen you're ready, press Start Battle!", "ChapterSelectPannel/StageInfo/TutorialStart", True, 200, 1, 160, -520),
    ("STR_TUTORIAL_BATTLE_TEXT0", "첫 전투예요! 아래쪽 판에 물, 불, 바람 구슬이 놓여 있죠?", "Your first battle! See the water, fire and wind orbs on the board below?", "", False, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_TEXT1", "구슬 색은 마법사님의 세 동료와 같아요.\n같은 색 구슬을 이으면 그 색의 동료가 공격해요.", "The orb colours match your three companions.\nLink orbs of one colour and the companion of that colour attacks.", "", False, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_TEXT2", "적의 머리 위 숫자는 공격까지 남은 턴이에요.\n0이 되면 적이 공격해 와요.", "The number above each enemy shows the turns left before it attacks.\nWhen it reaches 0, it strikes.", "", False, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_TEXT3", "구슬은 위, 아래, 왼쪽, 오른쪽으로 붙어 있는 것끼리만 이을 수 있어요.\n대각선은 안 돼요!", "Orbs link only up, down, left or right.\nNo diagonals!", "", False, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_TEXT4", "먼저 같은 색 구슬을 딱 2개만 이어 보세요.\n이번에는 2개만 받아요. 나중에는 2~4개를 이으면 기본 공격을 해요.", "First, link exactly 2 orbs of the same colour.\nThis step takes exactly 2; later, 2 to 4 orbs make a basic attack.", "Board", True, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_TEXT5", "잘했어요! 이번에는 같은 색 구슬 5개를 이어 보세요.\n5개 이상 이으면 동료가 스킬을 써요.", "Well done! Now link 5 orbs of the same colour.\nWith 5 or more, your companion uses a skill.", "Board", True, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_TEXT6", "멋진 스킬이었어요!\n공격할 적을 직접 고를 수도 있어요.", "What a skill!\nYou can also choose which enemy to attack.", "", False, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_TEXT7", "노리고 싶은 적을 눌러 표시해 보세요.", "Touch the enemy you want to target to mark it.", "Field/Enemy_*", True, 0.4, 1, 0, 5.2),
    ("STR_TUTORIAL_BATTLE_TARGET_TEXT0", "표시한 적이 쓰러질 때까지\n동료들의 공격이 그 적에게 집중돼요.", "Until the marked enemy falls,\nyour companions focus their attacks on it.", "", False, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_TEXT8", "구슬을 많이 이을수록 더 강해져요.\n불 구슬 7개를 이어 표시한 적에게 스킬을 날려 보세요!", "The more orbs you link, the stronger the attack.\nLink 7 fire orbs to strike the marked enemy with a skill!", "Board", True, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_TEXT9", "구슬을 9개 이상 이으면 큰 구슬이 동료에게 날아가\n필살기를 충전해 줘요.", "Link 9 or more orbs and a great orb flies to your companion\nto charge its special skill.", "", False, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_TEXT10", "불 구슬 9개를 이어 보세요!\n윗줄을 따라가다 가운데 줄로 내려오면 돼요.", "Link 9 fire orbs!\nFollow the top row, then come down into the middle row.", "Board", True, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_BATTLE_TEXT11", "필살기가 충전됐어요!\n빛나는 동료의 얼굴을 눌렀다 떼면 필살기를 써요. 지금 해 보세요!", "The special skill is charged!\nPress and release the glowing companion's portrait to use it. Try it now!", "Field/Familiar_1", True, -4.0, 1, 0, 1.6),
    ("STR_TUTORIAL_REWARD_TEXT0", "이제 마법사님 차례예요.\n남은 적을 모두 물리치면 보상이 기다리고 있어요!", "Now it's all up to you.\nDefeat the remaining enemies and a reward awaits!", "", False, 0.4, 0, 0, 0),
    ("STR_TUTORIAL_REWARD_TEXT1", "첫 승리를 축하해요!\n전투에서 이기면 경험치와 보상을 받아요.", "Congratulations on your first victory!\nWinning a battle earns experience and rewards.", "", False, -480, 0, 0, 0),
    ("STR_TUTORIAL_REWARD_TEXT2", "동료들도 경험치를 얻어 레벨이 올라요.\n레벨이 오르면 체력, 공격력, 방어력이 모두 올라요.", "Your companions gain experience and level up too.\nEach level raises their HP, attack and defence.", "", False, -480, 0, 0, 0),
    ("STR_TUTORIAL_REWARD_TEXT3", "스테이지마다 얻을 수 있는 아이템이 달라요.\n이번 보상은 구경만 하고, 다음부터는 진짜로 받아요!", "Each stage drops different items.\nThis time you can only look; from now on they're yours to keep!", "", False, -480, 0, 0, 0),
    ("STR_TUTORIAL_REWARD_TEXT4", "로비로 버튼을 눌러 돌아가 볼까요?", "Press To Lobby to head back.", "StageButtons/QuitButton", True, 300, 1, -160, -480),
    ("STR_TUTORIAL_FAMILIAR_TEXT0", "이번에는 새 동료를 맞이해 볼까요?\n물리친 사역마들은 감옥에서 기다리고 있어요.", "Shall we welcome a new companion?\nThe familiars you defeat wait for you in the prison.", "", False, -260, 0, 0, 0),
    ("STR_TUTORIAL_PRISONER_TEXT0", "감옥 버튼을 눌러 주세요.", "Press the Prison button.", "Buttons/BtnPrison", True, -100, 1, -85, -290),
    ("STR_TUTORIAL_PRISONER_TEXT1", "맨 앞에 있는 포로를 눌러 주세요.", "Touch the first prisoner.", "PrisonPopup/Panel/prisoner0", True, 380, 1, 0, 0),
    ("STR_TUTORIAL_PRISONER_TEXT2", "하트 게이지가 가득 차면 포로가 동료가 돼요.\n케이크를 주면 하트가 차올라요.", "When the heart gauge is full, the prisoner becomes your companion.\nCakes fill the hearts.", "", False, 380, 0, 0, 0),
    ("STR_TUTORIAL_PRISONER_TEXT3", "이번에는 하트를 5개씩 채워 주는 보석 케이크를 써 볼게요.\n오른쪽 버튼을 눌러 주세요.", "This time let's use Jewel Cakes, which fill 5 hearts each.\nPress the right-hand button.", "PrisonPopup/Panel/targetinfo/tamingright", True, 380, 1, 160, -200),
    ("STR_TUTORIAL_PRISONER_TEXT4", "막대를 끝까지 밀면 게이지가 가득 차요.\n지금은 끝까지 밀어 두었으니 사용 버튼을 눌러 주세요.", "Sliding the bar all the way fills the gauge.\nIt's already at the end for you: press Use.", "PrisonPopup/UseTamingItemPopup/Box/Use", True, 380, 1, 140, -80),
    ("STR_TUTORIAL_PRISONER_TEXT5", "길들이기 성공! 새 동료가 생겼어요.\n창을 닫아 주세요.", "Taming complete! You have a new companion.\nClose the window.", "PrisonerGetPopup/Popup/Exit", True, -380, 1, 0, -560),
    ("STR_TUTORIAL_PRISONER_TEXT6", "달콤한 케이크는 하트를 1개씩 채워 줘요.\n케이크는 전투 보상이나 상점에서 얻을 수 있어요.", "Sweet Cakes fill one heart each.\nYou get them from battles and the shop.", "", False, 380, 0, 0, 0),
    ("STR_TUTORIAL_PRISONER_TEXT7", "포로들은 매일 새로 바뀌어요.\n오늘 길들이지 못한 포로가 있다면 서둘러 주세요!", "Prisoners change every day.\nIf there's one you haven't tamed yet, hurry!", "", False, 380, 0, 0, 0),
    ("STR_TUTORIAL_PRISONER_TEXT8", "감옥을 나가 볼게요.", "Let's leave the prison.", "PrisonPopup/Panel/Exit", True, 380, 1, 300, 560),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT0", "다음은 장비예요.\n장비를 강화하면 동료가 훨씬 강해져요.", "Next up: equipment.\nReinforced equipment makes your companions much stronger.", "", False, -260, 0, 0, 0),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT1", "가방 버튼을 눌러 주세요.", "Press the Bag button.", "Buttons/BtnInven", True, -100, 1, 0, -420),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT2", "가방에는 사역마 탭과 아이템 탭이 있어요.", "The bag has a Familiars tab and an Items tab.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT3", "사역마 탭에서는 동료들을 레벨이나 능력치, 속성별로 정리해 볼 수 있어요.", "In the Familiars tab you can sort your companions by level, stats or element.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT4", "아이템 탭에는 원소 결정과 장비, 여러 가지 재료가 들어 있어요.", "The Items tab holds element crystals, equipment and all kinds of materials.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT5", "장비에 강화석을 먹이면 강화 단계가 올라가요.\n한번 해 볼까요?", "Feed forge stones to equipment to raise its level.\nShall we try?", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT6", "아이템 탭을 눌러 주세요.", "Press the Items tab.", "InvenPopup/Backdrop/Tabs/ItemTab", True, 300, 1, 160, 440),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT7", "선물로 받은 구리 목걸이를 눌러 주세요.", "Touch the Copper Necklace you received as a gift.", "InvenPopup/Backdrop/ItemList/Content/Equip_*", True, -300, 1, -200, 120),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT8", "장비의 이름과 능력치가 보여요.\n목걸이는 방어력, 팔찌는 체력, 귀걸이는 공격력을 올려 줘요.", "Here are the equipment's name and stats.\nNecklaces raise defence, bracelets HP and earrings attack.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT9", "강화 버튼을 눌러 주세요.", "Press Reinforce.", "ItemInfoPopup/Box/Face/ReinforceButton", True, 300, 1, 120, -360),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT10", "아래에는 가지고 있는 강화석이 보여요.\n좋은 강화석일수록 경험치를 많이 줘요.", "Below are the forge stones you own.\nBetter stones give more experience.", "", False, -480, 0, 0, 0),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT11", "강화석을 눌러 강화 칸에 넣어 보세요.", "Touch a forge stone to put it in a slot.", "EquipmentReinforcePopup/Box/Face/Materials/Content/Material_*", True, 300, 1, -240, -300),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT12", "강화 후의 단계와 능력치, 필요한 골드를 미리 볼 수 있어요.\n강화석을 다시 누르면 빼낼 수도 있어요.", "You can preview the new level, stats and gold cost.\nTouch a slot again to take a stone back out.", "", False, -480, 0, 0, 0),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT13", "강화 버튼을 눌러 강화를 끝내 주세요.", "Press Reinforce to finish.", "EquipmentReinforcePopup/Box/Face/ConfirmButton", True, 300, 1, 200, -560),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT14", "강화했어요! 목걸이에 강화 경험치가 쌓였어요.\n경험치가 가득 차면 강화 단계가 오르고 방어력도 올라가요.", "Done! The necklace gained reinforcement experience.\nWhen it fills up, its level rises and so does its defence.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT15", "정보 창을 닫아 주세요.", "Close the details window.", "ItemInfoPopup/Box/Face/CloseButton", True, 300, 1, 280, 330),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT16", "가방을 닫아 주세요.", "Close the bag.", "InvenPopup/Backdrop/CloseButton", True, 300, 1, 300, 560),
    ("STR_TUTORIAL_ITEM_UPGRADE_TEXT17", "아주 잘했어요!\n이제 강화한 장비를 동료에게 입혀 볼 차례예요.", "Very well done!\nNow it's time to put that equipment on a companion.", "", False, -260, 0, 0, 0),
    ("STR_TUTORIAL_LOBBY_TEXT0", "그 전에 잠깐! 상점에서는 골드, 보석, 광고로 여러 물건을 살 수 있어요.", "One moment first! In the shop you can buy all sorts of things with gold, jewels or ads.", "Buttons/BtnShop", False, -260, 1, 255, -290),
    ("STR_TUTORIAL_LOBBY_TEXT1", "우편함에는 선물이 도착해요.\n보관 기한이 지나기 전에 꼭 받아 주세요.", "Gifts arrive in your mailbox.\nBe sure to collect them before they expire.", "Buttons/BtnMail", False, -260, 1, -228, -440),
    ("STR_TUTORIAL_LOBBY_TEXT2", "매일 접속하면 출석 보상도 받을 수 있어요.\n7일째에는 보석을 듬뿍 드려요!", "Log in every day for attendance rewards.\nOn day 7 you'll get plenty of jewels!", "Buttons/BtnAttendance", False, -260, 1, 0, -440),
    ("STR_TUTORIAL_FAMILIAR_TEXT4", "이제 동료를 살펴볼게요.\n가방 버튼을 눌러 주세요.", "Now let's take a look at a companion.\nPress the Bag button.", "Buttons/BtnInven", True, -100, 1, 0, -420),
    ("STR_TUTORIAL_FAMILIAR_TEXT5", "동료를 하나 눌러 주세요.", "Touch one of your companions.", "InvenPopup/Backdrop/FamiliarList/Content/Familiar_*", True, -300, 1, -200, 120),
    ("STR_TUTORIAL_FAMILIAR_TEXT6", "동료의 레벨과 능력치가 보여요.\n별의 개수는 동료의 단계를 나타내요.", "Here are your companion's level and stats.\nThe stars show its form.", "", False, -480, 0, 0, 0),
    ("STR_TUTORIAL_FAMILIAR_TEXT7", "스킬 버튼을 누르면 동료의 스킬을 볼 수 있어요.", "Press Skills to see your companion's skills.", "FamiliarInfoPopup/Popup/PageSwitch", True, 300, 1, 200, 300),
    ("STR_TUTORIAL_FAMILIAR_TEXT8", "구슬 5개 이상이면 첫 번째 스킬, 9개 이상이면 필살기가 충전돼요.\n스킬마다 효과가 다르니 꼭 읽어 보세요.", "5 or more orbs cast the first skill; 9 or more charge the special skill.\nEach skill works differently, so do read them.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_FAMILIAR_TEXT9", "능력치 버튼을 눌러 돌아가 주세요.", "Press Stats to go back.", "FamiliarInfoPopup/Popup/PageSwitch", True, 300, 1, 200, 300),
    ("STR_TUTORIAL_FAMILIAR_TEXT10", "목걸이 칸을 눌러 주세요.", "Touch the necklace slot.", "FamiliarInfoPopup/Popup/StatsPage/Slot2", True, 300, 1, -220, -80),
    ("STR_TUTORIAL_FAMILIAR_TEXT11", "방금 강화한 구리 목걸이를 골라 주세요.", "Choose the Copper Necklace you just reinforced.", "FamiliarEquipablePopup/Box/Face/List/Content/Equip_*", True, 300, 1, -200, 120),
    ("STR_TUTORIAL_FAMILIAR_TEXT12", "장비를 입었더니 능력치가 올랐어요!\n레벨이 가득 차면 진화 버튼으로 다음 단계로 진화할 수 있어요.", "The equipment raised its stats!\nOnce it's fully levelled, the Advance button turns it into its next form.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_FAMILIAR_TEXT13", "정보 창을 닫아 주세요.", "Close the information window.", "FamiliarInfoPopup/Popup/Close", True, 300, 1, 280, 430),
    ("STR_TUTORIAL_FAMILIAR_TEXT14", "가방을 닫아 주세요.", "Close the bag.", "InvenPopup/Backdrop/CloseButton", True, 300, 1, 300, 560),
    ("STR_TUTORIAL_TEAM_TEXT0", "마지막으로 팀을 편성해 볼게요.\n팀 편성 버튼을 눌러 주세요.", "Finally, let's set up a team.\nPress the Teams button.", "Buttons/BtnFamiliar", True, -100, 1, -255, -290),
    ("STR_TUTORIAL_TEAM_TEXT1", "팀에는 속성이 서로 다른 동료 세 마리가 들어가요.\n첫 번째 칸의 동료가 리더예요.", "A team has three companions of different elements.\nThe one in the first slot is the leader.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_TEAM_TEXT2", "리더와 나머지 두 동료의 속성에 따라 팀 보너스가 달라져요.", "The team bonus depends on the leader's element and the other two.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_TEAM_TEXT3", "2팀 버튼을 누르고, 동료 세 마리를 골라 저장 버튼을 눌러 주세요.", "Press Team 2, pick three companions and press Save.", "FamiliarSettingPopup/Panel/TeamButton1", True, 300, 1, 0, 420),
    ("STR_TUTORIAL_TEAM_TEXT4", "팀을 저장했어요!\n스테이지에 들어갈 때 저장한 팀 중 하나를 골라 출전할 수 있어요.", "Team saved!\nWhen you enter a stage, you can pick any saved team.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_TEAM_TEXT5", "팀은 세 개까지 저장할 수 있어요.\n적에 맞춰 팀을 바꿔 가며 도전해 보세요.", "You can save up to three teams.\nSwitch teams to suit the enemies you face.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_TEAM_TEXT6", "이제 기본은 모두 배웠어요!", "Now you know all the basics!", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_END_TEXT0", "더 멀리 있는 챕터와 이벤트 던전에서는 더 강한 사역마들이 기다리고 있어요.\n동료를 키우고 진화시켜 도전해 보세요.", "Stronger familiars await in later chapters and event dungeons.\nRaise and advance your companions to take them on.", "", False, 300, 0, 0, 0),
    ("STR_TUTORIAL_END_TEXT1", "그럼 즐거운 모험 되세요, 마법사님!", "Have a wonderful adventure, Mage!", "", False, 300, 0, 0, 0),
]

# Where the tutorial logic reads certain rows.
FIXED_ROWS = {
    "STR_TUTORIAL_FAMILIAR_TEXT0": 31,
    "STR_TUTORIAL_ITEM_UPGRADE_TEXT6": 47,
    "STR_TUTORIAL_FAMILIAR_TEXT4": 62,
    "STR_TUTORIAL_TEAM_TEXT0": 73,
    "STR_TUTORIAL_BATTLE_ENTER_TEXT11": 11,
    "STR_TUTORIAL_BATTLE_TEXT7": 20,
    "STR_TUTORIAL_TEAM_TEXT3": 76,
}
