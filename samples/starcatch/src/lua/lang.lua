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

-- Labels showing a key, weak so that destroyed screens drop out.
local labels = setmetatable({}, { __mode = "k" })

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
    labels[label] = key
    label.textKey = key
end

function lang.set(code)
    if not texts[code] or code == lang.code then
        return
    end
    lang.code = code
    for label, key in pairs(labels) do
        if Host.isnull(label) then
            labels[label] = nil
        else
            label.textKey = key
        end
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
