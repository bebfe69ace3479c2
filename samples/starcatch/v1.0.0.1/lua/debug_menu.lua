-- The hidden debug menu, opened by a long press on the title's version line: it unlocks every
-- level or wipes the progress, for testers who need a late level at once.

local lang = require "lang"
local levels = require "levels"
local save = require "save"
local ui = require "ui"

local K = lang.KEY
local menu = {}

function menu.close()
    if menu.panel and not Host.isnull(menu.panel) then
        Host.SceneObject.Destroy(menu.panel)
    end
    menu.panel = nil
end

function menu.open(canvas)
    if menu.panel and not Host.isnull(menu.panel) then
        return
    end
    Host.EngineLog.Info("debug menu: open")
    local shade = ui.image("DebugMenu", canvas, nil, nil, nil, nil, nil, Host.Color(0, 0, 0, 0.6))
    menu.panel = shade
    ui.image("box", shade, 0, 0, 860, 900, ui.sprite("ui_common", "panel"), Host.Color(0.16, 0.18, 0.24, 0.96))
    ui.label("txt_title", shade, 0, 330, 700, 90, K.DEBUG, 64, Host.Color(1, 0.85, 0.4, 1))
    local version = Host.CUtility.GetLocalVersion():gsub("%s+", "")
    local info = levels.count .. " levels · " .. version
    ui.label("txt_info", shade, 0, 230, 760, 60, info, 36, Host.Color(0.8, 0.85, 0.95, 1))
    ui.button("btn_unlock", shade, 0, 80, 640, 140, K.UNLOCK_ALL, Host.Color(0.6, 0.9, 0.6, 1), function()
        save.data.reached = levels.count
        save.write()
        require("bus").emit(require("bus").PROGRESS_CHANGED, save.data.reached)
    end)
    ui.button("btn_reset", shade, 0, -100, 640, 140, K.RESET, Host.Color(1, 0.7, 0.65, 1), function()
        save.reset()
    end)
    ui.button("btn_close", shade, 0, -300, 480, 140, K.CLOSE, Host.Color.White, menu.close)
    ui.fadeIn(shade, 0.2, 0)
end

return menu
