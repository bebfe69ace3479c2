-- The painting screen: finger painting on a canvas (the host's Painting component on a raw image),
-- a row of colours, a clear button, and "use as avatar", which saves the picture for the title and
-- the shop to show. The screen is built once and kept while hidden, so the drawing stays between
-- visits and its render texture is made only once.

local avatar = require "avatar"
local bus = require "bus"
local lang = require "lang"
local notice = require "notice"
local sfx = require "sfx"
local ui = require "ui"
local world = require "world"

local K = lang.KEY
local paint = {}

local COLORS = { 0xE53935, 0xFB8C00, 0xFDD835, 0x43A047, 0x1E88E5, 0x8E24AA, 0x212121, 0xFFFFFF }

local SWATCH_Y = -380

local function swatchX(index)
    return -437 + (index - 1) * 125
end

-- The chosen colour has a dot under it (the buttons' own press scale would undo any other mark).
local function choose(index)
    paint.color = index
    paint.painting.brushColor = ui.color(COLORS[index])
    paint.marker.Transform.AnchoredPosition = Host.Vector2(swatchX(index), SWATCH_Y - 85)
end

-- The pointer feeds the canvas while it is held on it; lifting it ends the stroke.
local function feed(board, painting)
    local trigger = board:AddComponent(Host.typeof(Host.EventTrigger))
    local function move(data)
        local p = data.Position
        painting:OnMouseMove(Host.Vector3(p.X, p.Y, 0))
    end
    trigger:AddListener("PointerDown", move)
    trigger:AddListener("Drag", move)
    trigger:AddListener("PointerUp", function()
        painting:OnMouseUp()
        paint.strokes = paint.strokes + 1
    end)
end

local function build()
    local panel = ui.rect("PaintScreen", ui.canvas())
    paint.panel = panel
    ui.label("txt_title", panel, 0, 800, 640, 110, K.PAINT_TITLE, 64, world.color("title"))
    ui.button("btn_back", panel, -380, 800, 240, 110, K.BACK, Host.Color.White, function()
        bus.emit(bus.SHOW_SCREEN, "title")
    end)
    ui.label("txt_hint", panel, 0, 690, 900, 60, K.PAINT_HINT, 40, world.color("title"))

    -- The canvas is anchored at the canvas's centre, as the painting's mapping of points expects.
    ui.image("frame", panel, 0, 200, 924, 924, nil, Host.Color(1, 0.85, 0.4, 1))
    local board = ui.rect("board", panel, 0, 200, 900, 900)
    local raw = board:AddComponent(Host.typeof(Host.RawImage))
    local painting = board:AddComponent(Host.typeof(Host.Painting))
    painting.raw = raw
    painting.originScale = 0.8
    local brush = ui.sprite("ui_shop", "brush")
    painting.brushTypeTexture = brush and brush.Texture
    paint.painting = painting
    feed(board, painting)

    for i, hex in ipairs(COLORS) do
        ui.button("btn_color_" .. i, panel, swatchX(i), SWATCH_Y, 105, 105, nil, ui.color(hex), function()
            choose(i)
        end, "btn_round")
    end
    local marker, markerImage = ui.image("img_chosen", panel, swatchX(1), SWATCH_Y - 85, 34, 34, ui.sprite("ui_common", "btn_round"))
    markerImage.RaycastTarget = false
    paint.marker = marker
    choose(1)

    ui.button("btn_clear", panel, -260, -570, 340, 130, K.CLEAR, Host.Color.White, function()
        painting:OnClickClear()
    end)
    ui.button("btn_avatar", panel, 200, -570, 520, 130, K.USE_AS_AVATAR, world.color("button"), paint.useAsAvatar)
end

-- Saves the drawing as the avatar; the title and the shop show it from then on.
function paint.useAsAvatar()
    if paint.saving then return end
    paint.saving = true
    paint.painting:SavePicture(avatar.NAME, function(ok)
        paint.saving = false
        if ok then
            Host.EngineLog.Info("paint: avatar saved")
            sfx.sound("win")
            notice.show(K.AVATAR_SAVED)
            bus.emit(bus.AVATAR_CHANGED)
        else
            notice.show(K.AVATAR_FAILED)
        end
    end)
end

function paint.show()
    if not paint.panel or Host.isnull(paint.panel) then
        paint.strokes = 0
        build()
    else
        paint.panel:SetActive(true)
    end
    sfx.music("title")
    ui.fadeIn(paint.panel, 0.25, 0)
end

function paint.hide()
    if paint.panel and not Host.isnull(paint.panel) then
        paint.panel:SetActive(false)
    end
end

return paint
