-- The level select: a virtualized list of every level of every pack. It opens rolled to the last
-- level reached; rows beyond it show a lock. A row's tap starts that level.

local bus = require "bus"
local lang = require "lang"
local levels = require "levels"
local save = require "save"
local sfx = require "sfx"
local ui = require "ui"
local world = require "world"

local K = lang.KEY
local screen = {}

-- Row objects are clones the list re-binds to other levels as it scrolls: each remembers its level.
local rowLevel = setmetatable({}, { __mode = "k" })

local function child(go, name, kind)
    return go.Transform:Find(name).SceneObject:GetComponent(Host.typeof(kind))
end

local function showRow(item)
    local go = item.go
    local n = item.index + 1
    local level = levels.get(n)
    local open = n <= save.data.reached
    local first = rowLevel[go] == nil
    rowLevel[go] = n
    child(go, "txt_level", Host.CUIText).Content = lang.text(K.LEVEL_N, n)
    local info = child(go, "txt_info", Host.CUIText)
    if level then
        info.Content = open and lang.text(K.GOAL, level.target, level.time) or lang.text(K.LOCKED)
    end
    local best = save.data.best[tostring(n)]
    child(go, "txt_best", Host.CUIText).Content = (open and best) and tostring(math.floor(best)) or ""
    go.Transform:Find("img_lock").SceneObject:SetActive(not open)
    go.Transform:Find("img_star").SceneObject:SetActive(open)
    go:GetComponent(Host.typeof(Host.Image)).Color = open and world.color("row") or world.color("row_locked")
    if first then
        go:GetComponent(Host.typeof(Host.CUIButton)):AddClick(function()
            local chosen = rowLevel[go]
            if chosen and chosen <= save.data.reached then
                sfx.sound("click")
                bus.emit(bus.SHOW_SCREEN, "play", chosen)
            end
        end, false)
    end
end

function screen.show()
    local panel = ui.rect("LevelsScreen", ui.canvas())
    screen.panel = panel
    ui.label("txt_title", panel, 0, 800, 900, 110, K.CHOOSE, 72, world.color("title"))
    ui.button("btn_back", panel, -380, 800, 240, 110, K.BACK, Host.Color.White, function()
        bus.emit(bus.SHOW_SCREEN, "title")
    end)
    local listObject = Host.CResourceMgr.Instance:LoadGameObject("ui_levels", "list"):Instantiate(panel.Transform)
    local list = listObject:GetComponent(Host.typeof(Host.CUIList))
    screen.list = list
    local rows = {}
    function rows.onItemShow(_, item) showRow(item) end
    function rows.onItemHide() end
    function rows.onItemRefresh() end
    list:Init(levels.count, { this = rows })
    local target = math.min(save.data.reached, levels.count) - 1
    list:RollToIndex(target, function() Host.EngineLog.Info("levels: rolled to " .. (target + 1)) end, nil, 0.5)
    screen.langId = bus.on(bus.LANGUAGE_CHANGED, function() list:RefreshAllItem() end)
    screen.progressId = bus.on(bus.PROGRESS_CHANGED, function() list:RefreshAllItem() end)
    sfx.music("title")
    ui.fadeIn(panel, 0.25, 0)
end

function screen.hide()
    bus.off(screen.langId)
    bus.off(screen.progressId)
    Host.SceneObject.Destroy(screen.panel)
    Host.CResourceMgr.Instance:UnloadAssetBundle("ui_levels")
    screen.panel, screen.list = nil, nil
end

return screen
