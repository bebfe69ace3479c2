-- save: the player's progress and settings, kept by the native side's game-data store, so they
-- survive a restart (and, on a phone, a new device). Loaded once at start; written on change.

local json = require "json"
local bus = require "bus"
local server = require "server"

local save = {
    loaded = false,
    data = { reached = 1, music = true, sound = true, lang = "en", best = {}, coins = 0 },
}

local function merge(stored)
    if type(stored) ~= "table" then return end
    local d = save.data
    if math.type(stored.reached) == "integer" and stored.reached >= 1 then d.reached = stored.reached end
    if type(stored.music) == "boolean" then d.music = stored.music end
    if type(stored.sound) == "boolean" then d.sound = stored.sound end
    if stored.lang == "en" or stored.lang == "zh" then d.lang = stored.lang end
    if math.type(stored.coins) == "integer" and stored.coins >= 0 then d.coins = stored.coins end
    if type(stored.best) == "table" then
        for k, v in pairs(stored.best) do
            if type(v) == "number" then d.best[tostring(k)] = v end
        end
    end
end

-- Asks for the saved data; onLoaded() runs once it arrived (or failed: the defaults stay).
function save.load(onLoaded)
    server.on("requestGameData", function(message)
        if message.code == 0 and type(message.data) == "string" and message.data ~= "" then
            local stored, err = json.decode(message.data)
            if stored then
                merge(stored)
            else
                Host.EngineLog.Warning("save: the saved data is not JSON (" .. tostring(err) .. "), starting afresh")
            end
        end
        save.loaded = true
        if onLoaded then
            local callback = onLoaded
            onLoaded = nil
            callback()
        end
    end)
    server.on("uploadGameData", function(message)
        if message.code ~= 0 then
            Host.EngineLog.Warning("save: the progress was not stored: " .. tostring(message.msg))
        end
    end)
    server.on("deleteGameData", function() end)
    Host.CTavrinServerSDK.RequestGameData()
end

function save.write()
    Host.CTavrinServerSDK.UploadGameData(json.encode(save.data))
end

-- Opens the level after `level`; true when that is new.
function save.reach(level, score)
    local key = tostring(level)
    if (save.data.best[key] or 0) < score then
        save.data.best[key] = score
    end
    local opened = false
    if level + 1 > save.data.reached then
        save.data.reached = level + 1
        opened = true
    end
    save.write()
    if opened then
        bus.emit(bus.PROGRESS_CHANGED, save.data.reached)
    end
    return opened
end

function save.set(name, value)
    save.data[name] = value
    save.write()
end

function save.reset()
    save.data.reached = 1
    save.data.best = {}
    Host.CTavrinServerSDK.RequestDeleteData()
    save.write()
    bus.emit(bus.PROGRESS_CHANGED, 1)
end

return save
