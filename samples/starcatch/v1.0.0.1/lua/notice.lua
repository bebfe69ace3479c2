-- notice: one short message to the player at the bottom of the screen, over every screen. The
-- shop and the painting screen tell every failure here, so nothing goes wrong silently.

local lang = require "lang"
local ui = require "ui"

local notice = { last = nil }

-- Shows a language key (with its format arguments) or a text as it is, for a few seconds.
function notice.show(key, ...)
    local text = math.type(key) == "integer" and lang.text(key, ...) or tostring(key)
    notice.last = text
    Host.EngineLog.Info("notice: " .. text)
    if notice.box and not Host.isnull(notice.box) then
        Host.SceneObject.Destroy(notice.box)
    end
    local box, image = ui.image("Notice", ui.canvas(), 0, -780, 960, 120, ui.sprite("ui_common", "panel"), Host.Color(0.13, 0.16, 0.24, 0.94))
    -- Shown over the screen without taking its taps.
    image.RaycastTarget = false
    ui.label("txt_notice", box, 0, 0, 920, 110, text, 40, Host.Color.White)
    notice.box = box
    ui.fadeIn(box, 0.2, 0)
    Host.CDelayCallBack.AddDelayCallBack(box, 2.8, "notice", function()
        if not Host.isnull(box) then Host.SceneObject.Destroy(box) end
    end, nil)
end

return notice
