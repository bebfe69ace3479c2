-- account: the player's login through the native side's account SDK. The shop logs in as a tourist
-- when it opens; the account id then names the player's orders on the game server.

local bus = require "bus"
local json = require "json"
local lang = require "lang"
local notice = require "notice"

local account = { id = nil, channel = nil, pending = false }
local started = false

local function onAnswer(_, text)
    local message = json.decode(text or "")
    if type(message) ~= "table" or message.event ~= "login" then
        return
    end
    account.pending = false
    if message.code == 0 and type(message.userId) == "string" and message.userId ~= "" then
        account.id, account.channel = message.userId, message.channel
        Host.EngineLog.Info("account: signed in as " .. account.id)
        bus.emit(bus.ACCOUNT_CHANGED, account.id)
    else
        Host.EngineLog.Warning("account: login refused: " .. tostring(message.msg))
        notice.show(lang.KEY.LOGIN_FAILED, tostring(message.msg or "?"))
        bus.emit(bus.ACCOUNT_CHANGED, nil)
    end
end

-- Logs in with a channel ("tourist" when none); the answer comes some frames later.
function account.login(channel)
    if not started then
        -- The login SDK keeps the first table and function it is given: register once.
        started = true
        Host.CMoxLoginSDK.InitSDK(account, onAnswer)
    end
    if account.pending then
        return
    end
    account.pending = true
    Host.CMoxLoginSDK.SDKLogin(channel or "tourist")
end

return account
