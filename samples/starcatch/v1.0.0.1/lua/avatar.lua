-- avatar: the player's picture, painted on the painting screen and kept by the host's picture
-- store, so it is there again after a restart. Screens show it in a raw image; a new one replaces
-- it in every raw image on screen.

local bus = require "bus"
local ui = require "ui"

local avatar = { NAME = "avatar" }

-- Raw images on screen, held strongly: Lua collects a userdata that only a weak table holds while
-- its engine object still shows. Destroyed ones are dropped at the next change or show.
local images = {}
local cached = nil
local listening = false

-- The saved picture, read once, or the empty avatar's picture when none was saved.
function avatar.texture()
    if cached == nil then
        cached = Host.CPictureStore.Load(avatar.NAME) or false
    end
    if cached then return cached end
    local empty = ui.sprite("ui_shop", "avatar_empty")
    return empty and empty.Texture
end

function avatar.saved()
    return cached and true or Host.CPictureStore.Exists(avatar.NAME)
end

local function prune()
    for raw in pairs(images) do
        if Host.isnull(raw) then images[raw] = nil end
    end
end

local function refresh()
    cached = nil
    prune()
    local texture = avatar.texture()
    for raw in pairs(images) do
        raw.Texture = texture
    end
end

-- The avatar in a frame, centred at (x, y).
function avatar.show(parent, x, y, size)
    if not listening then
        listening = true
        bus.on(bus.AVATAR_CHANGED, refresh)
    end
    local frame = ui.image("avatar", parent, x, y, size, size, ui.sprite("ui_common", "panel"), Host.Color(1, 0.85, 0.4, 1))
    local go = ui.rect("raw_avatar", frame, 0, 0, size - 16, size - 16)
    local raw = go:AddComponent(Host.typeof(Host.RawImage))
    raw.RaycastTarget = false
    raw.Texture = avatar.texture()
    prune()
    images[raw] = true
    return frame, raw
end

return avatar
