-- Star Catch: the entry module. It starts the game's modules, reads the saved progress from the
-- native side's store, and opens the title. Screens are modules (screen_*.lua) that talk through
-- the event bus (bus.lua); add a screen by registering it here.

local app = require "app"
local lang = require "lang"
local levels = require "levels"
local save = require "save"
local server = require "server"
local sfx = require "sfx"
local world = require "world"

luaMain = {}

local started = false

local function start()
    if started then return end
    started = true
    local settings = save.data
    lang.set(settings.lang)
    sfx.setMusic(settings.music)
    sfx.setSound(settings.sound)
    if settings.reached > levels.count then
        settings.reached = levels.count
    end
    Host.EngineLog.Info("starcatch: progress level " .. settings.reached .. ", language " .. lang.code)
    app.show("title")
end

function luaMain.init(self)
    self.version = (Host.CUtility.GetLocalVersion() or ""):gsub("%s+", "")
    Host.EngineLog.Info("starcatch " .. self.version)
    lang.init("en")
    server.init()
    world.init()
    levels.load()
    app.init()
    app.register("title", require "screen_title")
    app.register("levels", require "screen_levels")
    app.register("play", require "screen_play")
    app.register("shop", require "screen_shop")
    app.register("paint", require "screen_paint")
    save.load(start)
    -- Without an answer from the store the game still starts, with the defaults.
    Host.CDelayCallBack.AddDelayCallBack(world.root, 3, "save", function()
        if not started then
            Host.EngineLog.Warning("starcatch: no saved data arrived, starting with the defaults")
            start()
        end
    end, nil)
end

function luaMain.onUpdate(self)
    local screen = app.current
    if screen and screen.update then
        screen.update()
    end
end

function luaMain.onCoUpdate(self)
end

function luaMain.onFixedUpdate(self)
end

function luaMain.onLateUpdate(self)
end
