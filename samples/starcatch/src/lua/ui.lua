-- ui: builders for the screens' widgets on the game's canvas ("staticCanvas", 1080 x 1920 units,
-- origin at the centre). Sprites load once from their bundles and are shared by every screen.

local lang = require "lang"

local ui = {}

-- The tween helper keeps nothing of its own: one serves every screen.
ui.tweens = Host.CDoTweenHelper()

local sprites = {}

function ui.sprite(bundle, name)
    local key = bundle .. "/" .. name
    local sprite = sprites[key]
    if sprite == nil then
        sprite = Host.CResourceMgr.Instance:LoadSprite(bundle, name)
        if sprite == nil then
            Host.EngineLog.Warning("ui: no sprite " .. key)
            sprite = false
        end
        sprites[key] = sprite
    end
    return sprite or nil
end

function ui.color(hex, alpha)
    local r = ((hex >> 16) & 255) / 255
    local g = ((hex >> 8) & 255) / 255
    local b = (hex & 255) / 255
    return Host.Color(r, g, b, alpha or 1)
end

-- The canvas every screen is built on, made once.
function ui.canvas()
    if ui.root and not Host.isnull(ui.root) then
        return ui.root
    end
    local go = Host.SceneObject("staticCanvas", Host.SceneObject.FindByName("Canvas").World, Host.RectTransform())
    go:AddComponent(Host.typeof(Host.Canvas))
    local scaler = go:AddComponent(Host.typeof(Host.CanvasScaler))
    scaler.ScaleMode = "ScaleWithScreenSize"
    scaler.ReferenceResolution = Host.Vector2(1080, 1920)
    -- Screens wider than the design fit its height, narrower ones its width, so nothing is cut off.
    local screen = go.World.Screen
    scaler.MatchWidthOrHeight = (screen.Width * 1920 > screen.Height * 1080) and 1 or 0
    ui.root = go
    return go
end

-- A rectangle centred at (x, y) of its parent's centre, or stretched over it when w and h are nil.
function ui.rect(name, parent, x, y, w, h)
    local go = Host.SceneObject(name, parent.World, Host.RectTransform())
    local rect = go.Transform
    rect:SetParent(parent.Transform, false)
    if w == nil then
        rect.AnchorMin = Host.Vector2(0, 0)
        rect.AnchorMax = Host.Vector2(1, 1)
        rect.SizeDelta = Host.Vector2(0, 0)
        rect.AnchoredPosition = Host.Vector2(0, 0)
    else
        rect.AnchorMin = Host.Vector2(0.5, 0.5)
        rect.AnchorMax = Host.Vector2(0.5, 0.5)
        rect.SizeDelta = Host.Vector2(w, h)
        rect.AnchoredPosition = Host.Vector2(x, y)
    end
    rect.Pivot = Host.Vector2(0.5, 0.5)
    return go
end

function ui.image(name, parent, x, y, w, h, sprite, color)
    local go = ui.rect(name, parent, x, y, w, h)
    local image = go:AddComponent(Host.typeof(Host.Image))
    if sprite then image.Sprite = sprite end
    image.Color = color or Host.Color.White
    return go, image
end

-- A label; a number is a language key (kept across language switches), a string is shown as it is.
function ui.label(name, parent, x, y, w, h, content, size, color, alignment)
    local go = ui.rect(name, parent, x, y, w, h)
    local text = go:AddComponent(Host.typeof(Host.CUIText))
    text.FontSize = size or 48
    text.Alignment = alignment or "MiddleCenter"
    text.Color = color or Host.Color.White
    text.RaycastTarget = false
    if math.type(content) == "integer" then
        lang.bind(text, content)
    else
        text.Content = content or ""
    end
    return go, text
end

-- The game's button: it scales up while pressed (animation transition) and calls onClick.
function ui.button(name, parent, x, y, w, h, content, color, onClick, spriteName)
    local go, image = ui.image(name, parent, x, y, w, h, ui.sprite("ui_common", spriteName or "btn"), color)
    local button = go:AddComponent(Host.typeof(Host.CUIButton))
    button.Transition = "Animation"
    button.TargetGraphic = image
    local label
    if content ~= nil then
        local size = math.floor(h * 0.42)
        label = select(2, ui.label("txt_label", go, 0, 4, w - 24, h - 12, content, size, ui.color(0x23324F)))
    end
    if onClick then
        button:AddClick(function()
            local sfx = require "sfx"
            sfx.sound("click")
            onClick()
        end, false)
    end
    return go, button, label
end

-- A button with one child per state, of which the button shows one (0 on, 1 off).
function ui.toggle(name, parent, x, y, size, iconName, on, onChange)
    local go, button = ui.button(name, parent, x, y, size, size, nil, ui.color(0xFFE08A), nil, "btn_round")
    ui.image("icon", go, 0, 0, size * 0.6, size * 0.6, ui.sprite("ui_common", iconName), ui.color(0x23324F))
    local onState = ui.rect("state_on", go, 0, 0, size, size)
    local offState = ui.image("state_off", go, 0, 0, size * 0.7, size * 0.7, ui.sprite("ui_common", "icon_off"))
    button.buttonStateGroup:Add(onState)
    button.buttonStateGroup:Add(offState)
    offState:SetActive(false)
    local state = on
    button.stateIndex = state and 0 or 1
    button:AddClick(function()
        state = not state
        button.stateIndex = state and 0 or 1
        onChange(state)
        require("sfx").sound("click")
    end, false)
    return go, button
end

-- Fades a panel's graphics in from nothing with a group on it.
function ui.fadeIn(go, duration, delay)
    local group = go:GetComponent(Host.typeof(Host.CanvasGroup)) or go:AddComponent(Host.typeof(Host.CanvasGroup))
    group.Alpha = 0
    return ui.tweens:FadeGroup(go, 1, duration or 0.3, delay or 0, nil)
end

return ui
