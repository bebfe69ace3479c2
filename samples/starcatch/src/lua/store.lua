-- store: the shop's work with the game server and the native side, apart from its screen.
--
-- A purchase runs in four steps, one answer each: an order number from the game server
-- (order/create), the payment through the store, the purchase checked on the game server
-- (order/check), and its consumption by the game service. Coins are granted only once the
-- consumption succeeded, so an order pays out exactly once. The server's HTTP results carry no
-- request id, so one purchase runs at a time and the others wait in a queue. Purchases a crash
-- cut off after the payment come back from RepairPayOrder and are checked and consumed the same way.

local json = require "json"
local lang = require "lang"
local notice = require "notice"
local server = require "server"
local account = require "account"
local wallet = require "wallet"
local world = require "world"

local K = lang.KEY
local HEADERS = { ["Content-Type"] = "application/json" }
-- A step that gets no answer in this time fails the purchase (the game server's requests time out after 8 s).
local STEP_TIMEOUT = 20
local AD_PLACEMENT = "shop_coins"

local store = {
    products = nil,     -- { {productId, coins, price}, ... } once loaded
    adReward = 50,      -- coins for a watched ad
    job = nil,          -- the purchase in progress
    queue = {},         -- purchases waiting for it
    redeeming = nil,    -- the code being redeemed
    adShowing = false,  -- the ad on screen (a table), false when none
}

local productWaiters = nil
local started = false

local function url(path)
    return (Host.CAppConst.GAME_SERVER_URL or "") .. path
end

local function describe(job)
    return job.kind .. " " .. tostring(job.productId or "?") .. " " .. tostring(job.orderId or "")
end

local runNext

local function finish(job, ok)
    if store.job ~= job then return end
    store.job = nil
    Host.EngineLog.Info("store: " .. describe(job) .. (ok and " done" or " stopped at " .. job.step))
    if job.done then job.done(ok) end
    runNext()
end

local function fail(job, key, ...)
    notice.show(key, ...)
    finish(job, false)
end

-- Marks the step the job waits in, and fails it if no answer comes.
local function step(job, name)
    job.step = name
    job.token = (job.token or 0) + 1
    local token = job.token
    Host.CDelayCallBack.AddDelayCallBack(world.timer("store_job"), STEP_TIMEOUT, "store", function()
        if store.job == job and job.token == token then
            Host.EngineLog.Warning("store: no answer for " .. describe(job) .. " at " .. name)
            fail(job, K.SERVER_TIMEOUT)
        end
    end, nil)
end

-- Gives up on an ad or a code whose answer never came, so the shop does not stay busy for good.
local function expire(field, value)
    Host.CDelayCallBack.AddDelayCallBack(world.timer("store_" .. field), STEP_TIMEOUT, "store", function()
        if store[field] == value then
            store[field] = field == "adShowing" and false or nil
            notice.show(K.SERVER_TIMEOUT)
        end
    end, nil)
end

local function waiting(name)
    local job = store.job
    if job and job.step == name then return job end
    Host.EngineLog.Info("store: an answer for " .. name .. " that nothing waits for")
    return nil
end

local function check(job)
    step(job, "check")
    Host.CTavrinServerSDK.CheckPayOrder(url("/order/check"), HEADERS, json.encode({
        orderId = job.orderId, serialId = job.serialId, purchaseToken = job.purchaseToken,
    }))
end

local function start(job)
    store.job = job
    Host.EngineLog.Info("store: " .. describe(job) .. " starts")
    if job.kind == "buy" then
        step(job, "order")
        Host.CTavrinServerSDK.GetPayOrderNumber(url("/order/create"), HEADERS, json.encode({
            account = account.id, productId = job.productId,
        }))
    else
        notice.show(K.REPAIRING)
        check(job)
    end
end

runNext = function()
    if store.job == nil and #store.queue > 0 then
        start(table.remove(store.queue, 1))
    end
end

local function known(serialId)
    if store.job and store.job.serialId == serialId then return true end
    for _, job in ipairs(store.queue) do
        if job.serialId == serialId then return true end
    end
    return false
end

-- The answers, by name: the game server's HTTP results ("name|body") and the game service's JSON.
local function onOrderNumber(body)
    local job = waiting("order")
    if not job then return end
    local reply = json.decode(body)
    if type(reply) ~= "table" or reply.code ~= 0 or type(reply.orderId) ~= "string" then
        fail(job, K.ORDER_FAILED)
        return
    end
    job.orderId = reply.orderId
    step(job, "pay")
    Host.CTavrinPaySDK.Pay(json.encode({ productId = job.productId, orderId = job.orderId }))
end

local function onPayment(_, text)
    local message = json.decode(text or "")
    if type(message) ~= "table" or message.event ~= "pay" then return end
    local job = waiting("pay")
    if not job then return end
    if message.code == 0 and type(message.serialId) == "string" then
        job.serialId, job.purchaseToken = message.serialId, message.purchaseToken
        Host.EngineLog.Info("store: paid " .. job.orderId .. " as " .. job.serialId)
        check(job)
    elseif message.code == 2 then
        fail(job, K.PAY_CANCELLED)
    else
        fail(job, K.PAY_FAILED, tostring(message.msg or "?"))
    end
end

local function onChecked(body)
    local job = waiting("check")
    if not job then return end
    local reply = json.decode(body)
    if type(reply) ~= "table" or reply.state ~= "paid" or reply.orderId ~= job.orderId then
        fail(job, K.CHECK_FAILED)
        return
    end
    job.coins = math.tointeger(reply.coins)
    step(job, "consume")
    Host.CTavrinServerSDK.CostPayOrder(job.serialId)
end

local function onConsumed(message)
    local job = store.job
    if not job or job.step ~= "consume" or message.serialId ~= job.serialId then
        Host.EngineLog.Info("store: a consumption that nothing waits for")
        return
    end
    if message.code ~= 0 then
        fail(job, K.CONSUME_FAILED, tostring(message.msg or "?"))
        return
    end
    wallet.add(job.coins, "order " .. job.orderId)
    notice.show(K.BOUGHT, job.coins or 0)
    finish(job, true)
end

local function onRepair(message)
    if message.code ~= 0 or type(message.orders) ~= "table" then return end
    for _, order in ipairs(message.orders) do
        if type(order.serialId) == "string" and type(order.orderId) == "string" and not known(order.serialId) then
            Host.EngineLog.Info("store: an interrupted purchase " .. order.orderId .. " (" .. order.serialId .. ")")
            store.queue[#store.queue + 1] = {
                kind = "repair", productId = order.productId, orderId = order.orderId,
                serialId = order.serialId, purchaseToken = order.purchaseToken,
            }
        end
    end
    runNext()
end

local function onProducts(body)
    local reply = json.decode(body or "")
    local list = nil
    if type(reply) == "table" and reply.code == 0 and type(reply.products) == "table" then
        list = {}
        for _, p in ipairs(reply.products) do
            if type(p.productId) == "string" and math.tointeger(p.coins) then
                list[#list + 1] = { productId = p.productId, coins = math.tointeger(p.coins), price = tostring(p.price or "") }
            end
        end
        store.products = list
    end
    local waiters = productWaiters or {}
    productWaiters = nil
    if not list then notice.show(K.NO_PRODUCTS) end
    for _, done in ipairs(waiters) do done(list) end
end

-- The product list is a plain GET of the game server, polled until it is done (the request gives
-- up on its own after two minutes).
local POLL_SECONDS = 0.05

local function fetchProducts()
    local poller = world.timer("store_products")
    local request = Host.LegacyWebRequest(url("/products"))
    local function poll()
        if not request.isDone then
            Host.CDelayCallBack.AddDelayCallBack(poller, POLL_SECONDS, "products", poll)
            return
        end
        local failure = request.error
        local body = failure == nil and request.text or nil
        request:Dispose()
        if failure then Host.EngineLog.Warning("store: no products: " .. failure) end
        onProducts(body)
    end
    poll()
end

-- Redeem rewards read "kind:amount"; a gem is worth ten coins.
local REWARD_COINS = { gold = 1, coins = 1, gem = 10 }

local function onCodeClaimed(message)
    local claim = store.redeeming
    if not claim or claim.step ~= "claim" then return end
    if message.code ~= 0 then
        store.redeeming = nil
        notice.show(K.CODE_REFUSED, tostring(message.msg or "?"))
        return
    end
    local kind, amount = tostring(message.reward or ""):match("^(%a+):(%d+)$")
    local rate = kind and REWARD_COINS[kind:lower()]
    if not rate then
        store.redeeming = nil
        notice.show(K.CODE_NO_REWARD, tostring(message.reward))
        return
    end
    claim.coins = math.tointeger(tonumber(amount)) * rate
    claim.step = "cost"
    Host.CTavrinServerSDK.CostCode(claim.code)
end

local function onCodeCost(message)
    local claim = store.redeeming
    if not claim or claim.step ~= "cost" then return end
    store.redeeming = nil
    if message.code ~= 0 then
        notice.show(K.CODE_REFUSED, tostring(message.msg or "?"))
        return
    end
    wallet.add(claim.coins, "code " .. claim.code)
    notice.show(K.CODE_USED, claim.coins)
end

local adListener = {}
function adListener.listenCallBack(_, text)
    local message = json.decode(text or "")
    if type(message) ~= "table" or message.event ~= "rewardedAd" then return end
    store.adShowing = false
    if message.code == 0 and message.rewarded then
        wallet.add(store.adReward, "advertisement")
    elseif message.code == 2 or message.code == 0 then
        notice.show(K.AD_NO_REWARD)
    else
        notice.show(K.AD_FAILED, tostring(message.msg or "?"))
    end
end

local function init()
    if started then return end
    started = true
    Host.CTavrinPaySDK.InitSDK(store, onPayment)
    Host.CMopubSDK.InitSDK({ this = adListener })
    server.on("getPayOrderNumberSuccess", onOrderNumber)
    server.on("getPayOrderNumberFail", function() local job = waiting("order"); if job then fail(job, K.ORDER_FAILED) end end)
    server.on("checkPayOrderSuccess", onChecked)
    server.on("checkPayOrderFail", function() local job = waiting("check"); if job then fail(job, K.CHECK_FAILED) end end)
    server.on("costPayOrder", onConsumed)
    server.on("repairPayOrder", onRepair)
    server.on("redeemCode", onCodeClaimed)
    server.on("costCode", onCodeCost)
end

-- The shop opened: sign in, finish interrupted purchases, and ask for the products.
function store.open()
    init()
    if not account.id then account.login("tourist") end
    if store.job == nil and #store.queue == 0 then
        Host.CTavrinServerSDK.RepairPayOrder()
    end
end

-- done(list) gets the products, or nil when the game server did not answer.
function store.loadProducts(done)
    init()
    if store.products then done(store.products) return end
    if productWaiters then productWaiters[#productWaiters + 1] = done return end
    productWaiters = { done }
    fetchProducts()
end

-- Buys a product; done(ok) once it was granted or stopped.
function store.buy(productId, done)
    init()
    if not account.id then
        notice.show(K.SIGN_IN_FIRST)
        if not account.pending then account.login("tourist") end
        return false
    end
    if store.job or #store.queue > 0 then
        notice.show(K.SHOP_BUSY)
        return false
    end
    store.queue[1] = { kind = "buy", productId = productId, done = done }
    runNext()
    return true
end

function store.showAd()
    init()
    if store.adShowing then return end
    store.adShowing = {}
    expire("adShowing", store.adShowing)
    Host.CMopubSDK.ShowAd(AD_PLACEMENT)
end

function store.redeem(code)
    init()
    code = tostring(code or ""):gsub("%s+", ""):upper()
    if code == "" then
        notice.show(K.CODE_EMPTY)
        return
    end
    if store.redeeming then
        notice.show(K.SHOP_BUSY)
        return
    end
    Host.EngineLog.Info("store: redeeming " .. code)
    store.redeeming = { code = code, step = "claim" }
    expire("redeeming", store.redeeming)
    Host.CTavrinServerSDK.GetCodeAward(code)
end

return store
