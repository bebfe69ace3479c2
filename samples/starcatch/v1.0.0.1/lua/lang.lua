-- lang: the language table behind the host's language labels (CUIText.textKey). The global
-- configMgr answers the host's getLanguage; switching the language sets every label's key again.

local bus = require "bus"

local lang = { code = "en" }

-- Keys are the numbers the labels carry; formats take string.format arguments.
local texts = {
    en = {
        [1] = "Play", [2] = "Levels", [3] = "Back", [4] = "Music", [5] = "Sound",
        [6] = "中文", [7] = "Level %d", [8] = "Catch the stars, dodge the rocks!",
        [9] = "%d / %d", [10] = "Level clear!", [11] = "Three rocks: round over!",
        [12] = "Time is up!", [13] = "Next", [14] = "Retry", [15] = "Reached level %d",
        [16] = "Drag to run, tap to dash", [17] = "Go!", [18] = "Score %d", [19] = "Choose a level",
        [20] = "Debug", [21] = "Unlock all levels", [22] = "Reset progress", [23] = "Close",
        [24] = "Fast clock (x2)", [25] = "Normal clock", [26] = "Locked", [27] = "Catch %d in %ds",
        [28] = "%s pack", [29] = "Meadow", [30] = "Night Sky", [31] = "Version %s",
    },
    zh = {
        [1] = "开始", [2] = "关卡", [3] = "返回", [4] = "音乐", [5] = "音效",
        [6] = "English", [7] = "第 %d 关", [8] = "接住星星，躲开石头！",
        [9] = "%d / %d", [10] = "过关！", [11] = "被三块石头砸中了！",
        [12] = "时间到！", [13] = "下一关", [14] = "再试一次", [15] = "已到第 %d 关",
        [16] = "拖动奔跑，轻点冲刺", [17] = "开始！", [18] = "得分 %d", [19] = "选择关卡",
        [20] = "调试", [21] = "解锁全部关卡", [22] = "重置进度", [23] = "关闭",
        [24] = "时钟加速 (x2)", [25] = "正常时钟", [26] = "未解锁", [27] = "%d 秒内接住 %d 颗",
        [28] = "%s 关卡包", [29] = "草原", [30] = "夜空", [31] = "版本 %s",
    },
}

lang.KEY = {
    PLAY = 1, LEVELS = 2, BACK = 3, MUSIC = 4, SOUND = 5, OTHER_LANGUAGE = 6, LEVEL_N = 7, TAGLINE = 8,
    SCORE_OF = 9, WON = 10, LOST_ROCKS = 11, LOST_TIME = 12, NEXT = 13, RETRY = 14, REACHED = 15,
    HOW_TO = 16, GO = 17, SCORE = 18, CHOOSE = 19, DEBUG = 20, UNLOCK_ALL = 21, RESET = 22, CLOSE = 23,
    FAST_CLOCK = 24, NORMAL_CLOCK = 25, LOCKED = 26, GOAL = 27, PACK = 28, PACK_MEADOW = 29,
    PACK_NIGHT = 30, VERSION = 31,
}

-- The shop's and the painting screen's labels, numbered from 201 so that the game's own can grow.
local shopTexts = {
    en = {
        [201] = "Shop", [202] = "Paint", [203] = "Coins", [204] = "+%d coins", [205] = "Watch an ad: +%d",
        [206] = "Redeem", [207] = "Type a code", [208] = "Signed in: %s", [209] = "Signing in...",
        [210] = "Sign in", [211] = "Could not sign in: %s", [212] = "Loading the products...",
        [213] = "No products: the game server did not answer", [214] = "Please wait for the last purchase",
        [215] = "Sign in first", [216] = "The order could not be made: the game server did not answer",
        [217] = "Payment cancelled", [218] = "Payment failed: %s", [219] = "The purchase could not be checked",
        [220] = "The purchase was not finished: %s", [221] = "+%d coins, thank you!", [222] = "No advertisement: %s",
        [223] = "Watch to the end for the reward", [224] = "Code refused: %s", [225] = "Code used: +%d coins",
        [226] = "Finishing an interrupted purchase...", [227] = "The game server did not answer in time",
        [228] = "Paint your avatar", [229] = "Clear", [230] = "Use as avatar", [231] = "Avatar saved!",
        [232] = "The avatar could not be saved", [233] = "Draw with your finger", [234] = "Type a code first",
        [235] = "This code gives nothing here: %s",
    },
    zh = {
        [201] = "商店", [202] = "画画", [203] = "金币", [204] = "+%d 金币", [205] = "看广告：+%d",
        [206] = "兑换", [207] = "输入兑换码", [208] = "已登录：%s", [209] = "正在登录……",
        [210] = "登录", [211] = "登录失败：%s", [212] = "正在加载商品……",
        [213] = "没有商品：游戏服务器没有回应", [214] = "请等上一笔购买完成",
        [215] = "请先登录", [216] = "无法创建订单：游戏服务器没有回应",
        [217] = "已取消支付", [218] = "支付失败：%s", [219] = "无法核对这笔购买",
        [220] = "购买没有完成：%s", [221] = "+%d 金币，谢谢！", [222] = "没有广告：%s",
        [223] = "看完广告才有奖励", [224] = "兑换码无效：%s", [225] = "兑换成功：+%d 金币",
        [226] = "正在完成中断的购买……", [227] = "游戏服务器没有及时回应",
        [228] = "画一个头像", [229] = "清除", [230] = "设为头像", [231] = "头像已保存！",
        [232] = "头像保存失败", [233] = "用手指画画", [234] = "请先输入兑换码",
        [235] = "这个兑换码在这里没有奖励：%s",
    },
}
for code, extra in pairs(shopTexts) do
    for key, text in pairs(extra) do texts[code][key] = text end
end
for name, key in pairs({
    SHOP = 201, PAINT = 202, COINS = 203, PRODUCT_COINS = 204, WATCH_AD = 205, REDEEM = 206, CODE_HINT = 207,
    SIGNED_IN = 208, SIGNING_IN = 209, SIGN_IN = 210, LOGIN_FAILED = 211, LOADING_PRODUCTS = 212,
    NO_PRODUCTS = 213, SHOP_BUSY = 214, SIGN_IN_FIRST = 215, ORDER_FAILED = 216, PAY_CANCELLED = 217,
    PAY_FAILED = 218, CHECK_FAILED = 219, CONSUME_FAILED = 220, BOUGHT = 221, AD_FAILED = 222,
    AD_NO_REWARD = 223, CODE_REFUSED = 224, CODE_USED = 225, REPAIRING = 226, SERVER_TIMEOUT = 227,
    PAINT_TITLE = 228, CLEAR = 229, USE_AS_AVATAR = 230, AVATAR_SAVED = 231, AVATAR_FAILED = 232,
    PAINT_HINT = 233, CODE_EMPTY = 234, CODE_NO_REWARD = 235,
}) do
    lang.KEY[name] = key
end

-- Labels showing a key. Held strongly: a weak table loses a label as soon as Lua collects its
-- userdata, while the label still shows. Destroyed labels are dropped now and then as labels are
-- bound, and at every switch.
local labels = {}
local bindsSincePrune = 0

local function prune()
    bindsSincePrune = 0
    for label in pairs(labels) do
        if Host.isnull(label) then labels[label] = nil end
    end
end

configMgr = {}

function configMgr.getLanguage(_, id)
    local table_ = texts[lang.code] or texts.en
    return table_[id] or texts.en[id] or ("#" .. tostring(id))
end

function lang.text(key, ...)
    local text = configMgr:getLanguage(key)
    if select("#", ...) > 0 then
        return string.format(text, ...)
    end
    return text
end

-- Shows a key on a CUIText label through the host, and keeps it for the next switch.
function lang.bind(label, key)
    bindsSincePrune = bindsSincePrune + 1
    if bindsSincePrune >= 64 then prune() end
    labels[label] = key
    label.textKey = key
end

function lang.set(code)
    if not texts[code] or code == lang.code then
        return
    end
    lang.code = code
    prune()
    for label, key in pairs(labels) do
        label.textKey = key
    end
    bus.emit(bus.LANGUAGE_CHANGED, code)
end

function lang.other()
    return lang.code == "en" and "zh" or "en"
end

function lang.init(code)
    lang.code = texts[code] and code or "en"
    Host.CLuaBridge.Init()
end

return lang
