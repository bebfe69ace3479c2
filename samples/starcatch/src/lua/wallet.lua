-- wallet: the player's coins, kept with the saved progress. A balance on screen counts up to the
-- new amount (a tween) with the coins' sound whenever coins arrive.

local bus = require "bus"
local save = require "save"
local sfx = require "sfx"
local ui = require "ui"

local wallet = {}

-- Balance labels on screen and the number each shows, held strongly (a weak table would lose a
-- label's userdata while the label still shows); destroyed ones are dropped as labels are added.
local shown = {}
local listening = false

function wallet.coins()
    return save.data.coins or 0
end

local function countUp(label, from, to)
    local go = label.SceneObject
    ui.tweens:Number(from, to, 0.8, function(value)
        if Host.isnull(label) then return end
        local n = math.floor(value + 0.5)
        if n >= to then n = to end
        shown[label] = n
        label.Content = tostring(n)
    end)
    go.Transform.LocalScale = Host.Vector3(1.25, 1.25, 1)
    ui.tweens:ScaleXYZ(go, 1, 1, 1, Host.Ease.OutBack, 0.5, nil, 0)
end

local function prune()
    for label in pairs(shown) do
        if Host.isnull(label) then shown[label] = nil end
    end
end

local function onChanged(balance)
    sfx.sound("coin")
    prune()
    for label, from in pairs(shown) do
        countUp(label, from, balance)
    end
end

-- Adds coins that the player has been given for good (a consumed purchase, a watched ad, a used code).
function wallet.add(amount, why)
    amount = math.tointeger(amount)
    if not amount or amount <= 0 then
        Host.EngineLog.Warning("wallet: " .. tostring(why) .. " gives no coins")
        return
    end
    save.data.coins = wallet.coins() + amount
    save.write()
    Host.EngineLog.Info("wallet: +" .. amount .. " (" .. tostring(why) .. "), balance " .. save.data.coins)
    bus.emit(bus.COINS_CHANGED, save.data.coins, amount)
end

-- A coin and the balance beside it, centred at (x, y); size is its height.
function wallet.label(parent, x, y, size)
    if not listening then
        listening = true
        bus.on(bus.COINS_CHANGED, onChanged)
    end
    local go = ui.rect("wallet", parent, x, y, size * 4, size)
    ui.image("img_coin", go, -size * 1.4, 0, size, size, ui.sprite("ui_shop", "coin"))
    local _, label = ui.label("txt_coins", go, size * 0.6, 0, size * 3, size, tostring(wallet.coins()), math.floor(size * 0.75), Host.Color.White, "MiddleLeft")
    prune()
    shown[label] = wallet.coins()
    return go, label
end

return wallet
