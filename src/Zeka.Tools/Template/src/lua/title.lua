-- The title screen: a label, a button, a tween, an event and a sound.
-- Change TEXT while the game runs with --dev: the label shows it at the next frame, because
-- luaMain.onReload puts it on the label again (init does not run twice).
local Title = {}

Title.TEXT = "My Game"

-- The event that a click on the button broadcasts.
Title.START = 101

-- A layout rectangle under `parent`, centred, `y` above the middle (1080 x 1920 reference pixels).
local function rect(name, parent, width, height, y)
    local go = Host.SceneObject(name, parent.World, Host.RectTransform())
    go.Transform:SetParent(parent.Transform, false)
    go.Transform.SizeDelta = Host.Vector2(width, height)
    go.Transform.AnchoredPosition = Host.Vector2(0, y)
    return go
end

local function text(go, content, size)
    local label = go:AddComponent(Host.typeof(Host.Text))
    label.Content = content
    label.FontSize = size
    label.Alignment = "MiddleCenter"
    label.Color = Host.Color(0.96, 0.95, 0.9, 1)
    label.RaycastTarget = false
    return label
end

-- Builds the screen on `canvas` and returns what the other functions need of it.
function Title.show(canvas)
    local screen = { presses = 0 }
    screen.label = text(rect("Title", canvas, 1000, 200, 320), Title.TEXT, 120)

    -- The event: a click broadcasts START, the handler below answers it. The handler goes
    -- through the module table, so a reloaded Title.onStart takes over at once.
    local events = Host.CEventMgr.Instance
    screen.eventId = events:RegisterEvent(Title.START, function(values) Title.onStart(screen, values) end, nil)

    -- The button: an Image to hit, a CUIButton, and a caption; its image fades in (a tween).
    local button = rect("Start", canvas, 440, 150, -220)
    button:AddComponent(Host.typeof(Host.Image)).Color = Host.Color(0.2, 0.55, 0.35, 0)
    button:AddComponent(Host.typeof(Host.CUIButton)):AddClick(function()
        events:BroadcastEvent(Title.START, false, { "button" })
    end, false)
    text(rect("Caption", button, 440, 150, 0), "Start", 64)
    Host.CDoTweenHelper():Fade(button, 1, 0.5, function(done)
        Host.EngineLog.Info("title: " .. done.Name .. " shown")
    end, 0)

    Host.EngineLog.Info("title: " .. Title.TEXT)
    return screen
end

-- The answer to START: a sound (the clip "click" of the bundle sound_click) and a count.
function Title.onStart(screen, values)
    Host.CAudioMgr.Instance:PlaySound("click", false, false)
    screen.presses = screen.presses + 1
    Host.EngineLog.Info("title: start pressed " .. screen.presses .. " (" .. tostring(values and values[1]) .. ")")
end

-- Puts what a reload may have changed back on the screen.
function Title.refresh(screen)
    screen.label.Content = Title.TEXT
end

return Title
