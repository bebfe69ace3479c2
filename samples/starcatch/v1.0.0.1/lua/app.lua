-- app: the screens. Each screen module has show(arg) and hide(); a screen asks for another one by
-- broadcasting SHOW_SCREEN, so screens know each other only by name.

local bus = require "bus"

local app = { screens = {}, current = nil, currentName = nil }

function app.register(name, screen)
    app.screens[name] = screen
end

function app.show(name, arg)
    local screen = app.screens[name]
    if not screen then
        Host.EngineLog.Warning("app: no screen " .. tostring(name))
        return
    end
    if app.current then
        app.current.hide()
    end
    app.current = screen
    app.currentName = name
    Host.EngineLog.Info("screen: " .. name .. (arg and (" " .. tostring(arg)) or ""))
    screen.show(arg)
end

function app.init()
    bus.on(bus.SHOW_SCREEN, function(name, arg) app.show(name, arg) end)
end

return app
