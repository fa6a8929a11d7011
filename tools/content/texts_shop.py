"""Screen texts added for the shop screens: (key, Korean, English), appended to the messages."""

MESSAGES = [
    # What an offer gives and what arrived, one good at a time.
    ("STR_UI_GOOD_GOLD", "골드 {0}", "{0} Gold"),
    ("STR_UI_GOOD_JEWELS", "보석 {0}개", "{0} Jewels"),
    ("STR_UI_GOOD_FREE_JEWELS", "무료 보석 {0}개", "{0} Free Jewels"),
    ("STR_UI_GOOD_KEYS", "열쇠 {0}개", "{0} Keys"),
    ("STR_UI_GOOD_ITEM", "{0} {1}개", "{0} ×{1}"),
    ("STR_UI_GOOD_RANDOM_CRYSTAL", "무작위 원소 결정 {0}개 ({1}종 중)", "{0} random element crystals (of {1} kinds)"),
    ("STR_UI_GOOD_RANDOM_EQUIPMENT", "무작위 장비 {0}개 ({1}종 중)", "{0} random equipment (of {1} kinds)"),
    ("STR_UI_SHOP_RECEIVED", "구매 완료! 받은 상품:\n{0}", "Purchase complete! You received:\n{0}"),
    ("STR_UI_STORE_RECEIVED", "구매해 주셔서 감사합니다! 받은 상품:\n{0}", "Thank you for your purchase! You received:\n{0}"),
    ("STR_UI_SHOP_BOUGHT_ONCE", "구매 완료", "Bought"),
    ("STR_UI_STORE_UNAVAILABLE", "지금은 스토어를 쓸 수 없어요. 잠시 후 다시 시도해 주세요.",
     "The store is unavailable right now. Please try again later."),
    ("STR_UI_AD_WAIT", "아직 볼 수 없어요. {0} 후에 다시 볼 수 있어요.", "Not yet: you can watch it again in {0}."),
    ("STR_UI_GOLD_PRICE_LINE", "가격: 골드 {0}\n보유: 골드 {1}", "Price: {0} Gold\nYou have: {1} Gold"),
    ("STR_UI_PAID_JEWELS", "구매한 보석", "Purchased jewels"),
    ("STR_UI_FREE_JEWELS", "무료 보석 (보상)", "Free jewels (rewards)"),
    ("STR_UI_JEWELS_LEFT", "구매 후 남는 보석", "Jewels left after"),
    ("STR_UI_JEWEL_PRICE", "가격 (무료 보석부터 써요)", "Price (free jewels first)"),
    ("STR_UI_SHOP_REFUSED", "구매하지 못했어요. 가진 재화와 남은 시간을 확인해 주세요.",
     "The purchase didn't go through. Check what you hold and the time left."),
    # The coin trade asks first and names what it gave.
    ("STR_UI_TRADE_ASK", "던전 코인 {0}개로 교환할까요?\n받는 것: {1}", "Trade {0} Dungeon Coins?\nYou get: {1}"),
    ("STR_UI_TRADE_DONE", "교환 완료! 받은 보상: {0}", "Trade complete! You received {0}."),
    ("STR_UI_TRADE_REFUSED", "교환하지 못했어요. 교환 기간과 남은 횟수를 확인해 주세요.",
     "The trade didn't go through. Check its period and the trades left."),
    ("STR_UI_ATTENDANCE_TAKEN_TODAY", "오늘 출석 보상은 받았어요. 내일 또 만나요!", "Today's reward is taken. See you tomorrow!"),
    ("STR_UI_COUPON_FAILED", "쿠폰을 확인하지 못했어요. 잠시 후 다시 시도해 주세요.", "The coupon couldn't be checked. Please try again later."),
    # Mail the server sends names its message by key, so each language reads its own.
    ("STR_MAIL_WELCOME_GOLD", "환영해요! 모험에 쓸 골드 선물이에요.", "Welcome! A gift of gold for your adventure."),
    ("STR_MAIL_WELCOME_JEWELS", "첫 만남을 기념하는 보석 선물이에요.", "Jewels to celebrate our first meeting."),
    ("STR_MAIL_WELCOME_KEYS", "모험을 응원하는 열쇠 선물이에요.", "Keys to cheer you on the road."),
    ("STR_MAIL_WELCOME_CAKE", "길들이기에 쓰는 케이크 선물이에요.", "Cakes to help you tame prisoners."),
    ("STR_MAIL_WELCOME_COINS", "코인 교환소를 체험해 보세요.", "Coins to try the coin exchange."),
    ("STR_MAIL_COUPON", "쿠폰 보상이에요.", "Your coupon reward."),
]
