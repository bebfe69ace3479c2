-- The shop: the account, the coins, the coin packs the game server sells, a rewarded
-- advertisement and a redeem code. The work with the server and the native side is store.lua's;
-- this screen shows it and forwards the player's taps.

local account = require "account"
local avatar = require "avatar"
local bus = require "bus"
local lang = require "lang"
local notice = require "notice"
local sfx = require "sfx"
local store = require "store"
local ui = require "ui"
local wallet = require "wallet"
local world = require "world"

local K = lang.KEY
local shop = { code = "" }

local CODE_LENGTH = 16

local function accountState()
    return tostring(account.id) .. (account.pending and "..." or "")
end

-- Shown from update as well as on a change: the answer may come before the screen's
-- registrations, made while the screen opens, take effect.
local function refreshAccount()
    local label = shop.accountLabel
    if not label or Host.isnull(label) then return end
    shop.accountShown = accountState()
    if account.id then
        label.Content = lang.text(K.SIGNED_IN, account.id)
    elseif account.pending then
        label.Content = lang.text(K.SIGNING_IN)
    else
        label.Content = ""
    end
    if shop.signIn and not Host.isnull(shop.signIn) then
        shop.signIn:SetActive(account.id == nil and not account.pending)
    end
end

local function refreshCode()
    local label = shop.codeLabel
    if not label or Host.isnull(label) then return end
    if shop.code == "" then
        label.Content = lang.text(K.CODE_HINT)
        label.Color = Host.Color(0.45, 0.5, 0.6, 1)
    else
        label.Content = shop.code .. (shop.typing and "_" or "")
        label.Color = ui.color(0x23324F)
    end
end

local function showProducts(list)
    local panel = shop.products
    if not panel or Host.isnull(panel) then return end
    shop.loading:SetActive(false)
    if not list then return end
    for i, product in ipairs(list) do
        local y = 350 - (i - 1) * 175
        local row = ui.image("row_" .. product.productId, panel, 0, y, 880, 155, ui.sprite("ui_common", "panel"), Host.Color(1, 1, 1, 0.95))
        ui.image("img_coin", row, -360, 0, 90, 90, ui.sprite("ui_shop", "coin"))
        ui.label("txt_coins", row, -90, 0, 420, 100, lang.text(K.PRODUCT_COINS, product.coins), 56, ui.color(0x23324F), "MiddleLeft")
        ui.button("btn_buy", row, 290, 0, 250, 110, product.price, world.color("button"), function()
            shop.buy(product.productId)
        end)
    end
end

function shop.buy(productId)
    return store.buy(productId)
end

function shop.redeem()
    shop.typing = false
    store.redeem(shop.code)
    shop.code = ""
    refreshCode()
end

-- Letters and digits typed while the code box has the focus go into the code.
function shop.type(text)
    for c in tostring(text):upper():gmatch("[%w%-]") do
        if #shop.code < CODE_LENGTH then shop.code = shop.code .. c end
    end
    refreshCode()
end

function shop.update()
    if shop.adShown ~= store.adReward then shop.refreshAd() end
    if shop.accountShown ~= accountState() then refreshAccount() end
    if not shop.typing or not shop.input then return end
    local input = shop.input
    local typed = input.TextThisFrame
    if typed ~= "" then shop.type(typed) end
    if input:KeyPressedThisFrame("Backspace") and #shop.code > 0 then
        shop.code = shop.code:sub(1, -2)
        refreshCode()
    end
    if input:KeyPressedThisFrame("Enter") then shop.redeem() end
end

function shop.show()
    local panel = ui.rect("ShopScreen", ui.canvas())
    shop.panel = panel
    shop.input = ui.canvas().World.Input
    ui.label("txt_title", panel, 0, 800, 600, 110, K.SHOP, 76, world.color("title"))
    ui.button("btn_back", panel, -380, 800, 240, 110, K.BACK, Host.Color.White, function()
        bus.emit(bus.SHOW_SCREEN, "title")
    end)

    -- The account, and a way to sign in again when it failed.
    local card = ui.image("account", panel, 0, 610, 960, 200, ui.sprite("ui_common", "panel"), Host.Color(1, 1, 1, 0.9))
    avatar.show(card, -375, 0, 170)
    local _, accountLabel = ui.label("txt_account", card, 90, 30, 700, 70, "", 36, ui.color(0x23324F), "MiddleLeft")
    shop.accountLabel = accountLabel
    shop.signIn = ui.button("btn_sign_in", card, 200, -50, 280, 90, K.SIGN_IN, world.color("button"), function()
        account.login("tourist")
        refreshAccount()
    end)
    local balance = ui.rect("balance", card, 90, -50, 400, 90)
    local _, coins = wallet.label(balance, -40, 0, 80)
    coins.Color = ui.color(0x23324F)
    shop.coinsLabel = coins

    -- The coin packs, once the game server listed them.
    local products = ui.rect("products", panel)
    shop.products = products
    shop.loading = ui.label("txt_loading", products, 0, 350, 900, 80, K.LOADING_PRODUCTS, 44, world.color("title"))

    ui.button("btn_ad", panel, 0, -200, 640, 130, "", Host.Color(0.7, 0.92, 1, 1), function()
        store.showAd()
    end)
    local adButton = panel.Transform:Find("btn_ad").SceneObject
    ui.image("icon_ad", adButton, -250, 0, 70, 70, ui.sprite("ui_shop", "icon_ad"), ui.color(0x23324F))
    shop.adLabel = adButton.Transform:Find("txt_label").SceneObject:GetComponent(Host.typeof(Host.CUIText))

    -- The redeem code: tap the box, type, then redeem.
    local box = ui.button("btn_code", panel, -150, -400, 560, 110, nil, Host.Color.White, function()
        shop.typing = true
        refreshCode()
    end)
    local _, codeLabel = ui.label("txt_code", box, 0, 0, 520, 100, "", 44, ui.color(0x23324F))
    shop.codeLabel = codeLabel
    ui.button("btn_redeem", panel, 300, -400, 300, 110, K.REDEEM, world.color("button"), shop.redeem)

    shop.code, shop.typing = "", false
    refreshCode()
    shop.langId = bus.on(bus.LANGUAGE_CHANGED, function() refreshAccount(); refreshCode(); shop.refreshAd() end)
    store.open()
    refreshAccount()
    shop.refreshAd()
    store.loadProducts(showProducts)
    sfx.music("title")
    ui.fadeIn(panel, 0.25, 0)
end

function shop.refreshAd()
    if shop.adLabel and not Host.isnull(shop.adLabel) then
        shop.adShown = store.adReward
        shop.adLabel.Content = lang.text(K.WATCH_AD, store.adReward)
    end
end

function shop.hide()
    bus.off(shop.langId)
    Host.SceneObject.Destroy(shop.panel)
    shop.panel, shop.products, shop.accountLabel, shop.codeLabel, shop.adLabel, shop.signIn, shop.input = nil, nil, nil, nil, nil, nil, nil
    shop.typing, shop.adShown, shop.accountShown = false, nil, nil
end

-- For tests and the bot: what the screen shows.
function shop.state()
    return {
        coins = wallet.coins(),
        shown = shop.coinsLabel and not Host.isnull(shop.coinsLabel) and shop.coinsLabel.Content or nil,
        account = account.id,
        accountShown = shop.accountLabel and not Host.isnull(shop.accountLabel) and shop.accountLabel.Content or nil,
        products = store.products and #store.products or 0,
        busy = store.job ~= nil,
        notice = notice.last,
    }
end

return shop
