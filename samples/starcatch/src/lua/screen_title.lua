-- The title screen: the logo drops in (its combination animation), sparkles rise around it (a UI
-- particle effect), and once the logo has landed the buttons fade in: play, the language, music
-- and sound. A long press on the version line opens the hidden debug menu.

local bus = require "bus"
local lang = require "lang"
local save = require "save"
local sfx = require "sfx"
local ui = require "ui"
local world = require "world"
local debugMenu = require "debug_menu"

local K = lang.KEY
local title = {}

local function sparkles(parent)
    local go = ui.rect("fx_sparkles", parent, 0, 470, 10, 10)
    -- Built inactive: the UI particle graphic reads its texture when it wakes, on activation.
    go:SetActive(false)
    local system = go:AddComponent(Host.typeof(Host.ParticleSystem))
    system.Loop = true
    system.EmissionRate = 14
    system.StartLifetime = 2.2
    system.StartSpeed = 160
    system.StartSize = 44
    system.ShapeRadius = 360
    system.ShapeAngle = 30
    system.GravityModifier = 0
    system.SizeOverLifetimeEnabled = true
    system.SizeOverLifetimeStart = 1
    system.SizeOverLifetimeEnd = 0.2
    system.ColorOverLifetimeEnabled = true
    system.ColorOverLifetimeStart = Host.Color(1, 0.95, 0.6, 1)
    system.ColorOverLifetimeEnd = Host.Color(1, 1, 1, 0)
    local fx = go:AddComponent(Host.typeof(Host.CUIParticleSystem))
    fx.particleTexture = ui.sprite("ui_common", "sparkle").Texture
    fx.RaycastTarget = false
    go:SetActive(true)
    return go
end

local function showButtons(self)
    local panel = self.panel
    local buttons = ui.rect("buttons", panel)
    self.buttons = buttons
    local _, tagline = ui.label("txt_tagline", buttons, 0, 150, 1000, 80, K.TAGLINE, 50, world.color("title"))
    ui.button("btn_play", buttons, 0, -120, 560, 180, K.PLAY, world.color("button"), function()
        bus.emit(bus.SHOW_SCREEN, "levels")
    end)
    ui.button("btn_language", buttons, 0, -360, 400, 120, K.OTHER_LANGUAGE, Host.Color.White, function()
        lang.set(lang.other())
        save.set("lang", lang.code)
    end)
    ui.toggle("btn_music", buttons, -110, -560, 150, "icon_music", save.data.music, function(on)
        sfx.setMusic(on)
        save.set("music", on)
    end)
    ui.toggle("btn_sound", buttons, 110, -560, 150, "icon_sound", save.data.sound, function(on)
        sfx.setSound(on)
        save.set("sound", on)
    end)
    require("title_extras").add(buttons)
    local _, reached = ui.label("txt_reached", buttons, 0, -720, 900, 60, "", 40, world.color("title"))
    self.reached = reached

    -- The version line is a button with no look of one: only a long press does something.
    local version = ui.button("btn_version", buttons, 0, -880, 600, 70, "", Host.Color(1, 1, 1, 0), nil)
    local versionButton = version:GetComponent(Host.typeof(Host.CUIButton))
    self.versionLabel = version.Transform:Find("txt_label").SceneObject:GetComponent(Host.typeof(Host.CUIText))
    self.versionLabel.FontSize = 32
    self.versionLabel.Color = Host.Color(1, 1, 1, 0.8)
    versionButton:AddLongPress(function()
        sfx.sound("click")
        debugMenu.open(ui.canvas())
    end, false)
    title.refresh()
    ui.fadeIn(buttons, 0.35, 0)
    -- The tagline breathes (ScaleXYZ keeps its z scale at 1).
    ui.tweens:ScaleXYZLoop(tagline.SceneObject, 1.05, 1.05, 1, Host.Ease.InOutSine, 0.8, -1, nil,
        Host.LoopType.Yoyo, 0.4)
end

function title.refresh()
    if title.reached and not Host.isnull(title.reached) then
        title.reached.Content = lang.text(K.REACHED, save.data.reached)
    end
    if title.versionLabel and not Host.isnull(title.versionLabel) then
        title.versionLabel.Content = lang.text(K.VERSION, title.version or "?")
    end
end

function title.show()
    title.shownFrame = world.root.World.Time.FrameCount
    title.version = (Host.CUtility.GetLocalVersion() or ""):gsub("%s+", "")
    local panel = ui.rect("TitleScreen", ui.canvas())
    title.panel = panel
    local logo = Host.CResourceMgr.Instance:LoadGameObject("ui_title", "logo"):Instantiate(panel.Transform)
    title.logo = logo
    local listener = {}
    function listener.enterCall()
        Host.EngineLog.Info("title: logo landed")
        if not Host.isnull(title.panel) then showButtons(title) end
    end
    function listener.exitCall() end
    logo:GetComponent(Host.typeof(Host.CCombinationAnimation)):SetLuaTable({ this = listener })
    sparkles(panel)
    sfx.music("title")
    title.langId = bus.on(bus.LANGUAGE_CHANGED, title.refresh)
    title.progressId = bus.on(bus.PROGRESS_CHANGED, title.refresh)
end

-- Once a later frame runs, the title has been drawn once: the cold-start benchmark
-- (bench/game-cold-start.sh) waits for this line.
function title.update()
    if title.shownFrame and world.root.World.Time.FrameCount > title.shownFrame then
        title.shownFrame = nil
        Host.EngineLog.Info("title: first frame drawn")
    end
end

function title.hide()
    bus.off(title.langId)
    bus.off(title.progressId)
    debugMenu.close()
    Host.SceneObject.Destroy(title.panel)
    Host.CResourceMgr.Instance:UnloadAssetBundle("ui_title")
    title.panel, title.reached, title.versionLabel = nil, nil, nil
end

return title
