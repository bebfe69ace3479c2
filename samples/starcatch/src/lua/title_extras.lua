-- The title's way into the shop and the painting screen: a button each, the avatar in the top
-- left corner and the coins in the top right. Built into the title's button panel, so they fade
-- in and go away with it.

local avatar = require "avatar"
local bus = require "bus"
local lang = require "lang"
local ui = require "ui"
local wallet = require "wallet"

local K = lang.KEY
local extras = {}

local function roundButton(name, parent, x, y, icon, key, screen)
    local go = ui.button(name, parent, x, y, 170, 170, nil, Host.Color(1, 0.88, 0.54, 1), function()
        bus.emit(bus.SHOW_SCREEN, screen)
    end, "btn_round")
    ui.image("icon", go, 0, 0, 100, 100, ui.sprite("ui_shop", icon), ui.color(0x23324F))
    ui.label("txt_name", go, 0, -120, 260, 60, key, 40, Host.Color.White)
    return go
end

function extras.add(buttons)
    roundButton("btn_shop", buttons, -380, -360, "icon_shop", K.SHOP, "shop")
    roundButton("btn_paint", buttons, 380, -360, "icon_paint", K.PAINT, "paint")
    avatar.show(buttons, -420, 850, 150)
    wallet.label(buttons, 330, 850, 90)
end

return extras
