-- Play: the catcher runs along the ground under falling stars and rocks. Drag to run, tap to dash
-- (a short, safe burst to the tapped spot). Catch the level's number of stars before the clock runs
-- out; three rocks and the round is lost. Stars, rocks and comets are clones from scene-object pools.

local bus = require "bus"
local lang = require "lang"
local levels = require "levels"
local save = require "save"
local sfx = require "sfx"
local ui = require "ui"
local world = require "world"

local K = lang.KEY
local play = { autopilot = nil }

local RUN_SPEED = 7.5
local DASH_TIME = 0.18
local DASH_COOLDOWN = 0.7
local SAFE_AFTER_HIT = 1.2
local CATCH_LOW, CATCH_HIGH = 0.3, 1.95
local REACH = 0.5
local LIVES = 3
local POINTS = { star = 1, comet = 3 }

local state
local clock
local heroData

local function pools()
    return Host.CKelvaneObjectPoolMgr.Instance
end

local function ensurePool(name, bundle)
    if not pools():CheckIsExistPool(name) then
        local template = Host.CResourceMgr.Instance:LoadGameObject(bundle, name)
        pools():CreateKelvaneObjectPool(template, name, 24, 4)
    end
end

-- The hero ------------------------------------------------------------------------------------

local function heroAnimation(name, loop)
    if state.heroClip ~= name then
        state.heroClip = name
        state.skeleton:SetAnimation(0, name, loop)
    end
end

local function makeHero()
    local hero = Host.SceneObject("Hero", world.root.World, Host.Transform())
    hero.Transform:SetParent(world.root.Transform, false)
    local skeleton = hero:AddComponent(Host.typeof(Host.AnimatedSkeleton))
    -- Loaded once: each load counts a reference on the bundle, which stays open for every round.
    heroData = heroData or Host.CResourceMgr.Instance:LoadSkeletonData("hero", "hero")
    skeleton.Data = heroData
    skeleton.SortingLayerName = "Normal"
    skeleton.SortingOrder = 9000
    state.hero = hero
    state.skeleton = skeleton
    state.heroX = 0
    hero.Transform.Position = Host.Vector3(0, world.GROUND, 0)
    heroAnimation("idle", true)
end

-- The HUD -------------------------------------------------------------------------------------

local function hearts(parent)
    state.hearts = {}
    for i = 1, LIVES do
        local heart = ui.sprite("ui_common", "heart")
        local _, image = ui.image("img_heart" .. i, parent, 220 + (i - 1) * 95, 850, 84, 84, heart)
        state.hearts[i] = image
    end
end

local function scorePanel(parent)
    local panel = ui.image("pnl_score", parent, -300, 850, 420, 140, ui.sprite("ui_common", "panel"),
        Host.Color(1, 1, 1, 0.85))
    panel:AddComponent(Host.typeof(Host.RectMask))
    ui.image("img_star", panel, -140, 0, 96, 96, ui.sprite("ui_common", "star_icon"))
    local _, label = ui.label("txt_score", panel, 50, 0, 260, 100, "", 60, world.color("ink"))
    state.scoreLabel = label

    -- The burst of a catch: it lives inside the score panel and never spills out of it.
    local fxObject = ui.rect("fx_catch", panel, -140, 0, 10, 10)
    -- Built inactive: the UI particle graphic reads its texture when it wakes, on activation.
    fxObject:SetActive(false)
    local system = fxObject:AddComponent(Host.typeof(Host.ParticleSystem))
    system.Loop = true
    system.EmissionRate = 0
    system.StartLifetime = 0.7
    system.StartSpeed = 900
    system.StartSize = 40
    system.ShapeAngle = 180
    system.SizeOverLifetimeEnabled = true
    system.SizeOverLifetimeStart = 1
    system.SizeOverLifetimeEnd = 0.1
    system.StartColor = Host.Color(1, 0.9, 0.3, 1)
    local fx = fxObject:AddComponent(Host.typeof(Host.CUIParticleSystem))
    fx.particleTexture = ui.sprite("ui_common", "sparkle").Texture
    fx.RaycastTarget = false
    fxObject:SetActive(true)
    state.catchFx = system
    state.scorePanel = panel
end

-- Labels change only when their numbers do: a new text each frame would be garbage each frame.
local function refreshHud()
    if state.shownScore ~= state.score then
        state.shownScore = state.score
        state.scoreLabel.Content = lang.text(K.SCORE_OF, state.score, state.level.target)
    end
    local seconds = math.max(0, math.ceil(state.timeLeft))
    if state.shownSeconds ~= seconds then
        state.shownSeconds = seconds
        state.timerLabel.Content = string.format("%d:%02d", seconds // 60, seconds % 60)
        if seconds <= 5 and state.running then
            state.timerLabel.Color = Host.Color(1, 0.35, 0.3, 1)
        end
    end
end

local function banner(key, ...)
    if state.banner and not Host.isnull(state.banner) then
        Host.SceneObject.Destroy(state.banner)
    end
    local go, label = ui.label("txt_banner", state.panel, 0, 250, 1000, 220, "", 110, world.color("title"))
    label.Content = lang.text(key, ...)
    go.Transform.LocalScale = Host.Vector3(0.2, 0.2, 1)
    ui.tweens:ScaleXYZ(go, 1, 1, 1, Host.Ease.OutBack, 0.35, nil, 0)
    state.banner = go
    return go, label
end

-- Falling things --------------------------------------------------------------------------------

local function spawn()
    local level = state.level
    local roll = math.random()
    local kind = "star"
    if roll < level.rocks then
        kind = "rock"
    elseif state.hasComets and roll < level.rocks + level.bonus then
        kind = "comet"
    end
    local go = pools():Allocate(kind)
    if Host.isnull(go) then
        return
    end
    go:SetActive(false)
    go.Transform:SetParent(world.root.Transform, false)
    local x = (math.random() * 2 - 1) * (state.halfWidth - 0.45)
    local y = world.HALF_HEIGHT + 0.5
    go.Transform.Position = Host.Vector3(x, y, 0)
    go.Transform.LocalEulerAngles = Host.Vector3(0, 0, math.random(0, 359))
    -- Enabled here, so the sorting component takes its order from where the object starts.
    go:SetActive(true)
    state.objects[#state.objects + 1] = {
        go = go, kind = kind, x = x, y = y,
        speed = level.speed * (0.85 + math.random() * 0.3) * (kind == "comet" and 1.3 or 1),
        spin = (math.random() * 2 - 1) * 180,
    }
end

local function recycle(index)
    local object = table.remove(state.objects, index)
    if not Host.isnull(object.go) then
        pools():Recycle(object.kind, object.go)
    end
end

local function catch(object)
    local points = POINTS[object.kind] or 1
    state.score = state.score + points
    sfx.sound("catch")
    state.catchFx:Emit(10 + 4 * points)
    ui.tweens:ScaleXYZLoop(state.scoreLabel.SceneObject, 1.25, 1.25, 1, Host.Ease.OutQuad, 0.08, 2, nil,
        Host.LoopType.Yoyo, 0)
    bus.emit(bus.SCORED, state.score, points, state.level.target)
end

local function hit()
    state.lives = state.lives - 1
    state.safe = SAFE_AFTER_HIT
    state.hitTime = 0.6
    state.heroClip = nil
    heroAnimation("hit", false)
    sfx.sound("hit")
    local heart = state.hearts[state.lives + 1]
    if heart then
        heart.Sprite = ui.sprite("ui_common", "heart_empty")
        ui.tweens:ScaleXYZLoop(heart.SceneObject, 1.4, 1.4, 1, Host.Ease.OutQuad, 0.1, 2, nil,
            Host.LoopType.Yoyo, 0)
    end
    -- The camera shakes a little, then settles back.
    local camera = world.camera.SceneObject
    ui.tweens:LocalMoveLoop(camera, 0.12, 0, 0, Host.Ease.InOutSine, 0.05, 4, function()
        camera.Transform.LocalPosition = Host.Vector3(0, 0, 0)
    end, 0, false)
    bus.emit(bus.HERO_HIT, state.lives)
end

-- Input -----------------------------------------------------------------------------------------

local function dashTo(x)
    if state.dashCooldown > 0 or not state.running then
        return
    end
    state.dashFrom = state.heroX
    state.dashTo = math.max(-state.halfWidth + 0.4, math.min(state.halfWidth - 0.4, x))
    state.dashT = 0
    state.dashCooldown = DASH_COOLDOWN
    state.heroClip = nil
    heroAnimation("dash", false)
    sfx.sound("dash")
end

local function touchLayer(parent)
    local go = ui.image("touch", parent, nil, nil, nil, nil, nil, Host.Color(0, 0, 0, 0))
    local trigger = go:AddComponent(Host.typeof(Host.EventTrigger))
    trigger:AddListener("Drag", function(data)
        state.targetX = world.toWorld(data.Position)
    end)
    trigger:AddListener("PointerClick", function(data)
        if not data.Dragging then
            dashTo((world.toWorld(data.Position)))
        end
    end)
    return go
end

-- Whether a rock is about to land near x.
local function danger(x)
    for _, o in ipairs(state.objects) do
        local height = o.y - world.GROUND
        if o.kind == "rock" and height < 4.5 and height > CATCH_LOW and math.abs(o.x - x) < 0.85 then
            return true
        end
    end
    return false
end

-- Where the bot steps aside to when a rock is coming, nearest first.
local DODGES = { 1.2, -1.2, 2.2, -2.2 }

-- A simple player for demos and tests: the x to run to now, under the lowest reachable star that
-- no rock is about to hit ("lose" runs under rocks instead).
function play.botTarget()
    if not state or not state.running then return nil end
    local heroX = state.heroX
    if play.autopilot == "lose" then
        for _, o in ipairs(state.objects) do
            if o.kind == "rock" and o.y < world.GROUND + 5 then return o.x end
        end
        return heroX
    end
    local best, bestY
    for _, o in ipairs(state.objects) do
        if o.kind ~= "rock" and o.y > world.GROUND + CATCH_LOW + 0.2 then
            local timeToFall = (o.y - (world.GROUND + CATCH_HIGH)) / o.speed
            local reachable = math.abs(o.x - heroX) / RUN_SPEED <= timeToFall + 0.05
            if reachable and not danger(o.x) and (bestY == nil or o.y < bestY) then
                best, bestY = o.x, o.y
            end
        end
    end
    if best then return best end
    if danger(heroX) then
        for _, dx in ipairs(DODGES) do
            local x = math.max(-state.halfWidth + 0.4, math.min(state.halfWidth - 0.4, heroX + dx))
            if not danger(x) then return x end
        end
    end
    return heroX
end

-- The round -------------------------------------------------------------------------------------

local function finish(won, why)
    state.running = false
    state.targetX = nil
    local level = state.level
    if won then
        heroAnimation("cheer", true)
        sfx.sound("win")
        state.catchFx:Emit(40)
        save.reach(level.number, state.score)
        bus.emit(bus.LEVEL_WON, level.number, state.score)
    else
        state.heroClip = nil
        heroAnimation("hit", false)
        state.skeleton:AddAnimation(0, "idle", true, 0)
        sfx.sound("lose")
        bus.emit(bus.LEVEL_LOST, level.number, state.score, why)
    end
    local outcome = won and " won" or (" lost (" .. why .. ")")
    Host.EngineLog.Info("play: level " .. level.number .. outcome .. " with " .. state.score)
    -- The result card comes a moment later, so the player sees the catcher react first.
    Host.CDelayCallBack.AddDelayCallBack(state.panel, 1.0, won and "won" or why, function(_, _, _)
        play.result(won, why)
    end, nil)
end

function play.result(won, why)
    if not state or Host.isnull(state.panel) then return end
    local level = state.level
    local shade = ui.image("pnl_result", state.panel, nil, nil, nil, nil, nil, Host.Color(0, 0, 0, 0.45))
    local card = ui.image("card", shade, 0, 0, 880, 760, ui.sprite("ui_common", "panel"), world.color("panel"))
    local headline = won and K.WON or (why == "time" and K.LOST_TIME or K.LOST_ROCKS)
    ui.label("txt_result", card, 0, 230, 800, 130, headline, won and 96 or 64, world.color("ink"))
    local _, scoreText = ui.label("txt_result_score", card, 0, 90, 800, 90, "", 60, world.color("ink"))
    scoreText.Content = lang.text(K.SCORE, state.score)
    if won and level.number < levels.count then
        ui.button("btn_next", card, 0, -90, 520, 150, K.NEXT, world.color("button"), function()
            bus.emit(bus.SHOW_SCREEN, "play", level.number + 1)
        end)
    elseif not won then
        ui.button("btn_retry", card, 0, -90, 520, 150, K.RETRY, world.color("button"), function()
            bus.emit(bus.SHOW_SCREEN, "play", level.number)
        end)
    end
    ui.button("btn_levels", card, 0, -270, 520, 130, K.LEVELS, Host.Color.White, function()
        bus.emit(bus.SHOW_SCREEN, "levels")
    end)
    card.Transform.LocalPosition = Host.Vector3(0, -1400, 0)
    ui.tweens:LocalMove(card, 0, 0, 0, Host.Ease.OutBack, 0.45, nil, 0, false)
    state.resultShown = won and "won" or "lost"
end

local function startRound()
    state.running = true
    state.banner:SetActive(false)
    Host.SceneObject.Destroy(state.banner)
    state.banner = nil
    state.scorePanel:AddComponent(Host.typeof(Host.CParticleClip)):SetParticleClip(state.scorePanel.Transform)
    bus.emit(bus.LEVEL_STARTED, state.level.number)
end

function play.show(number)
    number = math.tointeger(number) or 1
    local level = levels.get(number) or levels.get(1)
    math.randomseed(level.number * 7919)
    clock = clock or world.root.World.Time
    state = {
        level = level, score = 0, lives = LIVES, timeLeft = level.time, running = false,
        objects = {}, spawnIn = 0.3, safe = 0, hitTime = 0, dashCooldown = 0,
        halfWidth = world.halfWidth(),
    }
    ensurePool("star", "world")
    ensurePool("rock", "world")
    state.hasComets = level.bonus > 0 and level.bonusBundle ~= nil
    if state.hasComets then ensurePool("comet", level.bonusBundle) end

    makeHero()
    local panel = ui.rect("PlayScreen", ui.canvas())
    state.panel = panel
    touchLayer(panel)
    scorePanel(panel)
    hearts(panel)
    local _, timer = ui.label("txt_timer", panel, 10, 850, 200, 100, "", 64, world.color("title"))
    state.timerLabel = timer
    ui.button("btn_quit", panel, 420, 720, 190, 90, K.BACK, Host.Color(1, 1, 1, 0.9), function()
        bus.emit(bus.SHOW_SCREEN, "levels")
    end)
    local _, hint = ui.label("txt_hint", panel, 0, -880, 1000, 70, K.HOW_TO, 40, world.color("title"))
    state.hint = hint
    refreshHud()

    local go = banner(K.LEVEL_N, level.number)
    local _, goal = ui.label("txt_goal", go, 0, -150, 1000, 80, "", 52, world.color("title"))
    goal.Content = lang.text(K.GOAL, level.target, level.time)
    Host.CDelayCallBack.AddDelayCallBack(go, 1.4, "go", function()
        banner(K.GO)
        Host.CDelayCallBack.AddDelayCallBack(state.banner, 0.6, "start", startRound, nil)
    end, nil)
    sfx.music("play")
    Host.EngineLog.Info(string.format("play: level %d, %d in %ds, speed %.2f, every %.2fs, rocks %.2f",
        level.number, level.target, level.time, level.speed, level.interval, level.rocks))
end

function play.hide()
    if not state then return end
    for i = #state.objects, 1, -1 do
        recycle(i)
    end
    Host.SceneObject.Destroy(state.hero)
    Host.SceneObject.Destroy(state.panel)
    world.camera.SceneObject.Transform.LocalPosition = Host.Vector3(0, 0, 0)
    state = nil
end

local function moveHero(dt)
    local x = state.heroX
    local moving = false
    if state.dashT then
        state.dashT = state.dashT + dt
        local t = math.min(1, state.dashT / DASH_TIME)
        local eased = 1 - (1 - t) * (1 - t)
        x = state.dashFrom + (state.dashTo - state.dashFrom) * eased
        if t >= 1 then
            state.dashT = nil
            state.targetX = nil
            state.heroClip = nil
        end
    else
        if play.autopilot then
            state.targetX = play.botTarget()
        end
        if state.targetX then
            local goal = math.max(-state.halfWidth + 0.4, math.min(state.halfWidth - 0.4, state.targetX))
            local step = RUN_SPEED * dt
            if math.abs(goal - x) <= step then
                x = goal
            else
                x = x + (goal > x and step or -step)
                moving = true
            end
        end
    end
    if x ~= state.heroX then
        local facing = x > state.heroX and 1 or -1
        state.hero.Transform.LocalScale = Host.Vector3(facing, 1, 1)
    end
    state.heroX = x
    state.hero.Transform.Position = Host.Vector3(x, world.GROUND, 0)
    if state.hitTime > 0 then
        state.hitTime = state.hitTime - dt
    elseif not state.dashT then
        heroAnimation(moving and "run" or "idle", true)
    end
end

local function moveObjects(dt)
    local heroY = world.GROUND
    local dashing = state.dashT ~= nil
    local i = 1
    while i <= #state.objects do
        local o = state.objects[i]
        o.y = o.y - o.speed * dt
        local go = o.go
        go.Transform.Position = Host.Vector3(o.x, o.y, 0)
        local height = o.y - heroY
        local removed = false
        if height < CATCH_HIGH and height > CATCH_LOW and math.abs(o.x - state.heroX) < REACH then
            if o.kind == "rock" then
                if state.safe <= 0 and not dashing then
                    hit()
                    recycle(i)
                    removed = true
                end
            else
                catch(o)
                recycle(i)
                removed = true
            end
        elseif o.y < world.GROUND - 0.6 then
            recycle(i)
            removed = true
        end
        if not removed then
            i = i + 1
        end
    end
end

function play.update()
    if not state or not state.running then return end
    local dt = clock.DeltaTime
    state.timeLeft = state.timeLeft - dt
    state.safe = state.safe - dt
    state.dashCooldown = state.dashCooldown - dt
    state.spawnIn = state.spawnIn - dt
    if state.spawnIn <= 0 then
        state.spawnIn = state.spawnIn + state.level.interval
        spawn()
    end
    moveHero(dt)
    moveObjects(dt)
    if state.hint and state.timeLeft < state.level.time - 4 then
        ui.tweens:Fade(state.hint.SceneObject, 0, 0.5, nil, 0)
        state.hint = nil
    end
    refreshHud()
    if state.score >= state.level.target then
        finish(true)
    elseif state.lives <= 0 then
        finish(false, "rocks")
    elseif state.timeLeft <= 0 then
        finish(false, "time")
    end
end

-- Read by tests and the debug tools.
function play.state()
    return state
end

return play
