-- server: the one owner of the game service's callback. The host sends both the native side's
-- JSON answers (game data, redeem codes, orders) and its own HTTP results ("name|body") to one
-- script function; this module splits them by name for whichever module asked.

local json = require "json"

local server = { handlers = {} }

-- handler(message) for a native answer of that "event", or handler(body) for an HTTP result name.
function server.on(name, handler)
    server.handlers[name] = handler
end

local function dispatch(text)
    text = text or ""
    local handler, value, name
    if text:sub(1, 1) == "{" then
        local message, err = json.decode(text)
        if type(message) ~= "table" then
            Host.EngineLog.Warning("server: an answer that is not JSON (" .. tostring(err) .. ")")
            return
        end
        name, value = tostring(message.event), message
    else
        local bar = text:find("|", 1, true)
        name = bar and text:sub(1, bar - 1) or text
        value = bar and text:sub(bar + 1) or ""
    end
    handler = server.handlers[name]
    if handler then
        handler(value)
    else
        Host.EngineLog.Info("server: nobody waits for " .. name)
    end
end

function server.init()
    local owner = {}
    Host.CTavrinServerSDK.InitSDK(owner, function(_, text)
        local ok, err = pcall(dispatch, text)
        if not ok then
            Host.EngineLog.Error("server: handling an answer failed: " .. tostring(err))
        end
    end)
end

return server
