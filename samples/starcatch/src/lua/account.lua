-- account: the player's login through the native side's account SDK. The shop logs in as a tourist
-- when it opens; the account id then names the player's orders on the game server.

local bus = require "bus"
local json = require "json"
local lang = require "lang"
local notice = require "notice"
local world = require "world"

-- A login that gets no answer in this time is given up, so the shop can ask again.
local LOGIN_TIMEOUT = 20

local account = { id = nil, channel = nil, pending = false }
local started = false
local attempt = 0

local function refused(reason)
    account.pending = false
    Host.EngineLog.Warning("account: login refused: " .. reason)
    notice.show(lang.KEY.LOGIN_FAILED, reason)
    bus.emit(bus.ACCOUNT_CHANGED, nil)
end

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
        refused(tostring(message.msg or "?"))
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
    attempt = attempt + 1
    local this = attempt
    Host.CDelayCallBack.AddDelayCallBack(world.timer("account_login"), LOGIN_TIMEOUT, "login", function()
        if account.pending and attempt == this then
            refused("no answer")
        end
    end, nil)
    Host.CMoxLoginSDK.SDKLogin(channel or "tourist")
end

return account
